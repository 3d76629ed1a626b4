/*
 * Checks the drive model behind VehicleControl: automatic and manual gear changes, engine
 * efficiency, tyre grip at rest, nitro and water. Some tests drive a car through its inputs and
 * watch it step by step, while others set the gear or call the shift methods directly. Shifts are
 * timed, so the waits between calls matter as much as the calls.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Cars;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class DriveModelTests
{
    [Fact]
    public void The_automatic_box_shifts_up_above_2500_and_down_below_1500()
    {
        using var f = new CarFixture();
        var car = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f));
        f.Test.Step(50);
        var c = car.Control;
        var ups = new List<(int To, float Rpm, float Speed)>();
        var downs = new List<(int To, float Rpm)>();
        car.Drive(1f);
        // 900 steps are 18 s. Full throttle lasts through step 600, then the brake leaves about 6
        // s for the downshifts.
        for (int i = 0; i < 900; i++)
        {
            int gear = c.currentGear;
            float rpm = c.motorRPM; // the value the box decides on in the next step
            float speed = c.speed;
            f.Test.Step();
            if (c.currentGear > gear) ups.Add((c.currentGear, rpm, speed));
            if (i == 600) car.Drive(-1f);
            if (c.currentGear < gear) downs.Add((c.currentGear, rpm));
        }
        // Out of reverse at a standstill, then up through every gear above the set speed.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, ups.Select(u => u.To));
        // The first entry is the change from gear 0 to 1 at a standstill, where neither limit
        // below would hold, so it is skipped.
        foreach (var u in ups.Skip(1))
        {
            Assert.True(u.Rpm > c.carSetting.shiftUpRPM, $"up into {u.To} at {u.Rpm:F0}");
            Assert.True(u.Speed > 10f);
        }
        Assert.NotEmpty(downs);
        foreach (var d in downs) Assert.True(d.Rpm < c.carSetting.shiftDownRPM, $"down into {d.To} at {d.Rpm:F0}");
    }

    [Fact]
    public void A_shift_right_after_an_upshift_is_refused_but_a_downshift_blocks_only_briefly()
    {
        using var f = new CarFixture();
        var c = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOn).Control;
        f.Test.Step(60);
        c.currentGear = 2;
        c.ShiftUp();
        Assert.Equal(3, c.currentGear);
        // Straight after 2 to 3, a further shift in either direction must be ignored, so the gear
        // is still 3.
        c.ShiftUp();
        c.ShiftDown();
        Assert.Equal(3, c.currentGear);
        // An upshift blocks the box for about a second, so just over that is waited here. After
        // the downshift below, 0.12 s is enough.
        f.Test.RunFor(1.02f);
        c.ShiftDown();
        Assert.Equal(2, c.currentGear);
        f.Test.RunFor(0.12f);
        c.ShiftDown();
        Assert.Equal(1, c.currentGear);
    }

    [Fact]
    public void The_manual_box_passes_through_neutral_between_reverse_and_first()
    {
        using var f = new CarFixture();
        var c = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOn).Control;
        // Gear 0 stands for both neutral and reverse, and NeutralGear tells them apart. From
        // first, the downshifts give neutral, reverse and reverse again, since nothing lies below
        // it; the upshifts then give neutral and first.
        c.carSetting.automaticGear = false;
        c.currentGear = 1;
        c.NeutralGear = false;
        var states = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            f.Test.RunFor(0.2f);
            c.ShiftDown();
            states.Add((c.currentGear, c.NeutralGear));
        }
        // The wait is longer than in the loop above because an upshift blocks the next shift for
        // longer than a downshift does.
        for (int i = 0; i < 2; i++)
        {
            f.Test.RunFor(1.1f);
            c.ShiftUp();
            states.Add((c.currentGear, c.NeutralGear));
        }
        Assert.Equal(new[] { (0, true), (0, false), (0, false), (0, true), (1, false) }, states);
    }

    [Theory]
    [InlineData(2000f, 1f)]
    [InlineData(6000f, 0.1f)] // the limiter holds it at 5200
    [InlineData(-50f, 0.6f)]
    public void Engine_efficiency_comes_from_the_table_by_engine_speed(float rpm, float expected)
    {
        using var f = new CarFixture();
        var c = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f)).Control;
        // Mimics the limiter before the lookup, so the 6000 case really asks for the efficiency at
        // 5200. The -50 case shows that a slightly negative engine speed must still give a value.
        float stored = rpm > 5500f ? 5200f : rpm;
        Assert.Equal(expected, c.EfficiencyAt(stored));
    }

    [Fact]
    public void A_parked_car_never_feeds_an_infinite_or_undefined_grip_to_the_tyres()
    {
        using var f = new CarFixture();
        var parked = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        var braking = f.Spawn(CarCatalog.Sedan, new Vector3(20f, 0.05f, 0f), status: AIVehicle.VehicleStatus.AI);
        // Both cars stand still, one parked and one held by the hand brake. Speeds near zero are
        // where a ratio could turn into infinity or NaN, and IsFinite rejects both.
        braking.Drive(0f, 0f, handBrake: true);
        for (int i = 0; i < 100; i++)
        {
            f.Test.Step();
            foreach (var car in new[] { parked, braking })
                foreach (var w in car.Control.wheels)
                {
                    Assert.True(float.IsFinite(w.collider.ForwardFriction.Stiffness), $"step {i}: forward stiffness {w.collider.ForwardFriction.Stiffness}");
                    Assert.True(float.IsFinite(w.collider.SidewaysFriction.Stiffness));
                }
        }
        // A bad grip value would soon spread to the body, so after 2 s the car must still rest
        // near the road and hardly move.
        Assert.True(float.IsFinite(parked.Position.Y) && MathF.Abs(parked.Position.Y) < 0.2f, $"resting at {parked.Position}");
        Assert.True(parked.Body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Nitro_adds_torque_as_well_as_the_push()
    {
        using var f = new CarFixture();
        // The two cars get the same throttle for the same time, so a difference in speed at the
        // end comes from the nitro.
        var plain = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f));
        var boosted = f.Spawn(CarCatalog.Sedan, new Vector3(30f, 0.05f, 0f));
        f.Test.Step(50);
        plain.Drive(1f);
        boosted.Drive(1f);
        f.Test.Step(100);
        float before = boosted.Control.nitroBoost.nitroAmount;
        var c = boosted.Control;
        // Read before the nitro step, because the next torque carries over nine tenths of this
        // value.
        float previous = c.wheels[2].collider.MotorTorque;
        c.ActivateNitro();
        f.Test.Step();
        // This step's torque is the boosted engine's on top of nine tenths of the last one.
        float boostedEngine = c.carSetting.gears[c.currentGear] * c.carSetting.carPower * c.nitroBoost.nitroBoostMultiplier * c.EfficiencyAt(c.motorRPM);
        Assert.True(c.wheels[2].collider.MotorTorque != 0f);
        // With 100 from the boosted engine and 200 in the step before, the wheel should get 100 +
        // 180 = 280.
        Assert.Equal(boostedEngine + 0.9f * previous, c.wheels[2].collider.MotorTorque, 0.5f);
        Assert.True(boosted.Body.Velocity.Length() > plain.Body.Velocity.Length());
        Assert.True(boosted.Control.nitroBoost.nitroAmount < before);
        boosted.Control.DeactivateNitro();
        Assert.False(boosted.Control.nitroBoost.isUsingNitro);
    }

    [Fact]
    public void Water_stops_a_car_dead_once()
    {
        using var f = new CarFixture();
        var water = f.Test.Create("Sea");
        water.Tag = Game.Core.SceneContract.GameTags.Water;
        // The water reaches from z = 35 to 45 across the car's straight path from the origin.
        water.AddComponent(new Engine.Physics.BoxCollider { IsTrigger = true, Center = new Vector3(0f, 0.5f, 40f), Size = new Vector3(20f, 1f, 10f) });
        var car = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f));
        f.Test.Step(50);
        car.Drive(1f);
        int n = 0;
        while (!car.Control.carSetting.inWater && n++ < 600) f.Test.Step();
        Assert.True(car.Control.carSetting.inWater);
        // No step is run between the flag turning true and this check, so the stop has to happen
        // in the same step.
        Assert.True(car.Body.Velocity.Length() < 1f);
    }
}
