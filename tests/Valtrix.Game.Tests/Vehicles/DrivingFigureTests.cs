/*
 * Measures how the sedan behaves on the road and holds the figures within limits: acceleration,
 * braking, cornering, a hand-brake slide, a kerb and a lamp post. Each test lets the car settle,
 * brings it to speed, applies one manoeuvre and records the worst or first value over a fixed
 * number of 0.02 s steps. The limits are ranges rather than exact results, so small tuning changes
 * pass.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Vehicles.Cars;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>The sedan on a flat road with the drive model's default settings: how it accelerates, stops, turns and slides.</summary>
public sealed class DrivingFigureTests
{
    private const float Dt = CarFixture.Step;

    private static Car Sedan(CarFixture f, Vector3? at = null)
    {
        var car = f.Spawn(CarCatalog.Sedan, at ?? new Vector3(0f, 0.05f, 0f));
        f.Test.Step(50); // settle on the springs
        return car;
    }

    /// <summary>Throttle until the speed is reached, then hold it there with a simple governor.</summary>
    private static void ReachAndHold(CarFixture f, Car car, float kmh, float steer = 0f)
    {
        car.Drive(1f);
        // At most 1500 steps, or 30 s, so a car that can't reach the speed doesn't hang the test.
        // The hold is a constant 0.2 throttle with no feedback, and the steering starts only then.
        int n = 0;
        while (car.Kmh < kmh && n++ < 1500) f.Test.Step();
        car.Drive(0.2f, steer);
    }

    [Fact]
    public void Sedan_reaches_100_in_four_to_nine_seconds_and_tops_out_below_the_limit()
    {
        using var f = new CarFixture();
        var car = Sedan(f);
        car.Drive(1f);
        float t100 = -1f;
        for (int i = 0; i < 30 / Dt; i++)
        {
            f.Test.Step();
            // Step i ends at (i + 1) * Dt, so i = 249 gives 5 s. Only the first crossing counts,
            // and if there is none the -1 fails the range check.
            if (t100 < 0f && car.Kmh >= 100f) t100 = (i + 1) * Dt;
        }
        Assert.InRange(t100, 4f, 9f);
        Assert.True(car.Control.speed < car.Control.carSetting.LimitForwardSpeed, $"top speed {car.Control.speed} (game units)");
        // Entry 0 of the gears is reverse, so the last index is the top gear.
        Assert.True(car.Control.currentGear == car.Control.carSetting.gears.Length - 1, "the automatic box reaches top gear");
    }

    [Fact]
    public void Sedan_stops_from_100_in_under_45_metres()
    {
        using var f = new CarFixture();
        var car = Sedan(f);
        car.Drive(1f);
        while (car.Kmh < 104f) f.Test.Step();
        // Off the throttle down to 100, so the wheels roll with the road when the brake comes on.
        car.Drive(0f);
        while (car.Kmh > 100f) f.Test.Step();
        // The distance starts here, after the coasting, so only the braking is measured.
        var start = car.Position;
        car.Drive(-1f);
        int n = 0;
        while (car.Kmh > 0.5f && n++ < 1000) f.Test.Step();
        Assert.True(n < 1000, "the car stops");
        // The lower bound catches a car that stops unnaturally fast, as if it had hit something.
        Assert.InRange(Vector3.Distance(start, car.Position), 5f, 45f);
    }

    [Fact]
    public void Full_lock_at_50_turns_steadily_without_rolling_over()
    {
        using var f = new CarFixture();
        var car = Sedan(f);
        ReachAndHold(f, car, 50f);
        car.Drive(0.3f, 1f);
        float maxRoll = 0f;
        int reversals = 0;
        float lastYaw = 0f;
        for (int i = 0; i < 5f / Dt; i++)
        {
            f.Test.Step();
            maxRoll = MathF.Max(maxRoll, car.Roll);
            float yaw = car.Body.AngularVelocity.Y;
            // The first 16 steps are left out while the car turns in. After that a change of sign
            // counts, such as 0.4 followed by -0.2, but yaw rates under 0.001 are ignored as
            // noise.
            if (i > 15 && MathF.Sign(yaw) != MathF.Sign(lastYaw) && MathF.Abs(yaw) > 1e-3f) reversals++;
            if (MathF.Abs(yaw) > 1e-3f) lastYaw = yaw;
        }
        Assert.True(maxRoll < 15f, $"roll {maxRoll:F1} degrees");
        Assert.Equal(0, reversals);
        Assert.True(lastYaw > 0.2f, $"turning right at {lastYaw:F2} rad/s");
    }

    [Fact]
    public void Hand_brake_at_60_slides_the_rear_and_release_brings_it_back_within_two_seconds()
    {
        using var f = new CarFixture();
        var car = Sedan(f);
        ReachAndHold(f, car, 60f);
        f.Test.Step(10);
        float maxSlide = 0f;
        car.Drive(0f, 1f, handBrake: true);
        // 60 steps with the hand brake on at full lock; the largest angle is kept because the
        // slide may already be easing at the end.
        for (int i = 0; i < 1.2f / Dt; i++)
        {
            f.Test.Step();
            maxSlide = MathF.Max(maxSlide, car.SlipAngle);
        }
        Assert.True(maxSlide > 10f, $"the rear slid {maxSlide:F1} degrees");

        car.Drive(0.3f, 0f, handBrake: false);
        float settledAfter = -1f;
        for (int i = 0; i < 2f / Dt; i++)
        {
            f.Test.Step();
            if (settledAfter < 0f && car.SlipAngle < 5f) settledAfter = (i + 1) * Dt;
        }
        Assert.True(settledAfter >= 0f, $"slid {maxSlide:F1}, after 2 s still {car.SlipAngle:F1} degrees at {car.Kmh:F0} km/h");
        // The first time under 5 degrees is not enough: a car that swings through straight and out
        // the other side fails here.
        Assert.True(car.SlipAngle < 5f, $"still {car.SlipAngle:F1} degrees apart");
    }

    [Fact]
    public void Kerb_at_50_keeps_every_wheel_within_half_a_metre_of_the_ground()
    {
        using var f = new CarFixture();
        // A raised pavement across the road, 15 cm high and 3 m deep.
        var kerb = f.Test.Create("Pavement");
        // The slab covers z = 58.5 to 61.5 and x = -10 to 10, with its top at 0.15.
        kerb.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.075f, 60f), Size = new Vector3(20f, 0.15f, 3f) });
        var car = Sedan(f);
        ReachAndHold(f, car, 50f);
        car.Drive(1f);
        float worst = 0f;
        for (int i = 0; i < 4f / Dt && car.Position.Z < 80f; i++)
        {
            f.Test.Step();
            foreach (var w in car.Control.wheels)
            {
                w.collider.GetWorldPose(out var p, out _);
                // The surface height depends on where each wheel is, so WheelLift with its single
                // ground height won't do. A wheel resting on the slab must read 0, not 0.15.
                float ground = MathF.Abs(p.Z - 60f) < 1.5f && MathF.Abs(p.X) < 10f ? 0.15f : 0f;
                worst = MathF.Max(worst, p.Y - w.collider.Radius - ground);
            }
        }
        // 62 is just past the far edge at 61.5. Without this check, a car stopped by the kerb
        // would pass the lift test.
        Assert.True(car.Position.Z > 62f, "the car drove over the kerb");
        Assert.True(worst < 0.5f, $"a wheel rose {worst:F2} m");
    }

    [Fact]
    public void Lamp_post_at_50_stops_the_car_without_letting_it_through_or_flying()
    {
        using var f = new CarFixture();
        var post = f.Test.Create("LampPost");
        post.AddComponent(new BoxCollider { Center = new Vector3(0f, 2.5f, 50f), Size = new Vector3(0.25f, 5f, 0.25f) });
        var car = Sedan(f);
        ReachAndHold(f, car, 50f);
        // Full throttle stays on for the whole 4 s, so the car also pushes against the post after
        // the impact.
        car.Drive(1f);
        float half = CarCatalog.Sedan.Length * 0.5f;
        float furthestFront = 0f, worst = 0f;
        for (int i = 0; i < 4f / Dt; i++)
        {
            f.Test.Step();
            // The front is half a length ahead along the car's heading. If the car swings round by
            // 60 degrees, only half of that still counts towards z.
            furthestFront = MathF.Max(furthestFront, car.Position.Z + half * car.Object.Transform.Forward.Z);
            worst = MathF.Max(worst, car.WheelLift());
        }
        Assert.True(furthestFront < 50.5f, $"the bumper reached z {furthestFront:F2} past the post at 50");
        Assert.True(worst < 0.5f, $"a wheel rose {worst:F2} m");
    }
}
