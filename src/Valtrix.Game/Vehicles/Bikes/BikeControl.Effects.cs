/*
 * Shows and sounds what the bike's wheels and body run into. For each wheel in contact, the
 * physics step calls OnGround, which picks smoke and sound by surface, moves the axle with the
 * suspension and turns the skid marks on; InAir turns them off through the same SetMarks. Smoke
 * objects are made on first contact and kept in Particle by wheel index. The engine's trigger and
 * collision callbacks handle water and impacts, and the inWater flag set there makes ReadInputs
 * hold the brake from then on.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Marks;

namespace Valtrix.Game.Vehicles.Bikes;

// A wheel on the ground: tyre smoke and its sounds, the axle on the suspension, the marks; water and crashes.
public partial class BikeControl
{
    /// <summary>
    /// Indexed as wheels: 0 front, 1 rear. Filled by SetMarks on first use.
    /// </summary>
    [NonSerialized] private readonly WheelSkidmarks?[] _marks = new WheelSkidmarks?[2];

    private void OnGround(int index, WheelComponent w, WheelCollider col, in WheelHit hit, bool rear, Rigidbody rb, float dt)
    {
        var template = bikeParticles.brakeParticleTemplate;
        if (template != null)
        {
            var smokeObject = Particle[index] ??= CreateSmoke(template, w);
            var smoke = Smoke(smokeObject);
            var sound = smokeObject.GetComponent<AudioSource>();
            float sideSlip = MathF.Abs(hit.SidewaysSlip);
            bool dusty = false;
            var surfaces = bikeSetting.hitGround;
            // The loop does not stop at a match, so the last entry whose tag fits decides colour
            // and dust; with no match the wheel counts as not dusty.
            for (int k = 0; k < surfaces.Length; k++)
            {
                var surface = surfaces[k];
                if (hit.Collider == null || !hit.Collider.CompareTag(surface.tag)) continue;
                if (sound != null)
                {
                    // The braking sound replaces the clip at once, while the rolling sound waits
                    // until the current clip has ended.
                    if ((brake || sideSlip > 0.5f) && speed > 1f) sound.Clip = surface.brakeSound;
                    else if (sound.Clip != surface.groundSound && !sound.IsPlaying) sound.Clip = surface.groundSound;
                }
                if (smoke != null) smoke.Colour = surface.brakeColor;
                dusty = surface.grounded;
            }

            // Loose ground raises dust from mere rolling; other ground needs braking or a side
            // slip above 0.6.
            if (dusty && speed > 5f && !brake)
            {
                smoke?.SetEmitting(true);
                if (sound != null)
                {
                    sound.Volume = 0.2f;
                    if (!sound.IsPlaying) sound.Play();
                }
            }
            else if ((brake || sideSlip > 0.6f) && speed > 1f)
            {
                // Matches the wheels BrakeAndSlip brakes: under the hand brake alone the front
                // wheel's smoke and sound stay as they were.
                if (accel < 0f || rear)
                {
                    if (sound != null && !sound.IsPlaying) sound.Play();
                    smoke?.SetEmitting(true);
                    // Grows with speed and reaches its top of 0.5 at speed 30.
                    if (sound != null) sound.Volume = Math.Clamp(speed / 60f, 0f, 0.5f);
                }
            }
            else
            {
                smoke?.SetEmitting(false);
                if (sound != null) sound.Volume = MathX.Lerp(sound.Volume, 0f, 10f * dt);
            }
        }

        if (w.axle != null)
        {
            var p = w.axle.LocalPosition;
            // How far the wheel floats above the ground along the bike's up axis. A centre 0.35
            // above the contact with radius 0.3 gives 0.05, and the axle drops by that much; a
            // negative value lifts it. The clamp keeps it within the suspension travel either side
            // of its start.
            float above = Vector3.Dot(w.wheel.Position - hit.Point, Transform.Up) - col.Radius;
            float y = Math.Clamp(p.Y - above, w.startPos.Y - bikeWheels.setting.Distance, w.startPos.Y + bikeWheels.setting.Distance);
            w.axle.LocalPosition = new Vector3(p.X, y, p.Z);
        }
        // Strong damping steadies the upright body; a crashed one has to tumble freely.
        rb.AngularDrag = crash ? 0f : 14f;
        grounded = true;
        SetMarks(w, true);
    }

    private void SetMarks(WheelComponent w, bool on)
    {
        int i = w == wheels[0] ? 0 : 1;
        // A missing component is not remembered, so the lookup repeats on each call until one is
        // found.
        var marks = _marks[i] ??= w.collider.Object.GetComponent<WheelSkidmarks>();
        if (marks != null && marks.Enabled != on) marks.Enabled = on;
    }

    private SceneObject CreateSmoke(SceneObject template, WheelComponent w)
    {
        var smoke = SceneObject.Instantiate(template, w.wheel.Position, Transform.Rotation);
        smoke.Name = SceneContract.Names.WheelParticle;
        // Parented to the bike, not the wheel, so the smoke does not spin with the wheel mesh.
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

    private static TyreSmoke? Smoke(SceneObject smoke) => smoke.GetComponent<TyreSmoke>();

    protected override void OnTriggerEnter(Collider other)
    {
        // The flag lets only the first touch of water through, so the stop and the splash happen
        // once until OnEnable clears it.
        if (!other.CompareTag(SceneContract.GameTags.Water) || bikeSetting.inWater) return;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        accel = 0f;
        steer = 0f;
        speed = 0f;
        bikeSetting.inWater = true;
        var splash = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.BigSplash);
        // The bike is already stopped and flagged by now, so an empty pool costs only the splash.
        if (splash == null) return;
        splash.Transform.Position = Transform.Position;
        splash.SetActive(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var crashSound = bikeSounds.crash;
        // A crash sound still playing is left to finish, so a burst of contacts does not restart
        // it.
        if (crashSound == null || crashSound.IsPlaying || body == null) return;
        // Full volume from 10 metres per second, with a floor of 0.1 so light knocks are still
        // heard.
        crashSound.Volume = Math.Clamp(body.Velocity.Length() / 10f, 0.1f, 1f);
        crashSound.Play();
    }
}
