using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Entry;

// The steps the bike and boat machines share: both mount and dismount with the same clip.
public sealed partial class DriveVehicle
{
    /// <summary>Walks to the handle and, once there, starts the mount clip; false while still walking.</summary>
    private bool StartMount()
    {
        if (sitPoint != null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint);
        ComponentsStatus(false);
        if (handleTrigger != null && !Approach(handleTrigger)) return false;
        ResetClip();
        SetFloat(Anim.BikeStatus, BikePose.Mount);
        SetBool(Anim.DriveBike, true);
        _animator?.Play(Anim.DriveBikeState, 0, 0f);
        SetBool(Anim.Driving, true);
        SetSwimming(false);
        Show(MyPlayerInput.instance?.playerView, false);
        return true;
    }

    /// <summary>Seated: the car panel in place of the on-foot and helicopter ones, the ride reported as it starts.</summary>
    private void ShowRidePanel(MyPlayerInput? input, string vehicleName)
    {
        if (input == null) return;
        Show(input.helicopterView, false);
        Show(input.playerView, false);
        if (input.carView != null && !input.carView.ActiveSelf)
        {
            isDrive = true;
            Constant.LogVehicleStart(vehicleName);
            driveTime = 0f;
        }
        Show(input.carView, true);
    }

    private void StartDismountPose()
    {
        SetFloat(Anim.BikeStatus, BikePose.Dismount);
        ResetClip();
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOff;
    }

    /// <summary>Every frame of the dismount: the camera back on foot and the vehicle left empty.</summary>
    private void LeaveRide(SceneObject vehicle)
    {
        HandCameraToPlayer();
        GameManager.inCar = false;
        vehicle.Tag = SceneContract.GameTags.Vehicle;
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOff;
    }

    /// <summary>Steps off toward the handle during the clip; true once the clip has let the rider go.</summary>
    private bool DismountClipDone(float t)
    {
        if (t > DismountFrom && t < DismountRelease)
        {
            if (handleTrigger != null) Approach(handleTrigger);
            SetBool(Anim.DriveBike, false);
            SetBool(Anim.Driving, false);
        }
        if (t <= DismountRelease) return false;
        SetBool(Anim.DriveBike, false);
        SetBool(Anim.Driving, false);
        return true;
    }
}
