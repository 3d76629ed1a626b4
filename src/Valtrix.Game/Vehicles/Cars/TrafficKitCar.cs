using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Vehicles.Cars;

/// <summary>
/// The car part of the city-traffic kit: its wheel meshes, its own wheel colliders and whether its
/// traffic AI drives it. <see cref="MyVehicleControl"/> takes the wheels over.
/// </summary>
public sealed class TrafficKitCar : Behaviour
{
    public Transform[] wheelMeshes = Array.Empty<Transform>();
    public WheelCollider[] wheelColliders = Array.Empty<WheelCollider>();
    public bool AIActive;
}

/// <summary>The traffic kit's driver on a car; removed when the player takes the car over.</summary>
public sealed class TrafficKitDriver : Behaviour
{
}
