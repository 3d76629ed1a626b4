/*
 * Assembles gang members for GangTurf out of a root object, a humanoid body and a pistol. Member
 * dresses the body through Look, adds the ragdoll and the gun to it, and last hands the parts to
 * an EnemyController on the root. The order matters: the gun needs the body's animator, and the
 * controller needs the actor, the animator and the gun.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Content.Gangs;

/// <summary>The city's two gangs: purple jackets and green jackets, each member armed with a pistol.</summary>
public static class GangTemplates
{
    public enum Gang { Purple, Green }

    public const float Health = 80f;

    private static readonly Color PurpleJacket = new(0.45f, 0.12f, 0.62f);
    private static readonly Color GreenJacket = new(0.12f, 0.6f, 0.22f);
    private static readonly Color DarkJeans = new(0.1f, 0.1f, 0.14f);

    /// <summary>A gang member's look: the gang's jacket, dark trousers, a cap or shaved head by seed.</summary>
    public static HumanoidAppearance Look(Gang gang, int seed)
    {
        var basis = HumanoidAppearance.FromSeed(seed);
        // Replaces just the listed fields; whatever else the seed chose stays. Even seeds get a
        // cap, odd ones a bald head: GangTurf's seeds 3, 4 and 5 give bald, cap, bald.
        return basis with
        {
            Shirt = gang == Gang.Purple ? PurpleJacket : GreenJacket,
            Pants = DarkJeans,
            LongSleeves = true,
            Shorts = false,
            HairStyle = seed % 2 == 0 ? HairStyle.Cap : HairStyle.Bald,
            Build = 1.1f,
        };
    }

    /// <summary>A gang member, active where it is built; <paramref name="weaponDrop"/> names the pooled gun it can drop.</summary>
    public static EnemyController Member(World world, Transform parent, Gang gang, int seed, Vector3 at, string weaponDrop)
    {
        var root = new SceneObject("Thug_" + gang, world)
        {
            Tag = SceneContract.GameTags.Enemy,
            Layer = SceneContract.GameLayers.HumanIndex,
        };
        root.Transform.SetParent(parent, worldPositionStays: false);
        // Set after parenting because the position is in world space; set before, it would be
        // taken as an offset from the parent and the member would stand away from its corner.
        root.Transform.Position = at;
        var actor = root.AddComponent<CharacterActor>();
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 40f; });
        var model = HumanoidBuilder.Build(world, "Body", Look(gang, seed));
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var animator = model.GetComponent<Animator>()!;
        animator.ApplyRootMotion = false;
        HumanoidRagdoll.AddTo(model);
        var gun = NpcPistols.InHand(world, animator);
        return root.AddComponent<EnemyController>(e =>
        {
            e.actor = actor;
            e.animator = animator;
            e.weaponObj = gun;
            e.weaponType = 1;
            e.health = Health;
            // Must match the name of a pooled object; GangTurf passes the name it gave its pooled
            // pickup.
            e.dropWeaponName = weaponDrop;
            e.deathSoundClips = new List<AudioClip> { ClipSynth.Tone("ThugCry", Waveform.Saw, 0.4f, 300f, 140f, 0.5f) };
        });
    }
}
