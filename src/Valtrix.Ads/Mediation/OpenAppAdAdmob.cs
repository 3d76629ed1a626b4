/*
 * Brings up the direct network and runs the life of its app-open ad. OnStart launches a routine
 * that initializes the network, whose callback raises isInitAdmobComplete and loads the first ad,
 * while the routine itself polls for that ad until its time limit. ShowAppOpenAd freezes the time
 * scale and starts a second routine that waits for isOpenAdsClose. Closing and failing to show
 * both go through EndShow, which raises that flag, and both load a replacement when the ad is
 * still the current one.
 */
using System.Collections;
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Mediation;

/// <summary>
/// Starts the direct network for the whole library, keeps one of its app-open ads loaded, shows it
/// at launch when the local settings ask and it loads in time, and on request from the levels.
/// The game is paused while the ad is up.
/// </summary>
public sealed class OpenAppAdAdmob : Behaviour
{
    public const string FirstTimeKey = "AppOpenFirstTime";
    /// <summary>How long after an app-open ad the resume app-open ad stays away (scaled time).</summary>
    public const float JustOpenedSeconds = 5f;
    private const int MaxBackoffExponent = 6;

    /// <summary>
    /// Holds the one active instance; a later copy that finds it taken disables itself in OnCreate.
    /// </summary>
    private static readonly InstanceSlot<OpenAppAdAdmob> Slot = new();
    public static OpenAppAdAdmob? Ins => Slot.Current;

    public bool debuggable;
    /// <summary>
    /// Level3AdMediation polls this before its first automatic banner request, so it must be raised
    /// whatever the app-open settings are.
    /// </summary>
    [NonSerialized] public bool isInitAdmobComplete;
    /// <summary>
    /// Raised by a successful load; Launch polls it to learn that an ad has arrived.
    /// </summary>
    [NonSerialized] public bool isShowFirstTime;
    [NonSerialized] public float waitAdTimer;
    /// <summary>
    /// True from the start of a show until JustOpenedSeconds after it ended.
    /// </summary>
    [NonSerialized] public bool isOpenAdsJustOpened;
    [NonSerialized] public bool isOpenAdsClose;
    [NonSerialized] public int retryAttempt;
    [NonSerialized] public IAdmobAppOpenAd? appOpenAd;
    // The time scale the ad found, put back when it closes: a pause menu under the ad stays paused.
    [NonSerialized] private float _timeScaleBefore = 1f;
    /// <summary>
    /// Set in OnCreate only by the copy that got the slot; EndShow relies on it being there.
    /// </summary>
    [NonSerialized] private Action? _clearJustOpened;

    public bool IsAppOpenReady => appOpenAd != null && appOpenAd.CanShowAd();
    public bool IsOpenAdsJustClosed => isOpenAdsJustOpened;

    private IAdmobNetwork Admob => LibraryServices.For(this).Admob;

    protected override void OnCreate()
    {
        if (!Slot.Claim(this, destroyIfTaken: false, persist: false))
        {
            // The library's other components share this object: only this copy stands down.
            Enabled = false;
            return;
        }
        _clearJustOpened = () => isOpenAdsJustOpened = false;
    }

    protected override void OnDestroy()
    {
        Slot.Release(this);
    }

    protected override void OnStart()
    {
        // A copy that did not get the slot must not initialize the network or load ads a second
        // time.
        if (Ins == this) StartRoutine(Launch());
    }

    private IEnumerator Launch()
    {
        // Comes before the settings are looked at, because the banner level and later show
        // requests need the network even when no ad is wanted at launch.
        Admob.Initialize(LibraryServices.Post<AdmobInitStatus>(_ =>
        {
            isInitAdmobComplete = true;
            LoadAppOpenAd();
        }));

        var settings = NetConfigsSO.Instance;
        var prefs = Object.World.Preferences;
        bool skipFirst = false;
        // The key is written on the first launch even if app-open ads are switched off, so turning
        // them on later does not make a later launch count as the first.
        if (prefs.GetInt(FirstTimeKey) == 0)
        {
            prefs.SetInt(FirstTimeKey, 1);
            skipFirst = settings.ignoreAppOpenFirstTime;
        }
        isShowFirstTime = false;
        if (!settings.useAppOpenAdmob || skipFirst)
        {
            if (debuggable) DebugLog.Log("Ignore first time or not use");
            AdsDebugReport.Report(AdsReportLine.AppOpen, !settings.useAppOpenAdmob ? "Not use AO" : "Ignore first time AO");
            yield break;
        }
        while (true)
        {
            waitAdTimer += Time.DeltaTime;
            // Checked before the ad is, so an ad arriving in the very frame the limit is passed is
            // not shown at launch. It stays loaded for a later request.
            if (waitAdTimer > settings.waitAppOpenTimer)
            {
                if (debuggable) DebugLog.Log("App Open Admob timeout");
                AdsDebugReport.Report(AdsReportLine.AppOpen, string.Format(CultureInfo.InvariantCulture, "Time out, wait time : {0}s", settings.waitAppOpenTimer));
                yield break;
            }
            if (isShowFirstTime)
            {
                AdsDebugReport.Report(AdsReportLine.AppOpen, "Show AO admob first time open app");
                // Shown once and the routine ends; later shows come from callers of ShowAppOpenAd.
                ShowAppOpenAd();
                yield break;
            }
            yield return null;
        }
    }

    public void LoadAppOpenAd()
    {
        // The old ad is destroyed and cleared first, so IsAppOpenReady is false until the new one
        // loads.
        appOpenAd?.Destroy();
        appOpenAd = null;
        var unit = NetConfigsSO.Instance.appOpenIdAdmobAndroid;
        if (debuggable) DebugLog.Log("Loading the app open Admob.");
        AdsDebugBoard.Ins.appOpen.Load(AdsDebugBoard.ADMOB, "");
        Admob.LoadAppOpen(unit, new AdRequest(), LibraryServices.Post<IAdmobAppOpenAd?, AdError?>(OnLoaded));
    }

    private void OnLoaded(IAdmobAppOpenAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            if (debuggable) DebugLog.LogError("app open Admob failed to load an ad with error : " + error);
            retryAttempt++;
            // The wait doubles with the count: 2 s at 1, 4 s at 2, and 64 s from 6 on.
            float delay = MathF.Pow(2f, Math.Min(MaxBackoffExponent, retryAttempt));
            AdsDebugBoard.Ins.appOpen.LoadFail(AdsDebugBoard.ADMOB, string.Format(CultureInfo.InvariantCulture, "Load after {0}s", delay),
                "Load fail with ERROR:\n " + error);
            Invoke(LoadAppOpenAd, delay);
            return;
        }
        isShowFirstTime = true;
        if (debuggable) DebugLog.Log("App open Admob loaded with response : " + ad.GetResponseInfo());
        appOpenAd = ad;
        AdsDebugBoard.Ins.appOpen.Loaded(AdsDebugBoard.ADMOB, "App open", ad.GetResponseInfo().ToString());
        ad.OnAdPaid += LibraryServices.Post<AdValue>(OnPaid);
        ad.OnAdImpressionRecorded += () => { if (debuggable) DebugLog.Log("App open Admob recorded an impression."); };
        ad.OnAdClicked += () => { if (debuggable) DebugLog.Log("App open Admob was clicked."); };
        ad.OnAdFullScreenContentOpened += () => { if (debuggable) DebugLog.Log("App open Admob full screen content opened."); };
        // The handler keeps hold of its own ad, so OnClosed can tell whether that ad is still the
        // current one.
        ad.OnAdFullScreenContentClosed += LibraryServices.Post(() => OnClosed(ad));
        ad.OnAdFullScreenContentFailed += LibraryServices.Post<AdError>(e => OnShowFailed(ad, e));
    }

    private void OnPaid(AdValue value)
    {
        // The value comes in millionths of the currency unit: 5000 becomes 0.005.
        float revenue = value.Value / 1_000_000f;
        FirebaseEvent.LogEventAdImpression("admob_sdk", "", "", "APPOPEN", revenue, value.CurrencyCode, "AdMob");
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "App open Admob paid {0} {1}.", revenue, value.CurrencyCode));
        AdsDebugBoard.Ins.appOpen.UpdateRev(AdsDebugBoard.ADMOB, revenue, value.CurrencyCode);
    }

    private void OnClosed(IAdmobAppOpenAd ad)
    {
        var m = AdsManager.Ins;
        if (m != null) m.lastTime = AdsManager.playTime;
        EndShow();
        // If another load has already replaced this ad, loading here would destroy the newer one.
        if (ad == appOpenAd) LoadAppOpenAd();
        if (debuggable) DebugLog.Log("App open Admob full screen content closed.");
    }

    /// <summary>
    /// The game was frozen before the show was tried, so a failure has to end it through EndShow
    /// just as a close does; otherwise the time scale would stay at 0.
    /// </summary>
    private void OnShowFailed(IAdmobAppOpenAd ad, AdError error)
    {
        if (ad == appOpenAd) LoadAppOpenAd();
        if (debuggable) DebugLog.LogError("App open Admob failed to open full screen content with error : " + error);
        AdsDebugBoard.Ins.appOpen.DisplayFail(AdsDebugBoard.ADMOB, "Display fail with error: " + error, "");
        EndShow();
    }

    /// <summary>The show is over (closed or failed): the game runs again next frame; the resume ad stays away 5 s.</summary>
    private void EndShow()
    {
        isOpenAdsClose = true;
        // Nothing else clears isOpenAdsJustOpened after a show, so without this call the resume ad
        // would stay away for good.
        Invoke(_clearJustOpened!, JustOpenedSeconds);
    }

    public void ShowAppOpenAd()
    {
        // Returns before the time scale is touched, so asking with no ad ready cannot freeze the
        // game.
        if (appOpenAd == null || !appOpenAd.CanShowAd())
        {
            if (debuggable) DebugLog.LogError("App Open Admob is not ready yet.");
            AdsDebugReport.Report(AdsReportLine.AppOpen, "App Open Admob is not ready yet.");
            return;
        }
        if (debuggable) DebugLog.Log("Showing app open Admob. " + waitAdTimer.ToString(CultureInfo.InvariantCulture));
        // Must be read before the next line sets it to 0: a game running at 0.5 goes back to 0.5.
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        isOpenAdsJustOpened = true;
        // Still true from an earlier show, it would let the routine below restore the time scale
        // at once, under the open ad.
        isOpenAdsClose = false;
        StartRoutine(RestoreTimeScaleOnClose());
        AdsDebugBoard.Ins.appOpen.Show(AdsDebugBoard.ADMOB, "");
        appOpenAd.Show();
    }

    /// <summary>
    /// Waits for the flag and not for a length of time, so the time scale of 0 set by the show does
    /// not hold it up.
    /// </summary>
    private IEnumerator RestoreTimeScaleOnClose()
    {
        while (!isOpenAdsClose) yield return null;
        Time.TimeScale = _timeScaleBefore;
    }
}
