using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Cosmetics;

namespace Valtrix.Content.City;

/// <summary>
/// The paint shop: a garage in the west of the parking lot nearest the spawn, its roller door facing
/// the avenue the player starts on. A car driven through the door is repainted for money and its
/// driver's wanted level cleared (<see cref="Paintjobs"/>); a sign over the door and a minimap blip.
/// </summary>
public static class PaintShopPlacement
{
    public const int Cost = 500;
    /// <summary>The garage in the lot, from its south-west corner (metres).</summary>
    public const float West = 9f, East = 23f, South = 5f, North = 17f, Height = 4.5f, DoorWidth = 6.4f, DoorHeight = 3.6f, WallThickness = 0.3f;

    private static readonly Color Walls = new(0.78f, 0.74f, 0.66f);
    private static readonly Color Floor = new(0.42f, 0.43f, 0.45f);
    private static readonly Color Roof = new(0.3f, 0.3f, 0.32f);
    private static readonly Color DoorColour = new(0.55f, 0.58f, 0.62f);

    /// <summary>In front of the door on the lot, where a car turns in.</summary>
    public static Vector3 Apron(CityBlock lot) => new(lot.Min.X + West - 3f, lot.Max.Y, lot.Min.Z + (South + North) * 0.5f);

    /// <summary>A car left on the apron, its nose to the door: the shop's first customer is ready to drive in.</summary>
    public static Vector3 WaitingCar(CityBlock lot) => new(lot.Min.X + West - 4.5f, lot.Max.Y + 0.05f, lot.Min.Z + (South + North) * 0.5f);

    /// <summary>Where a car stands while it is painted (the shop's own place).</summary>
    public static Vector3 Bay(CityBlock lot) => new(lot.Min.X + (West + East) * 0.5f + 0.5f, lot.Max.Y + 0.05f, lot.Min.Z + (South + North) * 0.5f);

    public static Paintjobs? Place(World world, CityLayout layout, Camera? mainCamera)
    {
        var lot = TankPlacements.Lot(layout);
        if (lot == null) return null;
        var root = new SceneObject("PaintShopBuilding", world);
        float y = lot.Max.Y;
        float x0 = lot.Min.X + West, x1 = lot.Min.X + East, z0 = lot.Min.Z + South, z1 = lot.Min.Z + North, t = WallThickness;
        float zm = (z0 + z1) * 0.5f, d0 = zm - DoorWidth * 0.5f, d1 = zm + DoorWidth * 0.5f;
        var m = new MeshBuilder("PaintShop");
        Solid(world, root, m, new Vector3(x0, y, z0), new Vector3(x0 + t, y + Height, d0), Walls);
        Solid(world, root, m, new Vector3(x0, y, d1), new Vector3(x0 + t, y + Height, z1), Walls);
        Solid(world, root, m, new Vector3(x0, y + DoorHeight, d0), new Vector3(x0 + t, y + Height, d1), Walls);
        Solid(world, root, m, new Vector3(x1 - t, y, z0), new Vector3(x1, y + Height, z1), Walls);
        Solid(world, root, m, new Vector3(x0, y, z0), new Vector3(x1, y + Height, z0 + t), Walls);
        Solid(world, root, m, new Vector3(x0, y, z1 - t), new Vector3(x1, y + Height, z1), Walls);
        Solid(world, root, m, new Vector3(x0 - 0.2f, y + Height, z0 - 0.2f), new Vector3(x1 + 0.2f, y + Height + 0.25f, z1 + 0.2f), Roof);
        m.Flat(x0 + t, z0 + t, x1 - t, z1 - t, y + 0.01f, Floor);
        // Yellow guide lines to the bay, and striped door jambs.
        m.Flat(x0 - 3f, zm - 1.35f, x1 - 2f, zm - 1.2f, y + 0.015f, new Color(0.95f, 0.8f, 0.1f));
        m.Flat(x0 - 3f, zm + 1.2f, x1 - 2f, zm + 1.35f, y + 0.015f, new Color(0.95f, 0.8f, 0.1f));
        foreach (float dz in new[] { d0 - 0.25f, d1 })
            m.Box(new Vector3(x0 - 0.08f, y, dz), new Vector3(x0 + t + 0.02f, y + DoorHeight, dz + 0.25f), new Color(0.2f, 0.2f, 0.22f));
        foreach (var mesh in m.Build())
        {
            var o = new SceneObject(mesh.Name, world);
            o.Transform.SetParent(root.Transform);
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = CityPalette.VertexColoured("PaintShop"), Static = true });
        }
        TankPlacements.Sign(world, root, new Vector3(x0 - 0.06f, y + DoorHeight + 0.45f, zm), "PAINT SHOP  $" + Cost, new Vector2(DoorWidth + 1f, 0.8f),
            new Color(0.1f, 0.25f, 0.6f), new Color(1f, 0.9f, 0.3f)).Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);

        var door = RollerDoor(world, root, new Vector3(x0 + t * 0.5f, y + DoorHeight, zm));

        // The shop itself: it stands where a car is painted, facing into the garage.
        var shop = new SceneObject("PaintShop", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        shop.Transform.Position = Bay(lot);
        shop.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        // From two metres inside the door to the back wall: the car is in before the door comes down.
        float inside = x1 - x0 - 2f - t;
        shop.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, (x0 + 2f + inside * 0.5f) - shop.Transform.Position.X), Size = new Vector3(z1 - z0 - 2f * t, 3f, inside) });
        var spray = (AudioSource)shop.AddComponent(new AudioSource { Clip = SprayClip(), Loop = true, Volume = 0.7f, SpatialBlend = 1f, MinDistance = 4f, MaxDistance = 40f });

        var cameraObject = new SceneObject("PaintCamera", world) { Tag = SceneContract.GameTags.MainCamera };
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, NearClipPlane = 0.2f, FarClipPlane = 300f });
        cameraObject.SetActive(false);
        var point = new SceneObject("PaintCameraPoint", world);
        point.Transform.SetParent(root.Transform);
        point.Transform.Position = new Vector3(x1 - 1.2f, y + 3.4f, z0 + 1.2f);
        point.Transform.LookAt(shop.Transform.Position + new Vector3(-0.5f, 0.6f, 0f));

        var effect = SprayEffect(world, root, shop.Transform.Position + new Vector3(0f, 3.6f, 0f));
        var jobs = shop.AddComponent<Paintjobs>(p =>
        {
            p.paintCost = Cost;
            p.doorAnim = door;
            p.cameraMain = mainCamera;
            p.paintCamera = cameraObject;
            p.cameraPoint = point.Transform;
            p.prtclColors = effect;
            p.audioData = spray;
        });
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(shop.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>();
        return (Paintjobs)jobs;
    }

    private static void Solid(World world, SceneObject root, MeshBuilder m, Vector3 min, Vector3 max, Color colour)
    {
        m.Box(min, max, colour);
        var o = new SceneObject("PaintShopWall", world);
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = (min + max) * 0.5f;
        o.AddComponent(new BoxCollider { Size = max - min });
    }

    /// <summary>A roller door hanging from the lintel: its animator's states roll it up and down.</summary>
    private static Animator RollerDoor(World world, SceneObject root, Vector3 top)
    {
        var door = new SceneObject("ShopDoor", world);
        door.Transform.SetParent(root.Transform);
        door.Transform.Position = top;
        var slats = new MeshBuilder("ShopDoor");
        int n = 12;
        float h = DoorHeight / n;
        for (int i = 0; i < n; i++)
            slats.Box(new Vector3(-0.05f, -(i + 1) * h, -DoorWidth * 0.5f), new Vector3(0.05f, -i * h - 0.02f, DoorWidth * 0.5f), i % 2 == 0 ? DoorColour : DoorColour * 0.85f);
        var panel = new SceneObject("Slats", world);
        panel.Transform.SetParent(door.Transform, worldPositionStays: false);
        foreach (var mesh in slats.Build()) panel.AddComponent(new MeshRenderer { Mesh = mesh, Material = CityPalette.VertexColoured("ShopDoor") });
        var animator = (Animator)door.AddComponent(new Animator { Controller = RollerDoorPoser.Controller(), ApplyRootMotion = false });
        animator.Poser = new RollerDoorPoser(panel.Transform);
        return animator;
    }

    /// <summary>Three nozzles over the bay spraying red, blue and yellow mist; shown while the paint goes on.</summary>
    private static SceneObject SprayEffect(World world, SceneObject root, Vector3 at)
    {
        var o = new SceneObject("PaintSpray", world);
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = at;
        var colours = new[] { new Color(0.95f, 0.15f, 0.2f, 0.7f), new Color(0.2f, 0.45f, 1f, 0.7f), new Color(1f, 0.85f, 0.1f, 0.7f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var nozzle = new SceneObject("Nozzle", world);
            nozzle.Transform.SetParent(o.Transform, worldPositionStays: false);
            nozzle.Transform.LocalPosition = new Vector3(0f, 0f, (i - 1) * 1.6f);
            nozzle.Transform.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
            nozzle.AddComponent(new ParticleSystem
            {
                EmissionRate = 45f, StartLifetime = 1.1f, StartSpeed = 3f, StartSize = 0.35f, EndSizeScale = 3.5f,
                StartColor = colours[i], EndColor = colours[i].WithAlpha(0f), ConeAngle = 35f, ShapeRadius = 0.2f, MaxParticles = 80, Seed = 31 + i,
            });
        }
        o.SetActive(false);
        return o;
    }

    private static AudioClip? _spray;

    /// <summary>A spray gun: bright hiss in bursts, with the compressor's hum under it.</summary>
    public static AudioClip SprayClip()
    {
        if (_spray != null) return _spray;
        const int rate = ClipSynth.Rate;
        int n = rate * 2;
        var s = new float[n];
        var rng = new SeededRandom(505);
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            last += (rng.Range(-1f, 1f) - last) * 0.7f;
            float burst = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 1.5f * t);
            float hum = 0.12f * MathF.Sin(MathF.Tau * 100f * t);
            s[i] = 0.35f * last * burst + hum;
        }
        return _spray = new AudioClip("PaintSpray", s, rate);
    }
}
