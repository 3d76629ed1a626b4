/*
 * Holds one frame of input as plain mutable fields, filled whole by CaptureFrom or field by field
 * by InputRecording.Apply, and read back through IInputBackend. Poll does nothing, so a value
 * stays until a capture or a change overwrites it, movement and typed characters included.
 */
using System.Numerics;

namespace Valtrix.Engine.Input.Recording;

/// <summary>
/// Everything the devices told the game in one frame. Recording and replay both serve the
/// game from this copy, so what was recorded is exactly what the game read.
/// </summary>
public sealed class InputFrameState : IInputBackend
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] Mouse = new bool[(int)MouseButton.Count];
    public readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] PadAxes = new float[(int)GamepadAxis.Count];
    public readonly List<TouchPoint> Touches = new();
    public readonly List<char> Typed = new();
    /// <summary>
    /// A recording stores differences from these starting values, so another default would alter
    /// the replay of a file that never sets the field.
    /// </summary>
    public Vector2 Position = new(-1, -1);
    public Vector2 Delta;
    public float Wheel;
    public bool PadConnected;

    /// <summary>Reads a polled device set into this copy.</summary>
    public void CaptureFrom(IInputBackend b)
    {
        // The recorder reuses two instances in turn, so this one still holds the frame before last
        // and every field has to be overwritten. Slot 0 is KeyCode.None and is skipped.
        for (int i = 1; i < Keys.Length; i++) Keys[i] = b.IsKeyDown((KeyCode)i);
        for (int i = 0; i < Mouse.Length; i++) Mouse[i] = b.IsMouseButtonDown((MouseButton)i);
        PadConnected = b.IsGamepadConnected;
        // Without a pad, buttons read as released and axes as zero, so unplugging one also ends
        // its input in the recording.
        for (int i = 0; i < PadButtons.Length; i++) PadButtons[i] = PadConnected && b.IsGamepadButtonDown((GamepadButton)i);
        for (int i = 0; i < PadAxes.Length; i++) PadAxes[i] = PadConnected ? b.GetGamepadAxis((GamepadAxis)i) : 0f;
        Position = b.MousePosition;
        Delta = b.MouseDelta;
        Wheel = b.MouseWheel;
        Touches.Clear();
        for (int i = 0; i < b.TouchCount; i++) Touches.Add(b.GetTouch(i));
        Typed.Clear();
        b.ReadTypedCharacters(Typed);
    }

    public void Poll() { }
    public bool IsKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && Keys[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => button >= 0 && button < MouseButton.Count && Mouse[(int)button];
    public Vector2 MousePosition => Position;
    public Vector2 MouseDelta => Delta;
    public float MouseWheel => Wheel;
    public bool IsGamepadConnected => PadConnected;
    public bool IsGamepadButtonDown(GamepadButton button) => PadButtons[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => PadAxes[(int)axis];
    public int TouchCount => Touches.Count;
    public TouchPoint GetTouch(int index) => Touches[index];
    public void ReadTypedCharacters(List<char> into) => into.AddRange(Typed);
}
