namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// The brain of a character that can sit at a wheel: pedestrians flee when dragged out, officers
/// give chase. The pedestrian and police components implement it; a character with none is not an
/// NPC driver (the player's own stand-in).
/// </summary>
public interface IVehicleOccupant
{
    /// <summary>True while the character sits at the wheel; its own behaviour stays off meanwhile.</summary>
    bool driving { get; set; }

    /// <summary>A police officer: dragging one out makes the player wanted.</summary>
    bool IsOfficer { get; }

    /// <summary>Seated by the car: stop walking and thinking.</summary>
    void OnSeated();

    /// <summary>Pulled out of the seat and standing beside the car: flee or chase.</summary>
    void OnDraggedOut();
}
