using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Population;
using Valtrix.Content.Props;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.Core;

namespace Valtrix.Content.Characters;

/// <summary>
/// The people who only dress the scene: a man waiting a few steps behind the start, a woman on
/// a park bench, the gun store's man behind his counter, and two strollers on the nearest
/// sidewalk loops. The ones who stay put wear random clothes and look round at a player who
/// comes up in front of them; the strollers wear a seeded look.
/// </summary>
public static class StreetExtras
{
    public const string RootName = "StreetExtras";
    /// <summary>How near the player must come before a still person notices him.</summary>
    public const float LookRadius = 8f;
    /// <summary>Degrees per frame per second of looking: the head comes round in about a second.</summary>
    public const float LookSpeed = 20f;
    /// <summary>Half the motor's pace: a stroll.</summary>
    public const float StrollPace = 0.5f;
    public const int Strollers = 2;
    /// <summary>
    /// How far down the sidewalk behind the start the waiting man stands: on the corner, since the
    /// start is only 6 m from the crossing (at 7 m he stood in the road, and the traffic stopped for him).
    /// </summary>
    public const float WaitingManBehind = 4.5f;
    /// <summary>Strollers start on sidewalk loops this far from the spawn: beyond the spawner's first walkers, within a minute's walk.</summary>
    public const float StrollFrom = 30f, StrollTo = 90f;

    /// <summary>A person in four cloth parts and a randomizer that dresses them.</summary>
    public static SceneObject Dressed(World world, string name, int seed)
    {
        var person = HumanoidBuilder.BuildDressed(world, name, HumanoidAppearance.FromSeed(seed));
        person.GetComponent<Animator>()!.ApplyRootMotion = false;
        SkinnedMeshRenderer? Part(HumanoidBuilder.Cloth c) => person.Transform.Find(c.ToString())?.Object.GetComponent<SkinnedMeshRenderer>();
        person.AddComponent<ClothesRandomizer>(r =>
        {
            r.skinRend = Part(HumanoidBuilder.Cloth.Skin);
            r.topsRend = Part(HumanoidBuilder.Cloth.Top);
            r.pantsRend = Part(HumanoidBuilder.Cloth.Bottom);
            r.shoesRend = Part(HumanoidBuilder.Cloth.Shoes);
            r.skinMat = ClothesPictures.Skins;
            r.topsMat = ClothesPictures.Tops;
            r.pantsMat = ClothesPictures.Pants;
            r.shoesMat = ClothesPictures.Shoes;
        });
        return person;
    }

    /// <summary>Someone who stays where he is put: solid, and with a zone in which he notices the player.</summary>
    public static NPCcontrolller BuildStill(World world, Transform parent, int seed, Vector3 at, float yaw, NPCcontrolller.OPTIONS behaviour)
    {
        var person = Dressed(world, behaviour.ToString(), seed);
        person.Transform.SetParent(parent, worldPositionStays: false);
        person.Transform.SetPositionAndRotation(at, QuaternionX.Euler(0f, yaw, 0f));
        // The zone is on the person himself, out of the way of shots; the body that stops shots and walkers is a child.
        person.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
        person.AddComponent(new SphereCollider { Radius = LookRadius, IsTrigger = true, Center = new Vector3(0f, 1f, 0f) });
        var body = new SceneObject("Body", world) { Layer = SceneContract.GameLayers.HumanIndex };
        body.Transform.SetParent(person.Transform, worldPositionStays: false);
        body.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var head = person.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head);
        return person.AddComponent<NPCcontrolller>(n =>
        {
            n.head = head;
            n.behavior = behaviour;
            n.lookSpeed = LookSpeed;
        });
    }

    /// <summary>A stroller round the loop of <paramref name="pathPoint"/>, on the same motor as the player.</summary>
    public static MyNPCwandering BuildStroller(World world, Transform parent, int seed, Transform pathPoint)
    {
        // A seeded look in one draw: strollers walk the first view up the street, where four draws each would tell.
        var person = HumanoidBuilder.Build(world, "Stroller", HumanoidAppearance.FromSeed(seed));
        person.GetComponent<Animator>()!.ApplyRootMotion = false;
        person.Transform.SetParent(parent, worldPositionStays: false);
        PedestrianTemplates.AddMotorBody(person, 1f);
        // Scenery, not a target for the lock-on.
        person.Tag = SceneContract.GameTags.Untagged;
        person.AddComponent<NPCcontrolller>(n => n.behavior = NPCcontrolller.OPTIONS.Walking);
        var walker = person.AddComponent<MyNPCwandering>(w => w.pace = StrollPace);
        walker.Init(pathPoint);
        return walker;
    }

    public static SceneObject Place(World world, CityObjects city, int seed)
    {
        var root = new SceneObject(RootName, world);
        root.Transform.SetParent(city.Root.Transform);
        var layout = city.Layout;
        var spawn = layout.PlayerSpawn.Position;
        var block = layout.Blocks.First(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);

        // Waiting against the building line a few steps behind the start, looking up the sidewalk at
        // the player: out of the first view (four draws), clear of the space a cheat car needs ahead.
        BuildStill(world, root.Transform, seed * 3 + 1, new Vector3(spawn.X + 1.1f, block.Max.Y + 0.02f, spawn.Z - WaitingManBehind), -15f, NPCcontrolller.OPTIONS.Standing);

        // On a bench in the park nearest the start, facing the way in from the start.
        var park = layout.Blocks.Where(b => b.Kind == BlockKind.Park).OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).FirstOrDefault();
        if (park != null)
        {
            var seat = new Vector3(park.Center.X - 10f, park.Max.Y + 0.02f, park.Min.Z + 13f);
            var toSpawn = (spawn - seat).Flat();
            float yaw = toSpawn.LengthSquared() > 1e-4f ? MathF.Atan2(toSpawn.X, toSpawn.Z) * MathX.Rad2Deg : 0f;
            var facing = QuaternionX.Euler(0f, yaw, 0f);
            // The bench's seat faces its own -Z; the sitter faces +Z, a hand's width in front of the back rest.
            PropTemplates.Build(world, PropTemplates.Kind.Bench, seat, yaw + 180f, root.Transform);
            BuildStill(world, root.Transform, seed * 3 + 2, seat + Vector3.Transform(new Vector3(0f, 0f, 0.05f), facing), yaw, NPCcontrolller.OPTIONS.Sitting);
        }

        // Behind the gun store's counter, facing the door.
        if (city.Layout.Interiors.Count > 0)
        {
            var shop = city.Layout.Interiors[0];
            var c = (shop.Min + shop.Max) * 0.5f;
            BuildStill(world, root.Transform, seed * 3 + 3, new Vector3(c.X, shop.Min.Y + 0.02f, shop.Max.Z - 2.8f), 180f, NPCcontrolller.OPTIONS.Barman);
        }

        // Strollers on two different sidewalk loops a short walk away.
        var loops = SceneObject.FindObjectsWithTag(SceneContract.GameTags.Path)
            .Where(p => p.Transform.Parent != null)
            .Select(p => (Point: p.Transform, Far: Vector3.Distance(p.Transform.Position, spawn)))
            .Where(p => p.Far >= StrollFrom && p.Far <= StrollTo)
            .OrderBy(p => p.Far)
            .GroupBy(p => p.Point.Parent)
            .Take(Strollers)
            .ToList();
        for (int k = 0; k < loops.Count; k++)
            BuildStroller(world, root.Transform, seed * 3 + 10 + k, loops[k].First().Point);
        return root;
    }
}
