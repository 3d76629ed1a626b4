using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Entry;

// Jobs that come with a vehicle: the fire truck offers a fire and hands the player its water button.
public sealed partial class DriveVehicle
{
    public const string FireTruckName = "Firetruck";

    partial void OnSeatedInCar(CarComponents car)
    {
        var truck = car.Object;
        if (truck.GetComponent<VehicleControl>() == null || !truck.Name.Contains(FireTruckName, StringComparison.Ordinal)) return;
        truck.GetComponent<QuestFireTrucks>()?.OnPlayerEnterCar();
        Show(MyPlayerInput.instance?.btWater, true);
    }
}
