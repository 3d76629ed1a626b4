using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;

namespace Valtrix.Game.Vehicles;

/// <summary>
/// A vehicle's traffic driver: who drives it (<see cref="vehicleStatus"/>) and, while the traffic AI
/// does, the inputs it gives. The drive model reads the status and the inputs every physics step
/// and writes the speed back; the traffic manager steers through the inputs.
/// </summary>
public sealed partial class AIVehicle : Behaviour, AI.Traffic.IParkable
{
    public enum VehicleStatus { EmptyOff = 0, EmptyOn = 1, AI = 2, Player = 3 }

    public VehicleStatus vehicleStatus = VehicleStatus.EmptyOff;

    // What the traffic AI asks of the car.
    [NonSerialized] public float AIAccel;
    [NonSerialized] public float AISteer;
    [NonSerialized] public bool AIBrake;

    // What the car reports back.
    [NonSerialized] public float vehicleSpeed;
    [NonSerialized] public bool AIActive;
    [NonSerialized] public AudioSource? horn;

    // The gearbox as the player drives it, for the HUD and the traffic manager.
    [NonSerialized] public bool automaticGear;
    [NonSerialized] public bool neutralGear;
    [NonSerialized] public int currentGear;
    [NonSerialized] public float motorRPM;
    [NonSerialized] public float powerShift;

    /// <summary>Spawned parked: empty, engine off.</summary>
    public void ParkEmpty() => vehicleStatus = VehicleStatus.EmptyOff;
}
