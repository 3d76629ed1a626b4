/*
 * Drives the UI through simulated mouse, keyboard and gamepad input and checks which widget
 * reacts. Each test builds widgets on the fixture's canvas, steps once so they get their screen
 * rectangles, then changes device state and steps again so the UI sees it. Results are read from
 * click counters, the selected widget or the widget's own value. Positions are screen pixels with
 * y growing downwards, so the numbers in Place and in the mouse moves can be compared directly.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Tests.Input;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.UI;

public class EventRoutingTests
{
    private static Button MakeButton(InputFixture f, string name, float x, float y, Action onClick)
    {
        var b = UIFactory.CreateButton(f.Canvas.Object, name, name);
        // A zero anchor and a zero pivot make x and y the top-left corner of the button, which
        // then covers 100 by 40 pixels from there.
        b.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(100, 40), Vector2.Zero);
        b.Clicked += onClick;
        return b;
    }

    [Fact]
    public void Click_reaches_the_topmost_button_through_its_label_and_selects_it()
    {
        using var f = new InputFixture();
        int under = 0, over = 0;
        MakeButton(f, "Under", 100, 100, () => under++);
        // Overlaps the first button: that one covers x 100 to 200 and y 100 to 140, this one x 120
        // to 220 and y 110 to 150. The click at (130, 120) is inside both, and the one created
        // later must win.
        var top = MakeButton(f, "Over", 120, 110, () => over++);
        f.Step();
        f.Click(new Vector2(130, 120)); // on the label text of the top button
        Assert.Equal((0, 1), (under, over));
        Assert.Same(top, f.Ui.Selected);
    }

    [Fact]
    public void Release_outside_the_pressed_button_is_not_a_click()
    {
        using var f = new InputFixture();
        int clicks = 0;
        MakeButton(f, "B", 100, 100, () => clicks++);
        f.Step();
        f.Devices.MoveMouse(new Vector2(110, 110));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        // The press needs a step of its own. Without it the button would already be up again when
        // the UI next looked, and no press would be tested.
        f.Step();
        f.Devices.MoveMouse(new Vector2(600, 600));
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Canvas_group_locks_or_lets_through(bool interactable, bool blocks)
    {
        using var f = new InputFixture();
        int back = 0, front = 0;
        MakeButton(f, "Back", 100, 100, () => back++);
        // Created after Back and stretched over the canvas, so the panel and its child lie in
        // front of that button.
        var panel = UIFactory.Child(f.Canvas.Object, "Panel");
        panel.GetComponent<RectTransform>()!.Stretch();
        var g = panel.AddComponent<CanvasGroup>();
        g.Interactable = interactable;
        g.BlocksRaycasts = blocks;
        var b = UIFactory.CreateButton(panel, "Front", "Front");
        // The same rectangle as Back, so one click point tests both buttons and only the group's
        // flags decide the outcome.
        b.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 40), Vector2.Zero);
        b.Clicked += () => front++;
        f.Step();
        f.Click(new Vector2(110, 110));
        // Locked but blocking: nothing clicks. Not blocking: the button behind gets it.
        Assert.Equal(0, front);
        Assert.Equal(blocks ? 0 : 1, back);
    }

    [Fact]
    public void Keys_navigate_between_buttons_and_enter_submits()
    {
        using var f = new InputFixture();
        var clicks = new List<string>();
        var a = MakeButton(f, "A", 100, 100, () => clicks.Add("A"));
        var b = MakeButton(f, "B", 100, 200, () => clicks.Add("B"));
        // A is above B and C is to the right of B. Down from A must therefore choose B, straight
        // below, over C, which is just as far down but off to the side.
        var c = MakeButton(f, "C", 300, 200, () => clicks.Add("C"));
        f.Ui.FirstSelected = a;
        f.Step();
        // Press and release each get a step, so the next Tap of the same key counts as a new press
        // and not as a held key.
        void Tap(KeyCode k) { f.Devices.Press(k); f.Step(); f.Devices.Release(k); f.Step(); }
        Tap(KeyCode.Down);
        Assert.Same(a, f.Ui.Selected); // first press picks the menu's first widget
        Tap(KeyCode.Down);
        Assert.Same(b, f.Ui.Selected);
        Tap(KeyCode.Right);
        Assert.Same(c, f.Ui.Selected);
        Tap(KeyCode.Right); // nothing further right: stays
        Assert.Same(c, f.Ui.Selected);
        Tap(KeyCode.Enter);
        // One entry shows that moving the selection does not click, and that Enter goes to the
        // selected button alone.
        Assert.Equal(new[] { "C" }, clicks);
    }

    [Fact]
    public void Gamepad_dpad_navigates_and_skips_disabled_widgets()
    {
        using var f = new InputFixture();
        f.Devices.GamepadConnected = true;
        var a = MakeButton(f, "A", 100, 100, () => { });
        var b = MakeButton(f, "B", 100, 200, () => { });
        var c = MakeButton(f, "C", 100, 300, () => { });
        // B sits between A and C, so moving down from A has to pass over it.
        b.Interactable = false;
        f.Step();
        // Selected by hand, so the first press on the pad already moves the selection instead of
        // picking a first widget.
        a.Select();
        f.Devices.SetGamepadButton(GamepadButton.DpadDown, true);
        f.Step();
        Assert.Same(c, f.Ui.Selected);
        f.Step(); // held: no repeat
        Assert.Same(c, f.Ui.Selected);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_arrow_keys_when_selected()
    {
        using var f = new InputFixture();
        var s = UIFactory.CreateSlider(f.Canvas.Object, "Volume", 0, 10, 5);
        s.WholeNumbers = true;
        s.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20), Vector2.Zero);
        var seen = new List<float>();
        // Subscribed after the slider was created at 5, so the starting value is not in the list.
        s.ValueChanged += seen.Add;
        f.Step();
        f.Devices.MoveMouse(new Vector2(150, 110));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        // The exact value is 2.5 and must round up to 3. Math.Round with its default mode rounds
        // halves to even and would give 2.
        Assert.Equal(3f, s.Value); // 50/200 of 10, rounded
        f.Devices.MoveMouse(new Vector2(400, 110)); // past the end: clamped
        f.Step();
        Assert.Equal(10f, s.Value);
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        // No Select call is needed: the mouse press on the slider has selected it. With whole
        // numbers one key press moves the value by 1.
        f.Devices.Press(KeyCode.Left);
        f.Step();
        Assert.Equal(9f, s.Value);
        // One entry per actual change; releasing the mouse at 10 adds none.
        Assert.Equal(new[] { 3f, 10f, 9f }, seen);
        // The fill is 9/10 of the 200 pixel width, which is 180.
        Assert.Equal(new Rect(100, 100, 180, 20), s.FillRect!.ScreenRect);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_a_click_on_an_item_picks_it()
    {
        using var f = new InputFixture();
        var d = UIFactory.CreateDropdown(f.Canvas.Object, "Quality", "Low", "Medium", "High");
        d.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 36), Vector2.Zero);
        var other = MakeButton(f, "Below", 100, 150, () => throw new InvalidOperationException("covered"));
        // -1 is no item index, so a pick of the first item could not be mistaken for no pick.
        int picked = -1;
        d.ValueChanged += v => picked = v;
        f.Step();
        f.Click(new Vector2(150, 110));
        Assert.True(d.IsExpanded);
        // The list has just opened; this step lays out its rows before one is clicked.
        f.Step();
        // The box ends at y 100 + 36 = 136 and the rows follow, 36 high each. Skipping two rows
        // gives 208, and 10 more lands inside the third, index 2.
        f.Click(new Vector2(150, 136 + 2 * 36 + 10)); // the third row, over the button below
        Assert.Equal(2, picked);
        Assert.False(d.IsExpanded);
        Assert.Equal("High", d.CaptionText!.Content);
    }

    [Fact]
    public void Input_field_takes_typed_text_within_its_limit_and_ends_on_enter()
    {
        using var f = new InputFixture();
        var field = UIFactory.CreateInputField(f.Canvas.Object, "Cheat", "Type a code");
        field.CharacterLimit = 6;
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        string? ended = null;
        field.EndEdit += s => ended = s;
        f.Step();
        f.Devices.Type("ignored"); // not focused yet
        f.Click(new Vector2(120, 120));
        Assert.True(field.IsFocused);
        f.Devices.Type("<b>money!!");
        f.Step();
        // The limit counts tag characters like others: "<b>" takes three of the six, so "mon" fits
        // and "ey!!" is dropped.
        Assert.Equal("<b>mon", field.Text);
        // The shown text is the typed text plus a caret at its end. The tag stays visible, so
        // typed markup is not applied.
        Assert.Equal("<b>mon|", field.TextComponent!.Content);
        f.Devices.Press(KeyCode.Backspace);
        f.Step();
        f.Devices.Release(KeyCode.Backspace);
        f.Devices.Press(KeyCode.Enter);
        f.Step();
        // Backspace took the "n", and EndEdit receives the text as it stood when Enter was
        // pressed.
        Assert.Equal("<b>mo", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check()
    {
        using var f = new InputFixture();
        var t = UIFactory.CreateToggle(f.Canvas.Object, "Music", "Music", on: false);
        t.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(30, 30), Vector2.Zero);
        f.Step();
        f.Click(new Vector2(110, 110));
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.Enabled);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_on_release()
    {
        using var f = new InputFixture();
        var img = UIFactory.CreateImage(f.Canvas.Object, "Card", Valtrix.Engine.Rendering.Color.White);
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300), Vector2.Zero);
        var probe = img.Object.AddComponent<DragProbe>();
        f.Step();
        f.Devices.MoveMouse(new Vector2(50, 50));
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        // 3 pixels from the press point is still within the threshold, so no handler may be called
        // yet.
        f.Devices.MoveMouse(new Vector2(53, 50));
        f.Step();
        Assert.Equal("", probe.Log);
        // 20 pixels from the press point passes the threshold. This single step yields both the
        // begin and the first drag event.
        f.Devices.MoveMouse(new Vector2(70, 50));
        f.Step();
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        // The pointer did not move on the release step, so "end" follows without a second "drag".
        Assert.Equal("begin drag end ", probe.Log);
    }

    /// <summary>
    /// Appends a word per callback to one string, so a missing, repeated or misplaced event changes
    /// the text that is compared.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public string Log = "";
        public void OnBeginDrag(PointerEventData e) => Log += "begin ";
        public void OnDrag(PointerEventData e) => Log += "drag ";
        public void OnEndDrag(PointerEventData e) => Log += "end ";
    }
}
