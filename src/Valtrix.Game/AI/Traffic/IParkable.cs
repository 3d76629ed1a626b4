namespace Valtrix.Game.AI.Traffic;

/// <summary>A vehicle's driver that can be told its car was spawned parked and empty.</summary>
public interface IParkable
{
    void ParkEmpty();
}
