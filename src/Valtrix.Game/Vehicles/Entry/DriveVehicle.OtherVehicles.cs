using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Vehicles.Entry;

// The hooks the car paths leave for the other vehicle families, tried in order: helicopters,
// boats, bikes. The first family the vehicle belongs to handles the call.
public sealed partial class DriveVehicle
{
    partial void StayNearOtherVehicle(Collider other, SceneObject vehicle, ref bool handled)
    {
        StayNearHelicopter(other, vehicle, ref handled);
        if (!handled) StayNearBoat(other, vehicle, ref handled);
        if (!handled) StayNearBike(other, vehicle, ref handled);
    }

    partial void LeaveOtherVehicle(SceneObject vehicle)
    {
        LeaveHelicopter(vehicle);
        LeaveBoat(vehicle);
        LeaveBike(vehicle);
    }

    partial void EnterOtherVehicle(SceneObject vehicle, ref bool handled)
    {
        EnterHelicopter(vehicle, ref handled);
        if (!handled) EnterBoat(vehicle, ref handled);
        if (!handled) EnterBike(vehicle, ref handled);
    }

    partial void ExitOtherVehicle(ref bool accepted)
    {
        ExitHelicopter(ref accepted);
        if (!accepted) ExitBoat(ref accepted);
        if (!accepted) ExitBike(ref accepted);
    }

    partial void DropOtherDriveModels()
    {
        DropHelicopter();
        DropBoat();
        DropBike();
    }
}
