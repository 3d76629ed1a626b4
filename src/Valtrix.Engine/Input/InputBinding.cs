namespace Valtrix.Engine.Input;

public enum InputKind
{
    Button,
    Axis,
}

public enum MouseAxis
{
    None,
    X,
    Y,
    Wheel,
}

/// <summary>
/// One named button or axis and the physical controls behind it. Any of the controls can be
/// left out; the on-screen controls join under the same name at run time.
/// </summary>
public sealed record InputBinding
{
    public required string Name { get; init; }
    public InputKind Kind { get; init; } = InputKind.Button;

    /// <summary>Keys that hold the button, or push an axis to +1.</summary>
    public KeyCode Positive { get; init; }
    public KeyCode AltPositive { get; init; }

    /// <summary>Keys that push an axis to -1 (axes only).</summary>
    public KeyCode Negative { get; init; }
    public KeyCode AltNegative { get; init; }

    public MouseButton? Mouse { get; init; }
    public MouseAxis MouseAxis { get; init; }

    public GamepadButton? PadButton { get; init; }
    public GamepadAxis? PadAxis { get; init; }

    /// <summary>Flips mouse and gamepad axis values (screen and stick y point down).</summary>
    public bool Invert { get; init; }

    /// <summary>Multiplier for the mouse movement in pixels (and for the stick on look axes).</summary>
    public float Sensitivity { get; init; } = 1f;

    /// <summary>Stick values below this read as 0.</summary>
    public float DeadZone { get; init; } = 0.15f;
}
