namespace Valtrix.Game.Vehicles.Entry;

/// <summary>The steps of getting into and out of a car (also helicopters and tanks).</summary>
public enum PlayerCarStatus { Idle = 0, OpenDoor = 1, inCar = 2, RollDoor = 3, Sit = 4, OutCar = 5, CloseDoor = 6 }

/// <summary>The steps of mounting and leaving a bike.</summary>
public enum PlayerBikeStatus { Idle = 0, GettingOn = 1, Sit = 2, GettingOff = 3 }

/// <summary>The steps of boarding and leaving a boat.</summary>
public enum PlayerBoatStatus { Idle = 0, GettingOn = 1, Sit = 2, GettingOff = 3 }
