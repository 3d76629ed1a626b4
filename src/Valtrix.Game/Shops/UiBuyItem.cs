using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;

namespace Valtrix.Game.Shops;

/// <summary>
/// The buy dialog shared by the world's items and weapon offers: pay the price, or watch a
/// rewarded ad to rent. Game time crawls while it is open.
/// </summary>
public sealed class UiBuyItem : Behaviour, IMenuWindow
{
    public const string NotEnoughMoney = "Not enough money!";
    public const string RentAdPosition = "rent";
    public const float OpenTimeScale = 0.01f;

    public Text? txtTitle, txtCash, txtDes;
    public int value;
    public Action? actionCashDone, actionAdsDone;

    /// <summary>What is shown while open; the component's own object stays active.</summary>
    public SceneObject? contentView;
    public Button? cashButton, adsButton, closeButton;

    /// <summary>The sale sound (a till).</summary>
    public Engine.Audio.AudioSource? cashSound;

    private float _scaleBefore = 1f;
    private bool _open;

    public bool IsShown => _open;
    bool IMenuWindow.IsOpen => _open;

    protected override void OnCreate()
    {
        if (cashButton != null) cashButton.Clicked += OnCashClick;
        if (adsButton != null) adsButton.Clicked += OnAdsClick;
        if (closeButton != null) closeButton.Clicked += Hide;
    }

    /// <summary>Esc, Backspace or the pad's back button closes it, as the X does (the game manager reads them).</summary>
    public void CloseByCancel() => Hide();

    /// <summary>"5,000": thousands separated, no decimals.</summary>
    public static string FormatPrice(int cash) => cash.ToString("N0", CultureInfo.InvariantCulture);

    public void Init(string title, string des, int cash)
    {
        if (txtTitle != null) txtTitle.Content = title;
        if (txtDes != null) txtDes.Content = des;
        value = cash;
        if (txtCash != null) txtCash.Content = FormatPrice(cash);
    }

    public void Show()
    {
        contentView?.SetActive(true);
        UiFocus.ShowCursor(true);
        UiFocus.Select(cashButton?.Object);
        // Given back on close, so a pause that came meanwhile is not undone by us.
        if (!_open) _scaleBefore = Time.TimeScale;
        _open = true;
        Time.TimeScale = OpenTimeScale;
        MenuWindows.Opened(this);
    }

    public void Hide()
    {
        contentView?.SetActive(false);
        if (!_open) return;
        _open = false;
        MenuWindows.Closed(this);
        Time.TimeScale = _scaleBefore == OpenTimeScale ? 1f : _scaleBefore;
    }

    public void OnCashClick()
    {
        if (!_open) return;
        if (GameManager.money < value)
        {
            GameManager.instance?.ShowBrief(NotEnoughMoney);
            return;
        }
        GameManager.Money = GameManager.money - value;
        cashSound?.Play();
        var done = actionCashDone;
        Hide();
        done?.Invoke();
    }

    public void OnAdsClick()
    {
        if (!_open) return;
        // The reward belongs to the offer that asked, even if the dialog is reused before it comes.
        var done = actionAdsDone;
        AdManager.instance?.ShowRewardVideo(() => OnAdsDone(done), RentAdPosition);
    }

    /// <summary>The reward was earned: rent what was on offer when the ad was asked for.</summary>
    public void OnAdsDone(Action? done)
    {
        if (_open && done == actionAdsDone) Hide();
        done?.Invoke();
    }
}
