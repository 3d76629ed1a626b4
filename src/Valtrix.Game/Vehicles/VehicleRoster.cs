using Valtrix.Engine.Core;
using Valtrix.Game.AI.Traffic;

namespace Valtrix.Game.Vehicles;

/// <summary>
/// The cars' side of the traffic manager's books: a car joins its vehicle list when it starts, and
/// what this code destroys is counted out by the manager's own rule (only what it counted in, once).
/// Without a traffic manager the calls do nothing.
/// </summary>
public static class VehicleRoster
{
    public static void Register(SceneObject vehicle)
    {
        var manager = AIContoller.manager;
        if (manager != null && !manager.ListVehicle.Contains(vehicle)) manager.ListVehicle.Add(vehicle);
    }

    public static void Unregister(SceneObject vehicle) => AIContoller.manager?.ListVehicle.Remove(vehicle);

    /// <summary>A vehicle leaves the world: out of the list, and out of the population if it was counted in.</summary>
    public static void CountOut(SceneObject vehicle) => AIContoller.manager?.CountVehicleOut(vehicle);
}
