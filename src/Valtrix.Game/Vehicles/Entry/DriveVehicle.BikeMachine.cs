/*
 * Takes the player from standing beside a bike to riding it and back onto his feet. StayNearBike
 * offers the button, and EnterBike either starts at once or first asks for a rewarded ad.
 * StartBike sets the handle, the seat and the Idle state; GetinBike then runs one state per call,
 * from Idle through GettingOn and Sit to GettingOff, with the clip time deciding when to move on.
 * TakeBike must have set bikeComponents by then, since a missing or destroyed bike forces the
 * player out.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Bikes;
using Valtrix.Game.Vehicles.Damage;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Entry;

// The bike machine: mount from the handle, ride in the bike's pose, dismount back to the handle.
public sealed partial class DriveVehicle
{
    /// <summary>"BikeStatus" pose numbers of the character's bike clips (the riding pose is the bike's own).</summary>
    public static class BikePose
    {
        public const float Mount = 1f, Dismount = 6f;
    }

    public const float MountSeatFrom = 0.4f;
    public const float DismountFrom = 0.4f, DismountRelease = 0.8f;

    [NonSerialized] public BikeComponents? bikeComponents;
    [NonSerialized] public BikeControl? m_BikeControl;

    private void StayNearBike(Collider other, SceneObject vehicle, ref bool handled)
    {
        var bike = vehicle.GetComponent<BikeComponents>();
        if (bike == null) return;
        // Set as soon as the vehicle proves to be a bike, so it is true even when swimming or
        // aiming stops the offer.
        handled = true;
        if (Swimming || Aiming) return;
        Remember(other, vehicle);
        var input = MyPlayerInput.instance;
        if (!isTriggered)
        {
            isTriggered = true;
            Constant.LogBtnVehicleShow(vehicle.Name);
        }
        if (input == null || Busy) return;
        Show(input.btEnterBike, true);
        if (bike.isReward) input.btnBike?.EnableAd();
        else input.btnBike?.DisableAd();
    }

    private static void LeaveBike(SceneObject vehicle)
    {
        if (vehicle.GetComponent<BikeComponents>() != null) Show(MyPlayerInput.instance?.btEnterBike, false);
    }

    private void EnterBike(SceneObject vehicle, ref bool handled)
    {
        var bike = vehicle.GetComponent<BikeComponents>();
        if (bike == null) return;
        handled = true;
        if (Swimming || Aiming || bike.destroyed) return;
        TakeBike(bike);
        if (bike.isReward)
        {
            RewardedUnlockBike(bike);
            return;
        }
        StartBike(bike);
    }

    private void TakeBike(BikeComponents bike)
    {
        // Points the shared vehicle fields at this bike and clears the car ones, so no car from an
        // earlier ride stays beside it. AIVehicle and BikeControl may be missing; the uses below
        // check for null.
        bikeComponents = bike;
        carComponents = null;
        m_AIVehicle = bike.Object.GetComponent<AIVehicle>();
        m_BikeControl = bike.Object.GetComponent<BikeControl>();
        m_VehicleControl = null;
    }

    private void StartBike(BikeComponents bike)
    {
        // The main handle is taken only when the remembered trigger has the HandleTrigger tag.
        // With another trigger, or none, the alternate handle is taken, and a bike without one
        // falls back to the main handle.
        handleTrigger = triggerObject != null && triggerObject.Object.CompareTag(SceneContract.GameTags.HandleTrigger)
            ? bike.handleTrigger
            : bike.handleTriggerAlt ?? bike.handleTrigger;
        handleTriggerAlt = bike.handleTriggerAlt;
        door = null;
        sitPoint = bike.sitPoint;
        gettingOnBike = true;
        gettingOnCar = false;
        gettingOnBoat = false;
        playerBikeStatus = PlayerBikeStatus.Idle;
        Constant.LogBtnVehicleClick(bike.Object.Name);
    }

    private void RewardedUnlockBike(BikeComponents bike)
    {
        string name = bike.Object.Name;
        Constant.LogBtnAdUnlockClick(KindBike, name);
        // Only the reward callback leads on to StartBike, so without a reward this request begins
        // no mount.
        AdManager.instance?.ShowRewardVideo(() => OnRewardedBike(bike), name, () => Constant.LogFirebaseEvent(RewardRentEvent), KindBike, name);
    }

    // The reward arrives later: the bike may be gone, or the player busy with another vehicle.
    private void OnRewardedBike(BikeComponents bike)
    {
        if (!bike.IsAlive() || bike.destroyed || Busy || IsDestroyed) return;
        // TakeBike comes first because OnAdBikeDone works on bikeComponents, not on the bike
        // passed in here. Once that clears isReward, the next EnterBike skips the ad.
        TakeBike(bike);
        OnAdBikeDone();
        StartBike(bike);
    }

    /// <summary>The bike is unlocked for as long as this bike object lasts.</summary>
    public void OnAdBikeDone()
    {
        if (bikeComponents == null) return;
        string name = bikeComponents.Object.Name;
        Constant.LogFirebaseEvent(RewardBikeEvent + name);
        Constant.LogAdUnlock(KindBike, name);
        bikeComponents.isReward = false;
    }

    partial void GetinBike()
    {
        var bike = bikeComponents;
        // The bike went away under the player: he is put on his feet first.
        if (bike == null || !bike.IsAlive() || bike.destroyed)
        {
            ForceExitDriver();
            return;
        }
        var input = MyPlayerInput.instance;
        float t = ClipTime();
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                if (StartMount()) playerBikeStatus = PlayerBikeStatus.GettingOn;
                break;

            case PlayerBikeStatus.GettingOn:
                // BikeComponents sees this in its own update and puts an NPC rider off beside the
                // handle, which frees the seat.
                bike.driving = false;
                GameManager.inCar = true;
                // With t at 0.3 nothing happens yet, at 0.5 the approach to the seat runs, and at
                // 1 the player is set exactly on it and the state becomes Sit.
                if (t > MountSeatFrom && sitPoint != null) Approach(sitPoint);
                if (t < 1f) break;
                if (sitPoint != null) Transform.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
                SetFloat(Anim.BikeStatus, bike.seatType);
                // Sit tests t against 1 again before a dismount, so the time reached by the mount
                // clip must not carry over.
                ResetClip();
                playerBikeStatus = PlayerBikeStatus.Sit;
                ShowRidePanel(input, bike.Object.Name);
                var hands = m_BikeControl?.bikeSetting;
                if (hands?.handLeft != null && hands.handRight != null) SetHandIK(hands.handLeft, hands.handRight);
                break;

            case PlayerBikeStatus.Sit:
                HandCameraToRide(bike.cameraViewSetting, bike.Transform);
                if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                if (BikeSpeed < ExitSpeedLimit && t >= 1f && LeaveInput()) BeginDismount();
                break;

            case PlayerBikeStatus.GettingOff:
                // LeaveRide stands before the clip check and can run on many passes, while the
                // releases below wait until the clip is done.
                LeaveRide(bike.Object);
                if (!DismountClipDone(t)) break;
                ReleaseHandIK();
                ReleaseToFoot();
                DropDriveModels();
                break;
        }
    }

    /// <summary>
    /// A bike without a BikeControl counts as standing still, so the speed limit cannot keep the
    /// rider on it.
    /// </summary>
    private float BikeSpeed => m_BikeControl != null ? m_BikeControl.speed : 0f;

    private void BeginDismount()
    {
        StartDismountPose();
        playerBikeStatus = PlayerBikeStatus.GettingOff;
    }

    /// <summary>The chase camera on a bike or boat: the vehicle's views, aimed at the handle's vehicle.</summary>
    private void HandCameraToRide(CameraViewSetting view, Transform vehicle)
    {
        if (playerCamera != null) playerCamera.Enabled = false;
        var cam = vehicleCamera;
        if (cam == null) return;
        cam.cameraSwitchView = view.cameraViews;
        cam.distance = view.distance;
        cam.height = view.height;
        cam.Angle = view.Angle;
        cam.target = handleTrigger != null ? handleTrigger.Root : vehicle;
        if (!cam.Enabled) cam.Enabled = true;
    }

    private void ExitBike(ref bool accepted)
    {
        // Keeps the speed and clip limits of the Sit state but needs no LeaveInput. On refusal
        // accepted keeps the value the caller gave it.
        if (!gettingOnBike || playerBikeStatus != PlayerBikeStatus.Sit) return;
        if (BikeSpeed >= ExitSpeedLimit || ClipTime() < 1f) return;
        BeginDismount();
        accepted = true;
    }

    private void DropBike()
    {
        m_BikeControl = null;
        bikeComponents = null;
    }
}
