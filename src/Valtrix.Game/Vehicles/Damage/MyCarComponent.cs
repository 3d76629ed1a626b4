using Valtrix.Game.Vehicles.Cars;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// The record on a car of the city-traffic kit: as <see cref="CarComponents"/>, with the kit's own car
/// component standing in for the traffic driver's status.
/// </summary>
public sealed class MyCarComponent : CarComponents
{
    public TrafficKitCar? trafficCar;

    protected override bool NpcAtWheel() => trafficCar != null && trafficCar.AIActive;

    protected override void ParkAfterDragOut()
    {
        if (trafficCar != null) trafficCar.AIActive = false;
    }
}
