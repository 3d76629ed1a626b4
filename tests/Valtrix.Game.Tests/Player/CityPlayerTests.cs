/*
 * Plays the real city scene through a scripted input backend and checks what reaches the player,
 * the camera and the vehicle controls. Keys, mouse and gamepad state are set on the backend and
 * take effect as frames are stepped; a few tests call the input or a button directly.
 * MyPlayerInput.instance is the shared point where those sources become walking, looking and
 * driving values. The game also keeps static state, so Dispose resets it after the world is gone.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Player;

/// <summary>The player in the real city: keys in, a walk out, the camera behind.</summary>
public sealed class CityPlayerTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly TestInputBackend _keys = new();

    /// <summary>
    /// The backend is handed over while the city loads, so the world reads its input from the very
    /// object the tests press keys on.
    /// </summary>
    public CityPlayerTests()
    {
        _t = PlayerFixture.LoadCity(_keys);
    }

    public void Dispose()
    {
        _t.Dispose();
        PlayerFixture.ResetStatics();
    }

    [Fact]
    public void Keys_walk_run_and_jump_the_player_through_the_city_with_the_camera_behind()
    {
        var player = _t.World.FindWithTag(SceneContract.GameTags.Player)!;
        var camera = _t.World.FindWithTag(Tags.MainCamera)!;
        Assert.NotNull(player.GetComponent<ThirdPersonCharacter>());
        Assert.NotNull(camera.GetComponent<PlayerCamera>());
        // A second without input lets the player and camera settle, so the start position and gap
        // measured below are resting values.
        _t.RunFor(1f);
        // The loose crates, barrel and hydrant by the spawn stand in the run's way: where a tumbling
        // crate throws him depends on every body in the city, so the run gets a clear sidewalk. The
        // shop doors up the sidewalk go too: a run that drifts to the wall would walk into a shop.
        _t.World.Find("CombatProps")?.SetActive(false);
        _t.World.Find("Shops")?.SetActive(false);
        var start = player.Transform.Position;
        float startGap = Vector3.Distance(start, camera.Transform.Position);

        _keys.Press(KeyCode.W);
        _t.RunFor(1.5f);
        _keys.Press(KeyCode.LeftShift);
        _t.RunFor(1.5f);
        // Space is down for a single frame: one press, one jump. The height is read 0.3 seconds
        // later, while he is still in the air.
        _keys.Press(KeyCode.Space);
        _t.Step();
        _keys.Release(KeyCode.Space);
        _t.RunFor(0.3f);
        float lifted = player.Transform.Position.Y - start.Y;
        // W and Shift stay down through the landing. The height check below then compares ground
        // with ground, within 0.3 of the start.
        _t.RunFor(1.5f);
        _keys.Release(KeyCode.W);
        _keys.Release(KeyCode.LeftShift);
        _t.RunFor(1f);

        var end = player.Transform.Position;
        Assert.True(Vector3.Distance(start, end) > 8f, $"walked and ran from {start} to {end}");
        Assert.True(lifted > 1f, $"jumped {lifted}");
        Assert.InRange(end.Y - start.Y, -0.3f, 0.3f);
        // The camera may trail closer or farther than at rest, but a gap outside half to one and a
        // half times the first means it lost the player.
        Assert.InRange(Vector3.Distance(end, camera.Transform.Position), startGap * 0.5f, startGap * 1.5f);
    }

    [Fact]
    public void The_mouse_drives_the_on_screen_joystick_and_drags_the_view_on_free_screen()
    {
        var player = _t.World.FindWithTag(SceneContract.GameTags.Player)!;
        var camera = _t.World.FindWithTag(Tags.MainCamera)!.GetComponent<PlayerCamera>()!;
        var stick = _t.World.Find("Joystick")!.GetComponent<Engine.UI.RectTransform>()!;
        _t.RunFor(1f);
        var start = player.Transform.Position;

        var centre = stick.ScreenRect.Center;
        _keys.MoveMouse(centre);
        // The pointer rests on the stick for a frame before the button goes down, so the press
        // lands on the joystick and not on free screen.
        _t.Step();
        _keys.SetMouseButton(MouseButton.Left, true);
        _t.Step();
        // Screen y grows downwards, so -90 pushes the stick up, which must come out as a positive,
        // forward playerDirection.Y.
        _keys.MoveMouse(centre + new Vector2(0f, -90f)); // up on screen
        _t.RunFor(2f);
        Assert.True(MyPlayerInput.instance!.playerDirection.Y > 0.5f, $"stick {MyPlayerInput.instance.playerDirection}");
        _keys.SetMouseButton(MouseButton.Left, false);
        _t.RunFor(0.5f);
        Assert.Equal(Vector2.Zero, MyPlayerInput.instance.playerDirection);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 3f, "walked with the on-screen stick");
        Assert.False(MyPlayerInput.instance.isAttack, "clicking the HUD is not a shot");

        float yaw = camera.x;
        // This point is clear of the HUD controls, so the same left button now turns the view.
        // Twenty moves of 10 pixels make a drag of 200.
        _keys.MoveMouse(new Vector2(640f, 300f));
        _t.Step();
        _keys.SetMouseButton(MouseButton.Left, true);
        for (int i = 0; i < 20; i++) { _keys.MoveMouseBy(new Vector2(10f, 0f)); _t.Step(); }
        _keys.SetMouseButton(MouseButton.Left, false);
        _t.Step();
        Assert.True(camera.x - yaw > 30f, $"dragging turned the view from {yaw} to {camera.x}");
    }

    /// <summary>
    /// Switching the panel off in the middle of a drag means it may never see the button come up.
    /// The last drag delta must not stay behind, or the camera would go on turning by itself.
    /// </summary>
    [Fact]
    public void A_drag_cut_off_by_the_vehicle_hud_leaves_no_look_behind()
    {
        var camera = _t.World.FindWithTag(Tags.MainCamera)!.GetComponent<PlayerCamera>()!;
        var onFoot = _t.World.Find("GameCanvas")!.Transform.Find("MainUI/DefaultUI")!.Object;
        var input = MyPlayerInput.instance!;
        _keys.MoveMouse(new Vector2(640f, 300f));
        _t.Step();
        _keys.SetMouseButton(MouseButton.Left, true);
        for (int i = 0; i < 5; i++) { _keys.MoveMouseBy(new Vector2(10f, 0f)); _t.Step(); }
        // Confirms that the drag really was under way; without this the zero checked later would
        // prove nothing.
        Assert.NotEqual(0f, input.deltaX);

        // Vehicle entry swaps the on-foot panel for the vehicle one while the finger is still down.
        onFoot.SetActive(false);
        _t.Step();
        _keys.SetMouseButton(MouseButton.Left, false);
        _t.Step();
        onFoot.SetActive(true);
        _t.Step();

        Assert.Equal(0f, input.deltaX);
        Assert.False(input.IsTouching);
        float yaw = camera.x;
        _t.RunFor(0.5f);
        // Half a second with no input must leave the yaw the same to three decimals.
        Assert.Equal(yaw, camera.x, 3);
    }

    [Fact]
    public void A_gamepad_walks_with_the_left_stick_and_looks_with_the_right()
    {
        var player = _t.World.FindWithTag(SceneContract.GameTags.Player)!;
        var camera = _t.World.FindWithTag(Tags.MainCamera)!.GetComponent<PlayerCamera>()!;
        _keys.GamepadConnected = true;
        _t.RunFor(1f);
        var start = player.Transform.Position;
        float yaw = camera.x;
        // The stick's vertical axis is negative when pushed forward, the reverse of
        // playerDirection.Y.
        _keys.SetGamepadAxis(GamepadAxis.LeftY, -1f); // pushed forward
        _keys.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        _t.RunFor(1.5f);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 3f);
        Assert.True(camera.x - yaw > 20f, $"yaw {yaw} -> {camera.x}");
    }

    /// <summary>
    /// With inCar set, A and W give (-1, 1) to both the car and the helicopter, while the walking
    /// direction stays zero so the player does not move as well. Swapping A for D flips only the
    /// sign of x.
    /// </summary>
    [Fact]
    public void In_a_vehicle_the_keys_hold_the_car_and_helicopter_buttons()
    {
        _t.Step();
        var input = MyPlayerInput.instance!;
        GameManager.inCar = true;
        _keys.Press(KeyCode.W);
        _keys.Press(KeyCode.A);
        _t.Step();
        Assert.Equal(new Vector2(-1f, 1f), input.carDirection);
        Assert.Equal(new Vector2(-1f, 1f), input.heliDirection);
        Assert.Equal(Vector2.Zero, input.playerDirection);
        _keys.Release(KeyCode.A);
        _keys.Press(KeyCode.D);
        _t.Step();
        Assert.Equal(new Vector2(1f, 1f), input.carDirection);
        _keys.Release(KeyCode.W);
        _keys.Release(KeyCode.D);
        _t.Step();
        Assert.Equal(Vector2.Zero, input.carDirection);
        GameManager.inCar = false;
    }

    /// <summary>Opens the phone as its HUD button does and taps its camera app; returns the phone.</summary>
    private SceneObject OpenPhotoMode()
    {
        _t.Step();
        var phone = _t.World.Find("GameCanvas")!.Transform.Find("PhoneMenu")!.Object;
        phone.SetActive(true);
        // The lock is set by hand here, as the phone is opened without its HUD button. It gives
        // the test something to check: the camera app must release it.
        GameManager.lockControls = true;
        phone.Transform.Find("CameraButton")!.Object.GetComponent<Engine.UI.Button>()!.OnPointerClick(null!);
        return phone;
    }

    [Fact]
    public void The_phone_camera_opens_photo_mode_and_enter_takes_a_photo()
    {
        var phone = OpenPhotoMode();
        Assert.False(phone.ActiveSelf);
        Assert.True(PlayerCamera.usingPhotoMode);
        Assert.False(GameManager.lockControls);

        var queue = Engine.Rendering.CaptureQueue.Of(_t.World).Pending;
        // Captures already waiting are dropped, so the single entry counted at the end was queued
        // after photo mode opened.
        queue.Clear();
        _t.RunFor(1.2f);
        _keys.Press(KeyCode.Enter);
        _t.Step();
        _keys.Release(KeyCode.Enter);
        _t.Step();
        Assert.Single(queue);
    }

    /// <summary>
    /// Escape must only close photo mode here. The pause flag and the time scale are both checked,
    /// as a pause could show in either.
    /// </summary>
    [Fact]
    public void Escape_leaves_photo_mode_without_pausing_the_game()
    {
        OpenPhotoMode();
        _t.RunFor(0.5f);

        _keys.Press(KeyCode.Escape);
        _t.Step();
        _keys.Release(KeyCode.Escape);
        _t.Step();

        Assert.False(PlayerCamera.usingPhotoMode);
        Assert.False(GameManager.paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Hiding_the_main_hud_releases_the_held_controls()
    {
        _t.Step();
        var input = MyPlayerInput.instance!;
        // Run and stick are held through the input's own handlers, with no pointer that could
        // release them later.
        input.OnRunDown();
        input.OnJoystickMove(new Vector2(0f, 1f));
        var mainUi = _t.World.Find("GameCanvas")!.Transform.Find("MainUI")!.Object;
        mainUi.SetActive(false);
        // No frame is stepped after hiding the HUD, so the controls must be let go within the
        // SetActive call itself.
        Assert.False(input.isRun);
        Assert.Equal(Vector2.Zero, input.playerDirection);
        mainUi.SetActive(true);
    }
}
