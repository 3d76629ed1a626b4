/*
 * Runs boarding, riding and leaving a boat, with the boat's CarComponents supplying seat, camera
 * settings and wreck state, and its BoatControl the speed and riding pose. EnterBoat fills the
 * shared fields and sets Idle; GetonBoat then works through GettingOn, Sit and GettingOff, one
 * state per call. A normal exit starts from Sit, by input or through ExitBoat, and both ways need
 * a speed below the limit and a clip time of at least 1.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Boats;
using Valtrix.Game.Vehicles.Damage;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Entry;

// The boat machine: board from the handle (even swimming), ride at the helm, step off at the handle.
public sealed partial class DriveVehicle
{
    [NonSerialized] public BoatControl? m_BoatControl;

    private void StayNearBoat(Collider other, SceneObject vehicle, ref bool handled)
    {
        if (vehicle.GetComponent<BoatControl>() == null) return;
        handled = true;
        Remember(other, vehicle);
        if (!Busy) Show(MyPlayerInput.instance?.btEnterBoat, true);
    }

    private static void LeaveBoat(SceneObject vehicle)
    {
        if (vehicle.GetComponent<BoatControl>() != null) Show(MyPlayerInput.instance?.btEnterBoat, false);
    }

    private void EnterBoat(SceneObject vehicle, ref bool handled)
    {
        var boat = vehicle.GetComponent<BoatControl>();
        if (boat == null) return;
        // Set before the record is checked, so a boat with no CarComponents, or a destroyed one,
        // counts as handled but is not boarded.
        handled = true;
        var car = vehicle.GetComponent<CarComponents>();
        if (car == null || car.destroyed) return;
        // Stands after the checks, so a refused boarding leaves a swimmer swimming.
        SetSwimming(false);
        carComponents = car;
        bikeComponents = null;
        m_AIVehicle = vehicle.GetComponent<AIVehicle>();
        m_BoatControl = boat;
        m_VehicleControl = null;
        ChooseDoor(car);
        sitPoint = car.sitPoint;
        gettingOnBoat = true;
        gettingOnCar = false;
        gettingOnBike = false;
        playerBoatStatus = PlayerBoatStatus.Idle;
        Show(MyPlayerInput.instance?.btEnterBoat, false);
    }

    partial void GetonBoat()
    {
        var car = carComponents;
        var boat = m_BoatControl;
        if (car == null || boat == null || !car.IsAlive() || car.destroyed)
        {
            ForceExitDriver();
            return;
        }
        var input = MyPlayerInput.instance;
        float t = ClipTime();
        switch (playerBoatStatus)
        {
            case PlayerBoatStatus.Idle:
                if (StartMount()) playerBoatStatus = PlayerBoatStatus.GettingOn;
                break;

            case PlayerBoatStatus.GettingOn:
                // In its own update CarComponents answers this by parking the boat and putting out
                // a seated NPC driver; Sit later sets the status to Player.
                car.driving = false;
                GameManager.inCar = true;
                if (t > MountSeatFrom && sitPoint != null) Approach(sitPoint);
                if (t < 1f) break;
                SetFloat(Anim.BikeStatus, boat.seatType);
                ResetClip();
                playerBoatStatus = PlayerBoatStatus.Sit;
                ShowRidePanel(input, car.Object.Name);
                break;

            case PlayerBoatStatus.Sit:
                HandCameraToRide(car.cameraViewSetting, car.Transform);
                if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                boat.EnableCar();
                // GettingOn ends without placing the player exactly on the seat, so that happens
                // here, and again on each pass to keep him there as the boat moves.
                if (sitPoint != null) Transform.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
                if (BoatSpeed < ExitSpeedLimit && t >= 1f && LeaveInput()) BeginDisembark();
                break;

            case PlayerBoatStatus.GettingOff:
                LeaveRide(car.Object);
                // Comes before the clip check, so ExitCar can be called on many passes while the
                // player climbs out.
                boat.ExitCar();
                if (!DismountClipDone(t)) break;
                // Put down at the handle: on the pier, or in the water beside the hull to swim.
                if (handleTrigger != null) Transform.Position = handleTrigger.Position;
                ReleaseToFoot();
                DropDriveModels();
                break;
        }
    }

    private float BoatSpeed => m_BoatControl != null ? m_BoatControl.speed : 0f;

    private void BeginDisembark()
    {
        StartDismountPose();
        playerBoatStatus = PlayerBoatStatus.GettingOff;
    }

    private void ExitBoat(ref bool accepted)
    {
        // On refusal accepted keeps the caller's value. A missing BoatControl reads as speed 0,
        // which passes the speed test.
        if (!gettingOnBoat || playerBoatStatus != PlayerBoatStatus.Sit) return;
        if (BoatSpeed >= ExitSpeedLimit || ClipTime() < 1f) return;
        BeginDisembark();
        accepted = true;
    }

    /// <summary>
    /// The ride also used carComponents, which is not cleared here.
    /// </summary>
    private void DropBoat() => m_BoatControl = null;
}
