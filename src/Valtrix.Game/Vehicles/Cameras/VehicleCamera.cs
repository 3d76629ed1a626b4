/*
 * Places the camera in the late update, in one of two ways picked by Switch: zero gives the damped
 * chase behind target, and a higher number copies the fixed view at that number less one. The
 * button press is read first, so a newly chosen view shows in the same frame. The chase carries
 * its damping speeds between frames in xVelocity and yVelocity, which a fixed view leaves
 * untouched.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Vehicles.Cameras;

/// <summary>
/// The chase camera while the player drives: behind and above the car, pitched down by
/// <see cref="Angle"/>, following its heading with damping, pulled in by walls; or one of the car's
/// fixed view points, stepped through with "Select" or the camera button.
/// </summary>
public sealed class VehicleCamera : Behaviour, IVehicleCameraViews
{
    public const string SelectButton = "Select";

    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    public PlayerCamera? playerCam;
    public int lineOfSightMask = Layers.GetMask("Default");
    public List<Transform> cameraSwitchView = new();
    [NonSerialized] public int Switch;
    [NonSerialized] public float yVelocity, xVelocity;

    protected override void OnEnable()
    {
        playerCam ??= GetComponent<PlayerCamera>();
        // In a car the aim dot shows only for a tank; outside one it is left alone.
        if (GameManager.inCar && playerCam?.aimDot != null) playerCam.aimDot.SetActive(GameManager.inTank);
    }

    public void NextView()
    {
        // With two views the steps run 0, 1, 2, 0, so the chase is part of the cycle.
        Switch++;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    protected override void OnLateUpdate()
    {
        if (target == null || target.Object.IsDestroyed) return;
        if (InputSystem.Of(Object.World).GetButtonDown(SelectButton)) NextView();

        float dt = Time.DeltaTime;
        // A null entry, or a number past the end of the list, falls through to the chase.
        if (Switch > 0 && Switch <= cameraSwitchView.Count && cameraSwitchView[Switch - 1] != null)
        {
            var view = cameraSwitchView[Switch - 1];
            Transform.Position = view.Position;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, view.Rotation, MathX.Clamp01(45f * dt)));
            return;
        }

        var own = Transform.EulerAngles;
        var car = target.EulerAngles;
        float pitch = SmoothDampAngle(own.X, car.X + Angle, ref xVelocity, smooth, dt);
        float yaw = SmoothDampAngle(own.Y, car.Y, ref yVelocity, smooth, dt);
        var rotation = QuaternionX.Euler(pitch, yaw, 0f);
        Transform.Rotation = rotation;

        var look = Vector3.Transform(VectorX.Forward, rotation);
        var pivot = target.Position + Vector3.UnitY * height;
        float back = distance;
        // Cast from the pivot towards the camera: a wall 2 units behind gives back = 2 instead of
        // 5.
        if (Physics.Raycast(pivot, -look, out var hit, distance, lineOfSightMask, QueryTriggerInteraction.Ignore)) back = hit.Distance;
        Transform.Position = pivot - look * back;
    }

    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Takes the short way round: 350 to 10 becomes 350 to 370.
        target = current + MathX.DeltaAngle(current, target);
        return dt > 0f ? MathX.SmoothDamp(current, target, ref velocity, smoothTime, dt) : current;
    }
}
