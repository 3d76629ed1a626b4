/*
 * Checks punching, incoming damage and target lock-on in one class, and aiming zoom and the indoor
 * weapon ban in the other. Input goes through the HUD's attack button by way of HoldAttack, and
 * the results are read from WeaponsHandler, the animator, the camera and DamageReceiver components
 * on the targets. Each test has its own fixture, but GameManager's values are static and are set
 * by the tests that use them.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class MeleeAndDamageTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Animator Anim => _f.Player.Animator;

    // One press of attack: held for a frame, then released.
    private void Punch()
    {
        // The step after each change lets the weapons see it; without the one in between, press
        // and release would fall into the same frame.
        _f.HoldAttack(true);
        _f.Test.Step();
        _f.HoldAttack(false);
        _f.Test.Step();
    }

    [Fact]
    public void Three_punches_run_the_combo_zero_one_two_a_fourth_starts_over_and_a_pause_resets_it()
    {
        var steps = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Punch();
            steps.Add(Anim.GetFloat(WeaponsHandler.Anim.PunchTime));
            Assert.False(_f.Weapons.canPunch);
            // The punch's end event lets the next one start.
            _f.Test.RunFor(0.8f);
            Assert.True(_f.Weapons.canPunch);
        }
        Assert.Equal(new[] { 0f, 1f, 2f, 0f }, steps);

        // The fourth punch wrapped round to step 0, so the count stands at 1 and a prompt fifth
        // punch would play step 1. After the pause the count is 0 and the next punch plays step 0
        // again.
        Assert.Equal(1, _f.Weapons.punchCount);
        _f.Test.RunFor(WeaponsHandler.ComboResetSeconds + 0.1f);
        Assert.Equal(0, _f.Weapons.punchCount);
        Punch();
        Assert.Equal(0f, Anim.GetFloat(WeaponsHandler.Anim.PunchTime));
    }

    [Fact]
    public void A_punch_hurts_the_nearest_enemy_within_reach_and_turns_the_player_to_it()
    {
        var near = _f.Box("Thug", new Vector3(1.5f, 1f, 0f), new Vector3(0.6f, 1.8f, 0.6f), SceneContract.GameTags.Enemy, layer: SceneContract.GameLayers.HumanIndex);
        // The second enemy stands along +Z, at right angles to the first, so the direction the
        // player faces afterwards tells which one was chosen.
        var far = _f.Box("FarThug", new Vector3(0f, 1f, 2.8f), new Vector3(0.6f, 1.8f, 0.6f), SceneContract.GameTags.Enemy, layer: SceneContract.GameLayers.HumanIndex);
        var nearHits = near.AddComponent<DamageReceiver>();
        var farHits = far.AddComponent<DamageReceiver>();
        Punch();
        // The blow lands some time after the press, so the hits are read half a second later.
        _f.Test.RunFor(0.5f);
        Assert.Equal(new[] { WeaponsHandler.PunchDamage }, nearHits.Hits);
        Assert.Empty(farHits.Hits);
        // A dot product above 0.9 means facing within about 26 degrees of +X, where the near enemy
        // stands.
        Assert.True(Vector3.Dot(_f.PlayerObject.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void Two_hits_within_a_tenth_of_a_second_cost_health_once()
    {
        GameManager.Health = 100f;
        _f.Weapons.TakeDamage(10);
        _f.Test.Step(2);
        // This hit comes two steps after the first and costs nothing. The next one, a further 0.12
        // s on, is past the tenth of a second and takes health from 90 to 80.
        _f.Weapons.TakeDamage(10);
        Assert.Equal(90f, GameManager.Health);
        _f.Test.RunFor(0.12f);
        _f.Weapons.TakeDamage(10);
        Assert.Equal(80f, GameManager.Health);
    }

    [Theory]
    [InlineData(20f, 5f, true)]
    [InlineData(30f, 0f, false)]
    [InlineData(20f, 30f, false)]
    public void The_lock_on_holds_within_ten_degrees_and_twenty_five_metres(float distance, float sideways, bool holds)
    {
        // The sideways value is a percentage of the distance. 5 at 20 m is 1 m aside, about 3
        // degrees, and holds; 30 at 20 m is 6 m aside, over 16 degrees, and fails. The 30 m row is
        // dead ahead and fails on distance alone.
        var target = new Vector3(sideways * distance / 100f, 0f, distance);
        Assert.Equal(holds, WeaponsHandler.LockOnHolds(Vector3.Zero, new Vector3(0f, 0f, -0.5f), Vector3.UnitZ, target));
    }

    [Fact]
    public void Aiming_at_an_enemy_in_the_crosshair_shows_the_marker_and_bullets_aim_at_it()
    {
        // The box is 0.6 m wide and centred on x 0.3, so its edge just reaches the line x 0.
        var enemy = _f.Box("Gangster", new Vector3(0.3f, 1f, 15f), new Vector3(0.6f, 1.8f, 0.6f), SceneContract.GameTags.Enemy, layer: SceneContract.GameLayers.HumanIndex);
        _f.Draw(WeaponSlots.Pistol);
        _f.Player.CameraObject.Transform.Rotation = QuaternionX.LookRotation(Vector3.UnitZ);
        _f.HoldAttack(true);
        _f.Test.Step(2);
        Assert.True(_f.Weapons.MarkerShown);
        Assert.Same(enemy.Transform, _f.Weapons.enemy);
        _f.HoldAttack(false);
        _f.Test.Step(2);
        Assert.False(_f.Weapons.MarkerShown);
    }
}

public sealed class AimingTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(WeaponSlots.Sniper, WeaponsHandler.SniperFieldOfView)]
    [InlineData(WeaponSlots.Pistol, WeaponsHandler.AimFieldOfView)]
    public void Holding_attack_zooms_toward_the_weapons_view_and_letting_go_returns_toward_fifty(int slot, float zoomed)
    {
        _f.Draw(slot);
        _f.Player.Camera.FieldOfView = WeaponsHandler.DefaultFieldOfView;
        _f.HoldAttack(true);
        // The view moves gradually toward its goal, so the test allows 1.5 s and half a degree
        // either way.
        _f.Test.RunFor(1.5f);
        Assert.InRange(_f.Player.Camera.FieldOfView, zoomed - 0.5f, zoomed + 0.5f);
        _f.HoldAttack(false);
        _f.Test.RunFor(1.5f);
        Assert.InRange(_f.Player.Camera.FieldOfView, WeaponsHandler.DefaultFieldOfView - 0.5f, WeaponsHandler.DefaultFieldOfView + 0.5f);
    }

    [Fact]
    public void Indoors_the_weapon_is_put_away_and_no_other_can_be_drawn_until_the_player_leaves()
    {
        _f.Draw(WeaponSlots.Uzi);
        GameManager.inHouse = true;
        _f.Test.Step(2);
        // Slot 0 stands for no gun in hand; entering a house selects it without any call to
        // ChangeWeapon.
        Assert.Equal(0, _f.Weapons.selectedWeapon);
        Assert.False(_f.Weapons.weaponsObj[WeaponSlots.Uzi]!.ActiveSelf);
        _f.Weapons.ChangeWeapon(WeaponSlots.Pistol);
        Assert.Equal(0, _f.Weapons.selectedWeapon);
        GameManager.inHouse = false;
        // No step is needed after leaving: ChangeWeapon reads the indoor flag at the moment of the
        // call.
        _f.Weapons.ChangeWeapon(WeaponSlots.Pistol);
        Assert.Equal(WeaponSlots.Pistol, _f.Weapons.selectedWeapon);
    }
}
