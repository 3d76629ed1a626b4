/*
 * Calls the HUD's input handlers directly and checks the state they leave for the player and
 * vehicles to read: axis values, held flags, click flags and events. One test goes through
 * simulated keys and PhysicalControls instead and must end in the same state. The second class
 * checks the lockout that GameControl puts between getting into and out of a vehicle. xUnit
 * creates a new class instance for each case, so each one starts with its own world, and
 * PlayerFixture resets the shared statics it covers both then and on disposal.
 */
using System.Numerics;
using Valtrix.Game.Player;
using Xunit;

namespace Valtrix.Game.Tests.Player;

public sealed class InputSinkTests : IDisposable
{
    /// <summary>
    /// These tests need the input sink but no body to move, so the fixture skips building the
    /// player.
    /// </summary>
    private readonly PlayerFixture _f = new(withPlayer: false);

    public void Dispose() => _f.Dispose();

    public static IEnumerable<object[]> OppositeButtons()
    {
        // Press both directions, release in a given order: a release clears only its own sign.
        yield return new object[] { "car", new[] { "L+", "R+", "L-" }, 1f };
        yield return new object[] { "car", new[] { "L+", "R+", "L-", "R-" }, 0f };
        // The first case mirrored: left is pressed last, so releasing right must leave -1. A
        // release that simply zeroed the axis would fail here.
        yield return new object[] { "car", new[] { "R+", "L+", "R-" }, -1f };
        yield return new object[] { "heli", new[] { "L+", "R+", "L-" }, 1f };
        yield return new object[] { "heli", new[] { "L+", "R+", "L-", "R-" }, 0f };
    }

    [Theory]
    [MemberData(nameof(OppositeButtons))]
    public void Releasing_one_of_two_opposite_buttons_keeps_the_other(string panel, string[] presses, float expectedX)
    {
        var s = _f.Hud;
        foreach (var p in presses)
        {
            // A new press code needs its own arm, because the discard arm sends an unmatched pair
            // to the helicopter's right release.
            Action act = (panel, p) switch
            {
                ("car", "L+") => s.OnCarLeftDown, ("car", "L-") => s.OnCarLeftUp,
                ("car", "R+") => s.OnCarRightDown, ("car", "R-") => s.OnCarRightUp,
                ("heli", "L+") => s.OnHelicopterLeftPress, ("heli", "L-") => s.OnHelicopterLeftRelease,
                ("heli", "R+") => s.OnHelicopterRightPress, _ => s.OnHelicopterRightRelease,
            };
            act();
        }
        Assert.Equal(expectedX, panel == "car" ? s.carDirection.X : s.heliDirection.X);
    }

    [Fact]
    public void Gas_and_brake_follow_the_same_release_rule()
    {
        var s = _f.Hud;
        s.OnGasDown();
        s.OnBreakDown();
        s.OnGasUp();
        // Gas was pressed first and released while the brake was held, so the axis stays at the
        // brake's -1 and not 0.
        Assert.Equal(-1f, s.carDirection.Y);
        s.OnBreakUp();
        Assert.Equal(0f, s.carDirection.Y);
    }

    [Fact]
    public void Hiding_the_hud_releases_everything_until_pressed_again()
    {
        var s = _f.Hud;
        s.OnRunDown();
        s.OnAttackDown();
        s.OnJoystickMove(new Vector2(0.5f, 1f));
        s.OnCarLeftDown();
        s.OnHelicopterForwardPress();
        s.Object.SetActive(false);
        s.Object.SetActive(true);
        _f.Test.Step();
        Assert.False(s.isRun);
        Assert.False(s.isAttack);
        Assert.False(s.isHelicopterGas);
        Assert.Equal(Vector2.Zero, s.playerDirection);
        Assert.Equal(Vector2.Zero, s.carDirection);
        // A new press after the hide has to register, which shows that the hide cleared the state
        // without disabling the handlers.
        s.OnRunDown();
        Assert.True(s.isRun);
    }

    [Fact]
    public void Hiding_the_hud_clears_the_click_flags_a_vehicle_has_not_read_yet()
    {
        var s = _f.Hud;
        s.OnBikeClick();
        s.OnBoatClick();
        s.OnCarExitClick();
        s.OnWaterPress();
        s.OnHeliFireClick();
        s.Object.SetActive(false);
        s.Object.SetActive(true);
        _f.Test.Step();
        Assert.Equal((false, false, false, false, false), (s.isEnterBike, s.isEnterBoat, s.isExitCar, s.isWater, s.isHeliFire));
    }

    [Fact]
    public void Button_events_reach_every_subscriber_and_a_click_with_none_does_nothing()
    {
        var s = _f.Hud;
        // These clicks come before the first subscription; the test passes this part by not
        // throwing.
        s.OnJumpClick();
        s.OnReloadClick();
        s.OnCarClick();

        int jumps = 0, exits = 0;
        s.OnJumpClickEvent += () => jumps++;
        s.OnJumpClickEvent += () => jumps++;
        s.OnExitCarClickEvent += () => exits++;
        s.OnJumpClick();
        // One click both raises the event and sets the flag that is polled, so both are checked
        // below.
        s.OnCarExitClick();
        Assert.Equal(2, jumps);
        Assert.Equal(1, exits);
        Assert.True(s.isExitCar);
    }

    [Fact]
    public void Keyboard_presses_the_same_handlers_as_the_on_screen_controls()
    {
        _f.Hud.Object.AddComponent<PhysicalControls>();
        int jumps = 0;
        _f.Hud.OnJumpClickEvent += () => jumps++;
        _f.Test.Step();

        _f.Input.Press(Engine.Input.KeyCode.W);
        _f.Input.Press(Engine.Input.KeyCode.LeftShift);
        _f.Input.Press(Engine.Input.KeyCode.Space);
        _f.Test.Step();
        Assert.Equal(new Vector2(0f, 1f), _f.Hud.playerDirection);
        Assert.True(_f.Hud.isRun);
        Assert.Equal(1, jumps);

        _f.Test.Step();
        Assert.Equal(1, jumps); // a held key jumps once
        _f.Input.Release(Engine.Input.KeyCode.W);
        _f.Input.Release(Engine.Input.KeyCode.LeftShift);
        _f.Test.Step();
        Assert.Equal(Vector2.Zero, _f.Hud.playerDirection);
        Assert.False(_f.Hud.isRun);
    }
}

public sealed class GameControlTests : IDisposable
{
    private readonly PlayerFixture _f = new(withPlayer: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Getting_in_twice_within_three_seconds_acts_once()
    {
        var gc = _f.Test.Create("GameControl").AddComponent<GameControl>();
        _f.Test.Step();
        // This static is not among those the fixture resets, so the test sets its own starting
        // value.
        GameControl.driving = false;
        gc.GetInVehicle();
        Assert.True(GameControl.driving);
        gc.GetOutVehicle();
        Assert.True(GameControl.driving); // locked out
        // 2.9 s and then 0.2 s more bracket the three-second lockout: the first attempt is
        // refused, the one at 3.1 s is accepted.
        _f.Test.RunFor(2.9f);
        gc.GetOutVehicle();
        Assert.True(GameControl.driving);
        _f.Test.RunFor(0.2f);
        gc.GetOutVehicle();
        Assert.False(GameControl.driving);
        // The accepted exit starts a full lockout again, just as getting in did.
        Assert.Equal(GameControl.DrivingLockout, gc.drivingTimer);
        _f.Test.RunFor(5f);
        Assert.Equal(0f, gc.drivingTimer); // never below zero
    }
}
