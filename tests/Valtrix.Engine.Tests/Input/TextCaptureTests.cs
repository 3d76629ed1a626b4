/*
 * Checks that a focused text field takes typing keys away from the named bindings, while keys such
 * as Escape, Enter and Shift still count. Tests focus a field through FocusedField, press keys or
 * type text on the fixture's devices, step, and compare the field's text with the input state.
 */
using System.Numerics;
using Valtrix.Engine.Input;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.Input;

/// <summary>While a text field has focus, typing keys are text, not commands.</summary>
public class TextCaptureTests
{
    private static InputField FocusedField(InputFixture f)
    {
        var field = UIFactory.CreateInputField(f.Canvas.Object, "Cheat", "code");
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        f.Step();
        f.Ui.SetSelected(field);
        // The first step lays the field out; this one lets the focus take effect before the caller
        // presses anything.
        f.Step();
        return field;
    }

    /// <summary>
    /// The names mix buttons and axes, and each row reads its name both ways, so a captured key
    /// must leave no trace in either.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, "Vertical")]
    [InlineData(KeyCode.A, "Horizontal")]
    [InlineData(KeyCode.F, "EnterCar")]
    [InlineData(KeyCode.C, "Select")]
    [InlineData(KeyCode.P, "Pause")]
    [InlineData(KeyCode.Space, "Jump")]
    [InlineData(KeyCode.Backspace, "Cancel")]
    public void Typing_keys_reach_the_field_not_the_bindings(KeyCode key, string name)
    {
        using var f = new InputFixture();
        FocusedField(f);
        f.Devices.Press(key);
        f.Step();
        Assert.False(f.Input.GetButton(name));
        Assert.False(f.Input.GetButtonDown(name));
        Assert.Equal(0f, f.Input.GetAxisRaw(name));
    }

    [Fact]
    public void Letters_and_backspace_still_edit_and_escape_enter_and_shift_still_count()
    {
        using var f = new InputFixture();
        var field = FocusedField(f);
        // Characters and key presses arrive separately: the text comes from Type, and pressing A
        // as a key adds no further letter.
        f.Devices.Type("ab");
        f.Devices.Press(KeyCode.A);
        f.Devices.Press(KeyCode.Alpha5);
        f.Step();
        Assert.Equal("ab", field.Text);
        Assert.False(f.Input.GetKeyDown(KeyCode.Alpha5));
        f.Devices.Press(KeyCode.Backspace);
        f.Devices.Press(KeyCode.LeftShift);
        f.Devices.Press(KeyCode.Escape);
        f.Step();
        Assert.Equal("a", field.Text);
        // Backspace edits the field and can still be read directly as a key, unlike the digit
        // above; only its binding is held back.
        Assert.True(f.Input.GetKeyDown(KeyCode.Backspace));
        Assert.True(f.Input.GetButtonDown("Pause"));
        Assert.True(f.Input.GetButton("Sprint"));
        f.Devices.Release(KeyCode.Escape);
        f.Devices.Press(KeyCode.Enter);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Submit"));
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// W was pressed as text, so losing focus must not turn it into movement halfway through the
    /// press. It has to be released and pressed again before the binding sees it.
    /// </summary>
    [Fact]
    public void A_key_held_when_the_field_lets_go_stays_quiet_until_released_then_works_again()
    {
        using var f = new InputFixture();
        FocusedField(f);
        f.Devices.Press(KeyCode.W);
        f.Step();
        f.Ui.SetSelected(null);
        f.Step(2);
        Assert.False(f.Input.GetButton("Vertical"));
        f.Devices.Release(KeyCode.W);
        f.Step();
        f.Devices.Press(KeyCode.W);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Vertical"));
        Assert.True(f.Input.GetKeyDown(KeyCode.W));
    }
}
