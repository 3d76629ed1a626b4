/*
 * Assembles a street prop from a root object, one or more visible children, colliders and a
 * behaviour component. Build places the root and then picks the parts by kind: Look hangs a mesh
 * on it, Shape adds a solid box with a trigger round it, and Loose adds the DynamicObject with its
 * mass and sound. The crate skips Loose and gets a DestructibleObject that points to the shared
 * template from Wreck. The ball skips Shape and brings its own spheres.
 */
using System.Numerics;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Destructibles;
using Valtrix.Game.Core;

namespace Valtrix.Content.Props;

/// <summary>
/// Builds street props where they stand: loose ones (hydrant, bin, barrel, bench, ball) carry
/// <see cref="DynamicObject"/>, crates carry <see cref="DestructibleObject"/> and break into planks.
/// All are tagged "DynamicObject" so explosions free them, and sit on the mid-range layer, which
/// bullets hit but the camera's view ray passes.
/// </summary>
public static class PropTemplates
{
    /// <summary>
    /// Build uses the member's name as the scene object's name, so renaming a kind also renames its
    /// objects.
    /// </summary>
    public enum Kind { Hydrant, Bin, Barrel, Crate, Bench, Ball }

    /// <summary>Masses once loose; under 5 kg an explosion throws it (a game's hydrant, not a real one).</summary>
    public const float HydrantMass = 4f, BinMass = 3f, BarrelMass = 4.5f, BenchMass = 25f, BallMass = 0.45f, PlankMass = 0.6f;

    /// <summary>Room around a prop's solid shape in which vehicles and the player set it off.</summary>
    private const float TriggerMargin = 0.15f;

    /// <summary>
    /// Holds one template for one world at a time; Wreck replaces it when the world changes.
    /// </summary>
    private static SceneObject? _wreck;

    /// <summary>
    /// The point is a world position at ground level, since shapes rise from the root's origin, and
    /// the yaw is in degrees.
    /// </summary>
    public static SceneObject Build(World world, Kind kind, Vector3 at, float yaw, Transform? parent = null)
    {
        var o = new SceneObject(kind.ToString(), world)
        {
            Tag = SceneContract.GameTags.DynamicObject,
            Layer = SceneContract.GameLayers.MidRangeIndex,
        };
        if (parent != null) o.Transform.SetParent(parent);
        o.Transform.SetPositionAndRotation(at, QuaternionX.Euler(0f, yaw, 0f));
        switch (kind)
        {
            case Kind.Hydrant:
                Look(world, o, PropModels.Hydrant);
                // The cap is a child of its own so that the impact can hide it and leave the
                // column.
                var cap = Look(world, o, PropModels.HydrantCap, "Cap");
                Shape(o, new Vector3(0.3f, 0.8f, 0.3f));
                Loose(o, HydrantMass, d => { d.isHydrant = true; d.hideObjOnImpact = cap; }, WeaponSounds.Clang());
                break;
            case Kind.Bin:
                Look(world, o, PropModels.Bin);
                Shape(o, new Vector3(0.6f, 1f, 0.6f));
                Loose(o, BinMass, d => d.triggerByPlayer = true, WeaponSounds.Clang());
                break;
            case Kind.Barrel:
                Look(world, o, PropModels.Barrel);
                Shape(o, new Vector3(0.6f, 0.88f, 0.6f));
                Loose(o, BarrelMass, d => d.triggerByPlayer = true, WeaponSounds.Clang());
                break;
            case Kind.Bench:
                Look(world, o, PropModels.Bench);
                Shape(o, new Vector3(1.8f, 0.9f, 0.5f));
                // No setup and no clip: the bench keeps DynamicObject's own settings apart from
                // its mass, and has no hit sound.
                Loose(o, BenchMass, _ => { }, null);
                break;
            case Kind.Ball:
                var ball = Look(world, o, PropModels.Ball);
                // The ball's mesh is centred on its origin, so it is raised by its radius of 0.11
                // to rest on the ground, in line with both spheres below.
                ball.Transform.LocalPosition = new Vector3(0f, 0.11f, 0f);
                o.AddComponent(new SphereCollider { Radius = 0.11f, Center = new Vector3(0f, 0.11f, 0f), Friction = 0.4f });
                // The trigger reaches 0.34 beyond the solid ball, wider than the margin Shape
                // gives to boxes.
                o.AddComponent(new SphereCollider { Radius = 0.45f, Center = new Vector3(0f, 0.11f, 0f), IsTrigger = true });
                Loose(o, BallMass, d => { d.triggerByPlayer = true; d.isBall = true; }, null);
                break;
            case Kind.Crate:
                Look(world, o, PropModels.Crate);
                Shape(o, new Vector3(1f, 1f, 1f));
                // Crates in the same world share one wreck template, so it must not be altered for
                // a single crate.
                o.AddComponent<DestructibleObject>(d => { d.spawnObject = Wreck(world); d.triggerByExplosion = true; });
                break;
        }
        return o;
    }

    /// <summary>
    /// The root is already placed and turned, so the child must take its parent's frame and not
    /// keep its own world position.
    /// </summary>
    private static SceneObject Look(World world, SceneObject o, Mesh mesh, string name = "Model")
    {
        var look = new SceneObject(name, world);
        look.Transform.SetParent(o.Transform, worldPositionStays: false);
        look.AddComponent(new MeshRenderer { Mesh = mesh, Material = PropModels.Material });
        return look;
    }

    /// <summary>A solid box standing on the ground and a slightly larger trigger round it.</summary>
    private static void Shape(SceneObject o, Vector3 size)
    {
        // Half the height puts the box's base at the root's origin. The margin counts on both
        // sides: a 1 m crate gets a trigger 1.3 m across, which also dips 0.15 below the ground.
        var centre = new Vector3(0f, size.Y * 0.5f, 0f);
        o.AddComponent(new BoxCollider { Center = centre, Size = size });
        o.AddComponent(new BoxCollider { Center = centre, Size = size + new Vector3(TriggerMargin * 2f), IsTrigger = true });
    }

    private static void Loose(SceneObject o, float mass, Action<DynamicObject> setup, AudioClip? hit)
    {
        AudioSource? source = null;
        if (hit != null) source = (AudioSource)o.AddComponent(new AudioSource { Clip = hit, SpatialBlend = 1f, Volume = 0.6f, MaxDistance = 40f });
        o.AddComponent<DynamicObject>(d =>
        {
            // The shared values go in first and the setup runs last, so a kind can override them.
            // The source is null for props without a hit clip.
            d.looseMass = mass;
            d.hitSound = source;
            setup(d);
        });
    }

    /// <summary>The broken crate: six planks that fly apart (one template per world, kept inactive).</summary>
    public static SceneObject Wreck(World world)
    {
        // Reused only while it is alive and belongs to this world; a template left from an earlier
        // world would be the wrong one to copy.
        if (_wreck != null && !_wreck.IsDestroyed && _wreck.World == world) return _wreck;
        var w = new SceneObject("CrateWreck", world);
        // The fixed seed gives the planks the same tilts each time the template is built.
        var rng = new SeededRandom(5);
        for (int k = 0; k < 6; k++)
        {
            var p = new SceneObject("Plank", world) { Layer = SceneContract.GameLayers.MidRangeIndex };
            p.Transform.SetParent(w.Transform);
            // Planks stand 60 degrees apart on a circle of 0.35, each 0.12 higher than the last.
            // Plank 0 is at height 0.2, plank 3 on the opposite side at 0.56 and plank 5 at 0.8,
            // all within the crate's 1 m.
            float a = k * MathF.Tau / 6f;
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.35f, 0.2f + 0.12f * k, MathF.Sin(a) * 0.35f);
            p.Transform.LocalRotation = QuaternionX.Euler(rng.Range(-30f, 30f), a * MathX.Rad2Deg, rng.Range(-20f, 20f));
            p.AddComponent(new MeshRenderer { Mesh = PropModels.Plank, Material = PropModels.Material });
            p.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.08f, 0.2f) });
            p.AddComponent(new Rigidbody { Mass = PlankMass });
        }
        w.AddComponent<WreckScatter>();
        // Switched off once complete, so the template's own planks neither show nor fall in the
        // street.
        w.SetActive(false);
        _wreck = w;
        return w;
    }
}
