using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Vehicles.Entry;

// The hooks the car paths leave for the other vehicle families; each family adds its call here.
public sealed partial class DriveVehicle
{
    partial void StayNearOtherVehicle(Collider other, SceneObject vehicle, ref bool handled) => StayNearBike(other, vehicle, ref handled);

    partial void LeaveOtherVehicle(SceneObject vehicle) => LeaveBike(vehicle);

    partial void EnterOtherVehicle(SceneObject vehicle, ref bool handled) => EnterBike(vehicle, ref handled);

    partial void ExitOtherVehicle(ref bool accepted) => ExitBike(ref accepted);

    partial void DropOtherDriveModels() => DropBike();
}
