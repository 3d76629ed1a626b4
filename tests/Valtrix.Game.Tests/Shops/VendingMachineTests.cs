/*
 * Checks a drink machine's hold-to-buy prompt: when it opens and closes, what it shows, and what a
 * purchase changes. The tests send the trigger messages to the machine themselves and then step
 * frames, in which it reacts to the held key, the pending answer and the player's state. That
 * state sits in static GameManager fields shared with other tests, so Machine sets them anew for
 * each case.
 */
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Shops;

public sealed class VendingMachineTests
{
    private static (CoreFixture F, BuyTrigger Machine) Machine(int money)
    {
        var f = new CoreFixture();
        var machine = f.Test.Create("Machine").AddComponent<BuyTrigger>(b => { b.price = 10; b.questionText = "Buy a drink"; });
        f.Step(); // the game manager reads the stored money as the scene starts
        GameManager.inCar = false;
        GameManager.money = money;
        // Below full, so a drink shows as a rise to 100 and a refused one as an unchanged 40.
        GameManager.Health = 40f;
        return (f, machine);
    }

    [Theory]
    [InlineData(150, "Buy a drink ($10)")]
    [InlineData(5, "Buy a drink (<color=red>$10</color>)")]
    public void The_prompt_shows_the_price_in_red_when_the_player_cannot_pay(int money, string caption)
    {
        var (f, machine) = Machine(money);
        using var _ = f;
        // Sent straight to the machine's object, so no walking or physical overlap is needed to
        // open the prompt.
        machine.Object.SendMessage("OnTriggerEnter", f.PlayerCollider());
        Assert.True(f.Manager.holdRedialObj!.ActiveSelf);
        Assert.Equal(caption, f.Manager.HoldCaption);
    }

    [Fact]
    public void Holding_through_buys_one_drink_that_heals_and_costs_the_price_once()
    {
        var (f, machine) = Machine(150);
        using var _ = f;
        machine.Object.SendMessage("OnTriggerEnter", f.PlayerCollider());
        f.Input.Hold(CoreInputNames.EnterCar);
        // Stops on the frame the money changes, or after 600 steps. If nothing is bought the loop
        // still ends, and the check for 140 fails.
        for (int i = 0; i < 600 && GameManager.money == 150; i++) f.Step();
        f.Input.Release(CoreInputNames.EnterCar);
        Assert.Equal(140, GameManager.money);
        Assert.Equal(100f, GameManager.Health);
        // The purchase locks the controls, and the lock has to be gone 2.1 seconds later.
        Assert.True(GameManager.lockControls);
        Assert.False(machine.triggered);
        f.RunFor(2.1f);
        Assert.False(GameManager.lockControls);
        // Looked at again after the lock has ended: a second charge in that time would leave 130.
        Assert.Equal(140, GameManager.money);
    }

    [Fact]
    public void Confirming_without_the_money_changes_nothing_and_an_old_answer_buys_nothing()
    {
        var (f, machine) = Machine(5);
        using var _ = f;
        f.Manager.questionAnswer = 1; // left over from another dialog
        machine.Object.SendMessage("OnTriggerEnter", f.PlayerCollider());
        f.Step();
        Assert.True(machine.triggered);
        // A yes with 5 in hand against a price of 10. The answer must be reset to 0 although
        // nothing is bought, while money, health and controls stay as they were.
        f.Manager.questionAnswer = 1;
        f.Step();
        Assert.Equal(5, GameManager.money);
        Assert.Equal(40f, GameManager.Health);
        Assert.Equal(0, f.Manager.questionAnswer);
        Assert.False(GameManager.lockControls);
    }

    [Fact]
    public void Walking_away_closes_the_prompt_and_drivers_are_not_offered_a_drink()
    {
        var (f, machine) = Machine(150);
        using var _ = f;
        var player = f.PlayerCollider();
        machine.Object.SendMessage("OnTriggerEnter", player);
        machine.Object.SendMessage("OnTriggerExit", player);
        Assert.False(f.Manager.holdRedialObj!.ActiveSelf);
        Assert.False(machine.triggered);
        GameManager.inCar = true;
        machine.Object.SendMessage("OnTriggerEnter", player);
        Assert.False(machine.triggered);
        // The field is static and outlives the fixture, so it is put back for whatever runs next.
        GameManager.inCar = false;
    }

    [Fact]
    public void Getting_into_a_car_at_the_machine_takes_the_prompt_away()
    {
        var (f, machine) = Machine(150);
        using var _ = f;
        machine.Object.SendMessage("OnTriggerEnter", f.PlayerCollider());
        Assert.True(f.Manager.holdRedialObj!.ActiveSelf);
        // Seated, his collider leaves without an exit reaching the machine.
        GameManager.inCar = true;
        // No exit message is sent here, so the machine has to notice inCar by itself during this
        // frame.
        f.Step();
        Assert.False(f.Manager.holdRedialObj!.ActiveSelf);
        Assert.False(machine.triggered);
    }
}
