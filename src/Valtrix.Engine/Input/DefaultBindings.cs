/*
 * Supplies the bindings an input table starts from. InputBindings.ResetToDefaults enumerates them
 * and stores each under its name, and Load then lays the player's saved bindings over them by that
 * same name. A name is therefore both what gameplay code asks for and the key of saved data: after
 * renaming one here, a saved entry under the old name comes back as a separate binding and no
 * longer overrides the default.
 */
namespace Valtrix.Engine.Input;

/// <summary>The desktop layout a player expects: WASD, mouse look, Shift sprint, Space jump, F for vehicles.</summary>
public static class DefaultBindings
{
    // Pixels of mouse movement to look-axis units; the touch look area divides by 10 as well.
    private const float MouseLook = 0.1f;

    /// <summary>
    /// An iterator, so each enumeration builds new records. Names must differ, since Set replaces
    /// an earlier entry of the same name instead of adding a second.
    /// </summary>
    public static IEnumerable<InputBinding> Create()
    {
        yield return new InputBinding { Name = "Horizontal", Kind = InputKind.Axis, Positive = KeyCode.D, AltPositive = KeyCode.Right, Negative = KeyCode.A, AltNegative = KeyCode.Left, PadAxis = GamepadAxis.LeftX };
        // W gives +1, but a stick pushed up reads negative because device y points down; Invert
        // flips the stick so both agree.
        yield return new InputBinding { Name = "Vertical", Kind = InputKind.Axis, Positive = KeyCode.W, AltPositive = KeyCode.Up, Negative = KeyCode.S, AltNegative = KeyCode.Down, PadAxis = GamepadAxis.LeftY, Invert = true };
        // With the 0.1 factor, 30 pixels of movement in a frame come to 3 look units.
        yield return new InputBinding { Name = "Mouse X", Kind = InputKind.Axis, MouseAxis = MouseAxis.X, Sensitivity = MouseLook, PadAxis = GamepadAxis.RightX };
        yield return new InputBinding { Name = "Mouse Y", Kind = InputKind.Axis, MouseAxis = MouseAxis.Y, Sensitivity = MouseLook, PadAxis = GamepadAxis.RightY, Invert = true };
        yield return new InputBinding { Name = "Mouse X PC", Kind = InputKind.Axis, MouseAxis = MouseAxis.X, Sensitivity = MouseLook, PadAxis = GamepadAxis.RightX };
        yield return new InputBinding { Name = "Mouse Y PC", Kind = InputKind.Axis, MouseAxis = MouseAxis.Y, Sensitivity = MouseLook, PadAxis = GamepadAxis.RightY, Invert = true };
        yield return new InputBinding { Name = "Mouse ScrollWheel", Kind = InputKind.Axis, MouseAxis = MouseAxis.Wheel };
        // Kind is left out from here on, so these entries take the record's default, Button.
        yield return new InputBinding { Name = "Jump", Positive = KeyCode.Space, PadButton = GamepadButton.South };
        yield return new InputBinding { Name = "Sprint", Positive = KeyCode.LeftShift, AltPositive = KeyCode.RightShift, PadButton = GamepadButton.LeftStick };
        yield return new InputBinding { Name = "Fire1", Positive = KeyCode.LeftControl, Mouse = MouseButton.Left, PadButton = GamepadButton.RightTrigger };
        yield return new InputBinding { Name = "Fire2", Mouse = MouseButton.Right, PadButton = GamepadButton.LeftTrigger };
        // Same controls as Fire2 under another name; Rebind changes one name at a time, so the two
        // can drift apart.
        yield return new InputBinding { Name = "Aim", Mouse = MouseButton.Right, PadButton = GamepadButton.LeftTrigger };
        yield return new InputBinding { Name = "EnterCar", Positive = KeyCode.F, PadButton = GamepadButton.North };
        yield return new InputBinding { Name = "Reload", Positive = KeyCode.R, PadButton = GamepadButton.West };
        yield return new InputBinding { Name = "Pause", Positive = KeyCode.Escape, AltPositive = KeyCode.P, PadButton = GamepadButton.Start };
        yield return new InputBinding { Name = "Cancel", Positive = KeyCode.Escape, AltPositive = KeyCode.Backspace, PadButton = GamepadButton.East };
        yield return new InputBinding { Name = "Submit", Positive = KeyCode.Enter, PadButton = GamepadButton.South };
        yield return new InputBinding { Name = "Select", Positive = KeyCode.C, PadButton = GamepadButton.Select };
        yield return new InputBinding { Name = "WeaponWheel", Positive = KeyCode.Tab, PadButton = GamepadButton.RightShoulder };
        // This and the next entry split WeaponWheel's controls, keyboard here and gamepad there,
        // so code can tell which device was used.
        yield return new InputBinding { Name = "WeaponsKey", Positive = KeyCode.Tab };
        yield return new InputBinding { Name = "WeaponsKeyJoy", PadButton = GamepadButton.RightShoulder };
        yield return new InputBinding { Name = "ChangeCamera", Positive = KeyCode.V, PadButton = GamepadButton.RightStick };
        // Shares Space with Jump and East with Cancel; the table allows one control under several
        // names, and the code that reads them has to choose by context.
        yield return new InputBinding { Name = "Handbrake", Positive = KeyCode.Space, PadButton = GamepadButton.East };
    }
}
