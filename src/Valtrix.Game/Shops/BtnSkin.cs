using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>
/// One look in the clothes shop: a look the player owns is put on at a press; any other is
/// bought after a yes/no question, if the money is still there when the answer comes.
/// </summary>
public sealed class BtnSkin : Behaviour
{
    public const string NotEnoughMoney = ButtonWeapon.NotEnoughMoney;
    public const string QuestionTitle = ButtonWeapon.QuestionTitle;

    public string skinName = "";
    public int price;
    public Text? txtSkinInfo;
    public Button? button;
    public bool triggered;
    public GameManager? gameMan;
    public PlayerSkins? wardrobe;
    public Engine.Audio.AudioSource? cashSound;

    private int _shownVersion = -1;

    protected override void OnCreate()
    {
        if (button != null) button.Clicked += SelectedSkin;
    }

    protected override void OnStart()
    {
        gameMan ??= GameManager.instance;
        wardrobe ??= PlayerSkins.Find();
        ShowLabel();
    }

    public static string Question(string skinName, int price) =>
        skinName + "\n\n<size=40>Cost: $" + price.ToString(CultureInfo.InvariantCulture) + "</size>\n\nBuy skin?";

    public string Label()
    {
        if (wardrobe != null && wardrobe.Worn == skinName) return skinName + "\nWearing";
        if (wardrobe != null && wardrobe.Owns(skinName)) return skinName + "\nOwned";
        return skinName + "\n$" + price.ToString(CultureInfo.InvariantCulture);
    }

    public void SelectedSkin()
    {
        gameMan ??= GameManager.instance;
        wardrobe ??= PlayerSkins.Find();
        if (triggered || gameMan == null || wardrobe == null) return;
        if (wardrobe.Owns(skinName))
        {
            wardrobe.Wear(skinName);
            return;
        }
        if (GameManager.money < price)
        {
            gameMan.ShowBrief(NotEnoughMoney);
            return;
        }
        triggered = true;
        gameMan.questionAnswer = 0; // only an answer to this question counts
        gameMan.ShowQuestion(QuestionTitle, Question(skinName, price));
    }

    protected override void OnLateUpdate()
    {
        if (triggered && gameMan != null && gameMan.questionAnswer != 0)
        {
            int answer = gameMan.questionAnswer;
            // Consumed here, so the next asker never sees this answer.
            gameMan.questionAnswer = 0;
            triggered = false;
            if (answer == 1) Buy();
            UiFocus.ShowCursor(true);
            UiFocus.Select(Object);
        }
        if (wardrobe != null && wardrobe.Version != _shownVersion) ShowLabel();
    }

    private void Buy()
    {
        // Checked again now: the money may have gone while the question was open.
        if (GameManager.money < price || wardrobe == null)
        {
            gameMan?.ShowBrief(NotEnoughMoney);
            return;
        }
        GameManager.Money = GameManager.money - price;
        cashSound?.Play();
        wardrobe.Grant(skinName);
        wardrobe.Wear(skinName);
    }

    private void ShowLabel()
    {
        if (wardrobe != null) _shownVersion = wardrobe.Version;
        if (txtSkinInfo != null) txtSkinInfo.Content = Label();
    }
}
