/*
 * Drives the MAX interstitial through a cycle of load, show and reload. Initialisation registers
 * the handlers and starts the first load; ShowForceAds presents the ad if one is ready, and a
 * dismissal or display failure loads the next, while a failed load is retried after a delay.
 * Showing also blocks the resume app-open ad and restarts the break-ad countdown. The handlers are
 * virtual, so an override that skips the base method must do its loading and timer work itself.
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
    public virtual void InitializeInterstitialAds()
    {
        // Registered before the first load, so its result cannot arrive unheard.
        Listen(Max.Interstitial, () => idFAMax,
            loaded: OnInterstitialLoadedEvent, loadFailed: OnInterstitialFailedEvent, displayed: OnInterstitialDisplayedEvent,
            displayFailed: InterstitialFailedToDisplayEvent, clicked: OnInterstitialClickedEvent, hidden: OnInterstitialDismissedEvent,
            revenuePaid: OnInterstitialRevenuePaidEvent);
        LoadInterstitial();
    }

    public virtual void LoadInterstitial()
    {
        Board.interstitial.Load(AdsDebugBoard.MAXMEDIATION, "");
        Max.LoadInterstitial(idFAMax);
    }

    /// <summary>
    /// Built on each access, so every event carries the latest interstitial placement.
    /// </summary>
    protected static AnalyticsParameter InterstitialPos => new("zumek_ads_pos", AdsManager.LastInterstitialPos);

    public virtual void OnInterstitialLoadedEvent(MaxAdInfo info)
    {
        // A success ends the run of failures, so the next failure starts again from attempt 1.
        interstitialRetryAttempt = 0;
        if (debuggable) DebugLog.Log("Interstitial max loaded: " + info.Placement);
        Board.interstitial.Loaded(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "eCPM: {0}$", info.Revenue * 1000), info.NetworkName);
    }

    public virtual void OnInterstitialDisplayedEvent(MaxAdInfo info) => FirebaseEvent.LogEvent("zumek_fa_show", InterstitialPos);

    public virtual void OnInterstitialClickedEvent(MaxAdInfo info) => FirebaseEvent.LogEvent("zumek_fa_click", InterstitialPos);

    public virtual void OnInterstitialFailedEvent(MaxError error)
    {
        interstitialRetryAttempt++;
        float delay = RetryDelay(interstitialRetryAttempt);
        // Schedules the method that makes the request, so the cycle goes on until a load succeeds.
        Invoke(LoadInterstitial, delay);
        if (debuggable) DebugLog.Log("Interstitial max failed to load with error code: " + CodeName(error));
        Board.interstitial.LoadFail(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "Load after {0}s", delay),
            "Load fail with ERROR: " + error.AdLoadFailureInfo + "\n" + CodeName(error));
    }

    public virtual void InterstitialFailedToDisplayEvent(MaxError error, MaxAdInfo info)
    {
        FirebaseEvent.LogEvent("zumek_fa_failed", InterstitialPos);
        // Nothing will close, so the resume block must not wait for a close that never comes.
        SetTimerBlockActive();
        LoadInterstitial();
        if (debuggable) DebugLog.Log("Interstitial max failed to display with error code: " + CodeName(error));
        Board.interstitial.DisplayFail(AdsDebugBoard.MAXMEDIATION, "Display fail with ERROR: " + error.Message, CodeName(error));
    }

    public virtual void OnInterstitialDismissedEvent(MaxAdInfo info)
    {
        FirebaseEvent.LogEvent("zumek_fa_finish", InterstitialPos);
        MarkFullScreenClosed();
        // Starts the end of the resume block that ShowForceAds set; the display-failure handler
        // makes the same call for ads that never opened.
        SetTimerBlockActive();
        LoadInterstitial();
        Board.interstitial.Dismissed(AdsDebugBoard.MAXMEDIATION, "Dismissed, last time: " + AdsManager.playTime.ToString(CultureInfo.InvariantCulture), "");
        // With this setting on, closing the interstitial leads to a MAX app-open ad despite the
        // block.
        if (isIgnoreBlockAOAfterAds) ShowMaxAppOpenWhenAllowed("Show AO Max after FA");
    }

    public virtual void OnInterstitialRevenuePaidEvent(MaxAdInfo info)
    {
        // Raised before the event is logged, so the count sent includes this impression. It grows
        // when revenue is reported, not when the ad is displayed.
        AdsManager.SetInterstitialCount();
        FirebaseEvent.LogEventAdImpressionPos("applovin_max_sdk", info.AdUnitIdentifier, info.Placement, info.AdFormat, info.Revenue, "USD",
            info.NetworkName, AdsManager.LastInterstitialPos, AdsManager.GetInterstitialCount);
        if (debuggable) DebugLog.Log("Interstitial max paid eCPM: " + (info.Revenue * 1000).ToString(CultureInfo.InvariantCulture));
        Board.interstitial.UpdateRev(AdsDebugBoard.MAXMEDIATION, info.Revenue, "USD");
    }

    public override bool IsFAReady() => Max.IsInterstitialReady(idFAMax);

    public override void ShowForceAds()
    {
        // Checked first, so a call without a ready ad leaves the countdown and the resume block
        // untouched.
        if (!Max.IsInterstitialReady(idFAMax)) return;
        // Starts the break-ad period over, so a break ad does not follow closely on this
        // interstitial. WaitToShow leaves things as they are when break ads are turned off.
        BreakAdsInterstitial.Ins?.WaitToShow();
        // Set before the ad opens, so a resume event raised while it is on screen finds
        // ShowOpenApp already blocked.
        isBlockAppOpenAfterAds = true;
        Max.ShowInterstitial(idFAMax);
    }
}
