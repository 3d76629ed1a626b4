using System.Globalization;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Storage;
using Valtrix.Game.Services.Ads;

namespace Valtrix.Game.Combat.Weapons;

// Reserve ammunition: stored per weapon name, refilled by the cheat and the ad-supported reload.
public sealed partial class WeaponsHandler
{
    public const string ReloadAdPlacement = "reload_ammo";

    [NonSerialized] private int _shownClip = int.MinValue, _shownAmmo = int.MinValue;
    [NonSerialized] private bool _shownMelee;
    [NonSerialized] private string _ammoText = " ";

    /// <summary>Reads each weapon's stored reserve; a missing key is written with its default and saved.</summary>
    public void LoadDefaultAmmo()
    {
        if (_ammoLoaded) return;
        _ammoLoaded = true;
        for (int slot = 1; slot < WeaponSlots.Count; slot++)
        {
            string key = WeaponSlots.Names[slot];
            if (Preferences.HasKey(key)) slotsAmmo[slot] = GetGun(key);
            else
            {
                slotsAmmo[slot] = WeaponSlots.DefaultAmmo[slot];
                SetGun(key, slotsAmmo[slot]);
            }
        }
    }

    /// <summary>
    /// The stored reserve of a weapon. Only this game writes the key, but a damaged or hand-edited
    /// file can hold anything: a text that is not a whole number of zero or more gives the default
    /// (and is written back so the next start reads clean).
    /// </summary>
    public int GetGun(string nameGun)
    {
        string text = Preferences.GetString(nameGun, "");
        if (TryParseAmmo(text, out int value)) return value;
        int slot = Array.IndexOf(WeaponSlots.Names, nameGun);
        int fallback = slot > 0 ? WeaponSlots.DefaultAmmo[slot] : 0;
        DebugLog.LogWarning($"Stored ammunition for \"{nameGun}\" is not a number (\"{text}\"); using {fallback}.");
        SetGun(nameGun, fallback);
        return fallback;
    }

    /// <summary>A decimal whole number of zero or more, as the store holds it.</summary>
    public static bool TryParseAmmo(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    /// <summary>Stores a weapon's reserve as decimal text and saves at once.</summary>
    public void SetGun(string nameGun, int ammo)
    {
        if (string.IsNullOrEmpty(nameGun)) return;
        Preferences.SetString(nameGun, ammo.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>Slots 1 to 5 get 999 cartridges, 6 and 7 get 99; not stored.</summary>
    public void GiveAmmoCheat()
    {
        for (int slot = 1; slot < WeaponSlots.Count && slot < slotsAmmo.Length; slot++) slotsAmmo[slot] = WeaponSlots.CheatAmmo[slot];
    }

    /// <summary>The reload button (shown when a gun has nothing left): an interstitial, then one clip.</summary>
    public void ReloadAmmo()
    {
        var gun = activeGun;
        if (gun == null) return;
        AdManager.instance?.ShowInter(ReloadAdPlacement);
        slotsAmmo[gun.ammoSlot] += gun.clipSize;
        gun.ammo = gun.clipSize;
        SetGun(gun.gunName, slotsAmmo[gun.ammoSlot]);
    }

    /// <summary>Clip and reserve on the HUD ("6/18"), or a single space for melee weapons.</summary>
    public void UpdateGunHud(int clipAmmo, int ammo, bool melee)
    {
        // Formatting allocates, so the text is rebuilt only when a number changed.
        if (clipAmmo == _shownClip && ammo == _shownAmmo && melee == _shownMelee) return;
        _shownClip = clipAmmo;
        _shownAmmo = ammo;
        _shownMelee = melee;
        _ammoText = FormatAmmo(clipAmmo, ammo, melee);
        if (curGunAmmo != null) curGunAmmo.Content = _ammoText;
    }

    public static string FormatAmmo(int clipAmmo, int ammo, bool melee) =>
        melee ? " " : clipAmmo.ToString(CultureInfo.InvariantCulture) + "/" + ammo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text the HUD shows now.</summary>
    public string AmmoText => _ammoText;

    public void UpdateGunSprite(Sprite? gunSprite)
    {
        if (curGunImage != null && curGunImage.Sprite != gunSprite) curGunImage.Sprite = gunSprite;
        // Back to the fists the counter must be rebuilt the next time a gun is drawn.
        _shownClip = int.MinValue;
    }
}
