/*
 * Checks the third-person camera on two levels. CameraMathTests calls the static functions that
 * clamp the pitch, set the distance and choose the mode. PlayerCameraTests attaches a PlayerCamera
 * to the fixture's main camera, drives it through the HUD, keys, stub weapons and shared game
 * state, and steps the world before reading the camera's transform, panels and field of view.
 * Photo mode, shake time and health are statics shared with the camera, which the fixture resets
 * between tests.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Xunit;

namespace Valtrix.Game.Tests.Player;

public sealed class CameraMathTests
{
    [Theory]
    [InlineData(-30f, -40f, 60f, -30f)]
    [InlineData(-50f, -40f, 60f, -40f)]
    [InlineData(75f, -40f, 60f, 60f)]
    [InlineData(-370f, -40f, 60f, -10f)]  // wrapped once, then inside the limits
    [InlineData(380f, -40f, 60f, 20f)]
    [InlineData(-725f, -40f, 60f, -40f)]  // wrapped only once: still below the limit
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, PlayerCamera.ClampAngle(angle, min, max), 4);
    }

    [Theory]
    [InlineData(-40f, false, false, 2.5f - 40f / 30f)] // looking straight up: 1.33 closer
    [InlineData(0f, false, false, 2.5f)]
    [InlineData(45f, false, false, 2.5f)]              // looking down never pushes it further
    [InlineData(0f, true, false, 7.5f)]                // a tank sits three times as far back
    [InlineData(-20f, false, true, 0f)]                // photo mode is first person
    public void Distance_follows_the_pitch(float pitch, bool tank, bool photo, float expected)
    {
        // A negative pitch looks up and takes a thirtieth of its size off the distance: -40 leaves
        // about 1.17 of 2.5. Photo mode gives 0 whatever the pitch.
        Assert.Equal(expected, PlayerCamera.DistanceTarget(2.5f, pitch, tank, photo), 4);
    }

    [Theory]
    [InlineData(true, 5, 2f, PlayerCamera.Mode.Shoulder, 0.25f)]
    [InlineData(true, 5, 20f, PlayerCamera.Mode.Scope, 1f / 14f)]
    [InlineData(true, 3, 20f, PlayerCamera.Mode.Shoulder, 0.25f)]
    [InlineData(false, 5, 20f, PlayerCamera.Mode.Follow, 1f)]
    public void Aiming_the_sniper_rifle_scopes_only_on_high_ground(bool aiming, int slot, float height, PlayerCamera.Mode expected, float speed)
    {
        var mode = PlayerCamera.ChooseMode(inTank: false, photoMode: false, aiming, inVehicle: false, dead: false, slot, height);
        // The second row is the one that scopes; the others each change one of its inputs, the
        // height, the slot or the aiming flag, and lose the scope.
        Assert.Equal(expected, mode);
        Assert.Equal(speed, PlayerCamera.LookSpeedFactor(mode), 5);
    }

    [Fact]
    public void Tank_and_photo_come_before_aiming()
    {
        // Tank, photo and aiming are all set here and tank wins. The next line drops the tank and
        // photo wins.
        Assert.Equal(PlayerCamera.Mode.Tank, PlayerCamera.ChooseMode(true, true, true, false, false, 5, 30f));
        Assert.Equal(PlayerCamera.Mode.Photo, PlayerCamera.ChooseMode(false, true, true, false, false, 5, 30f));
        // Being in a vehicle cancels aiming, even with the sniper slot selected on high ground.
        Assert.Equal(PlayerCamera.Mode.Follow, PlayerCamera.ChooseMode(false, false, true, true, false, 5, 30f));
    }
}

public sealed class PlayerCameraTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerCamera _cam;
    private readonly StubWeapons _weapons;

    public PlayerCameraTests()
    {
        // The stub joins the player before the camera component is added, so the weapon state is
        // there from the camera's first step.
        _weapons = _f.Player!.AddComponent<StubWeapons>();
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(10f, 0f, 0f);
        _cam = _f.CameraObject.AddComponent<PlayerCamera>(c =>
        {
            c.targetOffset = new Vector3(0f, 1.6f, 0f);
            c.lineOfSightMask = Layers.GetMask("Default");
            c.sniperScreen = Panel("Scope");
            c.phonePhotoScreen = Panel("PhoneFrame");
            c.panelMainUi = Panel("MainUI", true);
            c.underwaterEffect = Panel("Underwater");
        });
    }

    /// <summary>
    /// Panels start hidden unless asked otherwise, so a later check that one is shown can pass only
    /// if the camera showed it.
    /// </summary>
    private SceneObject Panel(string name, bool active = false)
    {
        var o = _f.Test.Create(name);
        o.SetActive(active);
        return o;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_camera_sits_behind_the_player_and_follows_it()
    {
        _f.Test.RunFor(2f);
        var player = _f.Player!.Transform.Position;
        var cam = _f.CameraObject.Transform.Position;
        Assert.True(cam.Z < player.Z - 1.5f, $"behind: camera {cam}, player {player}");
        // The pivot is 1.6 above the player's feet and the camera is pitched down 10 degrees, so
        // it has to sit higher than that.
        Assert.True(cam.Y > player.Y + 1.6f, "above the pivot, looking down");

        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Test.RunFor(2f);
        var moved = _f.Player.Transform.Position;
        var followed = _f.CameraObject.Transform.Position;
        Assert.True(moved.Z - player.Z > 3f);
        // Compares how far each has travelled along Z, within half a unit, so the camera's own
        // distance from the player does not matter.
        Assert.InRange(followed.Z - cam.Z, moved.Z - player.Z - 0.5f, moved.Z - player.Z + 0.5f);
    }

    [Fact]
    public void A_wall_behind_the_player_puts_the_camera_in_front_of_it()
    {
        var wall = _f.Test.Create("Wall");
        // With a thickness of 0.2 the wall spans z from -1.3 to -1.1, so a camera beyond -1.1 is
        // on the player's side.
        wall.Transform.Position = new Vector3(0f, 2f, -1.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 0.2f);
        _f.Test.RunFor(2f);
        Assert.True(_f.CameraObject.Transform.Position.Z > -1.1f, $"camera at {_f.CameraObject.Transform.Position}");
    }

    [Fact]
    public void Running_into_a_wall_keeps_the_camera_on_the_players_side()
    {
        var wall = _f.Test.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f); // face at z = 2.5
        _f.Test.Step();
        // Raw and smoothed pitch are set together, so the view is at 35 at once and does not ease
        // there from the old value.
        _cam.y = _cam.ySmooth = 35f; // looking down: the pivot leans forward with the camera's up
        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Test.RunFor(3f);
        Assert.InRange(_f.Player!.Transform.Position.Z, 1.9f, 2.3f); // pressed against it
        // The 0.1 margin keeps the camera clear of the wall's face and not merely level with it.
        Assert.True(_f.CameraObject.Transform.Position.Z < 2.5f - 0.1f, $"camera at {_f.CameraObject.Transform.Position}");
        Assert.True(_f.Player.Transform.Position.Z - _f.CameraObject.Transform.Position.Z > 1.5f, "still behind the player");
    }

    [Fact]
    public void Dragging_turns_the_view_and_pitch_stays_inside_its_limits()
    {
        _f.Test.Step();
        for (int i = 0; i < 120; i++)
        {
            _f.Hud.SetLookFromDevice(1f, 3f); // right and up, far past the limit
            _f.Test.Step();
        }
        // Looking up lowers the pitch, so dragging far upward ends at the minimum limit.
        Assert.Equal(_cam.yMinLimit, _cam.y, 3);
        // Yaw has no such limit and keeps adding up over the 120 steps.
        Assert.True(_cam.x > 300f, $"yaw {_cam.x}");
    }

    [Fact]
    public void Sniper_aim_on_a_rooftop_shows_the_scope_and_slows_the_look()
    {
        _weapons.SelectedWeapon = 5;
        _weapons.Aiming = true;
        _f.Test.RunFor(0.5f);
        // Slot 5 and aiming are set, but the player is at ground level, so the mode stops at the
        // shoulder view.
        Assert.Equal(PlayerCamera.Mode.Shoulder, _cam.CurrentMode);
        // The base speed of 150 times the shoulder factor gives 37.5; in the scope below it falls
        // to about 10.7.
        Assert.Equal(150f * 0.25f, _cam.xSpeed, 3);
        Assert.Equal(1.5f, _cam.aimOffset.Z, 3);
        Assert.False(_cam.sniperScreen!.ActiveSelf);

        var roof = _f.Test.Create("Roof");
        roof.Transform.Position = new Vector3(30f, 17.5f, 0f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // The roof's top is at 17.5 + 0.5 = 18, so the player starts just above it and is standing
        // there when the mode is read.
        _f.Player!.Transform.Position = new Vector3(30f, 18.1f, 0f);
        _f.Test.RunFor(0.5f);
        Assert.Equal(PlayerCamera.Mode.Scope, _cam.CurrentMode);
        Assert.True(_cam.sniperScreen.ActiveSelf);
        Assert.Equal(150f / 14f, _cam.xSpeed, 3);
    }

    [Fact]
    public void Photo_mode_takes_at_most_one_photo_a_second()
    {
        _f.Test.Step();
        _cam.EnterPhotoMode();
        var queue = CaptureQueue.Of(_f.Test.World).Pending;
        // Empties the queue so that the counts below cover just the photos this test takes.
        queue.Clear();

        _f.Test.RunFor(1.1f);
        PressSubmit();
        _f.Test.RunFor(0.5f);
        // Comes about half a second after the first photo, so it must be refused and the queue
        // stays at one.
        PressSubmit();
        Assert.Single(queue);
        Assert.StartsWith("Valtrix_", Path.GetFileName(queue[0].Path));
        Assert.False(GameManager.lockControls, "controls come back after the shutter");
        Assert.True(_cam.panelMainUi!.ActiveSelf);

        // The delay counts down only while controls are free, not during the shutter's 0.4 s.
        _f.Test.RunFor(1f);
        // The shutter used 0.4 s of the half second before the refused press, so about 0.1 s had
        // counted. This further second takes the delay past its end.
        PressSubmit();
        Assert.Equal(2, queue.Count);

        // Waits out the second shutter, so controls are free again when Escape is pressed.
        _f.Test.RunFor(0.5f);
        _f.Input.Press(KeyCode.Escape);
        _f.Test.Step();
        Assert.False(PlayerCamera.usingPhotoMode);
        Assert.False(_cam.phonePhotoScreen!.ActiveSelf);
    }

    [Fact]
    public void Photo_mode_hides_the_touch_controls_and_leaving_it_restores_the_hud_and_the_tilt()
    {
        var controls = Panel("TouchControlsAndMinimap", true);
        var hiddenBefore = Panel("VehicleControls"); // already hidden: must stay hidden
        _cam.hiddenInPhotoMode.Add(controls);
        _cam.hiddenInPhotoMode.Add(hiddenBefore);
        _f.Test.Step();
        // Saved before photo mode starts, as this is the pitch that leaving has to bring back.
        float tilt = _cam.y;
        _cam.EnterPhotoMode();
        Assert.False(controls.ActiveSelf);
        for (int i = 0; i < 30; i++)
        {
            _f.Hud.SetLookFromDevice(0f, 3f); // tilt the phone up for the shot
            _f.Test.Step();
        }
        // Makes sure the tilt really moved; otherwise the final comparison would pass without a
        // restore.
        Assert.NotEqual(tilt, _cam.y, 1);
        // Clears the look input so that nothing keeps turning the camera once the saved tilt is
        // back.
        _f.Hud.SetLookFromDevice(0f, 0f);
        _f.Input.Press(KeyCode.Escape);
        _f.Test.Step();
        _f.Input.Release(KeyCode.Escape);
        Assert.False(PlayerCamera.usingPhotoMode);
        Assert.True(controls.ActiveSelf);
        Assert.False(hiddenBefore.ActiveSelf);
        Assert.Equal(tilt, _cam.y, 3);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so the next call counts as a new press.
    /// Each call uses 0.04 s of game time.
    /// </summary>
    private void PressSubmit()
    {
        _f.Input.Press(KeyCode.Enter);
        _f.Test.Step();
        _f.Input.Release(KeyCode.Enter);
        _f.Test.Step();
    }

    [Fact]
    public void An_explosion_shakes_the_camera_for_a_second_within_its_bounds()
    {
        _f.Test.Step();
        PlayerCamera.shakeTime = 1f;
        float maxX = 0f, maxY = 0f;
        // Forty steps cover 0.8 s of the one-second shake. The offsets vary from step to step, so
        // the peaks are collected and not a single sample.
        for (int i = 0; i < 40; i++)
        {
            _f.Test.Step();
            maxX = MathF.Max(maxX, MathF.Abs(_cam.shakex));
            maxY = MathF.Max(maxY, MathF.Abs(_cam.shakey));
        }
        // The lower bound shows that the camera did shake, the upper one that it stayed within its
        // range.
        Assert.InRange(maxX, 0.001f, 0.03f);
        Assert.InRange(maxY, 0.001f, 0.04f);
        // Brings the total to 1.1 s, just past the end, where the offsets and the timer must be
        // exactly zero.
        _f.Test.RunFor(0.3f);
        Assert.Equal(0f, _cam.shakex);
        Assert.Equal(0f, PlayerCamera.shakeTime);
    }

    [Fact]
    public void Death_widens_the_view_toward_eighty_and_ends_photo_mode()
    {
        _f.Test.Step();
        _cam.EnterPhotoMode();
        float fov = _f.Camera.FieldOfView;
        GameManager.Health = 0f;
        _f.Test.RunFor(2f);
        // The view must widen by more than 10 degrees in two seconds without passing 80.
        Assert.True(_f.Camera.FieldOfView > fov + 10f && _f.Camera.FieldOfView <= 80f);
        Assert.False(PlayerCamera.usingPhotoMode);
        Assert.False(_cam.phonePhotoScreen!.ActiveSelf);
    }
}
