using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.Gangs;
using Valtrix.Content.Population;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Police;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Content.Police;

/// <summary>
/// Police officers: navy shirt and trousers, a navy cap, a gold badge, a pistol holstered on the
/// hip until it is drawn. The spawner's sidewalk officer walks on the character actor; the
/// officer placed on a beat walks on the player's motor.
/// </summary>
public static class OfficerTemplates
{
    public const string SpawnedName = "PoliceOfficer";
    public const string FootName = "Cop";
    public const float Health = 50f;
    public const float WalkSpeed = 1.4f;

    private static readonly Color Navy = new(0.08f, 0.12f, 0.3f);
    private static readonly Color NavyShirt = new(0.14f, 0.2f, 0.42f);
    private static readonly Color Badge = new(0.95f, 0.78f, 0.2f);
    private static readonly Material BadgeMaterial = new(Badge) { Name = "Badge" };

    /// <summary>An officer's look: the uniform over a seeded face and build. The cap takes the trousers' navy.</summary>
    public static HumanoidAppearance Look(int seed) => HumanoidAppearance.FromSeed(seed) with
    {
        Shirt = NavyShirt,
        Pants = Navy,
        Shoes = new Color(0.05f, 0.05f, 0.05f),
        HairStyle = HairStyle.Cap,
        LongSleeves = seed % 2 == 0,
        Shorts = false,
    };

    /// <summary>The body in uniform with a badge, a ragdoll and both pistols (drawn one hidden).</summary>
    private static (SceneObject Model, Animator Animator, SceneObject Drawn, SceneObject Holstered) Body(World world, string name, int seed)
    {
        var model = HumanoidBuilder.Build(world, name, Look(seed));
        var animator = model.GetComponent<Animator>()!;
        animator.ApplyRootMotion = false;
        var chest = animator.GetBoneTransform(HumanBodyBones.Chest)!;
        var badge = new SceneObject("Badge", world);
        badge.Transform.SetParent(chest, worldPositionStays: false);
        badge.Transform.LocalPosition = new Vector3(-0.1f, 0.2f, 0.115f);
        badge.Transform.LocalScale = new Vector3(0.06f, 0.07f, 0.015f);
        badge.AddComponent(new MeshRenderer { Mesh = CharacterMeshes.UnitBox, Material = BadgeMaterial, CastShadows = false });
        HumanoidRagdoll.AddTo(model);
        return (model, animator, NpcPistols.InHand(world, animator), NpcPistols.OnHip(world, animator));
    }

    /// <summary>The sidewalk officer the spawner sends while the player is wanted.</summary>
    public static SceneObject BuildSpawned(World world, Transform parent, int seed)
    {
        var root = PedestrianTemplates.WalkerRoot(world, SpawnedName, parent, WalkSpeed);
        var (model, animator, drawn, holstered) = Body(world, "Look_0", seed);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Layer = SceneContract.GameLayers.HumanIndex;
        model.SetActive(false);
        root.AddComponent<HumanCopAI>(h =>
        {
            h.listAnimator = new List<Animator> { animator };
            h.weaponObj = drawn;
            h.holsteredWeapon = holstered;
            h.weaponType = 1;
            h.dropWeaponName = GangTurf.DroppedGun;
            h.deathSoundClips = PoliceSounds.Cries();
        });
        root.AddComponent<DistanceDespawn>(d => d.human = true);
        return root;
    }

    public const string DriverName = "PoliceDriver";

    /// <summary>
    /// The officer a police car seats at its wheel: the officer on foot, with no beat, so once he
    /// gets out he goes where the chase and the walkable ground take him.
    /// </summary>
    public static SceneObject BuildDriver(World world, Transform parent, int seed)
    {
        var cop = BuildOnFoot(world, parent, seed, Vector3.Zero, 0f, patrolRadius: 0f);
        cop.Object.Name = DriverName;
        return cop.Object;
    }

    /// <summary>An officer on foot with a beat of <paramref name="patrolRadius"/> metres round where he stands.</summary>
    public static CopController BuildOnFoot(World world, Transform parent, int seed, Vector3 at, float yaw, float patrolRadius)
    {
        var (person, _, drawn, holstered) = Body(world, FootName, seed);
        person.Transform.SetParent(parent, worldPositionStays: false);
        person.Transform.Position = at;
        person.Transform.Rotation = Engine.Mathematics.QuaternionX.Euler(0f, yaw, 0f);
        PedestrianTemplates.AddMotorBody(person, 1f);
        return person.AddComponent<CopController>(c =>
        {
            c.weaponObject = drawn;
            c.holsteredWeapon = holstered;
            c.startHealth = Health;
            c.dropWeaponName = GangTurf.DroppedGun;
            c.patrolRadius = patrolRadius;
            c.deathSoundClips = PoliceSounds.Cries();
        });
    }
}
