/*
 * Checks that the attack button's picture follows the weapon in the hands. The constructor builds
 * the combat HUD around a bare Image, and each test changes the weapon by keys, wheel or game
 * state, steps the world and compares Shown with PictureOf. The comparison is by reference, so the
 * button must use the very same Sprite as the weapon box. Health and inHouse are static and are
 * reset in Dispose.
 */
using System.Numerics;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Input;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Combat.Wheel;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

/// <summary>The on-foot attack button shows the weapon in the hands, however the hands changed.</summary>
public sealed class AttackButtonPictureTests : IDisposable
{
    private readonly CombatFixture _f = new();
    private readonly Image _attackIcon;
    private readonly WeaponWheel _wheel;

    public AttackButtonPictureTests()
    {
        // The combat HUD as the city builds it, over the attack button's picture.
        var canvas = UIFactory.CreateCanvas(_f.Test.World).Object;
        _attackIcon = UIFactory.CreateImage(canvas, "Icon", Color.White);
        // Hooked up before the HUD is built and the first step runs, so the opening picture
        // already lands on this image.
        _f.Player.Hud.imgAttackIcon = _attackIcon;
        _wheel = CombatHud.Build(_f.Test.World, canvas, _f.Weapons, _f.Player.Hud, camera: null);
        _f.Test.Step();
    }

    public void Dispose()
    {
        // These statics outlive the test; left changed, they would make later tests start indoors
        // or dead.
        GameManager.inHouse = false;
        GameManager.Health = 100f;
        _f.Dispose();
    }

    private Sprite? Shown => _attackIcon.Sprite;

    /// <summary>The picture the weapon box beside the minimap shows for a slot: the same drawing.</summary>
    private Sprite? PictureOf(int slot) => slot == 0 ? _f.Weapons.noGunSprite : _f.Gun(slot).gunSprite;

    /// <summary>
    /// A step follows the press and another the release, so the next call counts as a new key
    /// press.
    /// </summary>
    private void Key(KeyCode key)
    {
        _f.Player.Input.Press(key);
        _f.Test.Step();
        _f.Player.Input.Release(key);
        _f.Test.Step();
    }

    [Fact]
    public void The_button_shows_the_fists_bare_handed_and_each_gun_as_it_is_drawn_by_keys_wheel_or_button()
    {
        Assert.NotNull(PictureOf(0));
        Assert.Same(PictureOf(0), Shown);

        Key(KeyCode.Alpha2);
        Assert.Same(PictureOf(WeaponSlots.Pistol), Shown);
        Key(KeyCode.Alpha3);
        Assert.Same(PictureOf(WeaponSlots.Shotgun), Shown);
        // If two guns shared a picture, the checks above could pass without any change on the
        // button.
        Assert.NotSame(PictureOf(WeaponSlots.Pistol), Shown);

        // Held open, the pointer over the assault rifle's sector.
        _f.Test.RunFor(WeaponsHandler.ChangeLockout + 0.1f);
        // No layout pass runs headless: the markers are put where a laid-out wheel has them.
        Array.Clear(_wheel.dots);
        var markers = WheelGeometryTests.Markers();
        markers.CopyTo(_wheel.pos, 0);
        var centre = markers[0];
        // The sector angle is in degrees, while MathF wants radians. The pointer goes 150 units
        // from the centre marker along it; an angle of 90 would give the centre plus (0, 150).
        float a = CombatHud.SectorAngle(WeaponSlots.AssaultRifle) * MathF.PI / 180f;
        _f.Player.Input.MoveMouse(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150f);
        _f.Player.Input.Press(KeyCode.Tab);
        _f.Test.Step(2);
        // The wheel chooses on release: holding Tab for two steps lets it open and see the
        // pointer, and letting go draws the rifle.
        _f.Player.Input.Release(KeyCode.Tab);
        _f.Test.Step();
        Assert.Equal(WeaponSlots.AssaultRifle, _f.Weapons.selectedWeapon);
        Assert.Same(PictureOf(WeaponSlots.AssaultRifle), Shown);

        // The route without a keyboard: one click on the weapon picture, then one on a sector
        // button.
        _wheel.OnWeaponClick();
        _wheel.OnWeaponSwitchClick(WeaponSlots.RocketLauncher);
        _f.Test.Step();
        Assert.Same(PictureOf(WeaponSlots.RocketLauncher), Shown);

        Key(KeyCode.Alpha1);
        Assert.Same(PictureOf(0), Shown);
    }

    [Fact]
    public void An_empty_gun_or_a_pickup_keeps_the_gun_on_the_button_and_putting_it_away_indoors_or_dying_shows_the_fists()
    {
        Key(KeyCode.Alpha2);
        var pistol = _f.Gun(WeaponSlots.Pistol);
        // The slot's count and both counts on the gun have to be zero, or the gun would still have
        // rounds to use.
        _f.Weapons.slotsAmmo[WeaponSlots.Pistol] = 0;
        pistol.ammo = 0;
        pistol.clipAmmo = 0;
        _f.Test.Step(3);
        Assert.Same(PictureOf(WeaponSlots.Pistol), Shown); // still in hand, waiting for the reload button
        _f.Weapons.slotsAmmo[WeaponSlots.Pistol] += 12;
        _f.Test.Step(3);
        Assert.Same(PictureOf(WeaponSlots.Pistol), Shown);

        GameManager.inHouse = true;
        _f.Test.Step();
        Assert.Same(PictureOf(0), Shown);
        // Back outdoors first, so that the rifle can be drawn and the fists seen after death are
        // not left over from the house.
        GameManager.inHouse = false;

        Key(KeyCode.Alpha4);
        Assert.Same(PictureOf(WeaponSlots.AssaultRifle), Shown);
        GameManager.Health = 0f;
        _f.Test.Step();
        Assert.Same(PictureOf(0), Shown);
    }

    [Fact]
    public void A_sector_button_the_hands_refuse_leaves_the_button_on_what_is_held()
    {
        Key(KeyCode.Alpha2);
        // Swimming makes the hands refuse the change, so both the selection and the picture have
        // to stay on the pistol although the sector button was clicked.
        _f.Player.Character.swimming = true;
        _wheel.OnWeaponClick();
        _wheel.OnWeaponSwitchClick(WeaponSlots.Sniper);
        _f.Test.Step();
        Assert.Equal(WeaponSlots.Pistol, _f.Weapons.selectedWeapon);
        Assert.Same(PictureOf(WeaponSlots.Pistol), Shown);
    }
}
