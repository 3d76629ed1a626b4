using System.Numerics;
using Raylib_cs;
using Valtrix.Engine.Input;
using RL = Raylib_cs.Raylib;
using EngineKey = Valtrix.Engine.Input.KeyCode;
using EnginePad = Valtrix.Engine.Input.GamepadButton;
using EngineAxis = Valtrix.Engine.Input.GamepadAxis;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad through the window's device layer. The device layer
/// keeps only the latest state per poll, so a press released before the next poll would be
/// lost: the host calls <see cref="Pump"/> while it waits between frames, and every press,
/// typed character, wheel step and pointer movement seen by a pump is kept for the next frame.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly int[] EngineKeyOf = BuildReverseMap();
    private const int Pad = 0;
    private const int MouseButtons = (int)Valtrix.Engine.Input.MouseButton.Count;

    private Vector2 _mouse, _delta, _pendingDelta;
    private float _wheel, _pendingWheel;
    private bool _pad;
    private bool _polled;
    private readonly bool[] _pendingKeys = new bool[(int)EngineKey.Count];
    private readonly bool[] _frameKeys = new bool[(int)EngineKey.Count];
    private readonly bool[] _pendingMouse = new bool[MouseButtons];
    private readonly bool[] _frameMouse = new bool[MouseButtons];
    private readonly List<char> _pendingChars = new();
    private readonly bool[] _rawMouse = new bool[MouseButtons];
    // Clicks shorter than a device poll, straight from the X server (null elsewhere).
    private X11ClickListener? _clicks;
    private bool _clicksTried;

    private static int[] BuildReverseMap()
    {
        var map = BuildKeyMap();
        int max = 0;
        foreach (var k in map) max = Math.Max(max, (int)k);
        var reverse = new int[max + 1];
        for (int i = 1; i < map.Length; i++)
            if (map[i] != KeyboardKey.Null) reverse[(int)map[i]] = i;
        return reverse;
    }

    /// <summary>Keeps what the last device poll saw, then polls again. Call on the main thread only.</summary>
    public void Pump()
    {
        Collect();
        RL.PollInputEvents();
    }

    // Reads the queues and edges of the latest poll before the next poll clears them.
    private void Collect()
    {
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
            if (k < EngineKeyOf.Length && EngineKeyOf[k] > 0) _pendingKeys[EngineKeyOf[k]] = true;
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c < 0x10000) _pendingChars.Add((char)c);
        for (int b = 0; b < MouseButtons; b++)
            if (RL.IsMouseButtonPressed((Raylib_cs.MouseButton)b)) _pendingMouse[b] = true;
        CollectRawClicks();
        _pendingWheel += RL.GetMouseWheelMove();
        // The first reading measures from wherever the pointer was before the window existed.
        if (_polled) _pendingDelta += RL.GetMouseDelta();
        _polled = true;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Home] = KeyboardKey.Home;
        map[(int)EngineKey.End] = KeyboardKey.End;
        map[(int)EngineKey.PageUp] = KeyboardKey.PageUp;
        map[(int)EngineKey.PageDown] = KeyboardKey.PageDown;
        return map;
    }

    private void CollectRawClicks()
    {
        if (!_clicksTried)
        {
            _clicksTried = true;
            _clicks = X11ClickListener.TryStart();
        }
        if (_clicks == null) return;
        _clicks.Collect(_rawMouse);
        // The server reports presses anywhere on the screen: only those on our focused window count.
        var p = RL.GetMousePosition();
        bool ours = RL.IsWindowFocused() && p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight();
        for (int b = 0; b < MouseButtons; b++)
        {
            if (_rawMouse[b] && ours) _pendingMouse[b] = true;
            _rawMouse[b] = false;
        }
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    public void Poll()
    {
        Collect();
        _mouse = RL.GetMousePosition();
        _delta = _pendingDelta;
        _pendingDelta = Vector2.Zero;
        _wheel = _pendingWheel;
        _pendingWheel = 0f;
        Array.Copy(_pendingKeys, _frameKeys, _frameKeys.Length);
        Array.Clear(_pendingKeys);
        Array.Copy(_pendingMouse, _frameMouse, _frameMouse.Length);
        Array.Clear(_pendingMouse);
        _pad = RL.IsGamepadAvailable(Pad);
    }

    public bool IsKeyDown(EngineKey key)
    {
        int i = (int)key;
        // A tap shorter than a frame shows only as a press event: count it as down for this frame.
        return i > 0 && i < KeyMap.Length && KeyMap[i] != KeyboardKey.Null && (RL.IsKeyDown(KeyMap[i]) || _frameKeys[i]);
    }

    public bool IsMouseButtonDown(Valtrix.Engine.Input.MouseButton button)
    {
        int i = (int)button;
        return RL.IsMouseButtonDown((Raylib_cs.MouseButton)i) || ((uint)i < MouseButtons && _frameMouse[i]);
    }

    public Vector2 MousePosition => _mouse;
    public Vector2 MouseDelta => _delta;
    public float MouseWheel => _wheel;
    public bool IsGamepadConnected => _pad;

    public bool IsGamepadButtonDown(EnginePad button)
    {
        if (!_pad) return false;
        var b = button switch
        {
            EnginePad.South => Raylib_cs.GamepadButton.RightFaceDown,
            EnginePad.East => Raylib_cs.GamepadButton.RightFaceRight,
            EnginePad.West => Raylib_cs.GamepadButton.RightFaceLeft,
            EnginePad.North => Raylib_cs.GamepadButton.RightFaceUp,
            EnginePad.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
            EnginePad.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
            EnginePad.LeftTrigger => Raylib_cs.GamepadButton.LeftTrigger2,
            EnginePad.RightTrigger => Raylib_cs.GamepadButton.RightTrigger2,
            EnginePad.Select => Raylib_cs.GamepadButton.MiddleLeft,
            EnginePad.Start => Raylib_cs.GamepadButton.MiddleRight,
            EnginePad.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
            EnginePad.RightStick => Raylib_cs.GamepadButton.RightThumb,
            EnginePad.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
            EnginePad.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
            EnginePad.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
            EnginePad.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
            _ => Raylib_cs.GamepadButton.Unknown,
        };
        return b != Raylib_cs.GamepadButton.Unknown && RL.IsGamepadButtonDown(Pad, b);
    }

    public float GetGamepadAxis(EngineAxis axis)
    {
        if (!_pad) return 0f;
        float v = RL.GetGamepadAxisMovement(Pad, (Raylib_cs.GamepadAxis)(int)axis);
        // Triggers rest at -1 on this layer; the engine wants 0..1.
        return axis is EngineAxis.LeftTrigger or EngineAxis.RightTrigger ? (v + 1f) * 0.5f : v;
    }

    // Desktop reports the mouse as touch 0 as well; the mouse path already covers it.
    public int TouchCount => 0;
    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    public void ReadTypedCharacters(List<char> into)
    {
        into.AddRange(_pendingChars);
        _pendingChars.Clear();
    }
}
