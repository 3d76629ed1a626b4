namespace Valtrix.Game.Core;

/// <summary>
/// Where the game core calls into subsystems that are not built yet (weapons, traffic). Each
/// subsystem subscribes or fills its slot when it starts; an empty slot means the call is
/// skipped, as the game skips any unavailable service.
/// </summary>
public static class GameServicesHooks
{
    /// <summary>The ammunition cheat: the player's weapons refill.</summary>
    public static event Action? AmmoCheatRequested;

    /// <summary>The traffic manager's vehicle counters and the parked status of a spawned vehicle.</summary>
    public static ITrafficCounters? Traffic { get; set; }


    internal static void RaiseAmmoCheat() => AmmoCheatRequested?.Invoke();

    /// <summary>Drops every subscriber; tests call it between cases.</summary>
    public static void Reset()
    {
        AmmoCheatRequested = null;
        Traffic = null;
    }
}

/// <summary>What the game core needs of the traffic manager.</summary>
public interface ITrafficCounters
{
    int CurrentVehicles { get; }
    int MaxVehicles { get; }

    /// <summary>Counts a vehicle in; the manager counts it out again when it goes, and only then.</summary>
    void CountVehicleIn(Engine.Core.SceneObject vehicle);

    /// <summary>Marks a freshly spawned vehicle as parked and empty, if it carries a traffic driver.</summary>
    void ParkSpawnedVehicle(Engine.Core.SceneObject vehicle);
}
