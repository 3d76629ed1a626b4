/*
 * Answers every device query with a fixed "nothing held, nothing moved", so InputSystem can poll
 * and read it without null checks.
 */
using System.Numerics;

namespace Valtrix.Engine.Input;

/// <summary>No devices: the headless host's default. Touch controls still work through the UI.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend Instance = new();
    public void Poll() { }
    public bool IsKeyDown(KeyCode key) => false;
    public bool IsMouseButtonDown(MouseButton button) => false;
    /// <summary>
    /// Equals the Position of a new InputFrameState, so recording this backend writes no pos line.
    /// </summary>
    public Vector2 MousePosition => new(-1, -1);
    public Vector2 MouseDelta => Vector2.Zero;
    public float MouseWheel => 0;
    public bool IsGamepadConnected => false;
    public bool IsGamepadButtonDown(GamepadButton button) => false;
    public float GetGamepadAxis(GamepadAxis axis) => 0;
    public int TouchCount => 0;
    /// <summary>
    /// TouchCount is 0, so no index is valid.
    /// </summary>
    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    public void ReadTypedCharacters(List<char> into) { }
}
