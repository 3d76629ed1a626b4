/*
 * Places two jobs in a finished city layout, choosing their spots by distance from the player's
 * spawn. Build makes a root object and the path line first, then the detective in the nearest park
 * and the gang quest at a building block's corner, skipping either when the layout has no fitting
 * block. The detective gets the shared screens, the path line and a list of inactive Jokers; the
 * gang quest gets a trigger zone holding a job template. Both end with a Blip for the minimap. The
 * screens must be built beforehand, because the detective is wired to their dialog and Talk button
 * here.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.City;
using Valtrix.Content.Gangs;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Detective;
using Valtrix.Game.Missions.Quests;

namespace Valtrix.Content.Missions;

/// <summary>
/// Jobs in the city: the detective in the park nearest the spawn with Joker's three hide-outs,
/// and a gang quest on a corner one block from the spawn; both on the minimap, with a gold line
/// on the ground to the current target.
/// </summary>
public static class QuestPlacements
{
    public const string GangQuestTitle = "Mission";
    public const string GangQuestText = "A gang has taken over the corner. Wipe them out.";
    /// <summary>
    /// Display text for the offer, not an amount that is reckoned with here.
    /// </summary>
    public const string GangQuestReward = "$5,000";
    public const float JokerHealth = 300f;

    private static readonly Color Coat = new(0.62f, 0.52f, 0.36f);
    private static readonly Color Trousers = new(0.3f, 0.24f, 0.18f);

    /// <summary>
    /// Everything but the gang's job template hangs under one Quests object below the city's root;
    /// the template goes under the templates parent.
    /// </summary>
    public static void Build(World world, CityObjects city, Transform templates, MissionScreens.Built screens)
    {
        var root = new SceneObject("Quests", world);
        root.Transform.SetParent(city.Root.Transform);
        var layout = city.Layout;
        var spawn = layout.PlayerSpawn.Position;

        var line = new SceneObject("MissionPath", world);
        line.Transform.SetParent(root.Transform);
        // The renderer is made before the MissionTarget, which is handed it in its setup callback.
        var lineRenderer = line.AddComponent(new LineRenderer { StartWidth = 0.45f, EndWidth = 0.45f, StartColor = new Color(1f, 0.8f, 0.15f), EndColor = new Color(1f, 0.55f, 0.1f) }) as LineRenderer;
        var target = line.AddComponent<MissionTarget>(t => t.line = lineRenderer);

        // Squared distance sorts the same as distance and spares the square root. Without a park
        // the result is null and the city simply has no detective.
        var park = layout.Blocks.Where(b => b.Kind == BlockKind.Park).OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).FirstOrDefault();
        if (park != null) Detective(world, root, layout, park, screens, target);

        // Skips the nearest building block and takes the second nearest, so a layout with fewer
        // than two building blocks gets no gang quest.
        var corner = layout.Blocks.Where(b => b.Kind == BlockKind.Buildings)
            .OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).Skip(1).FirstOrDefault();
        // A point 1.5 in from the block's -x and +z edges, just above its top. The Jokers use the
        // opposite corner, +x and -z, so the two do not meet even on a shared block.
        if (corner != null) GangQuest(world, root, templates, new Vector3(corner.Min.X + 1.5f, corner.Max.Y + 0.05f, corner.Max.Z - 1.5f));
    }

    /// <summary>
    /// Works out the spot from the block alone, so other callers can find the detective without a
    /// reference to him: 10 along +x from the centre and 13 in from the -z edge.
    /// </summary>
    public static Vector3 DetectiveSpot(CityBlock park) => new(park.Center.X + 10f, park.Max.Y + 0.02f, park.Min.Z + 13f);

    private static void Detective(World world, SceneObject root, CityLayout layout, CityBlock park, MissionScreens.Built screens, MissionTarget target)
    {
        // The seed supplies whatever the with-expression does not override, so the coat, trousers,
        // sleeves, cap and height stay put if the seed is changed.
        var look = HumanoidAppearance.FromSeed(808) with { Shirt = Coat, Pants = Trousers, LongSleeves = true, HairStyle = HairStyle.Cap, Height = 1.05f };
        var man = HumanoidBuilder.Build(world, "Detective", look);
        man.Transform.SetParent(root.Transform);
        // Off the park's middle, where the video screen stands, with room for the camera behind a visitor.
        man.Transform.Position = DetectiveSpot(park);
        // Half a turn about the vertical points his +z toward the park's -z edge, 13 away.
        man.Transform.Rotation = QuaternionX.Euler(0f, 180f, 0f);
        // A solid body from his feet to 1.8 up; the trigger that notices visitors is a separate
        // child, so the two can have different layers.
        man.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var zone = new SceneObject("TalkZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(man.Transform, worldPositionStays: false);
        // The centre is 1 above his feet, so at ground level the zone reaches about 2.83 and not
        // the full 3 (the root of 9 - 1).
        zone.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true, Center = new Vector3(0f, 1f, 0f) });
        // Built before the component below, which takes the finished list.
        var spots = JokerSpots(world, root, layout);
        zone.AddComponent<DetectiveMan>(d =>
        {
            d.pathPoint = man.Transform;
            d.jokers = spots;
            d.btTalk = screens.Talk;
            d.dialogController = screens.Dialog;
            d.pathDraw = target;
        });
        Blip(world, man);
    }

    /// <summary>Three hide-outs in far blocks, each an inactive Joker the mission copies when accepted.</summary>
    private static List<SceneObject> JokerSpots(World world, SceneObject root, CityLayout layout)
    {
        var holder = new SceneObject("JokerSpots", world);
        holder.Transform.SetParent(root.Transform);
        var spawn = layout.PlayerSpawn.Position;
        // Farthest first, leaving out the two farthest and keeping the next three. A small city
        // yields fewer: with four building blocks only two hide-outs come back, and with two or
        // fewer the list is empty.
        var blocks = layout.Blocks.Where(b => b.Kind == BlockKind.Buildings).OrderByDescending(b => Vector3.DistanceSquared(b.Center, spawn)).Skip(2).Take(3).ToList();
        var spots = new List<SceneObject>();
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var joker = GangTemplates.Member(world, holder.Transform, GangTemplates.Gang.Purple, 900 + i, new Vector3(b.Max.X - 1.5f, b.Max.Y + 0.05f, b.Min.Z + 1.5f), GangTurf.DroppedGun);
            joker.Object.Name = "Joker";
            // Set on the pattern itself, so the values are in place before any copy is made of it.
            joker.health = JokerHealth;
            joker.forceAttack = true;
            // Switched off last, once set up, so the pattern does not fight in the street.
            joker.Object.SetActive(false);
            spots.Add(joker.Object);
        }
        return spots;
    }

    private static void GangQuest(World world, SceneObject root, Transform templates, Vector3 at)
    {
        // The job the trigger brings: three green jackets, placed about the trigger when accepted.
        var job = new SceneObject("GangQuest", world);
        // Nothing here switches the job off, unlike the Jokers, so whether it lies dormant before
        // it is accepted depends on the templates parent.
        job.Transform.SetParent(templates, worldPositionStays: false);
        var quest = job.AddComponent<MafiaQuest>();
        for (int k = 0; k < 3; k++)
        {
            var member = GangTemplates.Member(world, job.Transform, GangTemplates.Gang.Green, 500 + k, Vector3.Zero, GangTurf.DroppedGun);
            // A shallow wedge ahead of the job's origin, replacing the zero position passed above:
            // k = 0, 1, 2 give (0, 6), (1.8, 7.5) and (3.6, 6) in x and z.
            member.Transform.LocalPosition = new Vector3(k * 1.8f, 0f, 6f + k % 2 * 1.5f);
            quest.listEnemies.Add(member);
        }

        var zone = new SceneObject("GangQuestZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(root.Transform);
        // Raised by 1, half the box's height, so the trigger stands on the given point instead of
        // being half sunk in the ground.
        zone.Transform.Position = at + Vector3.UnitY;
        // The 3 wide box around a point 1.5 inside the corner ends exactly at the block's two
        // edges, so widening it would reach past the block.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2f, 3f) });
        // The zone's origin is 1 up, so -0.95 brings the mark back down to 0.05 above the given
        // point.
        GroundMark(world, zone.Transform, new Vector3(0f, -0.95f, 0f), 2.4f, new Color(0.95f, 0.3f, 0.25f, 0.65f), new Color(0.5f, 0.1f, 0.08f), "QuestMarker");
        // The zone holds the job as a template along with the words that describe it.
        zone.AddComponent<SpawnReward>(s =>
        {
            s.rewardTemplate = job;
            s.title = GangQuestTitle;
            s.description = GangQuestText;
            s.reward = GangQuestReward;
        });
        Blip(world, zone);
    }

    /// <summary>A glowing square on the ground where a job is taken.</summary>
    public static SceneObject GroundMark(World world, Transform parent, Vector3 local, float size, Color colour, Color glow, string name)
    {
        // The object is always called Marker; the name argument goes to the material.
        var marker = new SceneObject("Marker", world);
        marker.Transform.SetParent(parent, worldPositionStays: false);
        // Position and scale are relative to the parent, so the mark follows it; the scale
        // flattens the cube into a thin slab.
        marker.Transform.LocalPosition = local;
        marker.Transform.LocalScale = new Vector3(size, 0.05f, size);
        marker.AddComponent(new MeshRenderer { Mesh = Templates.EffectTemplates.CubeMesh(), Material = new Material(colour) { Name = name, Emission = glow }, CastShadows = false });
        return marker;
    }

    /// <summary>
    /// Attaches a minimap mark that moves with its target.
    /// </summary>
    public static void Blip(World world, SceneObject target)
    {
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(target.Transform, worldPositionStays: false);
        // The Sprite child is made before MapBlip is added, so it already exists when that
        // component is set up.
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = false);
    }
}
