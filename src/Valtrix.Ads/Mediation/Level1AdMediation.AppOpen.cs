/*
 * Loads and shows the MAX app-open ad and hands over to AdMob's where the settings ask for it.
 * Initialisation registers the callbacks and makes the first load; after that a load failure
 * schedules a retry, while a dismissal or display failure loads the next ad at once. ShowOpenApp
 * is the entry point on resume and respects the block that a full-screen ad sets in ShowForceAds.
 */
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Ads.Mediation;

public partial class Level1AdMediation
{
    public virtual void InitializeAppOpenAds()
    {
        // Callbacks are registered before the first load, so its result cannot arrive unheard.
        Listen(Max.AppOpen, () => idOpenAds,
            loaded: OnAppOpenLoadedEvent, loadFailed: OnAppOpenLoadFailedEvent, displayed: _ => { if (debuggable) DebugLog.Log("App open Max Displayed"); },
            displayFailed: OnAppOpenDisplayFailedEvent, hidden: OnAppOpenDismissedEvent, revenuePaid: OnAppOpenRevenuePaidEvent);
        LoadAppOpen();
    }

    public void LoadAppOpen()
    {
        // Cleared first, so IsOpenAppReady answers false until the loaded event for this request.
        isOpenAppLoaded = false;
        Board.appOpen.Load(AdsDebugBoard.MAXMEDIATION, "");
        Max.LoadAppOpenAd(idOpenAds);
    }

    private void OnAppOpenLoadedEvent(MaxAdInfo info)
    {
        openAdsRetryAttempt = 0;
        isOpenAppLoaded = true;
        // Revenue is per impression, so it is multiplied by 1000 to give eCPM: 0.012 is shown as
        // 12$.
        Board.appOpen.Loaded(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "eCPM: {0}$", info.Revenue * 1000), info.NetworkName);
    }

    private void OnAppOpenLoadFailedEvent(MaxError error)
    {
        // Raised before the delay is worked out, so the first failure asks RetryDelay for attempt
        // 1. A successful load sets the count back to 0.
        openAdsRetryAttempt++;
        float delay = RetryDelay(openAdsRetryAttempt);
        Invoke(LoadAppOpen, delay);
        if (debuggable) DebugLog.Log("App open max failed to load with error code: " + CodeName(error));
        Board.appOpen.LoadFail(AdsDebugBoard.MAXMEDIATION, string.Format(CultureInfo.InvariantCulture, "Load after {0}s", delay),
            "Load fail with ERROR: " + error.AdLoadFailureInfo + "\n" + CodeName(error));
    }

    private void OnAppOpenDisplayFailedEvent(MaxError error, MaxAdInfo info)
    {
        // An ad that failed to display raises no dismissal to reload from, so the next load starts
        // here.
        LoadAppOpen();
        if (debuggable) DebugLog.Log("App open failed to display with error code: " + CodeName(error));
        Board.appOpen.DisplayFail(AdsDebugBoard.MAXMEDIATION, "Display fail with ERROR: " + error.Message, CodeName(error));
    }

    private void OnAppOpenDismissedEvent(MaxAdInfo info)
    {
        MarkFullScreenClosed();
        LoadAppOpen();
        Board.appOpen.Dismissed(AdsDebugBoard.MAXMEDIATION, "Dismissed, last time: " + AdsManager.playTime.ToString(CultureInfo.InvariantCulture), "");
        // With this setting on, closing the MAX ad leads to an AdMob app-open ad. ShowWhenAllowed
        // runs as a routine and decides when the show call is made.
        if (isIgnoreBlockAOAfterAO)
        {
            var admob = OpenAppAdAdmob.Ins;
            if (admob != null) StartRoutine(ShowWhenAllowed("Show AO admob after AO max", admob.ShowAppOpenAd));
        }
        if (debuggable) DebugLog.Log("App open Max Closed");
    }

    private void OnAppOpenRevenuePaidEvent(MaxAdInfo info)
    {
        FirebaseEvent.LogEventAdImpression("applovin_max_sdk", info.AdUnitIdentifier, info.Placement, info.AdFormat, info.Revenue, "USD", info.NetworkName);
        if (debuggable) DebugLog.Log("App Open max paid eCPM: " + info.Revenue.ToString(CultureInfo.InvariantCulture));
        Board.appOpen.UpdateRev(AdsDebugBoard.MAXMEDIATION, info.Revenue, "USD");
    }

    /// <summary>
    /// Needs both the flag from the loaded event and the network's own answer.
    /// </summary>
    public override bool IsOpenAppReady() => isOpenAppLoaded && Max.IsAppOpenAdReady(idOpenAds);

    /// <summary>The resume app-open ad, kept away from the moments right after a full-screen ad.</summary>
    public override void ShowOpenApp()
    {
        var admob = OpenAppAdAdmob.Ins;
        // Without an AdMob instance the second test is false, so only the block flag can stop the
        // ad.
        if (isBlockAppOpenAfterAds || admob?.isOpenAdsJustOpened == true) return;
        // AdMob is preferred only when it has an ad ready; otherwise the MAX ad below is still
        // used.
        if (AdsManager.AdsConfig.openApp.isUseAllAdmob && admob?.IsAppOpenReady == true)
        {
            admob.ShowAppOpenAd();
            return;
        }
        AdsDebugReport.Report(AdsReportLine.AppOpen, "Show AO Max resume application");
        Max.ShowAppOpenAd(idOpenAds);
    }
}
