using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Missions;

/// <summary>
/// The fire-truck job: fires waiting unlit at building fronts a few blocks from the spawn, and the
/// trucks parked in the city fitted with a roof cannon, its water, a siren and the job itself. The
/// truck at the spawn's kerb gets a minimap blip, a red mark at its kerbside door and a station sign.
/// </summary>
public static class FireCalls
{
    public const int FireCount = 4;
    /// <summary>Water cannon range and the water's speed: enough to carry across a street.</summary>
    public const float WaterSpeed = 19f;
    public const float FireRadius = 3f, FireCentreHeight = 1.6f;
    /// <summary>Metres up the street from the parked truck to the fire across from it.</summary>
    public const float NearFireAhead = 14f;

    private static readonly Color Red = new(0.85f, 0.08f, 0.06f);
    private static readonly Color Brass = new(0.85f, 0.68f, 0.25f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);

    // Fire effects are turned like the pooled hit effects: their particles leave along forward.
    private static readonly Quaternion AlongForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static List<FireObject> Build(World world, CityObjects city, MissionTarget? path)
    {
        var root = new SceneObject("Fires", world);
        var fires = new List<FireObject>();
        int n = 0;
        foreach (var (at, street) in FireSpots(city.Layout))
            fires.Add(Fire(world, root, at, street, n++, path));
        foreach (var car in world.FindObjectsOfType<CarComponents>())
        {
            if (car.Object.Name != CarCatalog.FireTruck.Name || car.Object.GetComponent<QuestFireTrucks>() != null) continue;
            DressTruck(world, car, fires, path);
            Station(world, car);
        }
        return fires;
    }

    /// <summary>
    /// The first fire burns across the street from the truck at the spawn's kerb, so a new player can
    /// put one out without a drive; the others at the street-facing front of one building in each of
    /// the blocks beyond the spawn's neighbours (none with a shop inside). Each comes with where the
    /// truck stands for it: mid-street in front of it.
    /// </summary>
    public static List<(Vector3 At, Vector3 Street)> FireSpots(CityLayout layout)
    {
        var s = layout.Settings;
        var spawn = layout.PlayerSpawn.Position;
        var spots = new List<(Vector3, Vector3)>();
        var home = layout.Blocks.FirstOrDefault(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);
        if (home != null)
        {
            float truckZ = spawn.Z + VehiclePlacements.Kerbside.First(k => k.Kind == CarCatalog.FireTruck.Name).Along;
            // A little up the street from the truck, so the fire is in view from the driver's seat.
            float fireZ = truckZ + NearFireAhead;
            int across = layout.Blocks.FindIndex(b => b.Kind == BlockKind.Buildings && MathF.Abs(b.Max.X + s.RoadWidth - home.Min.X) < 1f && truckZ > b.Min.Z && truckZ < b.Max.Z);
            var facing = across < 0 ? null : layout.Buildings.Where(x => x.BlockIndex == across && !x.HasInterior && layout.Blocks[across].Max.X - x.Max.X < s.SidewalkWidth + 2f)
                .OrderBy(x => MathF.Abs((x.Min.Z + x.Max.Z) * 0.5f - fireZ)).FirstOrDefault();
            if (facing != null)
            {
                float z = Math.Clamp(fireZ, facing.Min.Z + 2f, facing.Max.Z - 2f);
                spots.Add((new Vector3(facing.Max.X + 0.4f, layout.Blocks[across].Max.Y + FireCentreHeight, z), new Vector3(home.Min.X - s.RoadWidth * 0.5f, 0.05f, z)));
            }
        }
        var blocks = layout.Blocks.Where(b => b.Kind == BlockKind.Buildings).OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).Skip(2);
        foreach (var b in blocks)
        {
            if (spots.Count == FireCount) break;
            int index = layout.Blocks.IndexOf(b);
            // The building nearest the block's west kerb, whose front looks onto that street.
            var front = layout.Buildings.Where(x => x.BlockIndex == index && !x.HasInterior)
                .OrderBy(x => x.Min.X).FirstOrDefault();
            if (front == null || front.Min.X - b.Min.X > s.SidewalkWidth + 2f) continue;
            float z = (front.Min.Z + front.Max.Z) * 0.5f;
            var at = new Vector3(front.Min.X - 0.4f, b.Max.Y + FireCentreHeight, z);
            if (spots.Exists(x => Vector3.Distance(x.Item1, at) < 60f)) continue; // one fire to a street corner
            spots.Add((at, new Vector3(b.Min.X - s.RoadWidth * 0.5f, 0.05f, z)));
        }
        return spots;
    }

    private static FireObject Fire(World world, SceneObject root, Vector3 at, Vector3 street, int index, MissionTarget? path)
    {
        var fire = new SceneObject("Fire" + (index + 1), world) { Tag = SceneContract.GameTags.Fire, Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        fire.Transform.SetParent(root.Transform);
        fire.Transform.Position = at;
        fire.SetActive(false);
        fire.AddComponent(new SphereCollider { Radius = FireRadius, IsTrigger = true });
        Flames(world, fire, new Vector3(0f, -FireCentreHeight + 0.2f, 0f), 1.6f, 70f, 1.1f);
        Flames(world, fire, new Vector3(0f, 1.9f, 0f), 1f, 40f, 0.8f);
        Smoke(world, fire, new Vector3(0f, 3.2f, 0f));
        var glow = new SceneObject("Glow", world);
        glow.Transform.SetParent(fire.Transform, worldPositionStays: false);
        glow.Transform.LocalPosition = new Vector3(-1.5f, 0.5f, 0f);
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.5f, 0.15f), Intensity = 2f, Range = 14f });
        fire.AddComponent(new AudioSource { Clip = JobSounds.Fire(), Loop = true, PlayOnAwake = true, SpatialBlend = 1f, Volume = 0.8f, MinDistance = 4f, MaxDistance = 70f });

        var stand = new SceneObject("PathPoint", world);
        stand.Transform.SetParent(root.Transform);
        stand.Transform.Position = street;
        QuestPlacements.Blip(world, fire);
        return fire.AddComponent<FireObject>(f =>
        {
            f.pathPoint = stand.Transform;
            f.pathDraw = path;
        });
    }

    private static ParticleSystem Particles(World world, SceneObject parent, string name, Vector3 local, Quaternion rotation)
    {
        var o = new SceneObject(name, world);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = rotation;
        return (ParticleSystem)o.AddComponent(new ParticleSystem { PlayOnAwake = true, Looping = true, Duration = 1f });
    }

    private static void Flames(World world, SceneObject fire, Vector3 local, float radius, float rate, float life)
    {
        var ps = Particles(world, fire, "Flames", local, Quaternion.Identity);
        ps.EmissionRate = rate;
        ps.StartColor = new Color(1f, 0.78f, 0.25f);
        ps.EndColor = new Color(0.85f, 0.15f, 0.02f, 0f);
        ps.StartSize = 0.9f * radius;
        ps.EndSizeScale = 0.3f;
        ps.StartSpeed = 2.6f;
        ps.StartLifetime = life;
        ps.ConeAngle = 14f;
        ps.ShapeRadius = radius;
        ps.MaxParticles = (int)(rate * life * 1.5f);
    }

    private static void Smoke(World world, SceneObject fire, Vector3 local)
    {
        var ps = Particles(world, fire, "Smoke", local, Quaternion.Identity);
        ps.EmissionRate = 14f;
        ps.StartColor = new Color(0.18f, 0.17f, 0.16f, 0.75f);
        ps.EndColor = new Color(0.45f, 0.45f, 0.45f, 0f);
        ps.StartSize = 1.6f;
        ps.EndSizeScale = 3.5f;
        ps.StartSpeed = 2.2f;
        ps.StartLifetime = 4.5f;
        ps.ConeAngle = 20f;
        ps.GravityModifier = -0.04f;
        ps.ShapeRadius = 1f;
        ps.MaxParticles = 80;
    }

    /// <summary>The cannon on the cab roof with its water and sound, the siren, and the job.</summary>
    public static QuestFireTrucks DressTruck(World world, CarComponents car, List<FireObject> fires, MissionTarget? path)
    {
        var k = CarCatalog.FireTruck;
        var truck = car.Object;
        var cannon = new SceneObject("WaterCannon", world);
        cannon.Transform.SetParent(truck.Transform, worldPositionStays: false);
        cannon.Transform.LocalPosition = new Vector3(0f, k.RoofHeight + 0.25f, (k.CabinFront + k.CabinBack) * 0.5f);
        cannon.AddComponent(new MeshRenderer { Mesh = JobModels.Cannon(Red, Brass), Material = new Material(Color.White) { Name = "WaterCannon" } });
        var jet = Particles(world, cannon, "Water", new Vector3(0f, 0.03f, 0.95f), AlongForward);
        jet.PlayOnAwake = false;
        jet.EmissionRate = 140f;
        jet.StartColor = new Color(0.85f, 0.93f, 1f, 0.9f);
        jet.EndColor = new Color(0.8f, 0.9f, 1f, 0f);
        jet.StartSize = 0.16f;
        jet.EndSizeScale = 3f;
        jet.StartSpeed = WaterSpeed;
        jet.StartLifetime = 1.3f;
        jet.ConeAngle = 3f;
        jet.GravityModifier = 0.45f;
        jet.ShapeRadius = 0.05f;
        jet.MaxParticles = 260;
        var rush = (AudioSource)cannon.AddComponent(new AudioSource { Clip = JobSounds.Water(), Loop = true, SpatialBlend = 1f, Volume = 0.6f, MaxDistance = 60f });
        var siren = (AudioSource)truck.AddComponent(new AudioSource { Clip = JobSounds.Siren(), Loop = true, SpatialBlend = 1f, Volume = 0.5f, MinDistance = 6f, MaxDistance = 200f });
        return truck.AddComponent<QuestFireTrucks>(q =>
        {
            q.waterJet = cannon;
            q.waterFx = jet.Object;
            q.water = jet;
            q.aiVehicle = truck.GetComponent<AIVehicle>();
            q.fireObjs = fires;
            q.pathDraw = path;
            q.waterSound = rush;
            q.siren = siren;
        });
    }

    /// <summary>Where the truck waits: a red mark at its kerbside door, a station sign on the sidewalk behind it, a minimap blip.</summary>
    private static void Station(World world, CarComponents car)
    {
        var truck = car.Object;
        QuestPlacements.Blip(world, truck);
        var door = car.handleTriggerAlt ?? car.handleTrigger;
        if (door == null) return;
        var root = new SceneObject("FireStation", world);
        QuestPlacements.GroundMark(world, root.Transform, door.Position with { Y = 0.2f }, 1.6f, Red.WithAlpha(0.7f), new Color(0.5f, 0.05f, 0.03f), "TruckMarker");

        // The sign stands at the back of the sidewalk, facing the street (west, the truck's left).
        var sign = new SceneObject("StationSign", world);
        sign.Transform.SetParent(root.Transform);
        sign.Transform.Position = new Vector3(door.Position.X + 2.2f, 0.15f, truck.Transform.Position.Z);
        sign.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        var b = new MeshBuilder("StationSign");
        const string text = "FIRE";
        const float pixel = 0.16f;
        float width = Pictures.PixelFont.Measure(text, 1) * pixel;
        b.Box(new Vector3(-width * 0.5f - 0.25f - 0.08f, 0f, -0.06f), new Vector3(-width * 0.5f - 0.25f + 0.08f, 2.2f, 0.06f), White);
        b.Box(new Vector3(width * 0.5f + 0.25f - 0.08f, 0f, -0.06f), new Vector3(width * 0.5f + 0.25f + 0.08f, 2.2f, 0.06f), White);
        b.Box(new Vector3(-width * 0.5f - 0.3f, 2.2f, -0.08f), new Vector3(width * 0.5f + 0.3f, 2.2f + Pictures.PixelFont.GlyphHeight * pixel + 0.4f, 0.08f), Red);
        JobModels.Letters(b, text, new Vector3(-width * 0.5f, 2.2f + Pictures.PixelFont.GlyphHeight * pixel + 0.2f, -0.08f), pixel, White);
        sign.AddComponent(new MeshRenderer { Mesh = b.Build()[0], Material = new Material(Color.White) { Name = "StationSign", Emission = new Color(0.2f, 0.2f, 0.2f) } });
    }
}
