/*
 * Checks the player's guns: rate of fire, reloading, loss of damage with distance, and what a
 * bullet leaves where it hits. Tests draw a weapon through the fixture, which waits out the change
 * lockout, and then shoot by holding attack or by calling FireGun1, which returns whether a shot
 * went off. Rounds are held in the gun's clip and in a reserve that appears both as gun.ammo and
 * in the handler's slotsAmmo, so a test that sets the reserve writes both. Changes to the clip
 * take effect on the next step, when the gun notices that it is empty.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class GunTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Holding_attack_fires_the_pistol_at_most_once_per_fire_rate_until_the_clip_is_empty()
    {
        var gun = _f.Draw(WeaponSlots.Pistol);
        int clip = gun.clipAmmo;
        var shots = new List<float>();
        int last = clip;
        _f.HoldAttack(true);
        // The cap of 400 steps ends the loop if the gun stops firing; the assertion on an empty
        // clip then fails instead of the test hanging.
        for (int i = 0; i < 400 && gun.clipAmmo > 0; i++)
        {
            _f.Test.Step();
            if (gun.clipAmmo != last) { shots.Add(Engine.Timing.Time.Now); last = gun.clipAmmo; }
        }
        Assert.Equal(0, gun.clipAmmo);
        // A time is noted once per step in which the clip shrank, so as many times as rounds means
        // no step used two rounds.
        Assert.Equal(clip, shots.Count);
        // The small tolerance absorbs float rounding in the accumulated clock.
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i] - shots[i - 1] >= gun.fireRate - 1e-3f, $"shot {i} came {shots[i] - shots[i - 1]} s after the last");
        Assert.True(GameManager.shotFired > 0f);
    }

    [Fact]
    public void A_drawn_gun_waits_its_fire_rate_and_a_bit_before_the_first_shot()
    {
        var gun = _f.Gun(WeaponSlots.Pistol);
        _f.Weapons.ChangeWeapon(WeaponSlots.Pistol);
        _f.Test.Step();
        Assert.False(gun.FireGun1());
        // A drawn gun waits its fire rate plus 0.3 s; the last 0.05 s is margin.
        _f.Test.RunFor(gun.fireRate + 0.3f + 0.05f);
        Assert.True(gun.FireGun1());
    }

    [Fact]
    public void Emptying_the_clip_reloads_from_the_reserve_after_the_reload_time_and_stores_what_is_left()
    {
        var gun = _f.Draw(WeaponSlots.Shotgun);
        _f.Weapons.slotsAmmo[WeaponSlots.Shotgun] = 4;
        gun.ammo = 4;
        gun.clipAmmo = 0;
        _f.Test.Step();
        Assert.True(gun.isReloading);
        Assert.True(_f.Weapons.isReloading);
        // The waits end 0.1 s before and 0.1 s after the reload time, so both a reload that is too
        // early and one that is too late fail.
        _f.Test.RunFor(gun.realoadTimer - 0.1f);
        Assert.Equal(0, gun.clipAmmo);
        _f.Test.RunFor(0.2f);
        Assert.False(gun.isReloading);
        // All four reserve rounds move into the clip, which leaves 0 in the slot. The preferences
        // hold that count as text under the weapon's name.
        Assert.Equal(4, gun.clipAmmo);
        Assert.Equal(0, _f.Weapons.slotsAmmo[WeaponSlots.Shotgun]);
        Assert.Equal("0", _f.Test.World.Preferences.GetString("Shotgun"));
    }

    [Fact]
    public void With_nothing_left_anywhere_the_reload_button_shows()
    {
        var gun = _f.Draw(WeaponSlots.Pistol);
        var button = _f.Test.Create("ReloadButton");
        _f.Player.Hud.btReload = button;
        button.SetActive(false);
        _f.Weapons.slotsAmmo[WeaponSlots.Pistol] = 0;
        gun.ammo = 0;
        gun.clipAmmo = 0;
        _f.Test.Step(2);
        Assert.True(button.ActiveSelf);
        // With the reserve at 0, ReloadAmmo still ends in a full clip once the reload time has
        // passed, and the button goes away again.
        _f.Weapons.ReloadAmmo();
        _f.Test.RunFor(gun.realoadTimer + 0.2f);
        Assert.Equal(gun.clipSize, gun.clipAmmo);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_gun_put_away_mid_reload_does_not_leave_the_reload_flag_set()
    {
        var gun = _f.Draw(WeaponSlots.AssaultRifle);
        gun.clipAmmo = 0;
        _f.Test.Step();
        Assert.True(_f.Weapons.isReloading);
        _f.Weapons.ChangeWeapon(WeaponSlots.Pistol);
        // The rifle's reload is cut off by the change of weapon. Both flags matter: the gun keeps
        // its own, and the handler's would otherwise stay set for the pistol now in hand.
        _f.Test.RunFor(3f);
        Assert.False(gun.isReloading);
        Assert.False(_f.Weapons.isReloading);
        // Drawn again, it takes up the reload it lost.
        _f.Weapons.ChangeWeapon(WeaponSlots.AssaultRifle);
        _f.Test.RunFor(gun.realoadTimer + 0.2f);
        Assert.Equal(gun.clipSize, gun.clipAmmo);
    }

    [Fact]
    public void A_melee_weapon_with_an_empty_clip_never_asks_for_a_reload()
    {
        var gun = _f.Draw(WeaponSlots.Pistol);
        gun.isMelee = true;
        gun.clipAmmo = 0;
        // Events are compared with a count taken beforehand, so any logged during setup do not
        // matter.
        int before = EmptyEvents();
        _f.Test.Step(30);
        Assert.Equal(before, EmptyEvents());
        Assert.False(gun.isReloading);
    }

    private int EmptyEvents() =>
        ((Platform.Simulation.JsonLinesAnalytics)Platform.PlatformServices.For(_f.Test.World).Analytics).Events.Count(e => e.Name == "weapon_empty");

    /// <summary>
    /// The limit is the range divided by 1.3: 60 / 1.3 is about 46.15, so 46.1 m still deals the
    /// full 25 and 46.2 m deals 12. Halving drops the fraction, so 7 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(25, 40f, 60f, 25)]
    [InlineData(25, 46.1f, 60f, 25)]
    [InlineData(25, 46.2f, 60f, 12)]
    [InlineData(7, 100f, 60f, 3)]
    public void Beyond_range_over_one_point_three_a_hit_deals_half_rounded_down(int damage, float distance, float range, int expected)
    {
        Assert.Equal(expected, Gun.DamageAtDistance(damage, distance, range));
    }

    [Fact]
    public void A_bullet_hurts_an_enemy_it_hits_and_leaves_blood()
    {
        var gun = _f.Draw(WeaponSlots.Pistol);
        var target = _f.Box("Enemy", new Vector3(0f, 2f, 6f), new Vector3(1f, 2f, 1f), SceneContract.GameTags.Enemy);
        var hurt = target.AddComponent<DamageReceiver>();
        AimAt(new Vector3(0f, 2f, 6f));
        // Recoil is set to zero so that the shot goes where the camera points.
        gun.recoil = 0f;
        Assert.True(gun.FireGun1());
        // The hit is settled inside FireGun1, so the damage, lastHit and the particle can be read
        // without a step.
        Assert.Equal(new[] { gun.damage }, hurt.Hits);
        Assert.Same(target, gun.lastHit);
        Assert.NotNull(gun.hitParticle);
        Assert.Equal(SceneContract.Pooled.Blood, gun.hitParticle!.Name);
    }

    [Fact]
    public void A_shot_into_the_sea_leaves_a_splash_and_no_bullet_hit()
    {
        var gun = _f.Draw(WeaponSlots.Pistol);
        // The sea as the city builds it: a trigger volume tagged "Water" on the water layer.
        _f.Box("Water", new Vector3(0f, -0.45f, 30f), new Vector3(40f, 2.6f, 20f), SceneContract.GameTags.Water, trigger: true, layer: SceneContract.GameLayers.WaterIndex);
        // The top of the sea floor, at y -1.75, meets the bottom of the water. A shot that ignored
        // the trigger volume would strike the floor and leave a bullet hit, which the last
        // assertion rules out.
        _f.Box("SeaFloor", new Vector3(0f, -2f, 30f), new Vector3(40f, 0.5f, 20f));
        gun.recoil = 0f;
        AimAt(new Vector3(0f, 0f, 25f));
        Assert.True(gun.FireGun1());
        Assert.Equal("Water", gun.lastHit?.Name);
        Assert.Contains(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.SmallSplash && o.ActiveSelf);
        Assert.DoesNotContain(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.BulletHit && o.ActiveSelf);
    }

    /// <summary>
    /// Turns only the camera, which is what the shots follow. The point must differ from the
    /// camera's position, since normalizing a zero vector gives NaN.
    /// </summary>
    private void AimAt(Vector3 point)
    {
        var cam = _f.Player.CameraObject.Transform;
        cam.Rotation = QuaternionX.LookRotation(Vector3.Normalize(point - cam.Position));
    }
}
