using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

/// <summary>
/// A wheel as a ray-cast suspension on its body: a spring and damper hold the body up, and a tyre
/// model turns slip speeds into forces through the two friction curves. The transform is the top of
/// the suspension travel; the wheel centre hangs <see cref="SuspensionDistance"/> below it at most.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;

    public Vector3 Center { get => _center; set => _center = value; }
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public JointSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    /// <summary>Mass of the wheel (kg): its spin inertia.</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Tyre forces act this far above the contact point (higher = less body roll).</summary>
    public float ForceAppPointDistance { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;
    /// <summary>
    /// The most grip a tyre gives, as a multiple of its load, however the curves are set. Curves tuned
    /// with very large values saturate here, like a real tyre's friction circle.
    /// </summary>
    public float GripLimit { get; set; } = 1.5f;
    /// <summary>Drive torque (N·m); positive drives forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque (N·m), never negative.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    [NonSerialized] private float _omega;
    [NonSerialized] private float _compression;
    [NonSerialized] private float _spin;
    [NonSerialized] private bool _grounded;
    [NonSerialized] private WheelHit _hit;
    [NonSerialized] private float _length;

    public float Rpm => _omega * (60f / (2f * MathF.PI));
    public bool IsGrounded => _grounded;

    /// <summary>How far the sprung mass reaches: the body's mass shared by its wheels.</summary>
    public float SprungMass { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>The wheel centre and turn as drawn: suspension travel, steer and spin applied.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(_center) - up * (Registered ? _length : SuspensionDistance);
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale) { }

    protected override Bounds LocalBoundsToWorld() =>
        new(Transform.TransformPoint(_center) - Transform.Up * (SuspensionDistance * 0.5f), new Vector3(Radius, Radius + SuspensionDistance * 0.5f, Radius));

    protected override void OnRegistered()
    {
        _length = SuspensionDistance;
        Scene!.AddWheel(this);
    }

    protected override void OnUnregistering()
    {
        Scene!.RemoveWheel(this);
        _grounded = false;
    }

    internal void FixedStep(float dt)
    {
        var rb = Body;
        var native = rb?.Native;
        float radius = Math.Max(0.01f, Radius);
        float travel = Math.Max(0f, SuspensionDistance);
        float inertia = Math.Max(0.05f, 0.5f * Math.Max(0.1f, Mass) * radius * radius);
        float brake = Math.Max(0f, BrakeTorque);

        _omega += MotorTorque / inertia * dt;
        float brakeStep = brake / inertia * dt;
        _omega = Math.Abs(_omega) <= brakeStep ? 0f : _omega - MathF.Sign(_omega) * brakeStep;

        if (rb == null || native == null)
        {
            _grounded = false;
            return;
        }

        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(_center);
        int mask = Scene!.Matrix.CollidingMask(Object.Layer) & Layers.DefaultRaycastLayers;
        bool hitSomething = Scene!.Raycast(mount, -up, travel + radius, mask, QueryTriggerInteraction.Ignore, rb, null, out var ray);
        if (!hitSomething)
        {
            _grounded = false;
            _compression = 0f;
            _length = travel;
            _omega *= 0.999f; // bearing drag
            _spin = WrapAngle(_spin + _omega * dt);
            return;
        }

        float sprung = rb.Mass / Math.Max(1, rb.WheelCount);
        SprungMass = sprung;

        float length = ray.Distance - radius;
        float compression = travel - length;
        float compressionSpeed = (compression - _compression) / dt;
        _compression = compression;
        _length = Math.Clamp(length, 0f, travel);

        var spring = SuspensionSpring;
        float gravity = Math.Abs(Vector3.Dot(Scene.Gravity, up));
        // The spring holds the sprung weight at the target point; the damper resists travel speed.
        float target = Math.Clamp(spring.TargetPosition, 0f, 1f) * travel;
        float load = sprung * gravity + spring.Spring * (compression - target) + spring.Damper * compressionSpeed;
        if (compression > travel)
        {
            // Bottomed out: a stiff stop instead of sinking through the ground.
            load += sprung * (compression - travel) / (dt * dt) * 0.25f;
        }
        load = Math.Max(0f, load);

        var n = ray.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathF.PI / 180f);
        var heading = Vector3.Transform(t.Forward, steer);
        var fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : t.Forward;
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        var contact = ray.Point;
        var pointVel = rb.GetPointVelocity(contact);
        var groundBody = ray.Collider.AttachedRigidbody;
        if (groundBody != null && groundBody.Native != null) pointVel -= groundBody.GetPointVelocity(contact);
        float vLong = Vector3.Dot(pointVel, fwd);
        float vLat = Vector3.Dot(pointVel, side);

        // With neither motor nor brake the wheel just rolls with the ground. Spinning up its own mass
        // (set high by vehicles for a steady ride) would otherwise drag the body like an anchor: a bike's
        // free front wheel took more than half the rear wheel's push.
        if (MotorTorque == 0f && brake == 0f) _omega = vLong / radius;
        float slipLong = _omega * radius - vLong;
        float slipLat = vLat;

        // Tyre forces from the curves, then capped so one step never more than cancels the slip
        // (keeps a parked car still and the solve stable at 50 Hz).
        float fx = MathF.Sign(slipLong) * ForwardFriction.Evaluate(slipLong) * load;
        float fy = -MathF.Sign(slipLat) * SidewaysFriction.Evaluate(slipLat) * load;
        float longMass = 1f / (1f / sprung + radius * radius / inertia);
        float fxMax = longMass * Math.Abs(slipLong) / dt;
        float fyMax = sprung * Math.Abs(slipLat) / dt;
        fx = Math.Clamp(fx, -fxMax, fxMax);
        fy = Math.Clamp(fy, -fyMax, fyMax);
        float limit = Math.Max(0f, GripLimit) * load;
        float total = MathF.Sqrt(fx * fx + fy * fy);
        if (total > limit && total > 0f)
        {
            fx *= limit / total;
            fy *= limit / total;
        }

        _omega -= fx * radius / inertia * dt;
        _spin = WrapAngle(_spin + _omega * dt);

        if (!rb.IsKinematic)
        {
            // Impulses change velocity before this step; forces would land a step late.
            rb.ImpulseAtWithoutRefit(up * (load * dt), contact);
            rb.ImpulseAtWithoutRefit((fwd * fx + side * fy) * dt, contact + up * ForceAppPointDistance);
            JVector at = contact;
            if (groundBody != null && groundBody.Native != null && !groundBody.IsKinematic)
            {
                JVector back = -(up * load + fwd * fx + side * fy) * dt;
                groundBody.Native.ApplyImpulse(back, at);
            }
        }

        _grounded = true;
        _hit = new WheelHit
        {
            Point = contact,
            Normal = n,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = slipLong,
            SidewaysSlip = slipLat,
            Collider = ray.Collider,
        };
    }

    private static float WrapAngle(float a) => a % (2f * MathF.PI);

}
