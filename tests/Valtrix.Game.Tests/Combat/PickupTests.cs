/*
 * Checks weapon, cash and health pickups: what they give, that one pickup pays once, when they
 * expire or return, and that they count toward the daily mission. Pickup builds a trigger sphere
 * with the component under test, and Enter delivers the trigger event by hand, so a test picks the
 * exact moment of collection and can repeat it. RunFor then moves the clock past the respawn and
 * expiry times. The last test leaves the contact to the physics instead.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Combat.Pickups;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class PickupTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Collider PlayerCollider => _f.PlayerObject.GetComponent<CapsuleCollider>()!;

    /// <summary>
    /// The method is looked up on Behaviour, and reflection still runs the pickup's own override,
    /// so one helper serves each pickup type. The name is a string: renaming the method breaks this
    /// at run time, not at compile time.
    /// </summary>
    private static void Enter(Behaviour pickup, Collider other) =>
        typeof(Behaviour).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(pickup, new object[] { other });

    private T Pickup<T>(Vector3 at, Action<T> setup) where T : Behaviour, new()
    {
        var o = _f.Test.Create("Pickup");
        // The position is set before the component is added, because a placed weapon pickup later
        // returns to the spot where it started.
        o.Transform.Position = at;
        o.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
        // The setup callback goes in with the component, so its fields are filled before the world
        // steps again.
        return o.AddComponent(setup);
    }

    [Fact]
    public void Walking_into_a_placed_weapon_pickup_adds_ammunition_and_it_comes_back_after_twenty_five_seconds()
    {
        // At 1.5 m the 0.8 m trigger ends 0.7 m short of the player's centre, so that the
        // ammunition comes from the calls to Enter and not from a real contact.
        var at = _f.PlayerObject.Transform.Position + new Vector3(0f, 0f, 1.5f);
        int before = _f.Weapons.slotsAmmo[WeaponSlots.Shotgun];
        var pick = Pickup<WeaponPick>(at, p => { p.addInSlot = WeaponSlots.Shotgun; p.giveAmmo = 8; p.autoDeactivate = false; });
        _f.Test.Step();
        Enter(pick, PlayerCollider);
        Assert.Equal(before + 8, _f.Weapons.slotsAmmo[WeaponSlots.Shotgun]);
        // A collected pickup waits at the origin until its respawn time is up, and entering it
        // there must give nothing.
        Assert.Equal(Vector3.Zero, pick.Transform.Position);
        // Waiting at the origin it is not collectable again.
        Enter(pick, PlayerCollider);
        Assert.Equal(before + 8, _f.Weapons.slotsAmmo[WeaponSlots.Shotgun]);
        _f.Test.RunFor(WeaponPick.RespawnAfter + 0.1f);
        Assert.Equal(at, pick.Transform.Position);
        Assert.True(pick.Object.ActiveSelf);
        Enter(pick, PlayerCollider);
        Assert.Equal(before + 16, _f.Weapons.slotsAmmo[WeaponSlots.Shotgun]);
    }

    [Fact]
    public void A_dropped_weapon_pickup_nobody_takes_vanishes_after_thirty_seconds()
    {
        var pick = Pickup<WeaponPick>(new Vector3(30f, 0f, 0f), p => p.autoDeactivate = true);
        // Checked half a second before and half a second after the 30 s lifetime.
        _f.Test.RunFor(WeaponPick.Lifetime - 0.5f);
        Assert.True(pick.Object.ActiveSelf);
        _f.Test.RunFor(1f);
        Assert.False(pick.Object.ActiveSelf);
    }

    /// <summary>
    /// Amounts of 8 and 10 are given exactly, while 30 becomes a random number from 10 to 29, the
    /// full 30 excluded.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 29)]
    [InlineData(8, 8, 8)]
    [InlineData(10, 10, 10)]
    public void A_weapon_pickup_gives_its_amount_or_a_random_ten_up_to_one_below_it(int give, int min, int max)
    {
        // The amount can be random, so one draw would prove little; 200 make a value out of range
        // likely to show.
        for (int i = 0; i < 200; i++)
        {
            int n = WeaponPick.AmountToGive(give);
            Assert.InRange(n, min, max);
        }
    }

    [Fact]
    public void A_cash_drop_pays_five_to_forty_nine_once_and_a_health_pack_heals_to_full()
    {
        GameManager.money = 100;
        // A giveCash of 0 leaves the amount to chance, 5 to 49, which on top of the 100 set above
        // gives 105 to 149.
        var cash = Pickup<ItemPick>(new Vector3(0f, 0f, 30f), p => { p.m_itemType = ItemPick.ItemType.Cash; p.giveCash = 0; });
        _f.Test.Step();
        Enter(cash, PlayerCollider);
        Assert.InRange(GameManager.Money, 105, 149);
        int paid = GameManager.Money;
        // The sum was random, so the second entry is compared with what was actually paid the
        // first time.
        Enter(cash, PlayerCollider);
        Assert.Equal(paid, GameManager.Money);

        GameManager.Health = 99f;
        var health = Pickup<ItemPick>(new Vector3(0f, 0f, -30f), p => p.m_itemType = ItemPick.ItemType.Health);
        _f.Test.Step();
        Enter(health, PlayerCollider);
        Assert.Equal(100f, GameManager.Health);
    }

    [Fact]
    public void Every_pickup_collected_counts_once_toward_the_daily_pick_up_mission()
    {
        // The goal of 5 lies above the two pickups collected here, so the mission cannot be
        // completed before the count is read.
        var collect = new MissionSO { id = "collect_test", type = MissionType.CollectItems, goal = 5, missionName = "Pick up" };
        // Three definitions: the day's draw takes all three.
        var others = Enumerable.Range(0, 2).Select(i => new MissionSO { id = "other" + i, type = MissionType.FireRescue, goal = 9, missionName = "o" + i });
        var missions = _f.Test.Create("Missions").AddComponent<DailyMissionManager>(m => m.availableMissions = others.Prepend(collect).ToList());
        _f.Test.Step();
        // Found by id, so the order in which the day's missions were drawn does not matter.
        var active = missions.activeMissions.Single(m => m.id == collect.id);
        var cash = Pickup<ItemPick>(new Vector3(0f, 0f, 30f), p => p.m_itemType = ItemPick.ItemType.Cash);
        var ammo = Pickup<WeaponPick>(new Vector3(0f, 0f, -30f), p => { p.addInSlot = WeaponSlots.Shotgun; p.giveAmmo = 8; p.autoDeactivate = false; });
        _f.Test.Step();
        Enter(cash, PlayerCollider);
        Enter(cash, PlayerCollider); // already taken
        Enter(ammo, PlayerCollider);
        Assert.Equal(2, active.progress);
    }

    [Fact]
    public void A_dropped_cash_pickup_expires_after_thirty_seconds_and_a_collected_one_goes_thirty_seconds_later()
    {
        var left = Pickup<ItemPick>(new Vector3(30f, 0f, 0f), p => p.giveCash = 10);
        var taken = Pickup<ItemPick>(new Vector3(-30f, 0f, 0f), p => p.giveCash = 10);
        _f.Test.RunFor(20f);
        Enter(taken, PlayerCollider);
        // The clock now reads 30.5 s. The untouched pickup has expired, while the one taken at 20
        // s has started a new 30 s and lasts until 50 s; the check at 50.5 s finds it gone.
        _f.Test.RunFor(10.5f);
        Assert.False(left.Object.ActiveSelf);
        Assert.True(taken.Object.ActiveSelf);
        _f.Test.RunFor(20f);
        Assert.False(taken.Object.ActiveSelf);
    }

    [Fact]
    public void The_player_walking_into_a_pickup_collects_it_through_the_physics()
    {
        int before = _f.Weapons.slotsAmmo[WeaponSlots.Pistol];
        // Placed 0.9 m above the player's position, inside his body, so the overlap alone must
        // trigger the collection within five steps.
        var pick = Pickup<WeaponPick>(_f.PlayerObject.Transform.Position + new Vector3(0f, 0.9f, 0f), p => { p.addInSlot = WeaponSlots.Pistol; p.giveAmmo = 5; p.autoDeactivate = false; });
        _f.Test.Step(5);
        Assert.Equal(before + 5, _f.Weapons.slotsAmmo[WeaponSlots.Pistol]);
        Assert.True(pick.Collected);
    }
}
