using Valtrix.Engine.Core;

namespace Valtrix.Game.Vehicles;

/// <summary>
/// Where cars announce themselves to the traffic manager's vehicle list and where what this code
/// destroys is counted out. The traffic manager fills <see cref="Registry"/>; without one the calls
/// do nothing.
/// </summary>
public static class VehicleRoster
{
    public static IVehicleRegistry? Registry { get; set; }

    public static void Register(SceneObject vehicle) => Registry?.Add(vehicle);

    public static void Unregister(SceneObject vehicle) => Registry?.Remove(vehicle);

    /// <summary>
    /// A vehicle leaves the world: out of the list, and out of the population count only if a spawner
    /// counted it in (cars placed in the scene never were), never below 0.
    /// </summary>
    public static void CountOut(SceneObject vehicle, AIVehicle? driver)
    {
        Registry?.Remove(vehicle);
        if (driver == null || !driver.countedInTraffic) return;
        driver.countedInTraffic = false;
        var traffic = Core.GameServicesHooks.Traffic;
        if (traffic != null && traffic.CurrentVehicles > 0) traffic.CurrentVehicles--;
    }
}

/// <summary>The traffic manager's list of vehicles.</summary>
public interface IVehicleRegistry
{
    void Add(SceneObject vehicle);
    void Remove(SceneObject vehicle);
}
