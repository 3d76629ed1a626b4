/*
 * Follows the player aboard a boat and off it again, from the pier and from the water. As in the
 * bike tests, clicks start a change of state and StepUntil runs frames until it is reached.
 * Boarding swaps the boat's colliders, the view and the camera target, and leaving has to undo the
 * swap. Leaving is refused while the boat moves at ExitSpeedLimit or faster, so the first test
 * lets it slow down and the second keeps it running.
 */
using System.Numerics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class BoatEntryTests
{
    [Fact]
    public void Boarding_from_the_pier_rides_in_the_boats_pose_and_stepping_off_at_sea_leaves_the_player_swimming()
    {
        using var f = new EntryFixture(boat: true);
        var boat = f.Boat!;
        Assert.True(f.Input.btEnterBoat!.ActiveSelf, "the boat button shows on the pier");

        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnBoat);
        f.StepUntil(PlayerBoatStatus.Sit);
        // Boats share the BikeStatus animator parameter with bikes; the boat's seatType selects
        // the pose.
        Assert.Equal(boat.Control.seatType, f.Animator.GetFloat(DriveVehicle.Anim.BikeStatus));
        f.Services.Step();
        Assert.True(boat.Control.IsPlayer);
        Assert.True(GameManager.inCar);
        Assert.Equal(AIVehicle.VehicleStatus.Player, boat.Record.aiControl!.vehicleStatus);
        Assert.True(f.Input.carView!.ActiveSelf);
        // While the boat is ridden, extraCol is on and the mesh collider is off. The mesh collider
        // must be back once he has left.
        Assert.True(boat.Control.extraCol!.Enabled);
        Assert.False(boat.Control.boatMeshCollider!.Enabled);
        Assert.Same(boat.Object.Transform, f.Drive.vehicleCamera!.target);
        Assert.Single(f.Services.Events("vehicle_start"));

        // Out to sea, clear of the pier, and stop.
        f.Input.OnGasDown();
        f.Services.RunFor(3f);
        Assert.True(boat.Position.Z < -70f, $"the boat ran out to sea: {boat.Position}");
        // Checked after three seconds under way: the player must be exactly at the seat and not
        // trail behind it.
        Assert.Equal(boat.Record.sitPoint!.Position, f.Player.Transform.Position);
        f.Input.OnGasUp();
        f.Services.RunFor(3f);
        // Makes sure that the exit click below is not refused for speed.
        Assert.True(boat.Control.speed < DriveVehicle.ExitSpeedLimit);

        f.Input.OnCarExitClick();
        Assert.Equal(PlayerBoatStatus.GettingOff, f.Drive.playerBoatStatus);
        Assert.Single(f.Services.Events("vehicle_end"));
        f.StepUntil(PlayerBoatStatus.Idle);
        Assert.False(boat.Control.IsPlayer);
        Assert.True(boat.Control.boatMeshCollider.Enabled);
        Assert.False(GameManager.inCar);
        Assert.Null(f.Player.Transform.Parent);
        Assert.Null(f.Drive.m_BoatControl);
        // Gives him time to come down from the boat into the water, where the character has to
        // start swimming by itself.
        f.Services.RunFor(1f);
        Assert.True(f.Player.GetComponent<Game.Characters.ThirdPersonCharacter>()!.swimming, $"player at {f.Player.Transform.Position}");
        Assert.True(f.Input.playerView!.ActiveSelf);
    }

    [Fact]
    public void A_swimmer_climbs_aboard_and_the_exit_waits_until_the_boat_is_slow()
    {
        using var f = new EntryFixture(boat: true);
        var boat = f.Boat!;
        var motor = f.Player.GetComponent<Game.Characters.ThirdPersonCharacter>()!;
        // Set by hand instead of dropping him in the sea. Boarding has to clear it, or he would go
        // on swimming while aboard.
        motor.swimming = true;
        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnBoat);
        Assert.False(motor.swimming);
        f.StepUntil(PlayerBoatStatus.Sit);
        // The same wait that the bike test needs before its exit is accepted, so that the refusal
        // below comes from the speed.
        f.Services.RunFor(1.1f);

        f.Input.OnGasDown();
        f.Services.RunFor(4f);
        Assert.True(boat.Control.speed >= DriveVehicle.ExitSpeedLimit, $"speed {boat.Control.speed}");
        f.Input.OnCarExitClick();
        // The click is ignored, not remembered: the state is still Sit and no dismount has begun.
        Assert.Equal(PlayerBoatStatus.Sit, f.Drive.playerBoatStatus);
    }
}
