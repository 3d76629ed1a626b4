using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Cameras;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Entry;

/// <summary>
/// The player's way into vehicles: notices the entry trigger he stands in, shows the enter button,
/// walks him to the handle, plays the getting-in poses, seats him, hands camera and HUD over to the
/// vehicle and back again on the way out. Every step waits on the normalized time of the
/// character's current animation state, so the timing follows the clips.
/// </summary>
public sealed partial class DriveVehicle : Behaviour
{
    public const string ForceExitMessage = nameof(ForceExitDriver);
    public const float ApproachSpeed = 3f;
    public const float ApproachTurn = 250f;
    public const float DoorOpenAngle = 45f;
    public const float ExitSpeedLimit = 20f;
    public const float ExitCheckRadius = 0.2f;

    /// <summary>Animation parameters and states of the character.</summary>
    public static class Anim
    {
        public const string DriveCar = "DriveCar", DriveBike = "DriveBike", Driving = "Driving", Swimming = "Swimming";
        public const string CarStatus = "CarStatus", BikeStatus = "BikeStatus";
        public const string DriveCarState = "Drive Car", DriveBikeState = "Drive Bike";
        public const string OpenDoor = "OpenDoor", CloseDoor = "CloseDoor";
    }

    public CharacterComponents characterComponents = new();
    public int exitCheckLayers;
    /// <summary>What the character may stand on when he steps out.</summary>
    public int groundLayers = Engine.Physics.Layers.GetMask("Default");
    public const float StandCheckHeight = 1.2f;
    /// <summary>The on-foot camera and the chase camera; found on the main camera when not set.</summary>
    public PlayerCamera? playerCamera;
    public VehicleCamera? vehicleCamera;

    [NonSerialized] public PlayerCarStatus playerCarStatus;
    [NonSerialized] public PlayerBikeStatus playerBikeStatus;
    [NonSerialized] public PlayerBoatStatus playerBoatStatus;
    [NonSerialized] public bool gettingOnCar, gettingOnBike, gettingOnBoat;
    [NonSerialized] public CarComponents? carComponents;
    [NonSerialized] public AIVehicle? m_AIVehicle;
    [NonSerialized] public VehicleControl? m_VehicleControl;
    [NonSerialized] public Transform? handleTrigger, handleTriggerAlt, door, sitPoint;
    [NonSerialized] public Transform? triggerObject, triggerRoot;
    [NonSerialized] public bool isTriggered;
    [NonSerialized] public bool isDrive;
    [NonSerialized] public float driveTime;
    [NonSerialized] public bool isExitCar;
    [NonSerialized] public Transform? leftHandIK, rightHandIK;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private Action? _onCarClick, _onCarExitClick, _onChangeCamera;
    [NonSerialized] private MyPlayerInput? _subscribed;
    [NonSerialized] private Transform? _triggerCollider;

    /// <summary>True while any of the machines is between the enter click and the release.</summary>
    public bool Busy => gettingOnCar || gettingOnBike || gettingOnBoat;

    public Animator? CharacterAnimator => _animator;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        var c = characterComponents;
        c.myRigidbody ??= GetComponent<Engine.Physics.Rigidbody>();
        c.myCollider ??= GetComponent<Engine.Physics.Collider>();
        c.navObstacle ??= GetComponent<Engine.Navigation.NavObstacle>();
        c.myThirdPersonCharacter ??= GetComponent<Characters.ThirdPersonCharacter>();
        c.myThirdPersonUserControl ??= GetComponent<ThirdPersonUserControl>();
        c.myWeaponsHandler ??= c.myThirdPersonCharacter?.weaponsCtrl;
        var cam = SceneObject.FindWithTag(SceneContract.GameTags.MainCamera);
        playerCamera ??= AI.Traffic.AIContoller.manager?.playerCamera ?? cam?.GetComponent<PlayerCamera>();
        vehicleCamera ??= cam?.GetComponent<VehicleCamera>();
        Subscribe();
    }

    protected override void OnEnable()
    {
        if (_animator != null) Subscribe();
    }

    private void Subscribe()
    {
        var input = MyPlayerInput.instance;
        if (input == null || input == _subscribed) return;
        Unsubscribe();
        _onCarClick ??= OnCarClick;
        _onCarExitClick ??= OnCarExitClick;
        _onChangeCamera ??= OnChangeCarClickEvent;
        input.OnEnterCarClickEvent += _onCarClick;
        input.OnExitCarClickEvent += _onCarExitClick;
        input.OnChangeCameraClickEvent -= _onChangeCamera;
        input.OnChangeCameraClickEvent += _onChangeCamera;
        _subscribed = input;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnEnterCarClickEvent -= _onCarClick;
        _subscribed.OnExitCarClickEvent -= _onCarExitClick;
        _subscribed = null;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The camera button: inside view of the car where it has one, else the chase camera's next view.</summary>
    public void OnChangeCarClickEvent()
    {
        if (!gettingOnCar || carComponents == null) return;
        var inside = carComponents.insideCamera;
        if (inside != null) inside.SetActive(!inside.ActiveSelf);
        else if (vehicleCamera != null && vehicleCamera.Enabled) vehicleCamera.NextView();
    }

    protected override void OnUpdate()
    {
        if (isDrive) driveTime += Time.DeltaTime;
        TrackEnterButton();
        if (gettingOnCar) GetinCar();
        else if (gettingOnBike) GetinBike();
        else if (gettingOnBoat) GetonBoat();
    }

    // The bike and boat machines live with their vehicles.
    partial void GetinBike();
    partial void GetonBoat();

    /// <summary>Switches the on-foot character's parts on or off.</summary>
    public void ComponentsStatus(bool active)
    {
        var c = characterComponents;
        if (c.myThirdPersonUserControl != null) c.myThirdPersonUserControl.Enabled = active;
        if (c.myThirdPersonCharacter != null) c.myThirdPersonCharacter.Enabled = active;
        if (c.navObstacle != null) c.navObstacle.Enabled = active;
        if (c.myRigidbody != null)
        {
            // A kinematic body keeps moving at the speed it had: the player would walk on out of
            // his seat at the pace he walked up to the car.
            c.myRigidbody.Velocity = System.Numerics.Vector3.Zero;
            c.myRigidbody.AngularVelocity = System.Numerics.Vector3.Zero;
            c.myRigidbody.IsKinematic = !active;
        }
        if (c.myCollider != null) c.myCollider.Enabled = active;
    }

    public void SetHandIK(Transform leftPos, Transform rightPos)
    {
        leftHandIK = leftPos;
        rightHandIK = rightPos;
        var a = _animator;
        if (a == null) return;
        SetGoal(a, AvatarIKGoal.LeftHand, leftPos);
        SetGoal(a, AvatarIKGoal.RightHand, rightPos);
    }

    public void ReleaseHandIK()
    {
        leftHandIK = null;
        rightHandIK = null;
        var a = _animator;
        if (a == null) return;
        foreach (var g in new[] { AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand })
        {
            a.SetIKPositionWeight(g, 0f);
            a.SetIKRotationWeight(g, 0f);
        }
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = _animator;
        if (a == null || !GameManager.inCar) return;
        if (leftHandIK != null) SetGoal(a, AvatarIKGoal.LeftHand, leftHandIK);
        if (rightHandIK != null) SetGoal(a, AvatarIKGoal.RightHand, rightHandIK);
    }

    private static void SetGoal(Animator a, AvatarIKGoal goal, Transform target)
    {
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
        a.SetIKPosition(goal, target.Position);
        a.SetIKRotation(goal, target.Rotation);
    }

    // Shared motions.

    /// <summary>One step toward a target pose; true once there.</summary>
    private bool Approach(Transform target)
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        t.Position = VectorX.MoveTowards(t.Position, target.Position, ApproachSpeed * dt);
        var turned = QuaternionX.RotateTowards(t.Rotation, target.Rotation, ApproachTurn * dt);
        t.Rotation = QuaternionX.Angle(turned, target.Rotation) < 1e-3f ? target.Rotation : turned;
        return Arrived(target);
    }

    private bool Arrived(Transform target) =>
        Vector3.DistanceSquared(Transform.Position, target.Position) < 1e-10f
        && MathF.Abs(Quaternion.Dot(Transform.Rotation, target.Rotation)) > 0.999999f;

    /// <summary>Turns a door without its own animation toward an angle about its hinge.</summary>
    private static void SwingDoor(Transform? door, float angle, float degreesPerSecond)
    {
        if (door == null || door.Object.GetComponent<Animator>() != null) return;
        var goal = QuaternionX.Euler(0f, angle, 0f);
        door.LocalRotation = QuaternionX.RotateTowards(door.LocalRotation, goal, degreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Plays a state on a door that has its own animation.</summary>
    private static void PlayDoor(Transform? door, string state)
    {
        var a = door?.Object.GetComponent<Animator>();
        a?.Play(state, 0);
    }

    private float ClipTime() => _animator != null ? _animator.GetCurrentStateInfo(0).NormalizedTime : 1f;

    /// <summary>Back to the start of the character's current clip.</summary>
    private void ResetClip()
    {
        var a = _animator;
        if (a == null) return;
        var state = a.GetCurrentStateInfo(0);
        if (state.IsValid) a.Play(state.Name, 0, 0f);
    }

    private void SetBool(string name, bool value) => _animator?.SetBool(name, value);
    private void SetFloat(string name, float value) => _animator?.SetFloat(name, value);

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }

    private void SetSwimming(bool on)
    {
        var motor = characterComponents.myThirdPersonCharacter;
        if (motor != null) motor.swimming = on;
        SetBool(Anim.Swimming, on);
    }

    private bool Aiming => characterComponents.myWeaponsHandler?.Aiming ?? false;
    private bool Swimming => characterComponents.myThirdPersonCharacter?.swimming ?? false;

    /// <summary>Keeps only the turn about the vertical axis.</summary>
    private void StandUpright()
    {
        var e = QuaternionX.ToEuler(Transform.Rotation);
        Transform.Rotation = QuaternionX.Euler(0f, e.Y, 0f);
    }
}
