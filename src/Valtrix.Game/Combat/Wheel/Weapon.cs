/*
 * Copies a gun's name, clip and reserve for the HUD when the entry starts and whenever it is
 * enabled, so the numbers are a snapshot that a new activation renews.
 */
using Valtrix.Engine.Core;
using Valtrix.Game.Combat.Weapons;

namespace Valtrix.Game.Combat.Wheel;

/// <summary>One weapon's HUD entry: its name, clip and reserve, read from its gun and the handler's slot.</summary>
public sealed class Weapon : Behaviour
{
    public int Index;
    public new string Name = "";
    public int Clips;
    public int ClipSize;
    [NonSerialized] public int ammo;
    [NonSerialized] public int ammoInUse;
    [NonSerialized] public bool _isReloading;
    public Gun? myGun;
    public WeaponsHandler? weaponHandler;

    public int Ammo => ammo;
    public int AmmoInUse => ammoInUse;

    protected override void OnStart() => Refresh(clipOnlyWhenStocked: true);

    protected override void OnEnable() => Refresh(clipOnlyWhenStocked: false);

    private void Refresh(bool clipOnlyWhenStocked)
    {
        if (myGun != null)
        {
            if (myGun.gunName.Length > 0) Name = myGun.gunName;
            ClipSize = myGun.clipSize;
            _isReloading = myGun.isReloading;
        }
        weaponHandler ??= myGun?.playerControl;
        int slot = myGun?.ammoSlot ?? Index;
        // The cast turns a negative slot into a huge number, so one comparison rejects both ends
        // of the range.
        ammo = weaponHandler != null && (uint)slot < (uint)weaponHandler.slotsAmmo.Length ? weaponHandler.slotsAmmo[slot] : 0;
        int clip = myGun?.clipAmmo ?? 0;
        // With clip 6 and reserve 0, start shows 0, matching the handler's own start, which
        // empties such clips; enabling shows 6.
        ammoInUse = clipOnlyWhenStocked && ammo == 0 ? 0 : clip;
    }
}
