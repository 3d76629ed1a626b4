using System.Numerics;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Input;

/// <summary>
/// Reads the devices once per frame and turns them, together with the on-screen controls,
/// into named buttons and axes. Pressed and released are edges of the merged state, so a
/// touch button and a key under one name give one press, true only in its frame.
/// </summary>
public sealed class InputSystem : IInputSystem
{
    private sealed class Slot
    {
        public InputBinding Binding = null!;
        public bool Held, WasHeld;
        public float Raw, Smoothed;
        public int VirtualHolds;
        public bool VirtualTap;
        public float VirtualAxis, VirtualDelta, FrameVirtualDelta;
    }

    // Keyboard-driven axes ease in and out at this rate per second; raw reads skip it.
    private const float AxisSensitivity = 3f;
    private const float PadButtonTriggerThreshold = 0.5f;

    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    // Keys pressed while a text field had focus: they stay text until released, so a letter
    // still held when the field lets go does not fire its binding late.
    private readonly bool[] _heldForText = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _prevMouse = new bool[(int)MouseButton.Count];
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly List<Slot> _slotList = new();
    private readonly List<IInputStage> _stages = new();
    private readonly HashSet<string> _warned = new();
    private int _bindingsRevision = -1;
    private World? _world;

    public IInputBackend Backend { get; set; } = NullInputBackend.Instance;
    public InputBindings Bindings { get; private set; } = InputBindings.CreateDefault();

    /// <summary>
    /// Set by the UI while a text field has focus: keys that type (letters, digits, Space) and
    /// Backspace then reach the field only, not the named buttons and axes or direct key reads
    /// (Backspace stays readable directly, the field deletes with it). Escape, Enter, Tab, the
    /// arrows, function keys and modifiers are not affected.
    /// </summary>
    public bool TextCaptured { get; set; }

    /// <summary>Characters typed this frame (for the focused text field).</summary>
    public List<char> TypedCharacters { get; } = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }

    /// <summary>Any key, mouse button, gamepad button or touch is down, or a stick is pushed, this frame.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>The input system of a world, installed as its input hook on first use with bindings from its store.</summary>
    public static InputSystem Of(World world)
    {
        var s = world.Feature<InputSystem>();
        if (s._world == null)
        {
            s._world = world;
            s.Bindings = InputBindings.Load(world.Preferences);
            world.Input = s;
        }
        return s;
    }

    /// <summary>Runs between reading the devices and merging the named inputs (the UI event system).</summary>
    public void AddStage(IInputStage stage)
    {
        if (!_stages.Contains(stage)) _stages.Add(stage);
    }

    public void RemoveStage(IInputStage stage) => _stages.Remove(stage);

    public void SaveBindings()
    {
        if (_world != null) Bindings.Save(_world.Preferences);
    }

    public void BeginFrame()
    {
        if (_bindingsRevision != Bindings.Revision) RebuildSlots();
        var b = Backend;
        b.Poll();
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        for (int i = 1; i < _keys.Length; i++) _keys[i] = b.IsKeyDown((KeyCode)i);
        for (int i = 0; i < _mouse.Length; i++) _mouse[i] = b.IsMouseButtonDown((MouseButton)i);
        MousePosition = b.MousePosition;
        MouseDelta = b.MouseDelta;
        MouseWheel = b.MouseWheel;
        TypedCharacters.Clear();
        b.ReadTypedCharacters(TypedCharacters);
        AnyKey = AnyDown(b);

        for (int i = 0; i < _stages.Count; i++) _stages[i].Process(this);
        for (int i = 1; i < _keys.Length; i++)
        {
            if (!_keys[i]) _heldForText[i] = false;
            else if (TextCaptured && IsTextKey((KeyCode)i)) _heldForText[i] = true;
        }

        float dt = _world?.Time.UnscaledDeltaTime ?? 0f;
        for (int i = 0; i < _slotList.Count; i++) Merge(_slotList[i], dt);
    }

    private void Merge(Slot s, float dt)
    {
        var bind = s.Binding;
        var dev = Backend;
        s.WasHeld = s.Held;
        s.FrameVirtualDelta = s.VirtualDelta;
        s.VirtualDelta = 0;

        bool keyHeld = BoundKey(bind.Positive) || BoundKey(bind.AltPositive);
        if (bind.Kind == InputKind.Button)
        {
            bool held = keyHeld || s.VirtualHolds > 0 || s.VirtualTap;
            if (bind.Mouse is MouseButton mb) held |= _mouse[(int)mb];
            if (bind.PadButton is GamepadButton pb) held |= PadButton(dev, pb);
            s.VirtualTap = false;
            s.Held = held;
            s.Raw = s.Smoothed = held ? 1f : 0f;
            return;
        }

        float digital = (keyHeld ? 1f : 0f) - (BoundKey(bind.Negative) || BoundKey(bind.AltNegative) ? 1f : 0f);
        float pad = 0f;
        if (bind.PadAxis is GamepadAxis pa && dev.IsGamepadConnected)
        {
            pad = dev.GetGamepadAxis(pa);
            if (MathF.Abs(pad) < bind.DeadZone) pad = 0;
            if (bind.Invert) pad = -pad;
        }
        float mouse = bind.MouseAxis switch
        {
            MouseAxis.X => MouseDelta.X,
            MouseAxis.Y => MouseDelta.Y,
            MouseAxis.Wheel => MouseWheel,
            _ => 0f,
        } * bind.Sensitivity;
        if (bind.Invert && bind.MouseAxis != MouseAxis.Wheel) mouse = -mouse;

        float bounded = Math.Clamp(digital + pad + s.VirtualAxis, -1f, 1f);
        s.Raw = bounded + mouse + s.FrameVirtualDelta;

        // Keys ease; sticks, the mouse and the touch kit give their value as is.
        if (digital != 0f && pad == 0f && s.VirtualAxis == 0f)
        {
            if (MathF.Sign(digital) != MathF.Sign(s.Smoothed) && s.Smoothed != 0f) s.Smoothed = 0f;
            s.Smoothed = MoveTowards(s.Smoothed, digital, AxisSensitivity * dt);
        }
        else if (digital == 0f && pad == 0f && s.VirtualAxis == 0f)
            s.Smoothed = MoveTowards(s.Smoothed, 0f, AxisSensitivity * dt);
        else s.Smoothed = bounded;
        s.Held = s.Raw != 0f;
    }

    private const float AnyKeyStickThreshold = 0.35f;

    private bool AnyDown(IInputBackend b)
    {
        if (b.TouchCount > 0) return true;
        for (int i = 1; i < _keys.Length; i++) if (_keys[i]) return true;
        for (int i = 0; i < _mouse.Length; i++) if (_mouse[i]) return true;
        if (!b.IsGamepadConnected) return false;
        for (int i = 0; i < (int)GamepadButton.Count; i++) if (b.IsGamepadButtonDown((GamepadButton)i)) return true;
        // A player steering with a stick alone is playing too.
        for (int i = 0; i < (int)GamepadAxis.Count; i++) if (MathF.Abs(b.GetGamepadAxis((GamepadAxis)i)) > AnyKeyStickThreshold) return true;
        return false;
    }

    private static float MoveTowards(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + MathF.Sign(b - a) * d;

    private static bool PadButton(IInputBackend dev, GamepadButton b)
    {
        if (!dev.IsGamepadConnected) return false;
        return b switch
        {
            GamepadButton.LeftTrigger => dev.IsGamepadButtonDown(b) || dev.GetGamepadAxis(GamepadAxis.LeftTrigger) > PadButtonTriggerThreshold,
            GamepadButton.RightTrigger => dev.IsGamepadButtonDown(b) || dev.GetGamepadAxis(GamepadAxis.RightTrigger) > PadButtonTriggerThreshold,
            _ => dev.IsGamepadButtonDown(b),
        };
    }

    private bool Key(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && _keys[(int)k];

    /// <summary>A key as bindings see it: not while it is typing into a text field.</summary>
    private bool BoundKey(KeyCode k) => Key(k) && !_heldForText[(int)k];

    /// <summary>A key as direct reads see it: typing keys go to the text field; Backspace stays for it to read.</summary>
    private bool DirectKey(KeyCode k) => Key(k) && !(_heldForText[(int)k] && k != KeyCode.Backspace);

    /// <summary>Keys a text field takes for itself: the ones that type, and Backspace.</summary>
    public static bool IsTextKey(KeyCode k) =>
        k is >= KeyCode.A and <= KeyCode.Z or >= KeyCode.Alpha0 and <= KeyCode.Alpha9 or KeyCode.Space or KeyCode.Backspace;

    private void RebuildSlots()
    {
        _bindingsRevision = Bindings.Revision;
        foreach (var b in Bindings.All)
        {
            if (!_slots.TryGetValue(b.Name, out var s))
            {
                s = new Slot();
                _slots[b.Name] = s;
                _slotList.Add(s);
            }
            s.Binding = b;
        }
    }

    private Slot? Find(string name)
    {
        if (_bindingsRevision != Bindings.Revision) RebuildSlots();
        if (_slots.TryGetValue(name, out var s)) return s;
        if (_warned.Add(name)) DebugLog.LogWarning($"Input '{name}' is not in the bindings table.");
        return null;
    }

    /// <summary>Adds a name the touch controls use that has no physical binding.</summary>
    public void EnsureName(string name, InputKind kind)
    {
        if (Bindings.Get(name) == null) Bindings.Set(new InputBinding { Name = name, Kind = kind });
    }

    // Named reads.
    public bool GetButton(string name) => Find(name)?.Held ?? false;
    public bool GetButtonDown(string name) => Find(name) is { } s && s.Held && !s.WasHeld;
    public bool GetButtonUp(string name) => Find(name) is { } s && !s.Held && s.WasHeld;
    public float GetAxis(string name) => Find(name)?.Smoothed ?? 0f;
    public float GetAxisRaw(string name) => Find(name)?.Raw ?? 0f;

    // Keys and mouse read directly.
    public bool GetKey(KeyCode k) => DirectKey(k);
    public bool GetKeyDown(KeyCode k) => DirectKey(k) && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    // The on-screen controls write here.
    public void PressVirtualButton(string name)
    {
        EnsureName(name, InputKind.Button);
        if (Find(name) is { } s) s.VirtualHolds++;
    }

    public void ReleaseVirtualButton(string name)
    {
        if (Find(name) is { } s && s.VirtualHolds > 0) s.VirtualHolds--;
    }

    /// <summary>Held for exactly the next merge: a click-style control.</summary>
    public void TapVirtualButton(string name)
    {
        EnsureName(name, InputKind.Button);
        if (Find(name) is { } s) s.VirtualTap = true;
    }

    /// <summary>A held value (a joystick), kept until set again.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        EnsureName(name, InputKind.Axis);
        if (Find(name) is { } s) s.VirtualAxis = value;
    }

    /// <summary>Movement for the next merge only (a look-area drag).</summary>
    public void AddVirtualAxisDelta(string name, float delta)
    {
        EnsureName(name, InputKind.Axis);
        if (Find(name) is { } s) s.VirtualDelta += delta;
    }
}

/// <summary>Work that must see this frame's devices before the named inputs are merged.</summary>
public interface IInputStage
{
    void Process(InputSystem input);
}
