/*
 * Drives a test car over flat ground and checks how its wheels carry, push, brake and steer it,
 * then checks the friction curves on their own. The constructor runs before each test and leaves
 * the car braked and at rest on its springs, so every driving test starts from that state. A test
 * then sets motor, brake and steering through Drive, lets the world run, and reads the body's pose
 * and the wheels.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

public sealed class WheelTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly TestCar _car;

    public WheelTests()
    {
        PhysicsFixture.Ground(_w, 2000f);
        _car = PhysicsFixture.Car(_w, new Vector3(0f, 0.9f, 0f));
        _car.Drive(0f, 1000f, 0f);
        _w.RunFor(2f); // settle on the springs
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The dot product is the cosine of the tilt, so 0.95 allows about 18 degrees.
    /// </summary>
    private bool Upright => Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY) > 0.95f;

    [Fact]
    public void A_parked_car_sits_on_its_springs_with_every_wheel_grounded()
    {
        Assert.All(_car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(_car.Speed < 0.05f, $"parked car creeps at {_car.Speed}");
        Assert.True(Upright);
        // A quarter of the weight is 1500 * 9.81 / 4, about 3679 N; the 10 % margin below accepts
        // roughly 3311 to 4047.
        Assert.True(_car.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        // Sprung weight of a quarter car held by each spring.
        Assert.InRange(hit.Force, 1500f * 9.81f / 4f * 0.9f, 1500f * 9.81f / 4f * 1.1f);
    }

    [Fact]
    public void Throttle_accelerates_forward_and_the_brakes_stop_the_car()
    {
        _car.Drive(900f, 0f, 0f);
        _w.RunFor(5f);
        float speed = _car.ForwardSpeed;
        Assert.InRange(speed, 8f, 60f);
        Assert.True(_car.Wheels[2].Rpm > 0f);
        // The car starts at X = 0, so any X it gains is drift to the side.
        Assert.InRange(Math.Abs(_car.Body.Transform.Position.X), 0f, 0.5f); // straight line
        Assert.True(Upright);

        _car.Drive(0f, 8000f, 0f);
        bool stopped = _w.StepUntil(() => _car.Speed < 0.1f, maxFrames: 60 * 10);
        Assert.True(stopped, $"still at {_car.Speed} m/s");
        // Runs on after the stop to show that the brakes hold the car and it does not roll off
        // again.
        _w.RunFor(1f);
        Assert.True(_car.Speed < 0.1f);
        Assert.True(Upright);
    }

    [Fact]
    public void Steering_drives_a_circle_and_the_car_stays_upright()
    {
        _car.Drive(400f, 0f, 0f);
        _w.RunFor(3f);
        _car.Drive(250f, 0f, 20f);
        // Taken after the run-up, so the distance checked at the end covers only the steered part.
        var start = _car.Body.Transform.Position;
        float yawTurned = 0f;
        var lastForward = _car.Body.Transform.Forward;
        // Holds the lowest cosine of the tilt, not an angle: 1 is upright, and the limit of 0.9 is
        // about 26 degrees.
        float minTilt = 1f;
        for (int i = 0; i < 60 * 20; i++)
        {
            _w.Step();
            var f = _car.Body.Transform.Forward;
            var a = new Vector2(lastForward.X, lastForward.Z);
            var b = new Vector2(f.X, f.Z);
            // Adds up the small signed turn of each frame, since comparing only the first and last
            // heading could not tell a full circle from none. Turning from +Z to +X gives a
            // negative angle, hence the Abs in the check.
            yawTurned += MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            lastForward = f;
            minTilt = Math.Min(minTilt, Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY));
        }
        // A right turn seen from above: heading swings clockwise, a full circle or more.
        Assert.True(Math.Abs(yawTurned) > 2f * MathF.PI, $"turned only {yawTurned} rad");
        Assert.True(minTilt > 0.9f, $"tilted to {minTilt}");
        Assert.All(_car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Distance(start, _car.Body.Transform.Position) < 80f, "stays on a circle, not a straight line");
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground_and_hangs_at_full_travel()
    {
        _car.Body.Transform.Position += new Vector3(0f, 5f, 0f);
        _car.Body.Velocity = Vector3.Zero;
        // Two frames are too short to fall back 5 m from rest, so the wheels are still clear of
        // the ground.
        _w.Step(2);
        Assert.All(_car.Wheels, w => Assert.False(w.IsGrounded));
        _car.Wheels[0].GetWorldPose(out var pos, out _);
        var top = _car.Wheels[0].Transform.Position;
        Assert.Equal(0.2f, Vector3.Distance(top, pos), 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]      // extremum
    [InlineData(0.8f, 0.5f)]    // asymptote
    [InlineData(5f, 0.5f)]      // flat beyond
    [InlineData(-0.4f, 1f)]     // sign ignored
    public void The_default_forward_curve_rises_to_its_extremum_and_settles_at_its_asymptote(float slip, float expected)
    {
        Assert.Equal(expected, WheelFrictionCurve.DefaultForward.Evaluate(slip), 3);
    }

    [Fact]
    public void Stiffness_scales_the_curve_and_small_slips_already_grip()
    {
        var c = WheelFrictionCurve.DefaultSideways;
        // Read before Stiffness changes, so both checks below compare against the curve at its
        // default stiffness.
        float soft = c.Evaluate(0.05f);
        c.Stiffness = 2f;
        Assert.Equal(2f * soft, c.Evaluate(0.05f), 4);
        Assert.True(soft > 0.3f * c.ExtremumValue, "the curve is steep at the origin");
    }
}
