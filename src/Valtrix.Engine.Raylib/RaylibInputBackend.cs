using System.Numerics;
using Raylib_cs;
using Valtrix.Engine.Input;
using RL = Raylib_cs.Raylib;
using EngineKey = Valtrix.Engine.Input.KeyCode;
using EnginePad = Valtrix.Engine.Input.GamepadButton;
using EngineAxis = Valtrix.Engine.Input.GamepadAxis;

namespace Valtrix.Engine.Raylib;

/// <summary>Keyboard, mouse and the first gamepad through the window's device layer.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private const int Pad = 0;

    private Vector2 _mouse, _delta;
    private float _wheel;
    private bool _pad;
    private bool _polled;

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

    public void Poll()
    {
        _mouse = RL.GetMousePosition();
        // The first reading measures from wherever the pointer was before the window existed.
        _delta = _polled ? RL.GetMouseDelta() : Vector2.Zero;
        _polled = true;
        _wheel = RL.GetMouseWheelMove();
        _pad = RL.IsGamepadAvailable(Pad);
    }

    public bool IsKeyDown(EngineKey key)
    {
        int i = (int)key;
        // A tap shorter than a frame shows only as a press event: count it as down for this frame.
        return i > 0 && i < KeyMap.Length && KeyMap[i] != KeyboardKey.Null && (RL.IsKeyDown(KeyMap[i]) || RL.IsKeyPressed(KeyMap[i]));
    }

    public bool IsMouseButtonDown(Valtrix.Engine.Input.MouseButton button)
    {
        var b = (Raylib_cs.MouseButton)(int)button;
        return RL.IsMouseButtonDown(b) || RL.IsMouseButtonPressed(b);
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
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c < 0x10000) into.Add((char)c);
    }
}
