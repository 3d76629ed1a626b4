using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Missions;

/// <summary>
/// The street race: a start arch at the top of the spawn's sidewalk with the offer trigger under it
/// and a sports car at the kerb, and a lap of checkpoint gates round the spawn's block, along its
/// streets and through its four crossings, finishing back on the street it started from.
/// </summary>
public static class RaceCourse
{
    public const string Title = "Street Race";
    public const string Text = "Race round the block through every checkpoint. The clock starts now!";
    public const string RewardText = "$5,000";
    public const string CarKindName = "SportsCar";

    /// <summary>Metres up the spawn's sidewalk: the offer trigger, the race car, the arch over the street, the finish gate.</summary>
    public const float TriggerAhead = 54f, CarAhead = 50f, ArchAhead = 56.5f, FinishAhead = 30f;

    private static readonly Color PostColour = new(1f, 0.55f, 0.05f);
    private static readonly Color FinishColour = new(0.2f, 0.8f, 0.3f);
    private static readonly Color ArchColour = new(0.85f, 0.1f, 0.1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    public sealed record Built(SpawnRacing Start, RacingQuest Race);

    /// <summary>One checkpoint: where, which way the cars pass, and whether it covers a whole crossing.</summary>
    public readonly record struct Checkpoint(Vector3 Position, Vector3 Heading, bool Crossing);

    public static Built? Build(World world, CityObjects city, Transform templates, SceneObject canvas, MissionTarget? path)
    {
        var layout = city.Layout;
        var s = layout.Settings;
        var spawn = layout.PlayerSpawn.Position;
        var block = layout.Blocks.FirstOrDefault(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);
        var template = FindCar(templates, CarKindName);
        if (block == null || template == null) return null;

        var root = new SceneObject("StreetRace", world);
        var race = new SceneObject("RacingQuest", world);
        race.Transform.SetParent(root.Transform);
        race.SetActive(false);

        // The kerb lane of the spawn's street, heading north like the parked cars behind it.
        var kind = CarCatalog.All.First(k => k.Name == CarKindName);
        float kerbX = block.Min.X;
        var carAt = new Vector3(kerbX - VehiclePlacements.KerbGap - kind.Width * 0.5f, 0.05f, spawn.Z + CarAhead);
        var car = SceneObject.Instantiate(template, carAt, Quaternion.Identity, race.Transform);
        car.Name = CarKindName;
        car.SetActive(false);
        CarRig.MergeDraws(car);
        // The player is put at the driver's door, facing it, so the start can seat him.
        var handle = car.GetComponent<CarComponents>()!.handleTrigger!;
        var start = new SceneObject("StartPoint", world);
        start.Transform.SetParent(race.Transform);
        start.Transform.Position = handle.Position with { Y = 0.1f };
        start.Transform.Rotation = handle.Rotation;

        var points = new List<RacingPoint>();
        var chime = JobSounds.Chime();
        var lap = Lap(layout, block, spawn);
        for (int i = 0; i < lap.Count; i++)
            points.Add(Gate(world, race, lap[i], i, last: i == lap.Count - 1, s.RoadWidth, chime));

        var (view, count) = Screens(canvas);
        var quest = race.AddComponent<RacingQuest>(q =>
        {
            q.startPoint = start.Transform;
            q.car = car;
            q.listRacingPoints = points;
            q.textCount = count;
            q.view = view;
            q.pathDraw = path;
        });

        var trigger = StartTrigger(world, root, new Vector3(spawn.X, block.Max.Y + 1f, spawn.Z + TriggerAhead), race);
        Arch(world, root, new Vector3(kerbX - s.RoadWidth * 0.5f, 0f, spawn.Z + ArchAhead), s.RoadWidth * 0.5f + 0.6f);
        return new Built(trigger, quest);
    }

    /// <summary>
    /// The lap round the block: up to its north-west crossing, east, down its east side, west along
    /// the south, and up again to the finish short of the start; a gate mid-street and one at each crossing.
    /// </summary>
    public static List<Checkpoint> Lap(CityLayout layout, CityBlock block, Vector3 spawn)
    {
        float h = layout.Settings.RoadWidth * 0.5f;
        Vector3 Node(float x, float z) => layout.Nodes.OrderBy(n => Vector3.DistanceSquared(n.Position, new Vector3(x, 0f, z))).First().Position with { Y = 0f };
        var nw = Node(block.Min.X - h, block.Max.Z + h);
        var ne = Node(block.Max.X + h, block.Max.Z + h);
        var se = Node(block.Max.X + h, block.Min.Z - h);
        var sw = Node(block.Min.X - h, block.Min.Z - h);
        var north = Vector3.UnitZ;
        var east = Vector3.UnitX;
        return new List<Checkpoint>
        {
            new(nw, north, true),
            new((nw + ne) * 0.5f, east, false),
            new(ne, east, true),
            new((ne + se) * 0.5f, -north, false),
            new(se, -north, true),
            new((se + sw) * 0.5f, -east, false),
            new(sw, -east, true),
            new(new Vector3(sw.X, 0f, spawn.Z + FinishAhead), north, false),
        };
    }

    private static SceneObject? FindCar(Transform templates, string name)
    {
        for (int i = 0; i < templates.ChildCount; i++)
        {
            var t = templates.GetChild(i).Object;
            if (t.Name == name && t.GetComponent<VehicleControl>() != null) return t;
        }
        return null;
    }

    private static RacingPoint Gate(World world, SceneObject race, Checkpoint c, int index, bool last, float roadWidth, AudioClip chime)
    {
        var gate = new SceneObject("Checkpoint" + (index + 1), world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        gate.Transform.SetParent(race.Transform);
        gate.Transform.Position = c.Position;
        gate.Transform.Rotation = QuaternionX.Euler(0f, MathF.Atan2(c.Heading.X, c.Heading.Z) * MathX.Rad2Deg, 0f);
        // A crossing's gate takes the whole crossing, so a tight turn still passes it.
        float depth = c.Crossing ? roadWidth + 2f : 4f;
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(roadWidth + 2f, 6f, depth), Center = new Vector3(0f, 3f, 0f), Enabled = false });
        gate.AddComponent(new AudioSource { Clip = chime, Volume = 0.8f });
        var marker = new SceneObject("Marker", world);
        marker.Transform.SetParent(gate.Transform, worldPositionStays: false);
        var colour = last ? FinishColour : PostColour;
        marker.AddComponent(new MeshRenderer
        {
            Mesh = JobModels.Gate(roadWidth * 0.5f + 0.6f, colour),
            Material = new Material(Color.White) { Name = "RaceGate", Emission = new Color(0.25f, 0.25f, 0.25f) },
            CastShadows = false,
        });
        return gate.AddComponent<RacingPoint>(p => p.effect = marker);
    }

    private static SpawnRacing StartTrigger(World world, SceneObject root, Vector3 at, SceneObject race)
    {
        var zone = new SceneObject("RaceStartZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(root.Transform);
        zone.Transform.Position = at;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2f, 3f) });
        QuestPlacements.GroundMark(world, zone.Transform, new Vector3(0f, -0.95f, 0f), 2.4f, Gold.WithAlpha(0.7f), new Color(0.5f, 0.38f, 0.05f), "RaceMarker");
        var trigger = zone.AddComponent<SpawnRacing>(t =>
        {
            t.rewardTemplate = race;
            t.title = Title;
            t.description = Text;
            t.reward = RewardText;
        });
        QuestPlacements.Blip(world, zone);
        return trigger;
    }

    private static void Arch(World world, SceneObject root, Vector3 at, float halfWidth)
    {
        var arch = new SceneObject("RaceArch", world);
        arch.Transform.SetParent(root.Transform);
        arch.Transform.Position = at;
        arch.AddComponent(new MeshRenderer
        {
            Mesh = JobModels.Arch(halfWidth, "RACE", ArchColour, Gold),
            Material = new Material(Color.White) { Name = "RaceArch", Emission = new Color(0.2f, 0.2f, 0.2f) },
        });
    }

    /// <summary>The race's HUD corner (clock and checkpoints) and the big start countdown.</summary>
    private static (RacingQuestView View, Text Count) Screens(SceneObject canvas)
    {
        var panel = UIFactory.CreateImage(canvas, "RaceView", new Color(0.05f, 0.06f, 0.1f, 0.85f));
        // Top middle, under the pause and missions buttons a player on foot has there.
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(340f, 84f), new Vector2(0.5f, 0f));
        panel.RaycastTarget = false;
        var title = UIFactory.CreateText(panel.Object, "Title", "", 28);
        title.Bold = true;
        title.Color = Gold;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(330f, 38f), new Vector2(0.5f, 0f));
        var step = UIFactory.CreateText(panel.Object, "Step", "", 26);
        step.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(330f, 34f), new Vector2(0.5f, 0f));
        var view = panel.Object.AddComponent<RacingQuestView>(v =>
        {
            v.textTitle = title;
            v.textStep = step;
        });
        panel.Object.SetActive(false);

        var count = UIFactory.CreateText(canvas, "RaceCountdown", "", 120);
        count.Bold = true;
        count.Color = Gold;
        count.RaycastTarget = false;
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 180f));
        count.Object.SetActive(false);
        return (view, count);
    }
}
