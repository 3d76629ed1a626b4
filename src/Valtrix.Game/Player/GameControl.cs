using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Player;

/// <summary>
/// The control mode of the scene and the older set of vehicle inputs the <see cref="ControlMode.touch"/>
/// controls write. In <see cref="ControlMode.simple"/> mode the player walks with the virtual joystick.
/// </summary>
public sealed class GameControl : Behaviour
{
    public enum ControlMode { simple = 1, touch = 2 }

    /// <summary>Seconds between two get-in or get-out presses that both act.</summary>
    public const float DrivingLockout = 3f;

    public static GameControl? manager;

    public static float accelFwd, accelBack, steerAmount;
    public static bool shift, brake, driving, jump;

    public ControlMode controlMode = ControlMode.simple;
    public SceneObject? getInVehicle;
    [NonSerialized] public IVehicleCameraViews? vehicleCamera;
    [NonSerialized] public float drivingTimer;
    [NonSerialized] private InputSystem? _input;

    /// <summary>The mode in force, <see cref="ControlMode.simple"/> when the scene has no control object.</summary>
    public static ControlMode Mode => manager != null && !manager.IsDestroyed ? manager.controlMode : ControlMode.simple;

    protected override void OnCreate() => manager = this;

    protected override void OnStart()
    {
        var cam = SceneObject.FindWithTag(Tags.MainCamera);
        vehicleCamera = cam?.GetComponent<IVehicleCameraViews>();
        _input = InputSystem.Of(Object.World);
    }

    protected override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    protected override void OnUpdate()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - Time.DeltaTime);
        if (_input != null && _input.GetKey(KeyCode.Space)) shift = true;
    }

    public void VehicleAccelForward(float value) => accelFwd = value;
    public void VehicleAccelBack(float value) => accelBack = value;
    public void VehicleSteer(float value) => steerAmount = value;
    public void VehicleHandBrake(bool flag) => brake = flag;
    public void VehicleShift(bool flag) => shift = flag;
    public void Jumping() => jump = true;

    public void GetInVehicle()
    {
        if (drivingTimer > 0f) return;
        driving = true;
        drivingTimer = DrivingLockout;
    }

    public void GetOutVehicle()
    {
        if (drivingTimer > 0f) return;
        driving = false;
        drivingTimer = DrivingLockout;
    }

    public void CameraSwitch() => vehicleCamera?.NextView();
}
