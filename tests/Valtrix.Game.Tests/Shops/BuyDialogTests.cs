/*
 * Exercises the purchase dialog together with the two kinds of offer that open it, one for a car
 * and one for a weapon. An offer reacts to a trigger message from the player, fills the dialog and
 * shows it; the dialog then either takes cash, which is remembered in the preferences, or pays out
 * a rewarded ad, which lasts only until the next start. Building a second world over the same
 * preference store plays the part of restarting the game. GameManager and Time hold static state,
 * so each world must be disposed before the next is built.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Shops;

public sealed class BuyDialogTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so this store is shared by the worlds
    /// inside one test but not between tests.
    /// </summary>
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();

    /// <summary>A world with the buy dialog, a car template, its kerb spot and the offer of it.</summary>
    private sealed class Shop : IDisposable
    {
        public Shop(PreferenceStore prefs, int money)
        {
            // The dialog and its content panel must exist before the offer, which takes the dialog
            // as a reference while it is being added.
            F = new CoreFixture(prefs);
            var holder = F.Test.Create("BuyItemDialog");
            var content = F.Panel("Content");
            content.Transform.SetParent(holder.Transform);
            Dialog = holder.AddComponent<UiBuyItem>(d => d.contentView = content);
            Template = F.Test.Create("OffRoad");
            // The template stays switched off; a purchase has to produce a separate object that is
            // active.
            Template.SetActive(false);
            Kerb = F.Test.Create("Kerb").Transform;
            Kerb.Position = new Vector3(5f, 0f, 20f);
            Display = F.Test.Create("Showcar");
            Item = F.Test.Create("Offer").AddComponent<BuyItem>(b =>
            {
                b.itemTemplate = Template;
                b.spawnPoint = Kerb;
                b.title = "OFF-ROADER";
                b.des = "Four-wheel drive.";
                b.price = 8000;
                b.saveID = "BuyItem_OffRoad";
                b.buyDialog = Dialog;
                b.display = Display;
            });
            // The first frame lets the components start, and the offer reads its saved state
            // there. Money and inCar are set afterwards, so start-up code cannot overwrite them.
            F.Step();
            GameManager.money = money;
            GameManager.inCar = false;
        }

        public CoreFixture F { get; }
        public UiBuyItem Dialog { get; }
        public SceneObject Template { get; }
        public Transform Kerb { get; }
        public SceneObject Display { get; }
        public BuyItem Item { get; }

        /// <summary>
        /// Sends the trigger message directly, so no physics step or real movement is needed to
        /// reach the offer.
        /// </summary>
        public void Approach() => Item.Object.SendMessage("OnTriggerEnter", F.PlayerCollider());

        public void Dispose()
        {
            // The time scale is static; a test that ends with the dialog open would otherwise slow
            // down the next one.
            Time.TimeScale = 1f;
            F.Dispose();
        }
    }

    /// <summary>
    /// The price is 8000: 10000 leaves 2000, while 7999 is one short and must leave the balance
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(10000, true)]
    [InlineData(7999, false)]
    public void Paying_takes_the_price_once_and_makes_the_item_or_says_the_money_is_short(int money, bool enough)
    {
        using var s = new Shop(_prefs, money);
        s.Approach();
        Assert.True(s.Dialog.IsShown);
        Assert.Equal(UiBuyItem.OpenTimeScale, Time.TimeScale);
        Assert.Equal("8,000", UiBuyItem.FormatPrice(s.Dialog.value));

        s.Dialog.OnCashClick();
        s.Dialog.OnCashClick(); // a second press must not pay twice
        s.F.Step();

        Assert.Equal(enough ? money - 8000 : money, GameManager.money);
        Assert.Equal(enough ? 1 : 0, _prefs.GetInt("BuyItem_OffRoad", 0));
        // A sale closes the dialog and removes both the offer and the show car. A refusal keeps
        // the three in place, so the player can still choose the ad.
        Assert.Equal(!enough, s.Dialog.IsShown);
        Assert.Equal(!enough, s.Item.Object.ActiveSelf);
        Assert.Equal(!enough, s.Display.ActiveSelf);
        var car = s.Item.created;
        if (enough)
        {
            Assert.NotNull(car);
            Assert.True(car!.ActiveSelf);
            Assert.Equal(s.Kerb.Position, car.Transform.Position);
            Assert.Equal(1f, Time.TimeScale);
        }
        else
        {
            Assert.Null(car);
            Assert.Contains(UiBuyItem.NotEnoughMoney, s.F.Messages());
        }
    }

    /// <summary>
    /// Three starts over one store: the first rents through an ad, the second finds the offer back
    /// and pays for it, the third finds it bought.
    /// </summary>
    [Fact]
    public void A_bought_item_is_there_at_the_next_start_without_a_dialog_and_a_rented_one_is_offered_again()
    {
        using (var s = new Shop(_prefs, 100))
        {
            s.Approach();
            s.Dialog.OnAdsDone(s.Dialog.actionAdsDone); // the rewarded ad paid out
            Assert.NotNull(s.Item.created);
            Assert.False(s.Item.Object.ActiveSelf);
            Assert.False(s.Dialog.IsShown);
            // The balance stays at 100, so the ad route is free and works with less than the
            // price.
            Assert.Equal(100, GameManager.money);
        }
        using (var s = new Shop(_prefs, 10000))
        {
            // Rented until this start: on offer again, nothing made.
            Assert.True(s.Item.Object.ActiveSelf);
            Assert.Null(s.Item.created);
            s.Approach();
            s.Dialog.OnCashClick();
        }
        // With no money left, the car can only come from the flag saved by the previous start.
        using (var s = new Shop(_prefs, 0))
        {
            Assert.False(s.Item.Object.ActiveSelf);
            Assert.False(s.Display.ActiveSelf);
            Assert.NotNull(s.Item.created);
            Assert.False(s.Dialog.IsShown);
        }
    }

    [Fact]
    public void The_dialog_opens_for_the_player_on_foot_only_and_a_late_reward_rents_what_it_was_asked_for()
    {
        using var s = new Shop(_prefs, 100);
        // A child of the player that carries the player's tag must not open the dialog, so the tag
        // alone is not enough. The other two refusals are a foreign collider and the player
        // arriving by car.
        var part = s.F.Test.Create("Hand");
        part.Tag = SceneContract.GameTags.Player;
        part.Transform.SetParent(s.F.Player!.Transform);
        s.Item.Object.SendMessage("OnTriggerEnter", part.AddComponent<Engine.Physics.BoxCollider>());
        s.Item.Object.SendMessage("OnTriggerEnter", s.F.OtherCollider());
        GameManager.inCar = true;
        s.Approach();
        GameManager.inCar = false;
        Assert.False(s.Dialog.IsShown);

        s.Approach();
        // The callback is captured while the car's offer is showing, as a pending ad would hold
        // it, because the next offer replaces actionAdsDone.
        var rentCar = s.Dialog.actionAdsDone;
        s.Dialog.Hide();
        Assert.Equal(1f, Time.TimeScale);
        int otherRents = 0;
        s.Dialog.Init("OTHER", "", 10);
        s.Dialog.actionAdsDone = () => otherRents++;
        s.Dialog.Show();
        s.Dialog.OnAdsDone(rentCar); // the ad asked for by the car's offer pays out now
        Assert.NotNull(s.Item.created);
        // The late reward must run the callback it was given and not the one the dialog holds now,
        // so the second offer's counter stays at zero.
        Assert.Equal(0, otherRents);
        Assert.True(s.Dialog.IsShown); // the other offer's dialog stays for its own choice
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_over_an_open_dialog_and_resuming_keeps_the_game_held_until_the_dialog_closes(bool viaCheatBox)
    {
        using var s = new Shop(_prefs, 100);
        s.Approach();
        Assert.Equal(UiBuyItem.OpenTimeScale, Time.TimeScale);
        // Both routes set the scale to zero and end in the same Resume, which has to return to the
        // dialog's scale and not to 1.
        if (viaCheatBox) s.F.Manager.EnterCheat(); else s.F.Manager.Pause();
        Assert.Equal(0f, Time.TimeScale);
        s.F.Manager.Resume();
        Assert.True(s.Dialog.IsShown);
        Assert.Equal(UiBuyItem.OpenTimeScale, Time.TimeScale); // not the city running behind the dialog
        s.Dialog.Hide();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Closing_the_dialog_and_standing_on_the_spot_does_not_open_it_again_but_coming_back_does()
    {
        using var s = new Shop(_prefs, 100);
        var player = s.F.PlayerCollider();
        s.Item.Object.SendMessage("OnTriggerEnter", player);
        s.F.Input.Press(CoreInputNames.Cancel); // closes like the X
        s.F.Step();
        Assert.False(s.Dialog.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        s.F.Step(10);
        // A body that stood still and woke is reported entering again.
        s.Item.Object.SendMessage("OnTriggerExit", player);
        s.Item.Object.SendMessage("OnTriggerEnter", player);
        Assert.False(s.Dialog.IsShown);
        // No exit message is sent this time. The frame spent two units away is what makes the
        // following entry count as a new visit, even though the player returns to the same
        // position.
        player.Transform.Position += new Vector3(2f, 0f, 0f);
        s.F.Step();
        player.Transform.Position -= new Vector3(2f, 0f, 0f);
        s.Item.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(s.Dialog.IsShown);
    }

    /// <summary>
    /// Three starts over one store again, this time with ammunition: renting adds rounds without
    /// saving the offer's key, buying saves it, and the last start no longer shows the offer.
    /// </summary>
    [Fact]
    public void A_weapon_offer_bought_keeps_its_rounds_and_is_gone_for_good_while_a_rented_one_comes_back()
    {
        BuyGun Offer(CoreFixture f, UiBuyItem dialog, WeaponsHandler weapons) => f.Test.Create("Rack").AddComponent<BuyGun>(g =>
        {
            g.title = "ROCKET LAUNCHER";
            g.price = 3000;
            g.saveID = "BuyGun_RocketLauncher";
            g.ammo = "10";
            g.addInSlot = WeaponSlots.RocketLauncher;
            g.buyDialog = dialog;
            g.weapons = weapons;
        });
        (CoreFixture, UiBuyItem, WeaponsHandler, BuyGun) Start(int money)
        {
            // The weapons handler is created before the offer that refers to it, and the frame
            // runs once both exist.
            var f = new CoreFixture(_prefs);
            var dialog = f.Test.Create("Dialog").AddComponent<UiBuyItem>();
            var weapons = f.Test.Create("Hands").AddComponent<WeaponsHandler>();
            var gun = Offer(f, dialog, weapons);
            f.Step();
            GameManager.money = money;
            return (f, dialog, weapons, gun);
        }
        string launcher = WeaponSlots.Names[WeaponSlots.RocketLauncher];

        var (f1, d1, w1, g1) = Start(5000);
        // Counts are compared with a value read just before the deal, so the test does not depend
        // on how many rounds a new handler starts with.
        int before = w1.slotsAmmo[WeaponSlots.RocketLauncher];
        g1.Object.SendMessage("OnTriggerEnter", f1.PlayerCollider());
        d1.OnAdsDone(d1.actionAdsDone);
        Assert.Equal(before + 10, w1.slotsAmmo[WeaponSlots.RocketLauncher]);
        Assert.False(_prefs.HasKey("BuyGun_RocketLauncher"));
        // A rented weapon's offer also disappears, but only for this run: without a saved key the
        // next start shows it again.
        Assert.False(g1.Object.ActiveSelf);
        f1.Dispose();

        var (f2, d2, w2, g2) = Start(5000);
        Assert.True(g2.Object.ActiveSelf);
        int stored = w2.slotsAmmo[WeaponSlots.RocketLauncher];
        g2.Object.SendMessage("OnTriggerEnter", f2.PlayerCollider());
        d2.OnCashClick();
        Assert.Equal(2000, GameManager.money);
        // Two entries are written: the offer's own key holds the rounds it gave, and the weapon's
        // key holds the new total. Both are strings, and 5000 less 3000 leaves 2000.
        Assert.Equal("10", _prefs.GetString("BuyGun_RocketLauncher", ""));
        Assert.Equal((stored + 10).ToString(), _prefs.GetString(launcher, ""));
        f2.Dispose();

        var (f3, _, _, g3) = Start(0);
        Assert.False(g3.Object.ActiveSelf);
        f3.Dispose();
    }
}
