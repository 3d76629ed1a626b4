/*
 * Checks the weapon wheel at two levels: the geometry that turns a point into a sector, and the
 * live wheel with its switcher, number keys, time scale and analytics. The geometry tests pass
 * generated marker points straight to the static sector functions. The live tests copy the same
 * markers into the wheel, drive it through a test input backend and step frames, then read the
 * selected weapon and the static time scale. Both levels share a wheel centred on (500, 300), so
 * pointer positions worked out for one hold for the other.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Timing;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Combat.Wheel;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class WheelGeometryTests
{
    /// <summary>A wheel round (500, 300): corners every 45 degrees from 22.5 degrees left of straight up, clockwise on screen.</summary>
    internal static Vector2[] Markers(float radius = 200f)
    {
        var m = new Vector2[9];
        m[0] = new Vector2(500f, 300f);
        for (int j = 1; j <= 8; j++)
        {
            // Screen Y grows downwards, so -90 degrees is straight up. Corner 1 is at -112.5 and
            // corner 2 at -67.5, which puts sector 0 between them around the top; sector 5 runs
            // from 112.5 to 157.5.
            float a = (-112.5f + (j - 1) * 45f) * MathF.PI / 180f;
            m[j] = m[0] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return m;
    }

    /// <summary>
    /// Uses the same angle convention as the markers. The default distance of 120 is well inside
    /// the corner radius of 200, so the angle alone decides the sector.
    /// </summary>
    private static Vector2 At(float screenDegrees, float r = 120f)
    {
        float a = screenDegrees * MathF.PI / 180f;
        return new Vector2(500f, 300f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    [Theory]
    [InlineData(-90f, 0)]   // straight up
    [InlineData(-50f, 1)]
    [InlineData(0f, 2)]     // right
    [InlineData(40f, 3)]
    [InlineData(90f, 4)]    // down
    [InlineData(140f, 5)]
    [InlineData(180f, 6)]   // left
    [InlineData(220f, 7)]
    [InlineData(-110f, 0)]
    public void The_pointer_angle_picks_the_sector_around_it(float degrees, int sector)
    {
        Assert.Equal(sector, WeaponWheel.SectorAt(At(degrees), Markers()));
    }

    [Fact]
    public void A_pointer_outside_the_wheel_is_in_no_sector()
    {
        // This point is 400 to the right of the centre, twice the corner radius, and -1 is the
        // answer for no sector.
        Assert.Equal(-1, WeaponWheel.SectorAt(new Vector2(900f, 300f), Markers()));
    }

    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 0f, 2)]
    [InlineData(0f, -1f, 4)]
    [InlineData(-1f, 0f, 6)]
    [InlineData(0.7f, 0.7f, 1)]
    [InlineData(-0.7f, -0.7f, 5)]
    public void The_stick_points_the_arm_at_a_sector(float x, float y, int sector)
    {
        // Stick up is positive Y while screen up is negative Y, so the arm has to flip the axis:
        // (0, 1) must land in sector 0, and (0.7, 0.7) points up and right at -45 degrees, in
        // sector 1.
        var tip = WeaponWheel.StickPoint(new Vector2(500f, 300f), 120f, x, y);
        Assert.Equal(sector, WeaponWheel.SectorAt(tip, Markers()));
    }
}

public sealed class WheelTests : IDisposable
{
    private readonly CombatFixture _f = new();
    private readonly WeaponWheel _wheel;
    private readonly WeaponSwitcher _switcher;
    private readonly SceneObject _panel;

    /// <summary>
    /// The wheel and the number keys share one switcher, which acts on the fixture's weapons. After
    /// the first frame the nine generated markers are copied into the wheel's pos array, which must
    /// already exist with room for nine entries.
    /// </summary>
    public WheelTests()
    {
        _panel = _f.Test.Create("WeaponWheel");
        _panel.SetActive(false);
        var host = _f.Test.Create("CombatControls");
        _switcher = host.AddComponent<WeaponSwitcher>(s => s.weapHandler = _f.Weapons);
        _wheel = host.AddComponent<WeaponWheel>(w => { w.wheelParent = _panel; w.switcher = _switcher; });
        host.AddComponent<WeaponNumberKeys>(n => n.switcher = _switcher);
        _f.Test.Step();
        WheelGeometryTests.Markers().CopyTo(_wheel.pos, 0);
    }

    public void Dispose() => _f.Dispose();

    private TestInputBackend Keys => _f.Player.Input;

    /// <summary>
    /// Counts the equip events logged so far, so a test takes the number beforehand and compares
    /// the difference. The cast throws if the world uses another analytics class.
    /// </summary>
    private int EquipEvents() =>
        ((Platform.Simulation.JsonLinesAnalytics)Platform.PlatformServices.For(_f.Test.World).Analytics).Events.Count(e => e.Name == "weapon_equip");

    [Fact]
    public void Holding_the_wheel_key_stops_game_time_and_releasing_it_restarts_it()
    {
        Keys.Press(KeyCode.Tab);
        _f.Test.Step();
        Assert.True(_wheel.WheelEnabled);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Keys.Release(KeyCode.Tab);
        _f.Test.Step();
        Assert.False(_wheel.WheelEnabled);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Opening_the_pause_menu_over_the_wheel_leaves_time_stopped()
    {
        Keys.Press(KeyCode.Tab);
        _f.Test.Step();
        // The pause menu stops time and owns it while it is up.
        GameManager.paused = true;
        Time.TimeScale = 0f;
        _f.Test.Step();
        Assert.False(_wheel.WheelEnabled);
        Assert.False(_panel.ActiveSelf);
        // Closing the wheel by key release sets the scale back to 1; here the pause menu owns the
        // stopped time, so closing must leave it at 0.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Dying_with_the_wheel_open_closes_it_and_restores_time()
    {
        // Opens the wheel without a held key, so the closing checked below comes from the player's
        // health reaching zero and not from a release.
        _wheel.OnWeaponClick();
        Assert.Equal(0f, Time.TimeScale);
        GameManager.Health = 0f;
        _f.Test.Step();
        Assert.False(_wheel.WheelEnabled);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pointer_resting_in_a_sector_equips_and_reports_once()
    {
        int before = EquipEvents();
        // The offset (-100, 60) lies at about 149 degrees and 117 units from the centre, inside
        // sector 5.
        var rocketSector = WheelGeometryTests.Markers()[0] + new Vector2(-100f, 60f);
        Keys.MoveMouse(rocketSector);
        Keys.Press(KeyCode.Tab);
        // The pointer rests in one sector for ten frames, yet a single equip event may be added.
        _f.Test.Step(10);
        Assert.Equal(WeaponSlots.AssaultRifle + 2, WeaponWheel.SectorAt(rocketSector, _wheel.pos) );
        Assert.Equal(5, _wheel.ChosenSector);
        Assert.Equal(before + 1, EquipEvents());
        Keys.Release(KeyCode.Tab);
        _f.Test.Step();
        Assert.Equal(5, _f.Weapons.selectedWeapon);
    }

    [Fact]
    public void Hovering_across_sectors_draws_each_weapon_in_turn_and_releasing_keeps_the_last()
    {
        Keys.Press(KeyCode.Tab);
        // The angles -45, 0 and 45 fall in sectors 1, 2 and 3, one per frame, so weapon 3 is the
        // one left on release.
        foreach (var deg in new[] { -45f, 0f, 45f })
        {
            float a = deg * MathF.PI / 180f;
            Keys.MoveMouse(new Vector2(500f, 300f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f);
            _f.Test.Step();
        }
        Keys.Release(KeyCode.Tab);
        _f.Test.Step();
        Assert.Equal(3, _f.Weapons.selectedWeapon);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_hud_button_keeps_the_wheel_open_until_a_sector_button_is_pressed()
    {
        _wheel.OnWeaponClick();
        // No wheel key is down during these frames, so the wheel must not treat a key that is up
        // as a release.
        _f.Test.Step(5);
        Assert.True(_wheel.WheelEnabled);
        Assert.Equal(0f, Time.TimeScale);
        _wheel.OnWeaponSwitchClick(WeaponSlots.RocketLauncher);
        // No frame is stepped after the sector button, so closing, restoring time and switching
        // must all happen within the call.
        Assert.False(_wheel.WheelEnabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(WeaponSlots.RocketLauncher, _f.Weapons.selectedWeapon);
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha2, WeaponSlots.Pistol)]
    [InlineData(KeyCode.Alpha8, WeaponSlots.Grenade)]
    public void Number_keys_choose_the_fists_and_the_seven_guns(KeyCode key, int slot)
    {
        // Starting from the Uzi makes each expected slot a real change, including slot 0 for the
        // fists, where key numbers start at one and slots at zero.
        _switcher.SwitchWeapon(WeaponSlots.Uzi);
        Keys.Press(key);
        _f.Test.Step();
        Keys.Release(key);
        Assert.Equal(slot, _f.Weapons.selectedWeapon);
    }

    [Fact]
    public void Key_nine_asks_for_an_entry_past_the_eight_and_changes_nothing()
    {
        _switcher.SwitchWeapon(WeaponSlots.Uzi);
        Keys.Press(KeyCode.Alpha9);
        _f.Test.Step();
        // The request fails without touching the selection, and the failure shows up as a logged
        // line.
        Assert.Equal(WeaponSlots.Uzi, _f.Weapons.selectedWeapon);
        Assert.Contains(_f.Lines, l => l.Contains(WeaponSwitcher.NoSuchWeaponError));
    }
}
