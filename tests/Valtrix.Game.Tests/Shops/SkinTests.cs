/*
 * Plays the purchase and wearing of a player look through the shop button: press, question,
 * answer, payment, and what a restart keeps. Start builds a scene with a wardrobe, a button priced
 * at 600 and a body renderer, on the preference store held by the test instance. A second Start in
 * one test is therefore a new session on the same stored data. The outcome hangs on the static
 * money and on the manager's pending answer, which the tests set between frames.
 */
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Storage;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Shops;

public sealed class SkinTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so purchases stored here last
    /// across a restart within one test but do not reach the next.
    /// </summary>
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();
    /// <summary>
    /// Static, so both sessions of a restart use the same objects and Assert.Same can compare the
    /// worn mesh by reference.
    /// </summary>
    private static readonly Mesh Street = new() { Name = "Street" }, Biker = new() { Name = "Biker" };

    private (CoreFixture F, PlayerSkins Wardrobe, BtnSkin Button, SkinnedMeshRenderer Body) Start(int money)
    {
        var f = new CoreFixture(_prefs);
        var body = (SkinnedMeshRenderer)f.Player!.AddComponent(new SkinnedMeshRenderer { Mesh = Street });
        var wardrobe = f.Player.AddComponent<PlayerSkins>(w =>
        {
            w.body = body;
            w.skins = new() { new SkinLook("Street", Street), new SkinLook("Biker", Biker) };
            w.defaultSkin = "Street";
        });
        var label = f.Test.Create("Label").AddComponent<Engine.UI.Text>();
        var button = f.Test.Create("Skin_Biker").AddComponent<BtnSkin>(b =>
        {
            b.skinName = "Biker";
            b.price = 600;
            b.txtSkinInfo = label;
        });
        f.Step();
        // Set after the step, because the scene's start reads the stored money and would overwrite
        // an earlier value.
        GameManager.money = money;
        return (f, wardrobe, button, body);
    }

    [Fact]
    public void A_look_bought_with_yes_costs_its_price_once_is_worn_and_is_still_worn_after_a_restart()
    {
        var (f, wardrobe, button, body) = Start(1000);
        using (f)
        {
            Assert.Equal("Biker\n$600", button.txtSkinInfo!.Content);
            button.SelectedSkin();
            Assert.True(f.Manager.questionPanel!.ActiveSelf);
            f.Manager.AnswerQuestion(1);
            f.Step(3);
            // 1000 - 600 = 400. Three frames have passed since the answer, so a charge repeated on
            // a later frame would show here.
            Assert.Equal(400, GameManager.money);
            Assert.Same(Biker, body.Mesh);
            Assert.Equal("Biker", wardrobe.Worn);
            Assert.Equal("Biker\nWearing", button.txtSkinInfo.Content);
            // Owned now: a press puts it on again for nothing, with no question.
            wardrobe.Wear("Street");
            f.Step();
            Assert.Equal("Biker\nOwned", button.txtSkinInfo.Content);
            button.SelectedSkin();
            Assert.False(button.triggered);
            Assert.Equal(400, GameManager.money);
            Assert.Same(Biker, body.Mesh);
        }
        // The store saves in the background, so the second session waits for that to finish before
        // it reads.
        _prefs.WaitForBackgroundSave();
        var (f2, wardrobe2, _, body2) = Start(400);
        using (f2)
        {
            Assert.Equal("Biker", wardrobe2.Worn);
            Assert.Same(Biker, body2.Mesh);
        }
    }

    [Theory]
    [InlineData(2, 1000)]   // no
    [InlineData(1, 100)]    // yes, but the money went while the question was open
    public void No_or_too_little_money_at_the_answer_buys_nothing_and_the_answer_is_used_up(int answer, int moneyAtAnswer)
    {
        var (f, wardrobe, button, body) = Start(1000);
        using var _ = f;
        f.Manager.questionAnswer = 1; // left over from another dialog: must not buy at once
        button.SelectedSkin();
        // Gives the leftover 1 a frame in which it could be taken as a yes; the money must still
        // be 1000 and the question still open.
        f.Step();
        Assert.True(button.triggered);
        Assert.Equal(1000, GameManager.money);
        // The second row drops the money to 100, below the price of 600, after the question was
        // allowed. The price has to be checked again when the answer arrives.
        GameManager.money = moneyAtAnswer;
        f.Manager.AnswerQuestion(answer);
        f.Step();
        Assert.Equal(moneyAtAnswer, GameManager.money);
        Assert.False(wardrobe.Owns("Biker"));
        Assert.Same(Street, body.Mesh);
        Assert.False(button.triggered);
        // Consumed: whoever asks next does not find this answer waiting.
        Assert.Equal(0, f.Manager.questionAnswer);
    }

    [Fact]
    public void Short_of_money_no_question_is_asked_and_a_stored_look_never_bought_is_not_worn()
    {
        // Written before Start, since the wardrobe picks its look while the scene starts. Biker is
        // stored as worn but not as bought, so defaultSkin is expected instead.
        _prefs.SetString(PlayerSkins.WornKey, "Biker"); // a hand-edited file
        var (f, wardrobe, button, body) = Start(100);
        using var _ = f;
        Assert.Equal("Street", wardrobe.Worn);
        Assert.Same(Street, body.Mesh);
        button.SelectedSkin();
        Assert.False(button.triggered);
        Assert.False(f.Manager.questionPanel!.ActiveSelf);
        Assert.Contains(BtnSkin.NotEnoughMoney, f.Messages());
    }
}
