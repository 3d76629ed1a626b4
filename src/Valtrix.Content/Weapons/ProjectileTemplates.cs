/*
 * Turns a bare pooled object into a ready projectile, chosen by its template name. Dress picks the
 * case, and the helpers Model, Body and Trail attach the looks, the collider with its body, and
 * the trail before the flight script goes on. Everything is left at rest, with a kinematic body
 * and a trail that does not emit, so launching means switching both on. Meshes are shared between
 * projectiles through WeaponModels, or _box for the enemy bullet.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Projectiles;
using Valtrix.Game.Core;

namespace Valtrix.Content.Weapons;

/// <summary>The pooled projectiles: the player's rocket and grenade, the helicopter's rocket and the NPCs' bullet.</summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// These strings are the case labels in Dress, and WeaponCatalog names its projectiles through
    /// the same constants, so an object's template name must match one exactly.
    /// </summary>
    public const string Rocket = "Rocket";
    public const string Grenade = "Throwable_Grenade";
    public const string HelicopterRocket = "Bullet (Rocket)";
    public const string EnemyBullet = "Attack_Enemy";
    /// <summary>The tank's shell (its weapon takes "Shot(Clone)" from the pool).</summary>
    public const string TankShell = "Shot";

    /// <summary>A tank shell leaves the muzzle at about 90 m/s: fast enough to fly flat across a block.</summary>
    public const float ShellImpulse = 90f;

    /// <summary>
    /// Also the shell's mass: an impulse of 90 on mass 1 gives 90 m/s, so a heavier value here
    /// would slow the shell too.
    /// </summary>
    public const float RocketMass = 1f;
    public const float GrenadeMass = 0.4f;

    /// <summary>
    /// The nose points along +Z: body and red tip meet at z 0.22, and two thin crossed plates form
    /// the tail fins.
    /// </summary>
    private static readonly ModelBox[] RocketBoxes =
    {
        new(new(-0.05f, -0.05f, -0.3f), new(0.05f, 0.05f, 0.22f), new Color(0.35f, 0.38f, 0.3f)),
        new(new(-0.035f, -0.035f, 0.22f), new(0.035f, 0.035f, 0.34f), new Color(0.75f, 0.2f, 0.12f)),
        new(new(-0.1f, -0.008f, -0.3f), new(0.1f, 0.008f, -0.2f), new Color(0.2f, 0.2f, 0.2f)),
        new(new(-0.008f, -0.1f, -0.3f), new(0.008f, 0.1f, -0.2f), new Color(0.2f, 0.2f, 0.2f)),
    };

    private static readonly ModelBox[] ShellBoxes =
    {
        new(new(-0.07f, -0.07f, -0.25f), new(0.07f, 0.07f, 0.15f), new Color(0.72f, 0.6f, 0.25f)),
        new(new(-0.05f, -0.05f, 0.15f), new(0.05f, 0.05f, 0.3f), new Color(0.3f, 0.3f, 0.3f)),
    };

    /// <summary>Dresses a pooled projectile template by its name; false when the name is not a projectile.</summary>
    public static bool Dress(World world, SceneObject t, string name)
    {
        // Components and children are added without looking for existing ones, so dress an object
        // only once.
        switch (name)
        {
            case Rocket:
            case HelicopterRocket:
                // The text is the mesh cache key, so both rocket names share one mesh; other boxes
                // under this key would be ignored once it is built.
                Model(world, t, WeaponModels.MeshOf("Rocket", RocketBoxes));
                Body(t, RocketMass, gravity: false, new SphereCollider { Radius = 0.12f });
                Trail(world, t, new Color(0.85f, 0.85f, 0.85f, 0.8f), 0.25f, 1.2f);
                t.AddComponent<RocketScript>();
                t.AddComponent(new AudioSource { Clip = WeaponSounds.Shot(WeaponCatalog.RocketLauncher), PlayOnAwake = true, SpatialBlend = 1f, Volume = 0.5f, MaxDistance = 120f });
                return true;
            case TankShell:
                Model(world, t, WeaponModels.MeshOf("TankShell", ShellBoxes));
                Body(t, RocketMass, gravity: false, new SphereCollider { Radius = 0.1f });
                Trail(world, t, new Color(1f, 0.85f, 0.5f, 0.7f), 0.12f, 0.35f);
                // The plain rocket uses the same script but keeps its default impulse.
                t.AddComponent<RocketScript>(r => r.launchImpulse = ShellImpulse);
                return true;
            case Grenade:
                Model(world, t, WeaponModels.MeshOf("Grenade", WeaponCatalog.GrenadeBoxes));
                Body(t, GrenadeMass, gravity: true, new SphereCollider { Radius = 0.07f, Friction = 0.8f });
                Trail(world, t, new Color(0.9f, 0.9f, 0.8f, 0.35f), 0.06f, 0.4f);
                t.AddComponent<RocketScript>(r => r.isGrenade = true);
                return true;
            case EnemyBullet:
                // Set directly because this case skips Model, which would put the bullet on the
                // IgnoreBullet layer.
                t.Layer = SceneContract.GameLayers.BulletEnemyIndex;
                var tracer = new SceneObject("Tracer", world);
                tracer.Transform.SetParent(t.Transform);
                // Scaling the child stretches the shared box into a streak, ten times longer than
                // wide, and leaves the parent's collider radius alone.
                tracer.Transform.LocalScale = new Vector3(0.04f, 0.04f, 0.4f);
                tracer.AddComponent(new MeshRenderer { Mesh = CharacterlessBox, Material = new Material(new Color(1f, 0.85f, 0.3f)) { Unlit = true }, CastShadows = false });
                Body(t, 0.25f, gravity: false, new SphereCollider { Radius = 0.08f, IsTrigger = true });
                Trail(world, t, new Color(1f, 0.85f, 0.4f, 0.6f), 0.05f, 0.15f);
                t.AddComponent<EnemyProjectile>();
                return true;
            default:
                return false;
        }
    }

    private static Mesh? _box;
    /// <summary>
    /// Built on first use and shared by the enemy bullets, so size them by transform and leave the
    /// mesh unchanged.
    /// </summary>
    private static Mesh CharacterlessBox => _box ??= MeshFactory.Box();

    private static void Model(World world, SceneObject t, Mesh mesh)
    {
        // Projectiles fly where bullets do not look for them.
        t.Layer = SceneContract.GameLayers.IgnoreBulletIndex;
        var look = new SceneObject("Model", world);
        look.Transform.SetParent(t.Transform);
        look.AddComponent(new MeshRenderer { Mesh = mesh, Material = WeaponModels.Material, CastShadows = false });
    }

    private static void Body(SceneObject t, float mass, bool gravity, Collider collider)
    {
        t.AddComponent(collider);
        // While the body is kinematic, mass and gravity do not move it; they count once it is made
        // dynamic.
        t.AddComponent(new Rigidbody { Mass = mass, UseGravity = gravity, IsKinematic = true, CollisionDetection = CollisionDetectionMode.Continuous });
    }

    private static void Trail(World world, SceneObject t, Color colour, float width, float seconds)
    {
        var trail = new SceneObject("Trail", world);
        trail.Transform.SetParent(t.Transform);
        // The tail fades to clear while widening threefold: the rocket's goes from 0.25 to 0.75
        // over 1.2 seconds.
        trail.AddComponent(new TrailRenderer { StartColor = colour, EndColor = colour.WithAlpha(0f), StartWidth = width, EndWidth = width * 3f, Time = seconds, Emitting = false });
    }
}
