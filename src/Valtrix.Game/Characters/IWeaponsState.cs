namespace Valtrix.Game.Characters;

/// <summary>
/// What the character mover and the camera read of a character's weapons: the slot in hand
/// (0 = fists) and whether it is aiming. The weapons handler implements it.
/// </summary>
public interface IWeaponsState
{
    int SelectedWeapon { get; }
    bool Aiming { get; }

    /// <summary>Changes to a weapon slot again (redraws it after swimming).</summary>
    void ChangeWeapon(int slot);
}
