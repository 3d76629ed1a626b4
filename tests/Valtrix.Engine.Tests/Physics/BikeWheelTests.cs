/*
 * Tests WheelCollider on a two-wheeled vehicle, where grip, suspension and brakes can easily tip
 * the body. BuildBike assembles a body with two wheel objects as children, Drive sets the wheel
 * inputs, and the world is then stepped while speed, heading and uprightness are read through the
 * Bike record. The inputs stay in force until the next Drive call, so each phase of a test is one
 * Drive followed by some running time.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

/// <summary>A two-wheeled bike on the bike's own wheel settings; roll is frozen as the bike code holds it upright.</summary>
public sealed class BikeWheelTests : IDisposable
{
    private readonly TestWorld _w = new();

    public BikeWheelTests()
    {
        // The ground has to be there before a bike is built, or the wheels would have nothing to
        // stand on.
        PhysicsFixture.Ground(_w);
    }

    public void Dispose() => _w.Dispose();

    private sealed record Bike(Rigidbody Body, WheelCollider Front, WheelCollider Rear)
    {
        /// <summary>
        /// The part of the velocity along the bike's nose: sideways sliding does not count, and
        /// rolling backwards is negative.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
        /// <summary>
        /// Heading in degrees, 0 towards +Z and 90 towards +X. It jumps between 180 and -180, so
        /// turns must be summed from small steps.
        /// </summary>
        public float Yaw => MathF.Atan2(Body.Transform.Forward.X, Body.Transform.Forward.Z) * 180f / MathF.PI;
    }

    /// <summary>250 kg body, centre of mass 0.6 below the frame, front wheel steering, rear wheel driven.</summary>
    private Bike BuildBike(Vector3 at)
    {
        var root = _w.Create("Bike");
        root.Layer = Layers.Vehicle;
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 0.5f, 1.6f); c.Center = new Vector3(0f, 0.2f, 0f); });
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 250f;
        rb.CenterOfMass = new Vector3(0f, -0.6f, 0f);
        // Only roll is frozen; pitch stays free, so braking could still throw the bike over its
        // front wheel.
        rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
        rb.AngularDrag = 14f;
        // Hangs a wheel on its own child object, 0.2 below the frame and z ahead of its middle.
        // Parenting comes first, with world placement not kept, and the local position is set
        // afterwards.
        WheelCollider Wheel(string name, float z)
        {
            var o = _w.Create(name + "WheelCollider");
            o.Layer = Layers.Wheel;
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(0f, -0.2f, z);
            var wc = o.AddComponent<WheelCollider>();
            wc.SuspensionDistance = 0.2f;
            // The spring is replaced as a whole, so the target position the wheel came with is
            // carried over by hand.
            wc.SuspensionSpring = new JointSpring { Spring = 35000f, Damper = 4000f, TargetPosition = wc.SuspensionSpring.TargetPosition };
            wc.Radius = 0.3f;
            wc.Mass = 1000f;
            // The friction settings are read, changed and assigned back. Values not named here
            // keep what the wheel came with.
            var s = wc.SidewaysFriction;
            s.AsymptoteValue = 0.75f; s.ExtremumSlip = 0.2f; s.AsymptoteSlip = 0.5f; s.Stiffness = 1f;
            wc.SidewaysFriction = s;
            return wc;
        }
        return new Bike(rb, Wheel("Front", 0.7f), Wheel("Rear", -0.7f));
    }

    /// <summary>
    /// Sets all inputs at once, so a phase cannot inherit a leftover brake or steer. The motor acts
    /// on the rear wheel, the brake on both, the steering on the front.
    /// </summary>
    private static void Drive(Bike b, float motor, float brake, float steer)
    {
        b.Rear.MotorTorque = motor;
        b.Front.BrakeTorque = b.Rear.BrakeTorque = brake;
        b.Front.SteerAngle = steer;
    }

    /// <summary>
    /// An up vector with a vertical part of 0.97 leans by about 14 degrees, whether in roll or in
    /// pitch.
    /// </summary>
    private static void AssertUpright(Bike b) =>
        Assert.True(Vector3.Dot(b.Body.Transform.Up, Vector3.UnitY) > 0.97f, $"the bike stays upright (up {b.Body.Transform.Up})");

    [Fact]
    public void The_bike_accelerates_straight_and_brakes_to_a_stop()
    {
        var bike = BuildBike(new Vector3(0f, 0.75f, 0f));
        // The brake is held while the bike drops onto its suspension and settles, so it may not
        // roll away.
        Drive(bike, 0f, 3000f, 0f);
        _w.RunFor(1.5f);
        Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded, "both wheels on the ground");
        Assert.True(bike.Body.Velocity.Length() < 0.1f, "parked with the idle brake it stays still");
        AssertUpright(bike);

        Drive(bike, 900f, 0f, 0f);
        _w.RunFor(4f);
        // Kept for the braking check below, whose allowed distance depends on the speed reached.
        float speed = bike.ForwardSpeed;
        Assert.InRange(speed, 8f, 40f);
        Assert.True(Math.Abs(bike.Body.Transform.Position.X) < 0.5f, "it runs straight");
        Assert.True(Math.Abs(bike.Yaw) < 3f);
        AssertUpright(bike);

        var brakeFrom = bike.Body.Transform.Position;
        Drive(bike, 0f, 8000f, 0f);
        Assert.True(_w.StepUntil(() => bike.Body.Velocity.Length() < 0.2f, maxFrames: 60 * 6), "the brakes stop it");
        float distance = Vector3.Distance(brakeFrom, bike.Body.Transform.Position);
        // Stopping from speed v at 2 m/s² takes v² / 4, so 20 m/s allows 100 m. The lower bound
        // rules out a bike that stops dead on the spot.
        Assert.InRange(distance, 0.5f, speed * speed / 2f / 2f); // better than 2 m/s² of braking
        AssertUpright(bike);
        Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded, "no flip over the front wheel");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(-12f)]
    public void Steering_the_front_wheel_turns_the_bike_that_way_and_keeps_it_upright(float steer)
    {
        var bike = BuildBike(new Vector3(0f, 0.75f, 0f));
        _w.RunFor(1f);
        Drive(bike, 500f, 0f, 0f);
        _w.StepUntil(() => bike.ForwardSpeed > 5f, maxFrames: 60 * 5);
        Drive(bike, 150f, 0f, steer);
        float yawTravelled = 0f, lastYaw = bike.Yaw;
        var start = bike.Body.Transform.Position;
        for (int i = 0; i < 60 * 3; i++)
        {
            _w.Step();
            float yaw = bike.Yaw;
            // A step from 179 to -179 degrees gives -358, which the next line turns into +2. This
            // holds as long as the bike turns less than 180 degrees in one frame.
            float d = yaw - lastYaw;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            yawTravelled += d;
            lastYaw = yaw;
            AssertUpright(bike);
        }
        Assert.True(Math.Sign(yawTravelled) == Math.Sign(steer), $"positive steer turns right (turned {yawTravelled:F0}°)");
        // At least a sixth of a circle in three seconds, and at most two full turns, which would
        // mean spinning on the spot.
        Assert.InRange(Math.Abs(yawTravelled), 60f, 720f);
        Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded);
        Assert.True(Vector3.Distance(start, bike.Body.Transform.Position) < 40f, "it circles instead of running off");
    }
}
