namespace Valtrix.Game.Combat.Weapons;

/// <summary>
/// The player's weapon slots: slot 0 is the fists, 1 to 7 the guns. Each gun keeps its reserve
/// ammunition in the preference store under its name; the defaults and the cheat's refill are fixed.
/// </summary>
public static class WeaponSlots
{
    public const int Fists = 0;
    public const int Pistol = 1;
    public const int Shotgun = 2;
    public const int AssaultRifle = 3;
    public const int Uzi = 4;
    public const int Sniper = 5;
    public const int RocketLauncher = 6;
    public const int Grenade = 7;
    public const int Count = 8;

    /// <summary>Preference key (and HUD name) by slot; the fists have no key.</summary>
    public static readonly string[] Names = { "", "Pistol", "Shotgun", "Assault Rifle", "Uzi", "Sniper", "Rocket Launcher", "Grenade" };

    /// <summary>Reserve written on first start.</summary>
    public static readonly int[] DefaultAmmo = { 0, 60, 30, 210, 200, 30, 8, 5 };

    /// <summary>What the ammunition cheat fills each slot with; not stored.</summary>
    public static readonly int[] CheatAmmo = { 0, 999, 999, 999, 999, 999, 99, 99 };

    /// <summary>The name shown for a slot: "Fists" for slot 0.</summary>
    public static string DisplayName(int slot) => slot == Fists ? "Fists" : (uint)slot < Count ? Names[slot] : "";
}
