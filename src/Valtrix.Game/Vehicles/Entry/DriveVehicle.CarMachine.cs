/*
 * Moves the character into a car or helicopter, keeps him seated and brings him out again.
 * GetinCar runs the one case that playerCarStatus selects, so a status set in one call is acted on
 * in the next. The path is Idle, OpenDoor (skipped without a door), inCar, RollDoor, Sit, OutCar
 * and CloseDoor, and ReleaseToFoot then sets Idle again. The steps share door, handleTrigger,
 * sitPoint and carComponents, which the enter click must fill before the first step. Cameras and
 * HUD panels change hands in Sit and CloseDoor, and a vehicle lost midway ends in ForceExitDriver
 * instead.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Entry;

// The car machine: one step per frame, each waiting on the clip's normalized time.
public sealed partial class DriveVehicle
{
    /// <summary>"CarStatus" pose numbers of the character's car clips.</summary>
    public static class CarPose
    {
        /// <summary>
        /// These are floats because SetFloat writes them to the animator's CarStatus parameter; the
        /// list has no 2, so the numbers can't be treated as consecutive steps.
        /// </summary>
        public const float OpenDoor = 0f, ClimbIn = 1f, SitBehindDoor = 3f, SitNoDoor = 4f, GetOut = 5f, StandUp = 6f;
    }

    /// <summary>
    /// Scratch list reused by ExitBlocked to avoid an allocation on each check; it is emptied after
    /// use so that it keeps no colliders referenced between checks.
    /// </summary>
    [NonSerialized] private readonly List<Collider> _exitList = new(4);

    public void GetinCar()
    {
        var car = carComponents;
        // The car went away under the player (destroyed, or removed by the traffic manager).
        if (car == null || !car.IsAlive() || car.destroyed)
        {
            // This also clears carComponents and puts the status back to Idle, so the machine
            // doesn't resume halfway through with another car.
            ForceExitDriver();
            return;
        }
        var input = MyPlayerInput.instance;
        float t = ClipTime();
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                if (sitPoint != null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint);
                ComponentsStatus(false);
                // Until Approach reports arrival the status stays Idle, so the parenting and
                // ComponentsStatus(false) above repeat on each step. A car without a handle starts
                // the clip at once.
                if (handleTrigger != null && !Approach(handleTrigger)) break;
                ResetClip();
                SetBool(Anim.DriveCar, true);
                _animator?.Play(Anim.DriveCarState, 0, 0f);
                SetBool(Anim.Driving, true);
                // With no door chosen there is nothing to wait for in OpenDoor, so the climb
                // starts directly.
                if (door != null)
                {
                    SetFloat(Anim.CarStatus, CarPose.OpenDoor);
                    m_VehicleControl?.carSounds.openDoor?.Play();
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                else
                {
                    SetFloat(Anim.CarStatus, CarPose.ClimbIn);
                    playerCarStatus = PlayerCarStatus.inCar;
                }
                SetSwimming(false);
                Show(input?.playerView, false);
                break;

            case PlayerCarStatus.OpenDoor:
                // From 0.6 of the clip on, the door is driven on every step until the status
                // changes.
                if (t > 0.6f && door != null)
                {
                    // A door with its own Animator plays a clip; a plain one is turned by code,
                    // and the other door takes the negative angle to open the opposite way.
                    if (door.Object.GetComponent<Engine.Animation.Animator>() != null) PlayDoor(door, Anim.OpenDoor);
                    else SwingDoor(door, door == car.doorAlt ? -DoorOpenAngle : DoorOpenAngle, 300f);
                }
                if (t >= 1f)
                {
                    SetFloat(Anim.CarStatus, CarPose.ClimbIn);
                    ResetClip();
                    playerCarStatus = PlayerCarStatus.inCar;
                }
                break;

            case PlayerCarStatus.inCar:
                car.driving = false;
                // The car carries the Player tag while occupied; OutCar and ForceExitDriver give
                // it the Vehicle tag back.
                car.Object.Tag = SceneContract.GameTags.Player;
                // Up to 0.3 of the clip he only turns to line up with his parent, the seat; after
                // that he moves to it. Multiplying by DeltaTime keeps the turning speed
                // independent of the frame rate.
                if (t <= 0.3f) Transform.LocalRotation = QuaternionX.RotateTowards(Transform.LocalRotation, System.Numerics.Quaternion.Identity, 500f * Time.DeltaTime);
                else if (sitPoint != null) Approach(sitPoint);
                if (t >= 1f)
                {
                    SetFloat(Anim.CarStatus, door != null ? CarPose.SitBehindDoor : CarPose.SitNoDoor);
                    ResetClip();
                    playerCarStatus = PlayerCarStatus.RollDoor;
                    // Both hand targets are needed. If either is missing, the camera button is
                    // hidden even when the car has an inside camera.
                    if (car.ikHandL != null && car.ikHandR != null)
                    {
                        SetHandIK(car.ikHandL, car.ikHandR);
                        Show(input?.btChangeCamera, car.insideCamera != null);
                    }
                    else Show(input?.btChangeCamera, false);
                }
                break;

            case PlayerCarStatus.RollDoor:
                // True for the car's main door, and also when both door and car.door are null,
                // hence the separate null tests below. Entering by the other door gives false:
                // that door is not swung here but gets its closing clip at the end.
                bool mainDoor = door == car.door;
                if (mainDoor && t > 0.5f && door != null)
                {
                    if (door.Object.GetComponent<Engine.Animation.Animator>() != null) PlayDoor(door, Anim.CloseDoor);
                    else SwingDoor(door, 0f, 250f);
                }
                if (t >= 1f)
                {
                    if (mainDoor) SetFloat(Anim.CarStatus, CarPose.SitBehindDoor);
                    ResetClip();
                    if (door != null) m_VehicleControl?.carSounds.closeDoor?.Play();
                    playerCarStatus = PlayerCarStatus.Sit;
                    if (!mainDoor) PlayDoor(door, Anim.CloseDoor);
                    // Runs once per entry, on the change to Sit, whereas Sit itself repeats on
                    // every step.
                    OnSeatedInCar(car);
                }
                break;

            case PlayerCarStatus.Sit:
                Sit(car, input, t);
                break;

            case PlayerCarStatus.OutCar:
                OutCar(car, t);
                break;

            case PlayerCarStatus.CloseDoor:
                CloseDoor(car, input, t);
                break;
        }
    }

    // The car's own reaction to a driver sitting down (the fire truck's quest, for one).
    partial void OnSeatedInCar(CarComponents car);

    /// <summary>
    /// Everything down to the clip test repeats on each seated step and so must bear repetition;
    /// only what follows that test can start the exit.
    /// </summary>
    private void Sit(CarComponents car, MyPlayerInput? input, float t)
    {
        // RollDoor swings only the main door and may end before it is shut, so the swing toward 0
        // goes on here.
        SwingDoor(door, 0f, 250f);
        GameManager.inCar = true;
        if (car.Object.GetComponent<MyVehicleControl>() is { } my)
        {
            my.player = Object;
            my.Enabled = true;
            my.DropTrafficDriver();
        }
        // Only a tank keeps the on-foot camera, which reads this flag.
        GameManager.inTank = car.isTank;
        if (!car.isTank) HandCameraToVehicle(car);
        // A helicopter shows its own panel; everything else the car panel and the drive timing.
        if (!SitInHelicopter(input) && input != null)
        {
            // The panel still being hidden marks the start of the drive, so the log and the timer
            // reset happen once. This test must stay ahead of the Show call that makes the panel
            // active.
            if (input.carView != null && !input.carView.ActiveSelf)
            {
                isDrive = true;
                Constant.LogVehicleStart(car.Object.Name);
                driveTime = 0f;
            }
            Show(input.carView, true);
            Show(input.playerView, false);
            Show(input.helicopterView, false);
        }
        // ForceExitDriver reads this status to tell that the player is seated.
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;

        if (t < 1f) return;
        // A helicopter may move to OutCar here. EnterHelicopter leaves m_VehicleControl null, so
        // the next line keeps it out of the car exit.
        if (m_HeliControl != null) LeaveLandedHelicopter();
        if (m_VehicleControl == null) return;
        // OnCarExitClick sets isExitCar only below the limit, but the car may have gained speed
        // since. The request then stays pending until the speed drops again.
        if (m_VehicleControl.speed < ExitSpeedLimit && isExitCar)
        {
            SetFloat(Anim.CarStatus, CarPose.GetOut);
            ResetClip();
            if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOff;
            if (door != null) m_VehicleControl.carSounds.openDoor?.Play();
            playerCarStatus = PlayerCarStatus.OutCar;
            PlayDoor(car.door, Anim.OpenDoor);
            // Spent here, so the request can't carry over and end the next drive.
            isExitCar = false;
            Show(input?.carView, false);
            ReleaseHandIK();
            if (car.insideCamera != null) car.insideCamera.SetActive(false);
        }
    }

    /// <summary>
    /// Called on every seated step except in a tank, so the car's view settings overwrite whatever
    /// was changed on the camera since the last step. The player camera is switched off even if
    /// there is no vehicle camera.
    /// </summary>
    private void HandCameraToVehicle(CarComponents car)
    {
        if (playerCamera != null) playerCamera.Enabled = false;
        var cam = vehicleCamera;
        if (cam == null) return;
        var view = car.cameraViewSetting;
        cam.cameraSwitchView = view.cameraViews;
        cam.distance = view.distance;
        cam.height = view.height;
        cam.Angle = view.Angle;
        if (handleTrigger != null) cam.target = car.Transform;
        cam.Enabled = true;
    }

    /// <summary>
    /// The way out is chosen anew on each step: the main door, whichever one he came in by, and the
    /// main handle unless it is blocked and another exists. The other handle is not tested, and the
    /// target may change during the clip.
    /// </summary>
    private void OutCar(CarComponents car, float t)
    {
        door = car.door;
        handleTrigger = car.handleTrigger;
        if (handleTrigger != null && ExitBlocked(handleTrigger) && car.handleTriggerAlt != null) handleTrigger = car.handleTriggerAlt;
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOff;
        car.Object.Tag = SceneContract.GameTags.Vehicle;
        if (car.Object.GetComponent<MyVehicleControl>() is { } my) my.player = null;
        // The door swings between 0.1 and 0.3 of the clip and the character steps out after 0.3:
        // at 0.2 only the door moves, at 0.5 only he does.
        if (t < 1f)
        {
            if (t > 0.3f && handleTrigger != null) Approach(handleTrigger);
            if (t > 0.1f && t < 0.3f) SwingDoor(door, DoorOpenAngle, 250f);
            return;
        }
        SetFloat(Anim.CarStatus, CarPose.StandUp);
        ResetClip();
        playerCarStatus = PlayerCarStatus.CloseDoor;
    }

    /// <summary>Something solid stands where the character would step out.</summary>
    public bool ExitBlocked(Transform handle)
    {
        _exitList.Clear();
        // The sphere is centred one unit above the handle. Trigger colliders are ignored, so the
        // entry triggers themselves don't count as obstacles; only the number of hits matters.
        int n = Physics.OverlapSphere(handle.Position + System.Numerics.Vector3.UnitY, ExitCheckRadius, _exitList, exitCheckLayers, QueryTriggerInteraction.Ignore);
        _exitList.Clear();
        return n > 0;
    }

    /// <summary>
    /// From 0.2 to 0.5 of the clip the door closes and the driving flags drop; past 0.5 the
    /// character is released without waiting for the clip to end.
    /// </summary>
    private void CloseDoor(CarComponents car, MyPlayerInput? input, float t)
    {
        if (!car.isTank) HandCameraToPlayer();
        GameManager.inCar = false;
        GameManager.inTank = false;
        if (t > 0.5f)
        {
            bool usedDoor = door != null;
            ReleaseToFoot();
            if (usedDoor) m_VehicleControl?.carSounds.closeDoor?.Play();
            Show(input?.btWater, false);
            if (input != null) input.isWater = false;
            PlayDoor(car.door, Anim.CloseDoor);
            // Comes last because the closing sound above still needs m_VehicleControl, which this
            // sets to null.
            DropDriveModels();
            return;
        }
        if (t > 0.2f && door != null)
        {
            if (door.Object.GetComponent<Engine.Animation.Animator>() != null) PlayDoor(door, Anim.CloseDoor);
            else SwingDoor(door, 0f, 250f);
            SetBool(Anim.DriveCar, false);
            SetBool(Anim.Driving, false);
        }
    }

    public const float ExitCameraPitch = 12f;

    private void HandCameraToPlayer()
    {
        // CloseDoor calls this on every step, so the angles are set only while the camera is off;
        // otherwise the player could not turn the view until his release.
        if (playerCamera != null && !playerCamera.Enabled)
        {
            // Back on foot the view starts behind the player, who faces the car he steps out of.
            float yaw = Engine.Mathematics.QuaternionX.ToEuler(Transform.Rotation).Y;
            playerCamera.x = yaw;
            playerCamera.xSmooth = yaw;
            // A little down, at the car rather than over its roof.
            playerCamera.y = ExitCameraPitch;
            playerCamera.ySmooth = ExitCameraPitch;
            playerCamera.Enabled = true;
        }
        if (vehicleCamera != null) vehicleCamera.Enabled = false;
    }

    /// <summary>The character stands on his own feet again and every machine is idle.</summary>
    private void ReleaseToFoot()
    {
        gettingOnCar = false;
        gettingOnBike = false;
        gettingOnBoat = false;
        // The order matters: leave the seat, get placed on the ground, and only then have the
        // components switched on by ComponentsStatus(true).
        Transform.SetParent(null);
        StandOnGround();
        ComponentsStatus(true);
        StandUpright();
        playerCarStatus = PlayerCarStatus.Idle;
        playerBikeStatus = PlayerBikeStatus.Idle;
        playerBoatStatus = PlayerBoatStatus.Idle;
        isExitCar = false;
        var input = MyPlayerInput.instance;
        if (input != null)
        {
            Show(input.carView, false);
            Show(input.helicopterView, false);
            Show(input.playerView, true);
            Show(input.btChangeCamera, false);
        }
    }

    /// <summary>
    /// Feet on whatever is under the handle: beside a kerb the handle may sit below the pavement, and a
    /// capsule switched back on inside it was pushed down through the road.
    /// </summary>
    private void StandOnGround()
    {
        var p = Transform.Position;
        var from = p + System.Numerics.Vector3.UnitY * StandCheckHeight;
        // The ray covers StandCheckHeight above and the same below the feet. With feet at height 0
        // and pavement at 0.15 he ends at 0.17; X and Z are kept, and without a hit he stays where
        // he is.
        if (Physics.Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, StandCheckHeight * 2f, groundLayers, QueryTriggerInteraction.Ignore))
            Transform.Position = new System.Numerics.Vector3(p.X, hit.Point.Y + 0.02f, p.Z);
    }

    private void DropDriveModels()
    {
        m_VehicleControl = null;
        DropOtherDriveModels();
    }

    partial void DropOtherDriveModels();
}
