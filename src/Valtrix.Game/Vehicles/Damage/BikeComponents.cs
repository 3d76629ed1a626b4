using Valtrix.Engine.Core;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// A motorbike's record for the entry logic: handles, seat, riding pose and camera settings, with the
/// car's health, wreck and rider upkeep. A bike has no doors, and one blown up under the player throws
/// him off on his feet instead of killing him.
/// </summary>
public sealed class BikeComponents : CarComponents
{
    public const float BikeHealth = 600f;
    public const int DefaultSeatType = 2;

    /// <summary>The "BikeStatus" pose number of the rider while riding.</summary>
    public int seatType = DefaultSeatType;

    /// <summary>The wreck the bike leaves (the car's wreck slot under the bike's name).</summary>
    public SceneObject? destroyedBike
    {
        get => destroyedCar;
        set => destroyedCar = value;
    }

    protected override float StartHealth => BikeHealth;
    protected override bool DiesWithSeatedPlayer => false;
    protected override string SeatPoseBool => "DriveBike";
    protected override string SeatPoseFloat => "BikeStatus";
    protected override float SeatPose => seatType;
    protected override bool ZeroSeatedDriver => false;

    /// <summary>In the scene the driver slot names the rider template; only a running bike gets one.</summary>
    protected override bool NpcAtWheel() => riderTemplate != null && aiControl != null && aiControl.vehicleStatus != VehicleStatus.EmptyOff;

    protected override SceneObject? DriverTemplate() => riderTemplate;

    /// <summary>The rider copied into the seat of a bike that starts running.</summary>
    public SceneObject? riderTemplate;
}
