using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Engine.UI.Touch;

namespace Valtrix.Game.Player;

/// <summary>
/// The sink of the HUD's on-screen controls: each button's press and release handler sets a plain
/// field or raises an event, and the player, vehicle and weapon components read them every frame.
/// Keyboard and gamepad press the same handlers through <see cref="PhysicalControls"/>.
/// </summary>
public sealed class MyPlayerInput : Behaviour
{
    public static MyPlayerInput? instance;

    [NonSerialized] public Vector2 playerDirection;
    [NonSerialized] public float deltaX, deltaY;
    [NonSerialized] public bool isRun;
    [NonSerialized] public bool isAttack;
    [NonSerialized] public bool isWater;
    [NonSerialized] public Vector2 carDirection;
    [NonSerialized] public bool isBreak;
    [NonSerialized] public Vector2 heliDirection;
    [NonSerialized] public bool isHelicopterGas;
    [NonSerialized] public bool isHeliFire;
    [NonSerialized] public bool isEnterBike, isEnterBoat;
    [NonSerialized] public bool isExitCar;

    // Control panels and buttons the vehicle, weapon and gun components show and hide.
    public SceneObject? playerView, carView, helicopterView;
    public SceneObject? btEnterCar, btEnterBike, btEnterBoat, btHelicopter, btChangeCamera, btWater, btTankFire, btReload;
    /// <summary>The ad badges of the enter buttons, shown beside a locked reward car or bike.</summary>
    public ButtonVehicle? btnCar, btnBike;
    public Image? imgAttackIcon;
    public List<Sprite?> listAttackIcons = new();
    public Animator? crossair;

    /// <summary>The touch kit's look area; its held-finger movement becomes <see cref="deltaX"/>/<see cref="deltaY"/>.</summary>
    public LookArea? lookArea;

    public event Action? OnJumpClickEvent;
    public event Action? OnEnterCarClickEvent;
    public event Action? OnExitCarClickEvent;
    public event Action? OnChangeCameraClickEvent;
    public event Action? OnReloadClickEvent;

    // Created once so subscribing and unsubscribing never allocates a new delegate.
    [NonSerialized] private Action<Vector2>? _onTouchHeld;
    [NonSerialized] private Action? _onTouchUp;
    [NonSerialized] private LookArea? _subscribedArea;

    /// <summary>True while a finger (or the mouse) is down on the look area.</summary>
    public bool IsTouching { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        _onTouchHeld = OnTouchHeld;
        _onTouchUp = OnTouchUp;
        SubscribeLookArea();
    }

    protected override void OnStart() => SubscribeLookArea();

    protected override void OnDestroy()
    {
        if (_subscribedArea != null)
        {
            _subscribedArea.Held -= _onTouchHeld;
            _subscribedArea.TouchUp -= _onTouchUp;
            _subscribedArea = null;
        }
        if (instance == this) instance = null;
    }

    private void SubscribeLookArea()
    {
        if (lookArea == null || lookArea == _subscribedArea) return;
        if (_subscribedArea != null)
        {
            _subscribedArea.Held -= _onTouchHeld;
            _subscribedArea.TouchUp -= _onTouchUp;
        }
        lookArea.Held += _onTouchHeld;
        lookArea.TouchUp += _onTouchUp;
        _subscribedArea = lookArea;
    }

    // Raised every frame a finger stays down; the kit has already divided the pixels by 10.
    private void OnTouchHeld(Vector2 delta)
    {
        if (!IsActiveAndEnabled) return;
        IsTouching = true;
        deltaX = delta.X;
        deltaY = delta.Y;
    }

    // A look area hidden mid-drag (vehicle entry swaps the on-foot panel) raises no touch-up;
    // without one the last drag would keep turning the camera and lock out the other devices.
    protected override void OnUpdate()
    {
        if (IsTouching && (_subscribedArea == null || !_subscribedArea.IsActiveAndEnabled)) OnTouchUp();
    }

    private void OnTouchUp()
    {
        IsTouching = false;
        deltaX = 0f;
        deltaY = 0f;
    }

    // A hidden HUD must not leave anything pressed.
    protected override void OnDisable()
    {
        isRun = false;
        deltaX = 0f;
        deltaY = 0f;
        IsTouching = false;
        playerDirection = Vector2.Zero;
        carDirection = Vector2.Zero;
        isHelicopterGas = false;
        isAttack = false;
        isBreak = false;
        heliDirection = Vector2.Zero;
        // Click flags too: the first vehicle of the next ride must not act on a stale press.
        isWater = false;
        isHeliFire = false;
        isEnterBike = false;
        isEnterBoat = false;
        isExitCar = false;
    }

    public void OnJoystickMove(Vector2 direction) => playerDirection = direction;
    public void OnJoyStickMoveEnd() => playerDirection = Vector2.Zero;

    public void OnRunDown() => isRun = true;
    public void OnRunUp() => isRun = false;

    public void OnAttackDown() => isAttack = true;
    public void OnAttackUP() => isAttack = false;

    // The punch comes from the attack button.
    public void OnPunchDown() { }
    public void OnPunchUp() { }

    public void OnJumpClick() => OnJumpClickEvent?.Invoke();
    public void OnReloadClick() => OnReloadClickEvent?.Invoke();
    public void OnCarClick() => OnEnterCarClickEvent?.Invoke();

    public void OnCarExitClick()
    {
        isExitCar = true;
        OnExitCarClickEvent?.Invoke();
    }

    public void OnChangeCameraClick() => OnChangeCameraClickEvent?.Invoke();
    public void OnBikeClick() => isEnterBike = true;
    public void OnBoatClick() => isEnterBoat = true;
    public void OnHeliFireClick() => isHeliFire = true;

    public void OnCarLeftDown() => carDirection.X = -1f;
    public void OnCarLeftUp() => carDirection.X = ReleaseAxis(carDirection.X, -1f);
    public void OnCarRightDown() => carDirection.X = 1f;
    public void OnCarRightUp() => carDirection.X = ReleaseAxis(carDirection.X, 1f);
    public void OnGasDown() => carDirection.Y = 1f;
    public void OnGasUp() => carDirection.Y = ReleaseAxis(carDirection.Y, 1f);
    public void OnBreakDown() => carDirection.Y = -1f;
    public void OnBreakUp() => carDirection.Y = ReleaseAxis(carDirection.Y, -1f);

    public void OnBreakPress() => isBreak = true;
    public void OnBreakRelease() => isBreak = false;

    public void OnHelicopterLeftPress() => heliDirection.X = -1f;
    public void OnHelicopterLeftRelease() => heliDirection.X = ReleaseAxis(heliDirection.X, -1f);
    public void OnHelicopterRightPress() => heliDirection.X = 1f;
    public void OnHelicopterRightRelease() => heliDirection.X = ReleaseAxis(heliDirection.X, 1f);
    public void OnHelicopterUpPress() => heliDirection.Y = 1f;
    public void OnHelicopterUpRelease() => heliDirection.Y = ReleaseAxis(heliDirection.Y, 1f);
    public void OnHelicopterDownPress() => heliDirection.Y = -1f;
    public void OnHelicopterDownRelease() => heliDirection.Y = ReleaseAxis(heliDirection.Y, -1f);

    public void OnHelicopterForwardPress() => isHelicopterGas = true;
    public void OnHelicopterForwardRelease() => isHelicopterGas = false;

    public void OnWaterPress() => isWater = true;
    public void OnWaterRelease() => isWater = false;

    /// <summary>Shows the weapon's picture on the attack button; an index with no picture is ignored.</summary>
    public void InitWeaponIcon(int index)
    {
        if (imgAttackIcon == null || (uint)index >= (uint)listAttackIcons.Count) return;
        imgAttackIcon.Sprite = listAttackIcons[index];
    }

    /// <summary>Sets the look deltas from a device other than the touch area (stick, captured mouse).</summary>
    public void SetLookFromDevice(float x, float y)
    {
        if (IsTouching || !IsActiveAndEnabled) return;
        deltaX = x;
        deltaY = y;
    }

    // Releasing one of two opposite buttons clears the axis only if it still holds that button's sign.
    private static float ReleaseAxis(float current, float sign) => MathF.Sign(current) == MathF.Sign(sign) ? 0f : current;
}
