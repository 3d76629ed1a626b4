using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Content.Population;

/// <summary>
/// The people the spawner puts on the sidewalks: a walker carrying a few seeded looks, one of
/// which it wears each time it is spawned.
/// </summary>
public static class PedestrianTemplates
{
    public const string CivilianName = "Pedestrian";
    public const int LooksPerTemplate = 3;
    /// <summary>A stroll a little slower than the player's walk.</summary>
    public const float WalkSpeed = 1.4f;

    public static SceneObject BuildCivilian(World world, Transform parent, int seed)
    {
        var root = WalkerRoot(world, CivilianName, parent, WalkSpeed);
        var looks = new List<Animator>();
        for (int k = 0; k < LooksPerTemplate; k++)
        {
            var model = HumanoidBuilder.Build(world, $"Look_{k}", seed * 31 + k * 7 + 1);
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.Layer = SceneContract.GameLayers.HumanIndex;
            var animator = model.GetComponent<Animator>()!;
            animator.ApplyRootMotion = false;
            HumanoidRagdoll.AddTo(model);
            model.SetActive(false);
            looks.Add(animator);
        }
        root.AddComponent<HumnaAI>(h =>
        {
            h.listAnimator = looks;
            h.deathSoundClips = DeathCries();
        });
        root.AddComponent<Game.AI.Traffic.DistanceDespawn>(d => d.human = true);
        return root;
    }

    /// <summary>
    /// The root of a sidewalk walker: tagged and layered as a person, on the character actor, with
    /// a path-only agent (the actor moves the body) and a voice; the brain and looks are added after.
    /// </summary>
    public static SceneObject WalkerRoot(World world, string name, Transform parent, float walkSpeed)
    {
        var root = new SceneObject(name, world)
        {
            Tag = SceneContract.GameTags.Enemy,
            Layer = SceneContract.GameLayers.HumanIndex,
        };
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<CharacterActor>();
        root.AddComponent<NavAgent>(a =>
        {
            a.PathOnly = true;
            a.Speed = walkSpeed;
            a.StoppingDistance = 0.5f;
        });
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 35f; a.Volume = 0.8f; });
        return root;
    }

    /// <summary>
    /// A person on the player's motor: capsule, body, character mover, a path-only agent and a
    /// voice, tagged and layered as a person. Used by park wanderers and officers on a beat.
    /// </summary>
    public static void AddMotorBody(SceneObject person, float walkSpeed)
    {
        person.Tag = SceneContract.GameTags.Enemy;
        person.Layer = SceneContract.GameLayers.HumanIndex;
        person.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = Player.PlayerBuilder.CapsuleHeight;
            c.Radius = Player.PlayerBuilder.CapsuleRadius;
            c.Center = new Vector3(0f, Player.PlayerBuilder.CapsuleHeight * 0.5f, 0f);
            c.Friction = 0f;
        });
        person.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = Player.PlayerBuilder.Mass;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        person.AddComponent<ThirdPersonCharacter>(c => c.m_GroundCheckDistance = Player.PlayerBuilder.GroundCheckDistance);
        person.AddComponent<NavAgent>(a => { a.PathOnly = true; a.Speed = walkSpeed; a.StoppingDistance = 0.8f; });
        person.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 35f; a.Volume = 0.8f; });
    }

    /// <summary>
    /// A park wanderer: a person on the same motor and body as the player, steered by the
    /// pedestrian brain over the walkable ground.
    /// </summary>
    public static SceneObject BuildWanderer(World world, Transform parent, int seed)
    {
        var person = HumanoidBuilder.Build(world, WandererName, seed);
        person.Transform.SetParent(parent, worldPositionStays: false);
        AddMotorBody(person, 1f);
        HumanoidRagdoll.AddTo(person);
        person.AddComponent<Game.AI.Pedestrians.NPCwandering>(n => n.deathSoundClips = DeathCries());
        return person;
    }

    public const string WandererName = "ParkWalker";

    private static List<AudioClip>? _cries;

    /// <summary>Short falling cries, shared by every walker.</summary>
    private static List<AudioClip> DeathCries() => _cries ??= new List<AudioClip>
    {
        ClipSynth.Tone("Cry0", Waveform.Saw, 0.45f, 420f, 180f, 0.5f),
        ClipSynth.Tone("Cry1", Waveform.Saw, 0.38f, 520f, 230f, 0.5f),
    };
}
