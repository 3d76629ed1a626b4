using System.Collections;
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>
/// One weapon's button in the gun store: asks to buy a box of ammunition and, on yes, takes the
/// money and adds the rounds, if the money is still there when the answer comes.
/// </summary>
public sealed class ButtonWeapon : Behaviour
{
    public const string NotEnoughMoney = "Not enough money.";
    public const string QuestionTitle = "CONFIRM PURCHASE";

    public string gunName = "Gun Name";
    public int gunPrice = 1000;
    public int ammoPrice = 100;
    public int addInSlot = 1;
    public int giveAmmo = 100;
    public Text? txtGunInfo;
    public Button? button;
    public bool triggered;
    public WeaponsHandler? weapons;
    public GameManager? gameMan;

    /// <summary>The till, on a sale.</summary>
    public Engine.Audio.AudioSource? cashSound;

    protected override void OnCreate()
    {
        if (button != null) button.Clicked += SelectedWeapon;
    }

    protected override void OnStart()
    {
        weapons ??= SceneObject.FindObjectOfType<WeaponsHandler>();
        gameMan ??= GameManager.instance;
        if (txtGunInfo != null) txtGunInfo.Content = gunName + "\n$" + ammoPrice.ToString(CultureInfo.InvariantCulture);
    }

    public static string Question(string gunName, int giveAmmo, int ammoPrice) =>
        gunName + "\n+" + giveAmmo + " Ammo\n\n<size=40>Cost: $" + ammoPrice + "</size>\n\nBuy ammo?";

    public void SelectedWeapon()
    {
        gameMan ??= GameManager.instance;
        if (triggered || gameMan == null) return;
        if (GameManager.money < ammoPrice)
        {
            gameMan.ShowBrief(NotEnoughMoney);
            return;
        }
        triggered = true;
        gameMan.questionAnswer = 0; // only an answer to this question counts
        gameMan.ShowQuestion(QuestionTitle, Question(gunName, giveAmmo, ammoPrice));
    }

    protected override void OnLateUpdate()
    {
        if (!triggered || gameMan == null || gameMan.questionAnswer == 0) return;
        int answer = gameMan.questionAnswer;
        triggered = false;
        gameMan.questionAnswer = 0;
        Time.TimeScale = 1f;
        if (answer == 1)
        {
            // Checked again now: the money may have gone while the question was open.
            if (GameManager.money < ammoPrice) gameMan.ShowBrief(NotEnoughMoney);
            else Buy();
        }
        StartRoutine(CursorBack());
    }

    private void Buy()
    {
        GameManager.Money = GameManager.money - ammoPrice;
        cashSound?.Play();
        if (weapons != null && addInSlot > 0 && addInSlot < weapons.slotsAmmo.Length)
        {
            weapons.slotsAmmo[addInSlot] += giveAmmo;
            weapons.SetGun(gunName, weapons.slotsAmmo[addInSlot]);
        }
        else
        {
            // No weapons on the player: the rounds wait in the store for the next start.
            int stored = WeaponsHandler.TryParseAmmo(Engine.Storage.Preferences.GetString(gunName, ""), out var n) ? n : 0;
            Engine.Storage.Preferences.SetString(gunName, (stored + giveAmmo).ToString(CultureInfo.InvariantCulture));
            Engine.Storage.Preferences.Save();
        }
    }

    private IEnumerator CursorBack()
    {
        yield return new WaitForEndOfFrame();
        UiFocus.ShowCursor(true);
        UiFocus.Select(Object);
        DebugLog.Log("Selected: " + Name);
    }
}
