/*
 * Checks how keyboard, mouse, touch, gamepad and on-screen controls merge into named buttons and
 * axes. Each test scripts the fixture's devices, calls Step to run frames, and reads the merged
 * state from f.Input. Device changes take effect at the next Step, so the order of changes and
 * steps decides in which frame a press or release is seen. UI tests place a control and step once
 * first, so that it is laid out before the pointer reaches it.
 */
using System.Numerics;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.Input;

public class InputMergeTests
{
    [Fact]
    public void Key_press_is_down_only_in_its_frame_and_up_only_in_the_release_frame()
    {
        using var f = new InputFixture();
        f.Devices.Press(KeyCode.Space);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Jump"));
        Assert.True(f.Input.GetButton("Jump"));
        // Nothing changed on the device, so the press edge must be gone while the held state
        // stays.
        f.Step();
        Assert.False(f.Input.GetButtonDown("Jump"));
        Assert.True(f.Input.GetButton("Jump"));
        f.Devices.Release(KeyCode.Space);
        f.Step();
        Assert.True(f.Input.GetButtonUp("Jump"));
        Assert.False(f.Input.GetButton("Jump"));
        f.Step();
        Assert.False(f.Input.GetButtonUp("Jump"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("touch")]
    [InlineData("pad button")]
    [InlineData("stick")]
    public void Any_device_in_use_counts_as_any_key_and_a_resting_pad_does_not(string device)
    {
        using var f = new InputFixture();
        // The pad is connected and drifting in each case, so the first check proves that 0.1 stays
        // below the threshold before the chosen device is used.
        f.Devices.GamepadConnected = true;
        f.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0.1f); // drift at rest
        f.Step();
        Assert.False(f.Input.AnyKey);
        switch (device)
        {
            case "key": f.Devices.Press(KeyCode.W); break;
            case "mouse": f.Devices.SetMouseButton(MouseButton.Left, true); break;
            case "touch": f.Devices.SetTouches(new TouchPoint(1, new Vector2(10, 10))); break;
            case "pad button": f.Devices.SetGamepadButton(GamepadButton.South, true); break;
            default: f.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0.8f); break;
        }
        f.Step();
        Assert.True(f.Input.AnyKey);
    }

    [Theory]
    [InlineData(KeyCode.Escape, "Pause")]
    [InlineData(KeyCode.Space, "Jump")]
    public void A_key_down_and_up_between_two_frames_gives_one_press(KeyCode key, string name)
    {
        using var f = new InputFixture();
        f.Step();
        // The key is already up again when the next frame reads the devices, so the press has to
        // be remembered. It is then spread over frames: down in the first, up in the second,
        // nothing in the third.
        f.Devices.Tap(key);
        f.Step();
        Assert.True(f.Input.GetKeyDown(key));
        Assert.True(f.Input.GetButtonDown(name));
        f.Step();
        Assert.False(f.Input.GetButtonDown(name));
        Assert.True(f.Input.GetButtonUp(name));
        Assert.True(f.Input.GetKeyUp(key));
        f.Step();
        Assert.False(f.Input.GetButton(name));
        Assert.False(f.Input.GetButtonUp(name));
    }

    [Fact]
    public void A_click_down_and_up_between_two_frames_clicks_a_button_once()
    {
        using var f = new InputFixture();
        var button = UIFactory.CreateButton(f.Canvas.Object, "Tab", "Tab");
        // The button covers 100 to 200 on both axes, so the pointer at (150, 150) hits its centre.
        button.Object.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Devices.MoveMouse(new Vector2(150, 150));
        f.Step(); // lay out, hover

        f.Devices.ClickMouse(MouseButton.Left);
        // The extra frames give a wrongly repeated click time to show up in the count.
        f.Step(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The name is held while at least one source holds it: the down edge comes with the first
    /// source to press, and the up edge with the last one to let go.
    /// </summary>
    [Fact]
    public void Touch_button_and_key_under_one_name_give_one_press()
    {
        using var f = new InputFixture();
        var btn = UIFactory.CreateTouchButton(f.Canvas.Object, "Enter", "EnterCar", "F");
        btn.Object.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
        f.Step(); // lay out

        // The touch press counts in the same frame it happens.
        f.Devices.MoveMouse(new Vector2(150, 150));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.True(f.Input.GetButtonDown("EnterCar"));
        Assert.True(btn.IsHeld);

        // The key joins while the touch is held: still held, no second press.
        f.Devices.Press(KeyCode.F);
        f.Step();
        Assert.True(f.Input.GetButton("EnterCar"));
        Assert.False(f.Input.GetButtonDown("EnterCar"));

        // Lifting the finger keeps it held by the key.
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.True(f.Input.GetButton("EnterCar"));
        Assert.False(f.Input.GetButtonUp("EnterCar"));

        // The key is now the last source, so letting it go finally gives the up edge.
        f.Devices.Release(KeyCode.F);
        f.Step();
        Assert.True(f.Input.GetButtonUp("EnterCar"));
    }

    [Fact]
    public void Hiding_the_hud_while_a_touch_button_is_held_releases_it()
    {
        using var f = new InputFixture();
        var btn = UIFactory.CreateTouchButton(f.Canvas.Object, "Run", "Sprint", "Run");
        btn.Object.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        f.Step();
        f.Devices.MoveMouse(new Vector2(50, 50));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.True(f.Input.GetButton("Sprint"));
        // The pointer stays down, so the release must come from the control being hidden and not
        // from a mouse event.
        f.Canvas.Object.SetActive(false);
        f.Step();
        Assert.False(f.Input.GetButton("Sprint"));
        // The button goes up and the canvas returns before the next frame, and the old hold must
        // not come back with it.
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Canvas.Object.SetActive(true);
        f.Step(2);
        Assert.False(f.Input.GetButton("Sprint"));
    }

    [Fact]
    public void Joystick_writes_the_move_axes_with_y_up_and_springs_back()
    {
        using var f = new InputFixture();
        var stick = UIFactory.CreateJoystick(f.Canvas.Object, "Stick");
        // The stick covers 0 to 200 on both axes, so pressing at (100, 100) is its centre and
        // gives no tilt.
        stick.Object.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200), Vector2.Zero);
        f.Step();
        f.Devices.MoveMouse(new Vector2(100, 100));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        f.Devices.MoveMouse(new Vector2(200, 0)); // far up-right: clamped to the rim
        f.Step();
        // The drag is 100 right and 100 up, about 141 long. Cut to length 1 it leaves 0.707 on
        // each axis, and screen y, which grows downwards, is flipped.
        Assert.Equal(0.707f, f.Input.GetAxisRaw("Horizontal"), 2);
        Assert.Equal(0.707f, f.Input.GetAxisRaw("Vertical"), 2);
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step(2);
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Look_area_gives_a_per_frame_touch_delta_divided_by_ten_and_nothing_when_still()
    {
        using var f = new InputFixture();
        var look = UIFactory.CreateLookArea(f.Canvas.Object, "Look");
        look.Object.GetComponent<RectTransform>()!.Stretch();
        var seen = new List<Vector2>();
        look.Held += seen.Add;
        f.Step();
        f.Devices.SetTouches(new TouchPoint(3, new Vector2(600, 300)));
        f.Step();
        // The finger moves by (30, -20) pixels. Divided by ten and with y flipped, that is (3, 2).
        f.Devices.SetTouches(new TouchPoint(3, new Vector2(630, 280)));
        f.Step();
        Assert.Equal(3f, f.Input.GetAxisRaw("Mouse X"), 3);
        Assert.Equal(2f, f.Input.GetAxisRaw("Mouse Y"), 3);
        Assert.Equal(new Vector2(3, 2), seen[^1]);
        // The touch is still down but has not moved: Held is raised again, with a zero delta, so a
        // listener does not keep turning on the old value.
        f.Step();
        Assert.Equal(Vector2.Zero, seen[^1]);
        Assert.Equal(0f, f.Input.GetAxisRaw("Mouse X"));
        f.Devices.SetTouches();
        f.Step();
        // The count is taken after the frame that sees the finger lift, so the test only demands
        // silence from the frame after that.
        int heldCalls = seen.Count;
        f.Step();
        Assert.Equal(heldCalls, seen.Count);
    }

    [Fact]
    public void Mouse_drag_on_the_look_area_is_not_counted_twice()
    {
        using var f = new InputFixture();
        var look = UIFactory.CreateLookArea(f.Canvas.Object, "Look");
        look.Object.GetComponent<RectTransform>()!.Stretch();
        f.Step();
        f.Devices.MoveMouse(new Vector2(600, 300));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        // The same 30 pixels could reach Mouse X both as mouse movement and through the look area.
        // Counted twice they would read 6 instead of 3.
        f.Devices.MoveMouseBy(new Vector2(30, 0));
        f.Step();
        Assert.Equal(new Vector2(3, 0), look.FrameDelta);
        Assert.Equal(3f, f.Input.GetAxisRaw("Mouse X"), 3);
    }

    [Fact]
    public void Two_fingers_drive_the_stick_and_the_look_area_at_once()
    {
        using var f = new InputFixture();
        var stick = UIFactory.CreateJoystick(f.Canvas.Object, "Stick");
        stick.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200), Vector2.Zero);
        var look = UIFactory.CreateLookArea(f.Canvas.Object, "Look");
        look.RectTransform.Place(Vector2.Zero, new Vector2(600, 0), new Vector2(600, 600), Vector2.Zero);
        f.Step();
        // The ids 1 and 2 tie each finger to its control from frame to frame. The look area starts
        // at x 600, so the two points land on different controls.
        f.Devices.SetTouches(new TouchPoint(1, new Vector2(100, 100)), new TouchPoint(2, new Vector2(900, 300)));
        f.Step();
        // Finger 1 moves 100 up from the stick's centre, which is full tilt; finger 2 moves 20
        // right, which gives 2.
        f.Devices.SetTouches(new TouchPoint(1, new Vector2(100, 0)), new TouchPoint(2, new Vector2(920, 300)));
        f.Step();
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(2f, f.Input.GetAxisRaw("Mouse X"), 3);
        // Lifting the stick finger leaves the look finger working.
        f.Devices.SetTouches(new TouchPoint(2, new Vector2(950, 300)));
        // Finger 2 is now first in the list, so it must be followed by id and not by position: 950
        // minus 920 gives 3.
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
        Assert.Equal(3f, f.Input.GetAxisRaw("Mouse X"), 3);
    }

    [Fact]
    public void Keyboard_axis_eases_but_raw_axis_jumps_and_opposite_keys_cancel()
    {
        using var f = new InputFixture();
        f.Devices.Press(KeyCode.D);
        f.Step();
        Assert.Equal(1f, f.Input.GetAxisRaw("Horizontal"));
        // After one frame the eased value has left zero but is far from 1, and 30 more frames
        // bring it to exactly 1.
        Assert.InRange(f.Input.GetAxis("Horizontal"), 0.01f, 0.2f);
        f.Step(30);
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"));
        // D is still held, so A adds -1 to its +1 and the raw axis reads 0.
        f.Devices.Press(KeyCode.A);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Rebound_key_drives_the_name_and_survives_a_reload_from_the_store()
    {
        using var f = new InputFixture();
        f.Input.Bindings.Rebind("Jump", KeyCode.J);
        f.Input.SaveBindings();
        // Loads a separate table from the store, which shows that the change was written and not
        // merely kept in the live bindings.
        var reloaded = InputBindings.Load(f.TW.World.Preferences);
        Assert.Equal(KeyCode.J, reloaded.Get("Jump")!.Positive);
        // Rebinding replaces the keyboard key and leaves the pad button of the same name alone.
        Assert.Equal(GamepadButton.South, reloaded.Get("Jump")!.PadButton);
        Assert.NotNull(reloaded.Get("Horizontal")); // untouched names come from the defaults

        f.Devices.Press(KeyCode.J);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Jump"));
        f.Devices.Release(KeyCode.J);
        // Space was the default for Jump, so this shows that the new key replaced it and was not
        // added beside it.
        f.Devices.Press(KeyCode.Space);
        f.Step();
        Assert.False(f.Input.GetButton("Jump"));
    }

    [Fact]
    public void Damaged_stored_bindings_fall_back_to_the_defaults()
    {
        using var f = new InputFixture();
        // Writes broken JSON straight under the key the bindings are stored in; Load must neither
        // throw nor return an empty table.
        f.TW.World.Preferences.SetString(InputBindings.PreferenceKey, "{not json");
        var t = InputBindings.Load(f.TW.World.Preferences);
        Assert.Equal(KeyCode.Space, t.Get("Jump")!.Positive);
    }

    [Theory]
    [InlineData("Sprint", KeyCode.LeftShift)]
    [InlineData("EnterCar", KeyCode.F)]
    [InlineData("WeaponWheel", KeyCode.Tab)]
    [InlineData("Pause", KeyCode.Escape)]
    [InlineData("Reload", KeyCode.R)]
    public void Desktop_defaults(string name, KeyCode key)
    {
        using var f = new InputFixture();
        f.Devices.Press(key);
        f.Step();
        Assert.True(f.Input.GetButtonDown(name));
    }

    [Fact]
    public void Mouse_look_and_buttons_and_direct_keys()
    {
        using var f = new InputFixture();
        f.Step();
        // Mouse movement is divided by ten as on the look area, so (50, 20) gives 5 and, with y
        // flipped, -2.
        f.Devices.MoveMouseBy(new Vector2(50, 20));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Devices.Press(KeyCode.F10);
        f.Step();
        Assert.Equal(5f, f.Input.GetAxisRaw("Mouse X"), 3);
        Assert.Equal(-2f, f.Input.GetAxisRaw("Mouse Y"), 3); // moving the mouse down looks down
        Assert.True(f.Input.GetButtonDown("Fire1"));
        Assert.True(f.Input.GetKeyDown(KeyCode.F10));
        // The key and the button stay down, but the press edge and the movement belong to one
        // frame only.
        f.Step();
        Assert.False(f.Input.GetKeyDown(KeyCode.F10));
        Assert.Equal(0f, f.Input.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void Gamepad_sticks_respect_dead_zone_and_triggers_read_as_buttons()
    {
        using var f = new InputFixture();
        f.Devices.GamepadConnected = true;
        f.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        // Stick y is negative when pushed up, so -0.8 reads as +0.8 on Vertical. The 0.1 on x lies
        // in the dead zone and reads as exactly 0.
        f.Devices.SetGamepadAxis(GamepadAxis.LeftY, -0.8f);
        f.Devices.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.8f, f.Input.GetAxisRaw("Vertical"), 3);
        Assert.True(f.Input.GetButton("Fire1"));
    }

    [Fact]
    public void Unknown_name_reads_as_released()
    {
        using var f = new InputFixture();
        f.Step();
        Assert.False(f.Input.GetButton("NoSuchButton"));
        Assert.Equal(0f, f.Input.GetAxis("NoSuchAxis"));
    }
}
