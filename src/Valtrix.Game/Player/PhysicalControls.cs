using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Game.Player;

/// <summary>
/// Keyboard, mouse and gamepad press the same handlers of <see cref="MyPlayerInput"/> as the
/// on-screen controls, through the named buttons and axes of the bindings table. The mouse looks
/// while the right button is held or the cursor is captured, so a free cursor can click the HUD.
/// </summary>
public sealed class PhysicalControls : Behaviour
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string LookX = "Mouse X";
    public const string LookY = "Mouse Y";
    public const string Sprint = "Sprint";
    public const string Jump = "Jump";
    public const string Fire = "Fire1";
    public const string Reload = "Reload";
    public const string EnterCar = "EnterCar";
    public const string ChangeCamera = "ChangeCamera";
    public const string Handbrake = "Handbrake";

    /// <summary>Stick deflection that counts as holding a vehicle's direction button.</summary>
    public const float VehicleButtonThreshold = 0.5f;

    public MyPlayerInput? input;

    [NonSerialized] private InputSystem? _system;
    [NonSerialized] private bool _moving, _running, _attacking, _gas, _handbrake, _water;
    [NonSerialized] private int _steer, _throttle;
    [NonSerialized] private float _mouseSensitivityX = 0.1f, _mouseSensitivityY = 0.1f;

    protected override void OnStart()
    {
        input ??= GetComponent<MyPlayerInput>() ?? MyPlayerInput.instance;
        _system = InputSystem.Of(Object.World);
        _mouseSensitivityX = _system.Bindings.Get(LookX)?.Sensitivity ?? 0.1f;
        _mouseSensitivityY = _system.Bindings.Get(LookY)?.Sensitivity ?? 0.1f;
    }

    protected override void OnUpdate()
    {
        var sink = input;
        var s = _system;
        if (sink == null || s == null || !sink.IsActiveAndEnabled) { _moving = _running = _attacking = false; return; }

        var stick = new Vector2(s.GetAxisRaw(Horizontal), s.GetAxisRaw(Vertical));
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        if (GameManager.inCar)
        {
            if (_moving) { sink.OnJoyStickMoveEnd(); _moving = false; }
            DriveVehicleButtons(sink, s, stick);
        }
        else
        {
            ReleaseVehicleButtons(sink);
            if (stick != Vector2.Zero) { sink.OnJoystickMove(stick); _moving = true; }
            else if (_moving) { sink.OnJoyStickMoveEnd(); _moving = false; }
        }

        bool run = s.GetButton(Sprint);
        if (run != _running)
        {
            _running = run;
            if (run) sink.OnRunDown(); else sink.OnRunUp();
        }

        bool mouseLook = Screen.CursorLocked || s.GetMouseButton(MouseButton.Right);
        // The left mouse button fires only while looking with the mouse; a free cursor clicks the HUD.
        bool fire = s.GetButton(Fire) && (mouseLook || !s.GetMouseButton(MouseButton.Left));
        if (fire != _attacking)
        {
            _attacking = fire;
            if (fire) sink.OnAttackDown(); else sink.OnAttackUP();
        }

        if (GameManager.inCar && s.GetButtonDown(Fire)) sink.OnHeliFireClick();
        if (s.GetButtonDown(Jump)) sink.OnJumpClick();
        if (s.GetButtonDown(Reload)) sink.OnReloadClick();
        if (s.GetButtonDown(ChangeCamera)) sink.OnChangeCameraClick();
        if (s.GetButtonDown(EnterCar))
        {
            if (GameManager.inCar) sink.OnCarExitClick();
            else sink.OnCarClick();
        }

        float lookX = s.GetAxisRaw(LookX);
        float lookY = s.GetAxisRaw(LookY);
        if (!mouseLook)
        {
            // Keep the stick's part, drop the free cursor's movement.
            lookX -= s.MouseDelta.X * _mouseSensitivityX;
            lookY += s.MouseDelta.Y * _mouseSensitivityY;
        }
        sink.SetLookFromDevice(lookX, lookY);
    }

    // In a vehicle the stick holds the panel's direction buttons, as fingers on the car and
    // helicopter buttons would; each vehicle reads the set it uses.
    private void DriveVehicleButtons(MyPlayerInput sink, InputSystem s, Vector2 stick)
    {
        int steer = stick.X > VehicleButtonThreshold ? 1 : stick.X < -VehicleButtonThreshold ? -1 : 0;
        int throttle = stick.Y > VehicleButtonThreshold ? 1 : stick.Y < -VehicleButtonThreshold ? -1 : 0;
        if (steer != _steer) { Steer(sink, _steer, false); Steer(sink, steer, true); _steer = steer; }
        if (throttle != _throttle) { Throttle(sink, _throttle, false); Throttle(sink, throttle, true); _throttle = throttle; }

        bool gas = s.GetButton(Sprint);
        if (gas != _gas) { _gas = gas; if (gas) sink.OnHelicopterForwardPress(); else sink.OnHelicopterForwardRelease(); }
        bool handbrake = s.GetButton(Handbrake);
        if (handbrake != _handbrake) { _handbrake = handbrake; if (handbrake) sink.OnBreakPress(); else sink.OnBreakRelease(); }
        // The fire truck's cannon takes the fire button while its water button is up.
        bool water = s.GetButton(Fire) && sink.btWater != null && sink.btWater.ActiveSelf;
        if (water != _water) { _water = water; if (water) sink.OnWaterPress(); else sink.OnWaterRelease(); }
    }

    private void ReleaseVehicleButtons(MyPlayerInput sink)
    {
        if (_steer != 0) { Steer(sink, _steer, false); _steer = 0; }
        if (_throttle != 0) { Throttle(sink, _throttle, false); _throttle = 0; }
        if (_gas) { _gas = false; sink.OnHelicopterForwardRelease(); }
        if (_handbrake) { _handbrake = false; sink.OnBreakRelease(); }
        if (_water) { _water = false; sink.OnWaterRelease(); }
    }

    private static void Steer(MyPlayerInput sink, int direction, bool down)
    {
        if (direction < 0) { if (down) { sink.OnCarLeftDown(); sink.OnHelicopterLeftPress(); } else { sink.OnCarLeftUp(); sink.OnHelicopterLeftRelease(); } }
        else if (direction > 0) { if (down) { sink.OnCarRightDown(); sink.OnHelicopterRightPress(); } else { sink.OnCarRightUp(); sink.OnHelicopterRightRelease(); } }
    }

    private static void Throttle(MyPlayerInput sink, int direction, bool down)
    {
        if (direction > 0) { if (down) { sink.OnGasDown(); sink.OnHelicopterUpPress(); } else { sink.OnGasUp(); sink.OnHelicopterUpRelease(); } }
        else if (direction < 0) { if (down) { sink.OnBreakDown(); sink.OnHelicopterDownPress(); } else { sink.OnBreakUp(); sink.OnHelicopterDownRelease(); } }
    }
}
