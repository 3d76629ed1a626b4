/*
 * Runs the rewarded ad cycle on the mediation network: load, show, reward, close, load again.
 * InitializeRewardedAds wires the handlers through Listen and asks for the first ad; after that a
 * failed load, a failed show and a dismissal each lead back to LoadRewardedAd. ShowRewarded sets
 * the app-open block, and the dismissal and display-failure handlers start the timer that lifts
 * it.
 */
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Ads.Mediation;

public partial class Level1AdMediation
{
    public virtual void InitializeRewardedAds()
    {
        // The unit is passed as a function, so each notification is compared with the current
        // idRWMax. The handlers are virtual, so a derived level's overrides are the ones called.
        Listen(Max.Rewarded, () => idRWMax,
            loaded: OnRewardedLoadedEvent, loadFailed: OnRewardedAdFailedEvent, displayed: OnRewardedAdDisplayedEvent,
            displayFailed: OnRewardedAdFailedToDisplayEvent, clicked: OnRewardedAdClickedEvent, hidden: OnRewardedAdDismissedEvent,
            revenuePaid: OnRewardedAdRevenuePaidEvent, rewardReceived: OnRewardedAdReceivedRewardEvent);
        // Asked only after the handlers are attached, so the answer to this first load has a
        // listener.
        LoadRewardedAd();
    }

    public virtual void LoadRewardedAd()
    {
        Board.reward.Load(AdsDebugBoard.MAXMEDIATION, "");
        Max.LoadRewardedAd(idRWMax);
    }

    protected static AnalyticsParameter RewardedPos => new("zumek_ads_pos", AdsManager.LastRewardedPos);

    public virtual void OnRewardedLoadedEvent(MaxAdInfo info)
    {
        rewardedRetryAttempt = 0;
        if (debuggable) DebugLog.Log("Rewarded max loaded: " + info.Placement);
        // Revenue is for one impression and eCPM for a thousand: 0.012 is shown as 12$.
        Board.reward.Loaded(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "eCPM: {0}$", info.Revenue * 1000), info.NetworkName);
    }

    public virtual void OnRewardedAdDisplayedEvent(MaxAdInfo info) => FirebaseEvent.LogEvent("zumek_rw_show", RewardedPos);

    public virtual void OnRewardedAdClickedEvent(MaxAdInfo info) => FirebaseEvent.LogEvent("zumek_rw_click", RewardedPos);

    public virtual void OnRewardedAdFailedEvent(MaxError error)
    {
        rewardedRetryAttempt++;
        // The count is raised first, so the first failure waits 2 s, the second 4 s, and the sixth
        // and later 64 s.
        float delay = RetryDelay(rewardedRetryAttempt);
        Invoke(LoadRewardedAd, delay);
        if (debuggable) DebugLog.Log("Rewarded max failed to load with error code: " + CodeName(error));
        Board.reward.LoadFail(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "Load after {0}s", delay),
            "Load fail with Error: " + error.AdLoadFailureInfo + "\n" + CodeName(error));
    }

    public virtual void OnRewardedAdFailedToDisplayEvent(MaxError error, MaxAdInfo info)
    {
        FirebaseEvent.LogEvent("zumek_rw_failed", RewardedPos);
        // No dismissal handler runs the timer for an ad that never opened, so it starts here;
        // otherwise the block set by ShowRewarded would stay on.
        SetTimerBlockActive();
        LoadRewardedAd();
        if (debuggable) DebugLog.Log("Rewarded max failed to display with error code: " + CodeName(error));
        Board.reward.DisplayFail(AdsDebugBoard.MAXMEDIATION, "Display fail with Error: " + error.Message, CodeName(error));
    }

    public virtual void OnRewardedAdDismissedEvent(MaxAdInfo info)
    {
        FirebaseEvent.LogEvent("zumek_rw_finish", RewardedPos);
        // Must come before lastTime is read below, so that the log and the board show this closing
        // and not the previous one.
        MarkFullScreenClosed();
        SetTimerBlockActive();
        LoadRewardedAd();
        string last = (AdsManager.Ins?.lastTime ?? 0f).ToString(CultureInfo.InvariantCulture);
        if (debuggable) DebugLog.Log("Rewarded max dismissed " + last);
        Board.reward.Dismissed(AdsDebugBoard.MAXMEDIATION, "Dismissed, last time: " + last, "");
        if (isIgnoreBlockAOAfterAds) ShowMaxAppOpenWhenAllowed("Show AO Max after RW");
    }

    public virtual void OnRewardedAdReceivedRewardEvent(MaxReward reward, MaxAdInfo info)
    {
        var m = AdsManager.Ins;
        // Only raises a flag on the manager; the reward's own content is not read, and without a
        // manager the event is dropped.
        if (m != null) m.isGetReward = true;
    }

    public virtual void OnRewardedAdRevenuePaidEvent(MaxAdInfo info)
    {
        AdsManager.SetRewardCount();
        // SetRewardCount runs first, so the count logged here is the one read after that call.
        FirebaseEvent.LogEventAdImpressionPos("applovin_max_sdk", info.AdUnitIdentifier, info.Placement, info.AdFormat, info.Revenue, "USD",
            info.NetworkName, AdsManager.LastRewardedPos, AdsManager.GetRewardCount);
        if (debuggable) DebugLog.Log("Rewarded max paid eCPM: " + info.Revenue.ToString(CultureInfo.InvariantCulture));
        Board.reward.UpdateRev(AdsDebugBoard.MAXMEDIATION, info.Revenue, "USD");
    }

    public override bool IsRewardedReady() => IsMaxRewardedReady();

    public override void ShowRewarded()
    {
        if (!IsMaxRewardedReady()) return;
        BreakAdsInterstitial.Ins?.WaitToShow();
        // Set before the show; Update clears it 4 s after SetTimerBlockActive.
        isBlockAppOpenAfterAds = true;
        ShowMaxRewarded();
    }

    /// <summary>
    /// An empty unit id answers false without asking the SDK.
    /// </summary>
    protected bool IsMaxRewardedReady() => !string.IsNullOrEmpty(idRWMax) && Max.IsRewardedAdReady(idRWMax);

    /// <summary>Shows the mediation network's rewarded ad; the reward will go to the request that showed it.</summary>
    protected void ShowMaxRewarded()
    {
        AdsManager.BindRewardToShownAd();
        Max.ShowRewardedAd(idRWMax);
    }
}
