/*
 * Follows the player onto a bike and off again, through the state machine in DriveVehicle and the
 * effects around it: parenting, views, camera, hand targets, analytics events and the bike's own
 * status. EntryFixture supplies the scene; the tests click its input and step its services until a
 * state is reached. Some changes come a frame after the state does, so the order of steps and
 * checks matters. The second test destroys the bike while it is being ridden.
 */
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class BikeEntryTests
{
    [Fact]
    public void Mounting_and_dismounting_run_the_states_in_order_each_after_its_clip()
    {
        using var f = new EntryFixture(bike: BikeCatalog.StreetBike);
        var bike = f.Bike!;
        Assert.True(f.Input.btEnterBike!.ActiveSelf, "the bike button shows in the trigger");
        Assert.False(f.Input.btEnterCar!.ActiveSelf);

        // Holds each state on the way up with the clip time read just before the step that entered
        // it.
        var seen = new List<(PlayerBikeStatus State, float ClipAtChange)>();
        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnBike);
        Assert.False(f.Drive.gettingOnCar);
        var last = f.Drive.playerBikeStatus;
        seen.Add((last, 0f));
        // Ends at the third state or after 600 steps; a mount that gets stuck then fails the
        // comparison of the states.
        for (int i = 0; i < 600 && seen.Count < 3; i++)
        {
            // Read before the step, because the step that changes the state may also start another
            // clip and its time with it.
            float clip = f.ClipTime;
            f.Services.Step();
            if (f.Drive.playerBikeStatus == last) continue;
            last = f.Drive.playerBikeStatus;
            seen.Add((last, clip));
        }
        Assert.Equal(new[] { PlayerBikeStatus.Idle, PlayerBikeStatus.GettingOn, PlayerBikeStatus.Sit }, seen.Select(s => s.State));
        // Entry 2 is Sit. A clip time of 1 or more means that the mount clip had played through
        // before he was seated.
        Assert.True(seen[2].ClipAtChange >= 1f, "seated once the mount clip ended");
        Assert.Equal(bike.Record.seatType, f.Animator.GetFloat(DriveVehicle.Anim.BikeStatus));
        Assert.Same(bike.Record.sitPoint, f.Player.Transform.Parent);
        // The checks that follow need one more frame: the bike is handed over after the seated
        // state has been entered.
        f.Services.Step();
        Assert.True(GameManager.inCar);
        Assert.Equal(AIVehicle.VehicleStatus.Player, bike.Driver.vehicleStatus);
        Assert.True(f.Input.carView!.ActiveSelf);
        Assert.False(f.Input.playerView!.ActiveSelf);
        Assert.True(f.Drive.vehicleCamera!.Enabled);
        Assert.Same(bike.Object.Transform, f.Drive.vehicleCamera.target);
        Assert.Same(bike.Control.bikeSetting.handLeft, f.Drive.leftHandIK);
        // Single fails on none and on two alike, so the start of the ride must be reported exactly
        // once.
        Assert.Single(f.Services.Events("vehicle_start"));

        // Too early: the seated clip has not ended yet.
        f.Input.OnCarExitClick();
        Assert.Equal(PlayerBikeStatus.Sit, f.Drive.playerBikeStatus);
        // Long enough for the seated clip to end, after which the same click that was ignored
        // above is accepted.
        f.Services.RunFor(1.1f);
        f.Input.OnCarExitClick();
        Assert.Equal(PlayerBikeStatus.GettingOff, f.Drive.playerBikeStatus);
        Assert.Equal(DriveVehicle.BikePose.Dismount, f.Animator.GetFloat(DriveVehicle.Anim.BikeStatus));
        // The bike is given up as soon as the dismount begins, before the player is back in Idle.
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, bike.Driver.vehicleStatus);
        Assert.Single(f.Services.Events("vehicle_end"));
        f.StepUntil(PlayerBikeStatus.Idle);
        Assert.False(f.Drive.gettingOnBike);
        Assert.False(GameManager.inCar);
        // Still parented to the seat, he would be carried along with the bike and be destroyed
        // with it.
        Assert.Null(f.Player.Transform.Parent);
        Assert.True(f.Player.GetComponent<Collider>()!.Enabled);
        Assert.True(f.Input.playerView.ActiveSelf);
        Assert.False(f.Input.carView.ActiveSelf);
        Assert.False(f.Drive.vehicleCamera.Enabled);
        Assert.Null(f.Drive.leftHandIK);
        Assert.Null(f.Drive.m_BikeControl);
    }

    [Fact]
    public void A_bike_destroyed_under_the_player_puts_him_down_on_foot_alive()
    {
        using var f = new EntryFixture(bike: BikeCatalog.StreetBike);
        var bike = f.Bike!;
        f.Input.OnCarClick();
        f.StepUntil(PlayerBikeStatus.Sit);
        f.Services.Step(3);
        // The precondition of the test: he is a child of the seat, so destroying the bike would
        // take him too unless he is detached first.
        Assert.Same(bike.Record.sitPoint, f.Player.Transform.Parent);

        // Far more damage than the bike's health, so one call destroys it.
        bike.Record.TakeDamage(10_000);
        f.Services.Step(3);
        Assert.True(bike.Object.IsDestroyed);
        Assert.False(f.Player.IsDestroyed, "the player went with the bike");
        Assert.Null(f.Player.Transform.Parent);
        Assert.Equal(100f, GameManager.Health);
        Assert.False(f.Drive.gettingOnBike);
        Assert.False(GameManager.inCar);
        Assert.True(f.Input.playerView!.ActiveSelf);
        Assert.True(f.Player.GetComponent<Collider>()!.Enabled);
        f.Services.RunFor(1f);
        // A second later he must be standing near the ground, having neither dropped through it
        // nor stayed up at seat height.
        Assert.InRange(f.Player.Transform.Position.Y, -0.2f, 0.5f);
    }
}
