/*
 * Lets a test script input between frames and serves it through IInputBackend. Held keys, buttons,
 * axes, touches and the pointer position are read live from what the test last set. Key and mouse
 * presses, movement and wheel are also gathered as pending, and Poll moves them into frame copies
 * that last until the next Poll, so it has to run once per frame. Typed characters wait for a read
 * instead.
 */
using System.Numerics;

namespace Valtrix.Engine.Input;

/// <summary>A scriptable device set: tests press keys, move the mouse and type, then step a frame.</summary>
public sealed class TestInputBackend : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    // Presses since the last poll, and the ones the current frame sees: a press released
    // before the frame still counts once, as on real devices.
    private readonly bool[] _pressedKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _frameKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _pressedMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _frameMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly List<TouchPoint> _touches = new();
    private readonly List<char> _typed = new();
    private Vector2 _mousePosition, _pendingDelta, _frameDelta;
    private float _pendingWheel, _frameWheel;

    public void Poll()
    {
        // Pending values move to the frame and reset, so a frame with no new movement reads zero.
        _frameDelta = _pendingDelta;
        _pendingDelta = Vector2.Zero;
        _frameWheel = _pendingWheel;
        _pendingWheel = 0;
        // Copy before clear: the press shows for this frame, and the next Poll overwrites it.
        Array.Copy(_pressedKeys, _frameKeys, _frameKeys.Length);
        Array.Clear(_pressedKeys);
        Array.Copy(_pressedMouse, _frameMouse, _frameMouse.Length);
        Array.Clear(_pressedMouse);
    }

    public void SetKey(KeyCode key, bool down)
    {
        // Only a change from up to down counts as a press. Setting a held key down again adds
        // none, so its release shows in the next frame.
        if (down && !_keys[(int)key]) _pressedKeys[(int)key] = true;
        _keys[(int)key] = down;
    }

    /// <summary>Down and up again before the next frame, as a quick tap does.</summary>
    public void Tap(KeyCode key)
    {
        // Leaves the key up but its press pending: the next Poll makes IsKeyDown true for one
        // frame. On a key already held this is just a release.
        SetKey(key, true);
        SetKey(key, false);
    }

    public void ClickMouse(MouseButton b)
    {
        SetMouseButton(b, true);
        SetMouseButton(b, false);
    }

    public void Press(KeyCode key) => SetKey(key, true);
    public void Release(KeyCode key) => SetKey(key, false);
    public void SetMouseButton(MouseButton b, bool down)
    {
        if (down && !_mouse[(int)b]) _pressedMouse[(int)b] = true;
        _mouse[(int)b] = down;
    }
    /// <summary>
    /// Pad buttons keep no pending press, so down and up between two polls goes unseen.
    /// </summary>
    public void SetGamepadButton(GamepadButton b, bool down) => _pad[(int)b] = down;
    public void SetGamepadAxis(GamepadAxis a, float v) => _axes[(int)a] = v;
    public bool GamepadConnected { get; set; }

    /// <summary>Moves the pointer; the movement shows as the next frame's delta.</summary>
    public void MoveMouse(Vector2 to)
    {
        // Moves add up until the poll: from (0, 0) to (10, 0) and then (10, 5) gives a delta of
        // (10, 5). The position itself changes at once.
        _pendingDelta += to - _mousePosition;
        _mousePosition = to;
    }

    public void MoveMouseBy(Vector2 delta) => MoveMouse(_mousePosition + delta);
    public void ScrollWheel(float amount) => _pendingWheel += amount;
    public void Type(string text) => _typed.AddRange(text);
    /// <summary>
    /// Replaces the whole set, which stays until the next call; no arguments lifts all touches.
    /// </summary>
    public void SetTouches(params TouchPoint[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public bool IsKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && (_keys[(int)key] || _frameKeys[(int)key]);
    public bool IsMouseButtonDown(MouseButton button) => _mouse[(int)button] || _frameMouse[(int)button];
    public Vector2 MousePosition => _mousePosition;
    public Vector2 MouseDelta => _frameDelta;
    public float MouseWheel => _frameWheel;
    public bool IsGamepadConnected => GamepadConnected;
    /// <summary>
    /// Disconnecting hides the pad's values but keeps them, so they show again on reconnecting.
    /// </summary>
    public bool IsGamepadButtonDown(GamepadButton button) => GamepadConnected && _pad[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => GamepadConnected ? _axes[(int)axis] : 0f;
    public int TouchCount => _touches.Count;
    public TouchPoint GetTouch(int index) => _touches[index];

    public void ReadTypedCharacters(List<char> into)
    {
        // Reading empties the list, so each character is delivered once, however many polls came
        // before.
        into.AddRange(_typed);
        _typed.Clear();
    }
}
