using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Entry;

// The enter click, the choice of door, and the rewarded unlock of a locked car.
public sealed partial class DriveVehicle
{
    public const string KindCar = "car", KindBike = "bike";
    public const string RewardRentEvent = "reward_rent";
    public const string RewardCarEvent = "reward_car_";
    public const string RewardBikeEvent = "reward_bike_";

    /// <summary>The enter button: starts the machine for the vehicle whose trigger the player stands in.</summary>
    public void OnCarClick()
    {
        // A second press while a machine runs (the button is held, or pressed again) starts nothing.
        if (Busy || triggerObject == null || triggerRoot == null) return;
        var vehicle = triggerRoot.Object;
        if (vehicle.IsDestroyed) return;
        bool handled = false;
        EnterOtherVehicle(vehicle, ref handled);
        if (handled || Swimming || Aiming) return;

        var car = vehicle.GetComponent<CarComponents>() ?? triggerObject.Root.Object.GetComponent<MyCarComponent>();
        if (car == null) return;
        carComponents = car;
        m_AIVehicle = car.Object.GetComponent<AIVehicle>();
        m_VehicleControl = car.Object.GetComponent<VehicleControl>();
        handleTrigger = car.handleTrigger;
        if (car is MyCarComponent)
        {
            StartCar(car);
            if (car.Object.Name.Contains("Lambo", StringComparison.Ordinal)) AdManager.instance?.ShowAdUnit("lambo");
            return;
        }
        if (car.isReward)
        {
            RewardedUnlock(KindCar, car);
            return;
        }
        StartCar(car);
    }

    // Helicopters, boats and bikes come first where they exist.
    partial void EnterOtherVehicle(SceneObject vehicle, ref bool handled);

    private void StartCar(CarComponents car)
    {
        ChooseDoor(car);
        sitPoint = car.sitPoint;
        gettingOnCar = true;
        gettingOnBike = false;
        gettingOnBoat = false;
        playerCarStatus = PlayerCarStatus.Idle;
        Constant.LogBtnVehicleClick(car.Object.Name);
    }

    /// <summary>The main door from the main handle; else the other door from the other handle; else none.</summary>
    private void ChooseDoor(CarComponents car)
    {
        handleTrigger = car.handleTrigger;
        handleTriggerAlt = car.handleTriggerAlt;
        if (car.door != null && triggerObject != null && triggerObject.Object.CompareTag(SceneContract.GameTags.HandleTrigger))
        {
            door = car.door;
        }
        else if (car.doorAlt != null)
        {
            door = car.doorAlt;
            handleTrigger = car.handleTriggerAlt;
        }
        else door = null;
    }

    private void RewardedUnlock(string kind, CarComponents car)
    {
        string name = car.Object.Name;
        Constant.LogBtnAdUnlockClick(kind, name);
        AdManager.instance?.ShowRewardVideo(() => OnRewardedCar(car), name, () => Constant.LogFirebaseEvent(RewardRentEvent), kind, name);
    }

    // The reward arrives later: the car may be gone, or the player busy with another.
    private void OnRewardedCar(CarComponents car)
    {
        if (!car.IsAlive() || car.destroyed || Busy || IsDestroyed) return;
        carComponents = car;
        m_AIVehicle = car.Object.GetComponent<AIVehicle>();
        m_VehicleControl = car.Object.GetComponent<VehicleControl>();
        OnAdCarDone();
        StartCar(car);
    }

    /// <summary>The car is unlocked for as long as this car object lasts.</summary>
    public void OnAdCarDone()
    {
        if (carComponents == null) return;
        string name = carComponents.Object.Name;
        Constant.LogFirebaseEvent(RewardCarEvent + name);
        Constant.LogAdUnlock(KindCar, name);
        carComponents.isReward = false;
    }
}
