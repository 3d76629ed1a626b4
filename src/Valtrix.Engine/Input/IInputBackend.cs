using System.Numerics;

namespace Valtrix.Engine.Input;

/// <summary>
/// The devices as the host sees them at the start of a frame. The window host reads real
/// devices; tests use <see cref="TestInputBackend"/>.
/// </summary>
public interface IInputBackend
{
    /// <summary>Called once at the start of a frame, before anything is read.</summary>
    void Poll();

    /// <summary>
    /// Down now, or pressed at any moment since the last poll: a tap that went down and up
    /// between two frames (a touchpad tap, a quick key) reads as down for one frame.
    /// </summary>
    bool IsKeyDown(KeyCode key);

    /// <summary>Down now, or pressed since the last poll (see <see cref="IsKeyDown"/>).</summary>
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Pointer movement since the last frame in pixels (y down).</summary>
    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    bool IsGamepadConnected { get; }
    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>-1..1 for sticks (y down is positive on the device; the table flips it), 0..1 for triggers.</summary>
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>Touches currently down; the mouse is not one of them.</summary>
    int TouchCount { get; }
    TouchPoint GetTouch(int index);

    /// <summary>Characters typed since the last frame, appended to the caller's list.</summary>
    void ReadTypedCharacters(List<char> into);
}

public readonly record struct TouchPoint(int Id, Vector2 Position);
