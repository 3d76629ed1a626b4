using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Combat.Wheel;

/// <summary>The one way to choose a weapon: the wheel, its sector buttons and the number keys all come here.</summary>
public sealed class WeaponSwitcher : Behaviour
{
    public const string NoSuchWeaponError = "You are trying to assign the Current weapon to a Non-Existing Weapon!";

    public static WeaponSwitcher? instance;

    public Weapon?[] Weapons = new Weapon?[WeaponSlots.Count];
    [NonSerialized] public int m_CurrentWeaponIndex;
    [NonSerialized] private Weapon? m_CurrentWeapon;
    public WeaponsHandler? weapHandler;

    // Analytics takes the index as text; made once rather than at every switch.
    private static readonly string[] IndexTexts = Enumerable.Range(0, 16).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public Weapon? CurrentWeapon => m_CurrentWeapon;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        weapHandler ??= SceneObject.FindWithTag(SceneContract.GameTags.Player)?.GetComponent<WeaponsHandler>();
        SwitchWeapon(0);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SwitchWeapon(int index)
    {
        if (index <= 0)
        {
            // The fists: the entry for them is shown so the HUD name does not keep the last gun's.
            m_CurrentWeaponIndex = 0;
            ShowEntry(0);
            weapHandler?.ChangeWeapon(0);
            return;
        }
        if (index >= Weapons.Length)
        {
            DebugLog.LogError(NoSuchWeaponError);
            return;
        }
        m_CurrentWeaponIndex = index;
        Constant.LogWeaponEquip(index < IndexTexts.Length ? IndexTexts[index] : index.ToString(CultureInfo.InvariantCulture));
        ShowEntry(index);
        weapHandler?.ChangeWeapon(index);
    }

    private void ShowEntry(int index)
    {
        for (int i = 0; i < Weapons.Length; i++)
        {
            var w = Weapons[i];
            if (w == null) break;
            bool current = i == index;
            if (current) m_CurrentWeapon = w;
            if (w.Object.ActiveSelf != current) w.Object.SetActive(current);
        }
    }
}
