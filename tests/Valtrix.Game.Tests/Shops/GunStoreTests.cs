/*
 * Checks buying ammunition at the gun store and the behaviour of the counter's menu. A
 * ButtonWeapon first asks through the manager's question panel and sets triggered while it waits;
 * the answer is picked up on a later frame, so tests must step after answering. Money is static in
 * GameManager and the rounds are a string in Preferences. The last test covers StoreMenuHandler,
 * which has to tell a real new visit from a repeated trigger report.
 */
using System.Numerics;
using Valtrix.Engine.Storage;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Shops;

public sealed class GunStoreTests
{
    /// <summary>
    /// The button sells 60 rounds for 100. The balance and the 40 stored rounds are written after
    /// the first frame, so start-up cannot replace them. The caller must dispose the fixture.
    /// </summary>
    private static (CoreFixture F, ButtonWeapon Button) Store(int money)
    {
        var f = new CoreFixture();
        var button = f.Test.Create("Buy_Pistol").AddComponent<ButtonWeapon>(b =>
        {
            b.gunName = WeaponSlots.Names[WeaponSlots.Pistol];
            b.addInSlot = WeaponSlots.Pistol;
            b.giveAmmo = 60;
            b.ammoPrice = 100;
        });
        f.Step();
        GameManager.money = money;
        Preferences.SetString("Pistol", "40");
        return (f, button);
    }

    private static int StoredPistol() => int.Parse(Preferences.GetString("Pistol", "0"));

    [Fact]
    public void With_150_a_box_of_100_sells_once_and_then_money_is_short()
    {
        var (f, button) = Store(150);
        using var _ = f;
        button.SelectedWeapon();
        Assert.True(f.Manager.questionPanel!.ActiveSelf);
        // Answer 1 accepts: 150 less 100 leaves 50, and 40 rounds plus 60 make 100.
        f.Manager.AnswerQuestion(1);
        f.Step();
        Assert.Equal(50, GameManager.money);
        Assert.Equal(100, StoredPistol());
        // With 50 left the price is not covered, so the button does not even start waiting for an
        // answer.
        button.SelectedWeapon();
        Assert.False(button.triggered);
        f.Step();
        Assert.Equal(50, GameManager.money);
        Assert.Equal(100, StoredPistol());
    }

    [Fact]
    public void No_leaves_everything_as_it_was_and_the_button_usable_again()
    {
        var (f, button) = Store(500);
        using var _ = f;
        button.SelectedWeapon();
        // Answer 2 declines, which has to end the waiting state so that the button can ask again.
        f.Manager.AnswerQuestion(2);
        f.Step();
        Assert.Equal(500, GameManager.money);
        Assert.Equal(40, StoredPistol());
        Assert.False(button.triggered);
        button.SelectedWeapon();
        Assert.True(button.triggered);
    }

    [Fact]
    public void The_price_is_checked_again_when_the_answer_comes_and_an_old_answer_buys_nothing()
    {
        var (f, button) = Store(500);
        using var _ = f;
        // An answer of 1 would mean a sale if the button did not discard what was there before its
        // own question.
        f.Manager.questionAnswer = 1; // left by another dialog before the button asked
        button.SelectedWeapon();
        f.Step();
        Assert.Equal(500, GameManager.money); // still waiting for its own answer
        Assert.True(button.triggered);
        // The balance covered the price when the question was asked but not when it is answered;
        // 30 is below 100, so no rounds are given.
        GameManager.money = 30; // spent meanwhile
        f.Manager.AnswerQuestion(1);
        f.Step();
        Assert.Equal(30, GameManager.money);
        Assert.Equal(40, StoredPistol());
        // The answer is consumed even when the sale is refused, so it cannot serve a later
        // question.
        Assert.Equal(0, f.Manager.questionAnswer);
    }

    [Fact]
    public void Closing_the_menu_at_the_counter_opens_it_again_only_after_the_player_stepped_away()
    {
        using var f = new CoreFixture();
        var menu = f.Panel("GunStore");
        var counter = f.Test.Create("GunCounter").AddComponent<StoreMenuHandler>(h => h.menuRootObj = menu);
        f.Step();
        var player = f.PlayerCollider();
        counter.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(menu.ActiveSelf);
        Assert.True(GameManager.lockControls);
        counter.OnBackClick();
        Assert.False(menu.ActiveSelf);
        Assert.False(GameManager.lockControls);
        // Standing still the body falls asleep and is reported leaving and entering again.
        f.Step(10);
        // The position has not changed since the menu was closed, so this exit and entry must not
        // count as leaving.
        counter.Object.SendMessage("OnTriggerExit", player);
        counter.Object.SendMessage("OnTriggerEnter", player);
        Assert.False(menu.ActiveSelf);
        // Walking off and coming back to the same spot is a new visit.
        var spot = player.Transform.Position;
        // The frame run three units away lets the counter see that the player has really moved
        // off.
        player.Transform.Position = spot + new Vector3(0f, 0f, -3f);
        f.Step();
        counter.Object.SendMessage("OnTriggerExit", player);
        player.Transform.Position = spot;
        counter.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(menu.ActiveSelf);
    }
}
