namespace Valtrix.Game.AI.Traffic;

/// <summary>What a road node's light tells the car standing at it.</summary>
public enum TrafficMode { Go, Wait, Stop }
