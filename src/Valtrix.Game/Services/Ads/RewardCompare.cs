/*
 * Shows rewarded ads from Admob or Max and pays the caller's callback once the network reports a
 * reward. ShowWithAction stores the callback in actionDone and shows the ad; the reward notice of
 * either network is posted to the main queue and ends in GrantReward, which takes the callback out
 * and runs it. The remaining overrides give FloorCompare its rewarded-specific calls and names.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.Analytics;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Game.Services.Ads;

/// <summary>Rewarded ads: the better-paying network is shown; the reward comes only from the network's reward notice.</summary>
public sealed class RewardCompare : FloorCompare
{
    /// <summary>
    /// Callback of the ad being shown, or null when there is nothing to pay.
    /// </summary>
    public Action? actionDone;

    public RewardCompare(PlatformServices platform, MainThreadQueue main, IAdReports reports, Behaviour host)
        : base(platform, main, reports, host) { }

    protected override MaxFormatEvents MaxEvents => Platform.Max.Rewarded;
    protected override string LadderKey => "ga_rw";
    protected override string Kind => "Rewarded";
    protected override string LoadFailedLine => "Rewarded ad failed to load an ad with error : ";

    public override void Init(string maxID)
    {
        base.Init(maxID);
        // The notice covers the whole rewarded format, so other units are filtered out. Each Init
        // adds a handler.
        Platform.Max.Rewarded.RewardReceived += (unit, reward, info) => { if (unit == this.maxID) Main.Post(GrantReward); };
    }

    protected override void LoadMax() => Platform.Max.LoadRewardedAd(maxID);
    protected override bool IsMaxReady() => Platform.Max.IsRewardedAdReady(maxID);

    protected override void LoadAdmob(string unit, int request) =>
        Platform.Admob.LoadRewarded(unit, new AdRequest(), (ad, error) => Main.Post(() => OnAdmobLoaded(ad, error, request)));

    private string Pos => Reports.LastRewardPosition;

    protected override void OnMaxDisplayed() => Constant.RewardShow(Pos);
    protected override void OnMaxDisplayFailed() => Constant.RewardFailed(Pos);
    protected override void OnMaxClicked() => Constant.RewardClick(Pos);

    /// <summary>
    /// Closing leaves actionDone in place, so a reward notice that arrives after the close still
    /// pays.
    /// </summary>
    protected override void OnMaxHidden()
    {
        Constant.RewardFinish(Pos);
        Reports.MarkAdTime();
        LoadMax();
    }

    protected override void OnAdmobPaid(AdValue value) => Reports.AdmobRevenuePaid(value);

    /// <summary>Shows the better ad; the reward callback is kept only when an ad actually shows.</summary>
    public void ShowWithAction(Action? action)
    {
        if (AdmobShowable)
        {
            // Stored before Show, so the callback is in place whenever the notice comes. If
            // neither network is ready, the action is neither kept nor run.
            actionDone = action;
            ((IAdmobRewardedAd)admobAd!).Show(_ => Main.Post(GrantReward));
        }
        else if (IsMaxReady())
        {
            actionDone = action;
            Platform.Max.ShowRewardedAd(maxID);
        }
    }

    public override void Show() => ShowWithAction(null);

    private void GrantReward()
    {
        // One reward per show: a second notice for the same ad must not pay twice.
        var done = actionDone;
        // Cleared before the call: if the callback itself shows another rewarded ad, clearing
        // afterwards would wipe the new callback.
        actionDone = null;
        done?.Invoke();
    }
}
