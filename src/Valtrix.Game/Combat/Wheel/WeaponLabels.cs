using System.Collections;
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Combat.Wheel;

/// <summary>Shows its weapon's clip and reserve ("6/18") a moment after it is shown.</summary>
public sealed class AmmoDisplay : Behaviour
{
    public Text? _text;
    public bool displayCurrentWeaponAmmo = true;
    public Weapon? m_Weapon;

    [NonSerialized] private WaitForSecondsRealtime? _wait;

    protected override void OnEnable() => StartRoutine(ShowSoon());

    // The entry reads its numbers when it is enabled too: wait for that. Real time: the wheel
    // that shows it stops game time.
    private IEnumerator ShowSoon()
    {
        yield return _wait ??= new WaitForSecondsRealtime(0.001f);
        var w = displayCurrentWeaponAmmo ? WeaponSwitcher.instance?.CurrentWeapon ?? m_Weapon : m_Weapon;
        if (_text == null || w == null) yield break;
        _text.Content = w.AmmoInUse.ToString(CultureInfo.InvariantCulture) + "/" + w.Ammo.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the current weapon's name.</summary>
public sealed class NameDisplay : Behaviour
{
    public Text? _text;

    protected override void OnUpdate()
    {
        var w = WeaponSwitcher.instance?.CurrentWeapon;
        if (_text == null || w == null || _text.Content == w.Name) return;
        _text.Content = w.Name;
    }
}
