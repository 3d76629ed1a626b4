using System.Numerics;
using Valtrix.Engine;
using Valtrix.Engine.Input;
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

    public MyPlayerInput? input;

    [NonSerialized] private InputSystem? _system;
    [NonSerialized] private bool _moving, _running, _attacking;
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
        if (stick != Vector2.Zero) { sink.OnJoystickMove(stick); _moving = true; }
        else if (_moving) { sink.OnJoyStickMoveEnd(); _moving = false; }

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
}
