/*
 * Turns physics contacts into state that the drive step reads. Entering water stops the car once
 * and sets carSetting.inWater, after which ReadPlayerInputs gives no throttle and holds the brake.
 * Hitting another car raises that car's slip2, which weakens its tyre grip in Friction until
 * OnFixedUpdate has worn it off.
 */
using System.Numerics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Cars;

// Water and crashes.
public partial class VehicleControl
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Water) || carSetting.inWater) return;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        steer = 0f;
        accel = 0f;
        speed = 0f;
        carSetting.inWater = true;
        var splash = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.BigSplash);
        if (splash != null)
        {
            splash.Transform.Position = Transform.Position;
            splash.SetActive(true);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var crash = carSounds.crash;
        if (crash != null && !crash.IsPlaying && body != null)
        {
            crash.Volume = Math.Clamp(body.Velocity.Length() / 10f, 0.1f, 1f);
            crash.Play();
        }
        var other = collision.Transform.Root.Object.GetComponent<VehicleControl>();
        if (other == null || other == this || body == null) return;
        other.slip2 = MathF.Min(collision.RelativeVelocity.Length(), 10f);
        var av = body.AngularVelocity;
        // Pitch and roll spin are reversed and halved, yaw only halved: (2, 4, -2) becomes (-1, 2,
        // 1).
        body.AngularVelocity = new Vector3(-av.X / 2f, av.Y / 2f, -av.Z / 2f);
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, v.Y / 2f, v.Z);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.Transform.Root.Object.GetComponent<VehicleControl>();
        // Lasting contact sets 2, not more, because TorqueAndSteer slows the steering only above
        // 2.
        if (other != null && other != this) other.slip2 = 2f;
    }
}
