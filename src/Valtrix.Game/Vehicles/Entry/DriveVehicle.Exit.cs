using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Entry;

// Leaving: the exit click, the held leave button of the other vehicles, and the forced exit.
public sealed partial class DriveVehicle
{
    public const string EnterButton = "EnterCar";

    /// <summary>The enter button was let go since the player sat down: only a fresh press may leave.</summary>
    [NonSerialized] private bool _enterReleasedSinceSeated;

    /// <summary>The exit button. Only an exit that will happen ends the drive in the analytics.</summary>
    public void OnCarExitClick()
    {
        bool accepted = false;
        if (gettingOnCar && m_VehicleControl != null)
        {
            if (playerCarStatus == PlayerCarStatus.Sit && m_VehicleControl.speed < ExitSpeedLimit)
            {
                isExitCar = true;
                accepted = true;
            }
        }
        else ExitOtherVehicle(ref accepted);
        if (accepted && triggerRoot != null)
            Constant.LogVehicleEnd(triggerRoot.Object.Name, ((int)driveTime).ToString(CultureInfo.InvariantCulture));
        else if (accepted && carComponents != null)
            Constant.LogVehicleEnd(carComponents.Object.Name, ((int)driveTime).ToString(CultureInfo.InvariantCulture));
    }

    // Helicopters, boats and bikes leave from their own sitting state.
    partial void ExitOtherVehicle(ref bool accepted);

    /// <summary>
    /// The held leave input of helicopters, bikes and boats. Holding the button that got the player
    /// in does not count: it must be let go once after sitting down.
    /// </summary>
    public bool LeaveInput()
    {
        if (GameControl.Mode == GameControl.ControlMode.touch) return !GameControl.driving;
        return _enterReleasedSinceSeated && InputSystem.Of(Object.World).GetButton(EnterButton) && !GameManager.lockControls;
    }

    private void TrackEnterButton()
    {
        if (!Busy)
        {
            _enterReleasedSinceSeated = false;
            return;
        }
        if (!InputSystem.Of(Object.World).GetButton(EnterButton)) _enterReleasedSinceSeated = true;
    }

    /// <summary>
    /// The emergency exit when the vehicle goes away under the player: cameras and HUD back to foot,
    /// the character whole on the ground and every machine idle, wherever it was.
    /// </summary>
    public void ForceExitDriver()
    {
        bool seated = m_AIVehicle != null && m_AIVehicle.vehicleStatus == VehicleStatus.Player;
        if (!seated && !Busy) return;
        if (carComponents == null || !carComponents.isTank || !carComponents.IsAlive()) HandCameraToPlayer();
        GameManager.inCar = false;
        GameManager.inTank = false;
        // Off a bike that goes away under him he lands beside it, clear of the wreck; elsewhere one step toward the handle.
        if (handleTrigger != null && handleTrigger.Object.IsAlive())
        {
            if (gettingOnBike) Transform.Position = handleTrigger.Position;
            else Approach(handleTrigger);
        }
        SetBool(Anim.DriveCar, false);
        SetBool(Anim.DriveBike, false);
        SetBool(Anim.Driving, false);
        if (m_AIVehicle.IsAlive() && seated) m_AIVehicle!.vehicleStatus = VehicleStatus.EmptyOff;
        if (carComponents.IsAlive() && !carComponents!.destroyed) carComponents.Object.Tag = SceneContract.GameTags.Vehicle;
        ReleaseHandIK();
        ReleaseToFoot();
        DropDriveModels();
        carComponents = null;
        m_AIVehicle = null;
    }
}
