using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Cars;

// Lights, tyre smoke with its rolling and skid sounds, and the visible wheel height.
public partial class VehicleControl
{
    private void ShowDrivingLights()
    {
        Show(carLights.brakeLights, brake || accel < 0f || speed < 1f);
        // Head lights burn only after dark.
        Show(carLights.headLights, IsNight());
        Show(carLights.reverseLights, speed > 2f && currentGear == 0);
    }

    private static bool IsNight() => GameManager.instance?.dayNightCtrl is { } clock && clock.StreetLightsOn;

    private void OnGround(int index, WheelComponent w, WheelCollider col, in WheelHit hit, bool rear, bool handBrake, float dt)
    {
        var template = carParticles.brakeParticlePerfab;
        if (template != null)
        {
            var smokeObject = Particle[index] ??= CreateSmoke(template, w);
            if (!smokeObject.ActiveSelf) smokeObject.SetActive(true);
            var smoke = SmokeOf(smokeObject);
            var sound = smokeObject.GetComponent<AudioSource>();
            bool grounded = false;
            float sideSlip = MathF.Abs(hit.SidewaysSlip);
            var surfaces = carSetting.hitGround;
            for (int k = 0; k < surfaces.Length; k++)
            {
                var surface = surfaces[k];
                if (!hit.Collider.CompareTag(surface.tag)) continue;
                if (sound != null)
                {
                    if ((handBrake || sideSlip > 0.5f) && speed > 1f) sound.Clip = surface.brakeSound;
                    else if (sound.Clip != surface.groundSound && !sound.IsPlaying) sound.Clip = surface.groundSound;
                }
                if (smoke != null) smoke.Colour = surface.brakeColor;
                grounded = surface.grounded;
            }

            if (grounded && speed > 5f && !handBrake)
            {
                smoke?.SetEmitting(true);
                if (sound != null)
                {
                    sound.Volume = 0.2f;
                    if (!sound.IsPlaying) sound.Play();
                }
            }
            else
            {
                float effective = handBrake || sideSlip > 0.6f ? speed : 0f;
                if (effective > 1f || accel < 0f || ((handBrake || sideSlip > 0.6f) && rear))
                {
                    if (sound != null && !sound.IsPlaying) sound.Play();
                    smoke?.SetEmitting(true);
                    if (sound != null) sound.Volume = 0.3f;
                }
                else
                {
                    smoke?.SetEmitting(false);
                    if (sound != null) sound.Volume = MathX.Lerp(sound.Volume, 0f, 10f * dt);
                }
            }
        }

        // The picture sits on the ground, never above its place at the top of the travel.
        var p = w.wheel.LocalPosition;
        float scale = MathF.Max(1e-4f, Transform.LocalScale.X);
        float above = Vector3.Dot(w.wheel.Position - hit.Point, Transform.Up) / scale;
        float y = Math.Clamp(p.Y - above + col.Radius, -10f, w.pos_y);
        w.wheel.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Each wheel's smoke is made with the car (while loading, for pooled cars), not at the wheel's first
    /// touch of the road; it stays switched off until then, so a car that never drives updates none.
    /// </summary>
    private void CreateTyreSmoke()
    {
        var template = carParticles.brakeParticlePerfab;
        if (template == null) return;
        for (int i = 0; i < wheels.Length && i < Particle.Length; i++)
        {
            if (Particle[i] != null) continue;
            var smoke = CreateSmoke(template, wheels[i]);
            smoke.SetActive(false);
            Particle[i] = smoke;
        }
    }

    private SceneObject CreateSmoke(SceneObject template, WheelComponent w)
    {
        var smoke = SceneObject.Instantiate(template, w.wheel.Position, Transform.Rotation);
        smoke.Name = SceneContract.Names.WheelParticle;
        smoke.Transform.SetParent(Transform);
        smoke.SetActive(true);
        if (smoke.GetComponent<AudioSource>() == null)
        {
            smoke.AddComponent<AudioSource>(a =>
            {
                a.Volume = 0.2f;
                a.MaxDistance = 50f;
                a.SpatialBlend = 1f;
                // The engine's sources have no Doppler; a linear fade stands in for the custom curve.
                a.Rolloff = RolloffMode.Linear;
                a.Loop = true;
            });
        }
        return smoke;
    }

    private static TyreSmoke? SmokeOf(SceneObject smoke) => smoke.GetComponent<TyreSmoke>();
}

/// <summary>The tyre-smoke effect of one wheel: a particle emitter switched on and off by the drive model.</summary>
public sealed class TyreSmoke : Behaviour
{
    public ParticleSystem? particles;

    public Color Colour
    {
        set { if (particles != null) particles.StartColor = value; }
    }

    public bool Emitting => particles != null && particles.IsPlaying;

    public void SetEmitting(bool on)
    {
        if (particles == null || particles.IsPlaying == on) return;
        if (on) particles.Play(); else particles.Stop();
    }
}
