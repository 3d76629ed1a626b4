/*
 * Tests the sequence that takes a player from the road into a car and back out, pressing the same
 * input handlers the buttons call and stepping the simulated world between presses. Each test
 * builds its own EntryFixture, starts from the handle trigger, and moves on with Step, RunFor or
 * StepUntil, while Drive.playerCarStatus tells how far the sequence has come. A normal entry runs
 * Idle, OpenDoor, inCar, RollDoor, Sit, and an exit runs OutCar, CloseDoor, Idle. The remaining
 * tests disturb that path with leftover speed, a blocked door, early or repeated clicks, a held
 * button and a forced exit.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class EntryTests
{
    [Fact]
    public void Getting_in_and_out_runs_the_states_in_order_each_after_its_clip()
    {
        using var f = new EntryFixture();
        Assert.True(f.Input.btEnterCar!.ActiveSelf, "the enter button shows in the trigger");
        Assert.Single(f.Services.Events("btn_vehicle_show"));

        // Each state is stored with the clip time read before the step that brought it in, because
        // a reading taken after that step could already belong to the next clip.
        var seen = new List<(PlayerCarStatus State, float ClipAtChange)>();
        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnCar);
        var last = f.Drive.playerCarStatus;
        seen.Add((last, 0f));
        float clipBefore = 0f;
        // The loop ends at five entries, the starting state plus four changes. The cap of 600
        // steps turns a stalled sequence into a failed comparison instead of an endless loop.
        for (int i = 0; i < 600 && (seen.Count < 5); i++)
        {
            clipBefore = f.ClipTime;
            f.Services.Step();
            if (f.Drive.playerCarStatus != last)
            {
                last = f.Drive.playerCarStatus;
                seen.Add((last, clipBefore));
            }
        }
        Assert.Equal(new[] { PlayerCarStatus.Idle, PlayerCarStatus.OpenDoor, PlayerCarStatus.inCar, PlayerCarStatus.RollDoor, PlayerCarStatus.Sit },
            seen.Select(s => s.State));
        // Idle ends on arrival at the handle; every later step waits for its clip to end.
        foreach (var (_, clip) in seen.Skip(2)) Assert.True(clip >= 1f, $"advanced at normalized time {clip}");
        Assert.Same(f.Car.Record.sitPoint, f.Player.Transform.Parent);
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);
        // The handover of tag, views and camera is checked one step after Sit is first seen, so it
        // need not happen in the very step that changes the state.
        f.Services.Step();
        Assert.True(GameManager.inCar);
        Assert.Equal(AIVehicle.VehicleStatus.Player, f.Car.Driver.vehicleStatus);
        Assert.Equal(SceneContract.GameTags.Player, f.Car.Object.Tag);
        Assert.True(f.Input.carView!.ActiveSelf);
        Assert.False(f.Input.playerView!.ActiveSelf);
        Assert.True(f.Drive.vehicleCamera!.Enabled);
        Assert.Single(f.Services.Events("vehicle_start"));

        f.Services.RunFor(1f);
        f.Input.OnCarExitClick();
        // The end of the drive is logged by the click itself, before any step has run.
        Assert.Single(f.Services.Events("vehicle_end"));
        f.StepUntil(PlayerCarStatus.OutCar);
        // The car is already given up while the player is still climbing out; the player's own
        // collider, physics and view are checked only after Idle.
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, f.Car.Driver.vehicleStatus);
        f.StepUntil(PlayerCarStatus.CloseDoor);
        f.StepUntil(PlayerCarStatus.Idle);
        Assert.False(f.Drive.gettingOnCar);
        Assert.Null(f.Player.Transform.Parent);
        Assert.False(GameManager.inCar);
        Assert.Equal(SceneContract.GameTags.Vehicle, f.Car.Object.Tag);
        Assert.True(f.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(f.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Input.playerView.ActiveSelf);
        Assert.False(f.Drive.vehicleCamera.Enabled);
        // Standing on the road beside the car, not sinking or thrown.
        f.Services.RunFor(2f);
        Assert.InRange(f.Player.Transform.Position.Y, -0.1f, 0.3f);
        Assert.InRange(Vector3.Distance(f.Player.Transform.Position, f.Car.Record.handleTrigger!.Position), 0f, 1.5f);
    }

    [Fact]
    public void A_player_who_runs_up_to_the_car_stays_in_his_seat()
    {
        using var f = new EntryFixture();
        // Running speed is left on the body when the entry starts. If it still acted on the seated
        // player, 3 seconds at 3.5 m/s would carry him about 10 m from the seat, against the 0.05
        // m allowed.
        f.Player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 3.5f);
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.Sit);
        f.Services.RunFor(3f);
        Assert.True(Vector3.Distance(f.Player.Transform.Position, f.Car.Record.sitPoint!.Position) < 0.05f,
            $"{Vector3.Distance(f.Player.Transform.Position, f.Car.Record.sitPoint!.Position):F2} m from the seat");
    }

    [Fact]
    public void The_door_swings_open_on_its_hinge_and_closes_again()
    {
        using var f = new EntryFixture();
        var door = f.Car.Record.door!;
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.inCar);
        Assert.True(Vector3Angle(door) > 40f, "open to about 45 degrees");
        f.StepUntil(PlayerCarStatus.Sit);
        // Thirty more steps are allowed because the door need not be fully shut at the moment the
        // state becomes Sit.
        f.Services.Step(30);
        Assert.True(Vector3Angle(door) < 1f, "closed behind the driver");
    }

    /// <summary>
    /// Gives the size of the door's yaw whichever way it swings. Angles above 180 are folded first,
    /// so 315 becomes -45 and gives 45, while 45 passes unchanged; without the fold a door a hair
    /// past closed could read as nearly 360.
    /// </summary>
    private static float Vector3Angle(Transform door) => MathF.Abs(Engine.Mathematics.QuaternionX.ToEuler(door.LocalRotation).Y is var y && y > 180f ? y - 360f : Engine.Mathematics.QuaternionX.ToEuler(door.LocalRotation).Y);

    [Fact]
    public void A_blocked_exit_side_sends_the_driver_out_of_the_other_door()
    {
        using var f = new EntryFixture();
        f.GetIn();
        // A wall right where the driver would step out.
        var wall = f.Services.Test.Create("Wall");
        // The position goes into Center, which relies on the wall object itself standing unrotated
        // at the origin. At 2 m high and centred 1 m above the handle point, the box reaches from
        // the handle's level to 2 m above it.
        wall.AddComponent(new BoxCollider { Center = f.Car.Record.handleTrigger!.Position + Vector3.UnitY, Size = new Vector3(0.6f, 2f, 3f) });
        Assert.True(f.Drive.ExitBlocked(f.Car.Record.handleTrigger!));
        Assert.False(f.Drive.ExitBlocked(f.Car.Record.handleTriggerAlt!));
        // The other side is the pavement, a kerb higher than the road the handle stands on.
        var alt = f.Car.Record.handleTriggerAlt!.Position;
        var pavement = f.Services.Test.Create("Pavement");
        // The slab is 0.15 m high and centred at 0.075, so its top lies at 0.15. It runs from 0.3
        // m on the near side of the handle to 2.7 m beyond it, so the spot under the handle is
        // raised too.
        pavement.AddComponent(new BoxCollider { Center = new Vector3(alt.X + 1.2f, 0.075f, alt.Z), Size = new Vector3(3f, 0.15f, 8f) });
        f.Input.OnCarExitClick();
        f.StepUntil(PlayerCarStatus.Idle);
        // The dot product with the car's right vector is the sideways distance from its middle,
        // positive on the right, and does not depend on which way the car faces.
        float side = Vector3.Dot(f.Player.Transform.Position - f.Car.Position, f.Car.Object.Transform.Right);
        Assert.True(side > 1f, $"out on the right, {side:F2} m from the middle");
        f.Services.RunFor(2f);
        // The lower bound sits just under the kerb top at 0.15, so a driver left at road height or
        // sunk into the slab fails.
        Assert.InRange(f.Player.Transform.Position.Y, 0.12f, 0.4f);
    }

    [Fact]
    public void An_exit_at_speed_is_refused_and_not_logged_as_the_end_of_the_drive()
    {
        using var f = new EntryFixture();
        f.GetIn();
        f.Car.Body.Velocity = f.Car.Object.Transform.Forward * 10f; // 27 in the game's units
        f.Services.Step();
        f.Input.OnCarExitClick();
        Assert.False(f.Drive.isExitCar);
        Assert.Empty(f.Services.Events("vehicle_end"));
        // Sixty further steps show that the refused click is not kept and carried out later.
        f.Services.Step(60);
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);
    }

    [Fact]
    public void An_exit_click_before_the_driver_sits_changes_nothing()
    {
        using var f = new EntryFixture();
        f.Input.OnCarClick();
        // At inCar the entry is under way but the player is not yet seated, so there is no drive
        // to end.
        f.StepUntil(PlayerCarStatus.inCar);
        f.Input.OnCarExitClick();
        Assert.False(f.Drive.isExitCar);
        Assert.Empty(f.Services.Events("vehicle_end"));
        f.StepUntil(PlayerCarStatus.Sit);
        f.Services.RunFor(2f);
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);
    }

    [Fact]
    public void A_second_enter_press_during_the_entry_does_not_start_it_again()
    {
        using var f = new EntryFixture();
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.OpenDoor);
        f.Input.OnCarClick();
        Assert.Equal(PlayerCarStatus.OpenDoor, f.Drive.playerCarStatus);
        // The count covers both clicks: the first logged one event and the second must add none.
        Assert.Single(f.Services.Events("btn_vehicle_click"));
    }

    [Fact]
    public void Holding_the_enter_button_through_the_entry_does_not_count_as_leaving()
    {
        using var f = new EntryFixture();
        var input = Engine.Input.InputSystem.Of(f.Services.World);
        // The button is held in the input system as well as clicked through the handler, since
        // LeaveInput looks at the button. The name is registered before it is pressed.
        input.EnsureName(DriveVehicle.EnterButton, Engine.Input.InputKind.Button);
        input.PressVirtualButton(DriveVehicle.EnterButton);
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.Sit);
        f.Services.RunFor(1.5f);
        Assert.False(f.Drive.LeaveInput());
        input.ReleaseVirtualButton(DriveVehicle.EnterButton);
        // Steps run after the release and again after the new press, so that the input system sees
        // the button up before it goes down. Only that fresh press may count as leaving.
        f.Services.Step(2);
        input.PressVirtualButton(DriveVehicle.EnterButton);
        f.Services.Step(2);
        Assert.True(f.Drive.LeaveInput());
    }

    [Fact]
    public void Forced_exit_returns_every_machine_to_idle_and_the_player_whole_on_foot()
    {
        using var f = new EntryFixture();
        f.GetIn();
        f.Player.SendMessage(DriveVehicle.ForceExitMessage);
        // No step runs between the message and these checks, so the forced exit has to finish
        // within the call and cannot wait for any clip.
        Assert.Equal(PlayerCarStatus.Idle, f.Drive.playerCarStatus);
        Assert.Equal(PlayerBikeStatus.Idle, f.Drive.playerBikeStatus);
        Assert.Equal(PlayerBoatStatus.Idle, f.Drive.playerBoatStatus);
        Assert.False(f.Drive.Busy);
        Assert.Null(f.Player.Transform.Parent);
        Assert.True(f.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(f.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Player.GetComponent<Game.Characters.ThirdPersonCharacter>()!.Enabled);
        Assert.False(GameManager.inCar);
        Assert.True(f.Input.playerView!.ActiveSelf);
        Assert.False(f.Input.carView!.ActiveSelf);
        f.Services.Step(30);
        // And a new entry works from there.
        f.Player.Transform.Position = f.Car.Record.handleTrigger!.Position;
        // The player was put back at the handle by hand, and these steps give the trigger time to
        // notice him before the click.
        f.Services.Step(5);
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.Sit);
    }
}
