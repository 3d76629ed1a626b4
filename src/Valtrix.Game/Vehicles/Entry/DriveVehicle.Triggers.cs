/*
 * Tracks which vehicle handle the player stands at, offers the matching button and switches
 * swimming on and off in water. OnTriggerStay resolves the handle to its vehicle, lets the other
 * families claim it and otherwise treats it as a car. Remember stores the trigger and vehicle that
 * OnCarClick later needs, and OnTriggerExit clears them.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Entry;

// The entry triggers the player stands in, and water.
public sealed partial class DriveVehicle
{
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Water) && !GameManager.inCar) SetSwimming(true);
        if (!IsHandle(other)) return;
        var vehicle = VehicleOf(other);
        bool handled = false;
        // The other families go first because a helicopter also has CarComponents and would
        // otherwise be offered as a car.
        StayNearOtherVehicle(other, vehicle, ref handled);
        if (handled) return;

        var car = vehicle.GetComponent<CarComponents>();
        if (car == null || Swimming || Aiming) return;
        Remember(other, vehicle);
        var input = MyPlayerInput.instance;
        if (!isTriggered && (input?.btEnterCar == null || !input.btEnterCar.ActiveSelf))
        {
            isTriggered = true;
            Constant.LogBtnVehicleShow(vehicle.Name);
        }
        // During a ride the trigger is still remembered above, but no button is offered.
        if (input == null || Busy) return;
        Show(input.btEnterCar, true);
        if (car.isReward) input.btnCar?.EnableAd();
        else input.btnCar?.DisableAd();
    }

    // Helicopters, boats and bikes come first where they exist.
    partial void StayNearOtherVehicle(Collider other, SceneObject vehicle, ref bool handled);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Water)) return;
        var splash = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.SmallSplash);
        // Without a pool, or when it hands out nothing, the splash is simply left out.
        if (splash == null) return;
        splash.Transform.Position = Transform.Position;
        splash.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Water))
        {
            SetSwimming(false);
            characterComponents.myThirdPersonCharacter?.DrawWeapon();
        }
        if (!IsHandle(other)) return;
        var vehicle = VehicleOf(other);
        var input = MyPlayerInput.instance;
        LeaveOtherVehicle(vehicle);
        if (vehicle.GetComponent<CarComponents>() != null) Show(input?.btEnterCar, false);
        // Only leaving the remembered trigger clears the memory. If two handles overlap and B was
        // remembered last, stepping out of A leaves B ready for the click.
        if (_triggerCollider == other.Transform)
        {
            triggerObject = null;
            triggerRoot = null;
            _triggerCollider = null;
            isTriggered = false;
        }
    }

    partial void LeaveOtherVehicle(SceneObject vehicle);

    /// <summary>
    /// Both tags count as handles here; ChooseDoor later tells them apart to pick the door.
    /// </summary>
    private static bool IsHandle(Collider c) =>
        c.CompareTag(SceneContract.GameTags.HandleTrigger) || c.CompareTag(SceneContract.GameTags.HandleTriggerAlt);

    /// <summary>The vehicle an entry trigger belongs to: its topmost ancestor, or the one its marker names.</summary>
    public static SceneObject VehicleOf(Collider trigger)
    {
        var marker = trigger.Object.GetComponent<DoorTrigger>();
        return marker?.root ?? trigger.Transform.Root.Object;
    }

    /// <summary>
    /// Runs on each stay call, so among overlapping handles the last one reported wins. OnCarClick
    /// does nothing unless both triggerObject and triggerRoot are set.
    /// </summary>
    private void Remember(Collider trigger, SceneObject vehicle)
    {
        triggerObject = trigger.Transform;
        _triggerCollider = trigger.Transform;
        triggerRoot = vehicle.Transform;
    }
}
