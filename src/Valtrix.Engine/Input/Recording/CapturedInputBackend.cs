/*
 * Forwards every device query to State, so reads between two polls come from one snapshot. A
 * subclass has to bring State to the next frame in its Poll.
 */
using System.Numerics;

namespace Valtrix.Engine.Input.Recording;

/// <summary>A device set served from one captured frame state; subclasses fill it on poll.</summary>
public abstract class CapturedInputBackend : IInputBackend
{
    /// <summary>
    /// Settable because the recorder swaps two instances, while replay keeps this one and edits it
    /// in place. Before the first poll it reads as no input.
    /// </summary>
    protected InputFrameState State { get; set; } = new();

    public abstract void Poll();

    public bool IsKeyDown(KeyCode key) => State.IsKeyDown(key);
    public bool IsMouseButtonDown(MouseButton button) => State.IsMouseButtonDown(button);
    public Vector2 MousePosition => State.MousePosition;
    public Vector2 MouseDelta => State.MouseDelta;
    public float MouseWheel => State.MouseWheel;
    public bool IsGamepadConnected => State.IsGamepadConnected;
    public bool IsGamepadButtonDown(GamepadButton button) => State.IsGamepadButtonDown(button);
    public float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);
    public int TouchCount => State.TouchCount;
    public TouchPoint GetTouch(int index) => State.GetTouch(index);
    public void ReadTypedCharacters(List<char> into) => State.ReadTypedCharacters(into);
}
