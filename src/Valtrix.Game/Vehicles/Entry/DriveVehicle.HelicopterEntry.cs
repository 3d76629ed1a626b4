/*
 * Lets the car machine carry helicopters by supplying the steps where they differ from cars. The
 * trigger hooks show and hide the button, and EnterHelicopter fills the same fields a car would
 * and starts the machine at Idle. While seated, Sit calls SitInHelicopter for controls and panel,
 * then LeaveLandedHelicopter for the held leave input. That input and the exit click both end in
 * BeginHelicopterExit, after which the machine's OutCar and CloseDoor steps finish the job.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Helicopters;

namespace Valtrix.Game.Vehicles.Entry;

// Helicopters go in and out through the car machine; these are their own steps in it.
public sealed partial class DriveVehicle
{
    /// <summary>The name the enter click reports for every helicopter.</summary>
    public const string HelicopterClickName = "helicopter";

    /// <summary>
    /// Non-null tells Sit that the vehicle is a helicopter; it must be dropped after the ride, or
    /// the next car would be treated as one.
    /// </summary>
    [NonSerialized] public HelicopterController? m_HeliControl;

    private void StayNearHelicopter(Collider other, SceneObject vehicle, ref bool handled)
    {
        if (vehicle.GetComponent<HelicopterController>() == null) return;
        handled = true;
        Remember(other, vehicle);
        var input = MyPlayerInput.instance;
        // Reported once per stay: isTriggered holds until the remembered trigger is left, and a
        // button already on screen suppresses the report too.
        if (!isTriggered && (input?.btHelicopter == null || !input.btHelicopter.ActiveSelf))
        {
            isTriggered = true;
            Constant.LogBtnVehicleShow(vehicle.Name);
        }
        if (!Busy) Show(input?.btHelicopter, true);
    }

    private static void LeaveHelicopter(SceneObject vehicle)
    {
        if (vehicle.GetComponent<HelicopterController>() != null) Show(MyPlayerInput.instance?.btHelicopter, false);
    }

    private void EnterHelicopter(SceneObject vehicle, ref bool handled)
    {
        // The trigger's topmost ancestor is tried first; vehicle may be a different object when a
        // door marker names it.
        var heli = triggerObject?.Root.Object.GetComponent<HelicopterController>() ?? vehicle.GetComponent<HelicopterController>();
        if (heli == null) return;
        // Set before the checks below, so a click on a wrecked helicopter ends here and doesn't
        // fall through to the boat, bike or car paths.
        handled = true;
        var car = heli.Object.GetComponent<CarComponents>();
        if (car == null || car.destroyed) return;
        carComponents = car;
        bikeComponents = null;
        m_AIVehicle = heli.Object.GetComponent<AIVehicle>();
        m_HeliControl = heli;
        // With this null, OnCarExitClick goes on to ExitHelicopter, and Sit returns before its car
        // exit.
        m_VehicleControl = null;
        ChooseDoor(car);
        sitPoint = car.sitPoint;
        gettingOnCar = true;
        gettingOnBike = false;
        gettingOnBoat = false;
        playerCarStatus = PlayerCarStatus.Idle;
        Show(MyPlayerInput.instance?.btHelicopter, false);
        Constant.LogBtnVehicleClick(HelicopterClickName);
    }

    /// <summary>A seated frame in a helicopter: the controls and its own panel; true when it took the frame's HUD.</summary>
    private bool SitInHelicopter(MyPlayerInput? input)
    {
        var heli = m_HeliControl;
        if (heli == null) return false;
        heli.EnableCar();
        if (input != null)
        {
            Show(input.helicopterView, true);
            Show(input.playerView, false);
            Show(input.carView, false);
        }
        // True even without an input object, as the result depends only on there being a
        // helicopter.
        return true;
    }

    /// <summary>Landed, slow and the leave input given: out the door.</summary>
    private void LeaveLandedHelicopter()
    {
        var heli = m_HeliControl;
        // A speed exactly at ExitSpeedLimit still keeps him in. Sit gets here only once the seated
        // clip has finished.
        if (heli == null || !heli.IsOnGround || heli.speed >= ExitSpeedLimit || !LeaveInput()) return;
        BeginHelicopterExit(heli);
    }

    private void BeginHelicopterExit(HelicopterController heli)
    {
        SetFloat(Anim.CarStatus, CarPose.GetOut);
        ResetClip();
        playerCarStatus = PlayerCarStatus.OutCar;
        heli.ExitCar();
        Show(MyPlayerInput.instance?.helicopterView, false);
    }

    /// <summary>
    /// Sets accepted only when the exit really begins, because OnCarExitClick logs the end of the
    /// drive on it.
    /// </summary>
    private void ExitHelicopter(ref bool accepted)
    {
        var heli = m_HeliControl;
        if (!gettingOnCar || heli == null || playerCarStatus != PlayerCarStatus.Sit) return;
        if (!heli.IsOnGround || heli.speed >= ExitSpeedLimit) return;
        BeginHelicopterExit(heli);
        accepted = true;
    }

    private void DropHelicopter() => m_HeliControl = null;
}
