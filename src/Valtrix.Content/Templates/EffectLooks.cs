/*
 * Turns bare pooled templates into finished effects. Dress picks a look by template name and hands
 * over to Burst, Splash, Explosion, Flames or Fountain, which add particle systems as child
 * objects and, where needed, sound, light and trigger volumes on or under the template. The
 * numbers are set once, when the template is built. EffectTemplates.Build calls Dress after the
 * projectile looks have declined the name, and falls back to a plain cube when Dress returns
 * false. It then adds the timer that ends the effect, so particle lifetimes here have to fit the
 * seconds in its table.
 */
using System.Numerics;
using Valtrix.Content.Props;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Effects;
using Valtrix.Game.Combat.Explosions;
using Valtrix.Game.Combat.Pickups;
using Valtrix.Game.Core;

namespace Valtrix.Content.Templates;

/// <summary>
/// What each pooled effect looks and sounds like: particle bursts for hits, blood and splashes, a
/// fireball with a flash, smoke and a boom for explosions, a fountain for a broken hydrant, flames,
/// and the dropped cash.
/// </summary>
public static class EffectLooks
{
    /// <summary>
    /// The blast radius and power go to ExplosionScr, while the damage radius sizes the trigger
    /// sphere. In both sizes the damage radius is the smaller one, 4 against 5 and 6 against 8, so
    /// the two reaches differ at the rim.
    /// </summary>
    public const float SmallBlastRadius = 5f, SmallBlastPower = 10f, SmallDamageRadius = 4f;
    public const float BigBlastRadius = 8f, BigBlastPower = 20f, BigDamageRadius = 6f;

    /// <summary>Dresses a template; false when the name has no look of its own here.</summary>
    public static bool Dress(World world, SceneObject t, string name)
    {
        // The match is exact and case-sensitive, so these strings must stay equal to the names in
        // EffectTemplates.Table; a renamed entry would drop to the plain cube without an error.
        switch (name)
        {
            case "Prtcl_Blood":
                Burst(world, t, "Blood", 18, new Color(0.55f, 0.02f, 0.02f), new Color(0.3f, 0f, 0f, 0f), 0.09f, 2.2f, 0.5f, 30f, gravity: 1f);
                break;
            case "Prtcl_Bullethit":
                Burst(world, t, "Dust", 12, new Color(0.75f, 0.7f, 0.6f, 0.9f), new Color(0.6f, 0.58f, 0.55f, 0f), 0.12f, 1.6f, 0.5f, 35f, gravity: 0.3f, grow: 2f);
                Burst(world, t, "Sparks", 6, new Color(1f, 0.85f, 0.5f), new Color(1f, 0.5f, 0.1f, 0f), 0.04f, 5f, 0.2f, 40f, gravity: 1f);
                break;
            case "Prtcl_BulletMetalhit":
                Burst(world, t, "Sparks", 16, new Color(1f, 0.9f, 0.55f), new Color(1f, 0.45f, 0.05f, 0f), 0.045f, 6f, 0.3f, 45f, gravity: 1.2f);
                break;
            case "SmallSplash":
                Splash(world, t, 1f);
                break;
            case "BigSplash":
                Splash(world, t, 2.2f);
                break;
            case "SmallExplosion":
                Explosion(world, t, 1f, SmallBlastRadius, SmallBlastPower, SmallDamageRadius);
                break;
            case "BigExplosion":
                Explosion(world, t, 1.7f, BigBlastRadius, BigBlastPower, BigDamageRadius);
                break;
            case "MediumFlames":
                Flames(world, t);
                break;
            case "WaterShower_hydrant":
                Fountain(world, t);
                break;
            case "PickCash":
                // Cash is dressed by PickupTemplates and returns early, so it does not get the
                // ParticleReplay that the particle effects share.
                PickupTemplates.DressCash(world, t, giveCash: 0, autoDeactivate: true);
                return true;
            default:
                return false;
        }
        // Added after the look is built, so the child particle systems already exist under the
        // template at this point.
        t.AddComponent<ParticleReplay>();
        return true;
    }

    /// <summary>
    /// Makes a one-shot particle system on its own child object, so that each layer of an effect
    /// can have its own rotation. PlayOnAwake is off, so waking the object does not start it by
    /// itself. Callers fill in the rest, and the endless effects switch Looping back on.
    /// </summary>
    private static ParticleSystem Particles(World world, SceneObject parent, string name, Quaternion rotation)
    {
        var o = new SceneObject(name, world);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalRotation = rotation;
        return (ParticleSystem)o.AddComponent(new ParticleSystem { PlayOnAwake = false, Looping = false });
    }

    // Hit effects are turned to face along the surface normal: the burst leaves along forward.
    private static readonly Quaternion AlongForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// Emits all its particles at time 0 and none afterwards, since the steady rate is zero. The
    /// grow factor is the final size relative to the first: dust of 0.12 with grow 2 ends at 0.24.
    /// The cap is twice the count, so it does not cut a burst short.
    /// </summary>
    private static void Burst(World world, SceneObject t, string name, int count, Color start, Color end, float size, float speed,
        float life, float cone, float gravity, float grow = 1f)
    {
        var ps = Particles(world, t, name, AlongForward);
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartColor = start;
        ps.EndColor = end;
        ps.StartSize = size;
        ps.EndSizeScale = grow;
        ps.StartSpeed = speed;
        ps.StartLifetime = life;
        ps.ConeAngle = cone;
        ps.GravityModifier = gravity;
        ps.MaxParticles = count * 2;
        ps.ShapeRadius = 0.02f;
    }

    /// <summary>
    /// Two layers: a crown thrown up in a narrow cone and slow foam spreading almost flat. The foam
    /// is the last to fade, at most 0.2 + 1.2 = 1.4 s after the start, just inside the 1.5 s that
    /// the small splash is shown.
    /// </summary>
    private static void Splash(World world, SceneObject t, float scale)
    {
        var crown = Particles(world, t, "Crown", Quaternion.Identity);
        crown.Duration = 0.15f;
        crown.EmissionRate = 0f;
        crown.Bursts.Add(new ParticleBurst(0f, (int)(40 * scale)));
        crown.StartColor = new Color(0.95f, 0.98f, 1f, 1f);
        crown.EndColor = new Color(0.75f, 0.88f, 1f, 0f);
        crown.StartSize = 0.22f * scale;
        crown.EndSizeScale = 1.8f;
        // Height under gravity grows with the square of the speed, so the square root makes the
        // height follow the scale: at 2.2 the speed is about 8.2 and the water rises about 2.2
        // times as high.
        crown.StartSpeed = 5.5f * MathF.Sqrt(scale);
        crown.StartLifetime = 1.1f;
        crown.ConeAngle = 22f;
        crown.GravityModifier = 1f;
        crown.ShapeRadius = 0.2f * scale;
        crown.MaxParticles = 80;
        var foam = Particles(world, t, "Foam", Quaternion.Identity);
        foam.Duration = 0.2f;
        foam.EmissionRate = 0f;
        // The cast drops the fraction: 14 * 2.2 = 30.8 gives 30 particles, under the cap of 40.
        foam.Bursts.Add(new ParticleBurst(0f, (int)(14 * scale)));
        foam.StartColor = new Color(1f, 1f, 1f, 0.95f);
        foam.EndColor = new Color(0.9f, 0.95f, 1f, 0f);
        foam.StartSize = 0.55f * scale;
        foam.EndSizeScale = 2.5f;
        foam.StartSpeed = 1.2f;
        foam.StartLifetime = 1.2f;
        foam.ConeAngle = 85f;
        foam.ShapeRadius = 0.3f * scale;
        foam.MaxParticles = 40;
        // The minimum keeps a large scale from raising the volume above 0.7; only a scale below 1
        // would make it quieter.
        t.AddComponent(new AudioSource { Clip = WeaponSounds.Splash(), PlayOnAwake = true, SpatialBlend = 1f, Volume = 0.7f * MathF.Min(1f, scale), MaxDistance = 80f });
    }

    /// <summary>
    /// The scale changes only the look: particle counts, sizes, speeds and light. The radii and
    /// power come in separately, so tuning the damage leaves the visuals as they are, and the
    /// reverse.
    /// </summary>
    private static void Explosion(World world, SceneObject t, float scale, float radius, float power, float damageRadius)
    {
        var fire = Particles(world, t, "Fireball", Quaternion.Identity);
        fire.Duration = 0.2f;
        fire.EmissionRate = 0f;
        fire.Bursts.Add(new ParticleBurst(0f, (int)(40 * scale)));
        fire.StartColor = new Color(1f, 0.85f, 0.35f);
        fire.EndColor = new Color(0.9f, 0.25f, 0.02f, 0f);
        fire.StartSize = 0.9f * scale;
        fire.EndSizeScale = 2.6f;
        fire.StartSpeed = 5.5f * scale;
        fire.StartLifetime = 0.7f;
        fire.ConeAngle = 90f;
        fire.ShapeRadius = 0.4f * scale;
        fire.MaxParticles = 120;
        var smoke = Particles(world, t, "Smoke", Quaternion.Identity);
        smoke.Duration = 0.6f;
        // Smoke streams out for 0.6 s instead of bursting: about 27 puffs at scale 1 and 46 at
        // 1.7. The last one fades at 0.6 + 1.8 = 2.4 s, so a longer lifetime would be cut off by
        // the small explosion's 2.5 s timer.
        smoke.EmissionRate = 45f * scale;
        smoke.StartColor = new Color(0.22f, 0.2f, 0.19f, 0.8f);
        smoke.EndColor = new Color(0.4f, 0.4f, 0.4f, 0f);
        smoke.StartSize = 1.1f * scale;
        smoke.EndSizeScale = 3.2f;
        smoke.StartSpeed = 2.5f;
        smoke.StartLifetime = 1.8f;
        smoke.ConeAngle = 35f;
        // A negative modifier turns gravity around, so the smoke drifts slowly upward.
        smoke.GravityModifier = -0.05f;
        smoke.ShapeRadius = 0.8f * scale;
        smoke.MaxParticles = 120;
        var debris = Particles(world, t, "Debris", Quaternion.Identity);
        debris.Duration = 0.1f;
        debris.EmissionRate = 0f;
        debris.Bursts.Add(new ParticleBurst(0f, (int)(20 * scale)));
        debris.StartColor = new Color(0.15f, 0.12f, 0.1f);
        debris.EndColor = new Color(0.1f, 0.1f, 0.1f, 0.3f);
        debris.StartSize = 0.12f;
        debris.StartSpeed = 9f * scale;
        debris.StartLifetime = 1.2f;
        debris.ConeAngle = 70f;
        debris.GravityModifier = 1.3f;
        debris.MaxParticles = 60;

        var flash = new SceneObject("Flash", world);
        flash.Transform.SetParent(t.Transform);
        flash.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.65f, 0.3f), Intensity = 2.5f * scale, Range = 10f * scale });
        // The flash has its own short timer, separate from the one on the template, so the light
        // goes out while the smoke is still rising.
        flash.AddComponent<DeactivateTimed>(d => d.timer = 0.35f);

        // The volume that hurts and frees what is caught in the blast; live only in the damage window.
        var blast = new SceneObject("Blast", world) { Tag = SceneContract.GameTags.ExplosionTag, Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        blast.Transform.SetParent(t.Transform);
        // Starts disabled so that it touches nothing until it is switched on; ExplosionScr
        // receives it below as myCol.
        var volume = (SphereCollider)blast.AddComponent(new SphereCollider { Radius = damageRadius, IsTrigger = true, Enabled = false });

        t.AddComponent(new AudioSource { Clip = WeaponSounds.Explosion(), SpatialBlend = 1f, Volume = 1f, MinDistance = 8f, MaxDistance = 300f });
        t.AddComponent<ExplosionScr>(e =>
        {
            e.radius = radius;
            e.power = power;
            e.myCol = volume;
            e.flash = flash;
        });
    }

    private static void Flames(World world, SceneObject t)
    {
        // The tag and the trigger sphere added below sit on the same object, so whatever touches
        // the sphere can tell that it is fire.
        t.Tag = SceneContract.GameTags.Fire;
        var ps = Particles(world, t, "Flames", Quaternion.Identity);
        ps.Looping = true;
        ps.Duration = 1f;
        // At 40 a second and 0.8 s of life about 32 flames are alive at once, well under the cap
        // of 60. Raising either number far enough would make the cap thin them out.
        ps.EmissionRate = 40f;
        ps.StartColor = new Color(1f, 0.75f, 0.2f);
        ps.EndColor = new Color(0.8f, 0.15f, 0.02f, 0f);
        ps.StartSize = 0.6f;
        ps.EndSizeScale = 0.3f;
        ps.StartSpeed = 2.2f;
        ps.StartLifetime = 0.8f;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 0.6f;
        ps.MaxParticles = 60;
        t.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
    }

    /// <summary>
    /// A looping jet in a narrow cone, with the splash clip looped as its sound. Nothing here ends
    /// it; it runs until the template's 8 s timer deactivates the object.
    /// </summary>
    private static void Fountain(World world, SceneObject t)
    {
        var ps = Particles(world, t, "Jet", Quaternion.Identity);
        ps.Looping = true;
        ps.Duration = 1f;
        // About 90 * 1.6 = 144 drops are in the air at once, so the cap of 200 leaves the stream
        // unbroken.
        ps.EmissionRate = 90f;
        ps.StartColor = new Color(0.8f, 0.9f, 1f, 0.9f);
        ps.EndColor = new Color(0.75f, 0.88f, 1f, 0f);
        ps.StartSize = 0.14f;
        ps.EndSizeScale = 2.2f;
        ps.StartSpeed = 9f;
        ps.StartLifetime = 1.6f;
        ps.ConeAngle = 7f;
        ps.GravityModifier = 1f;
        ps.ShapeRadius = 0.06f;
        ps.MaxParticles = 200;
        t.AddComponent(new AudioSource { Clip = WeaponSounds.Splash(), PlayOnAwake = true, Loop = true, SpatialBlend = 1f, Volume = 0.5f, MaxDistance = 40f });
    }
}
