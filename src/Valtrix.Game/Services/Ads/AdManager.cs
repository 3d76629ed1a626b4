/*
 * Carries ad requests from game code to the comparator that holds the ads, and paid impressions
 * back out to attribution and analytics. OnCreate claims the instance slot and restores the
 * revenue total. OnStart then starts the SDKs, whose answers are posted to the main thread before
 * they touch state. InitAdUnits builds the interstitial and rewarded comparators in steps, and
 * until then requests for them find no ad. The show methods share ads_time, which drives the
 * cool-down, and showingAds, which tells OnApplicationPause that a resume belongs to an ad. The
 * comparators report back through IAdReports.
 */
using System.Collections;
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Attribution;

namespace Valtrix.Game.Services.Ads;

/// <summary>
/// The one place gameplay asks for ads. It starts both networks, owns one comparator per format,
/// applies the remote ad policy and cool-down, and reports every paid impression.
/// Requests never report failure: a requester's reward comes only through its callback.
/// </summary>
public sealed class AdManager : Behaviour, IAdReports
{
    private static readonly InstanceSlot<AdManager> Slot = new();
    public static AdManager? instance => Slot.Current;
    public static Action? rewarded;
    public static string LastInterstitialPos = "";
    public static string LastRewardPos = "";
    /// <summary>
    /// Running total of paid impressions, loaded from the "valueCache" preference in OnCreate and
    /// written back by AddRevenue on each addition.
    /// </summary>
    public static double adsValueCache;

    /// <summary>A full-screen ad is about to start (the break-time counter restarts on it).</summary>
    public static event Action? FullScreenAdStarting;

    [NonSerialized] public GoogleNativeManager? nativeManager;
    [NonSerialized] public bool isAdmobInit;
    [NonSerialized] public BannerCompare? bannerView;
    [NonSerialized] public InterstitialConpare? interView;
    [NonSerialized] public RewardCompare? rewardView;
    /// <summary>
    /// Raised when a full-screen ad is started and lowered by the next resume or by _EndAds, so it
    /// can stay up after the ad has left the screen.
    /// </summary>
    [NonSerialized] public bool showingAds;
    /// <summary>
    /// Start of the cool-down, in seconds on the Now clock. The initial -100 lets the first ad
    /// through at once: with the default 20 seconds, the test at time 0 is 0 &gt; -80.
    /// </summary>
    [NonSerialized] public float ads_time = -100f;

    [NonSerialized] private PlatformServices? _platform;
    [NonSerialized] private MainThreadQueue? _main;
    [NonSerialized] private bool _maxStarted;

    // Settings of the ad accounts (see platform settings); never built into code.
    private string sdkKey => Platform.Settings.MaxSdkKey;
    private string bannerID => Platform.Settings.Unit("game.max.banner");
    private string intersitialID => Platform.Settings.Unit("game.max.interstitial");
    private string rewardID => Platform.Settings.Unit("game.max.rewarded");
    public static string AppOpenAdUnitId => PlatformServices.Current.Settings.Unit("game.max.appOpen");

    /// <summary>
    /// Resolved on first use, so the unit properties also work before OnCreate has run.
    /// </summary>
    private PlatformServices Platform => _platform ??= PlatformServices.Current;

    /// <summary>
    /// Unlike the instance property, which may be null, this makes a scene object with the
    /// component when the slot is empty.
    /// </summary>
    public static AdManager GetInstance()
    {
        return instance ?? new SceneObject("Admanager", World.Current).AddComponent<AdManager>();
    }

    protected override void OnCreate()
    {
        // A second copy loses the claim here; OnStart checks the slot again before it starts
        // anything.
        Slot.Claim(this, destroyIfTaken: true, persist: true);
        _platform = PlatformServices.Current;
        _main = MainThreadQueue.For(World.Current);
        var cached = World.Current.Preferences.GetString("valueCache", "0");
        // "NaN" and "Infinity" parse successfully, hence the separate finite check: once in the
        // total, either would survive every later addition and be stored again.
        if (!double.TryParse(cached, NumberStyles.Float, CultureInfo.InvariantCulture, out adsValueCache) || !double.IsFinite(adsValueCache))
        {
            DebugHelper.LogWarning("Stored ad revenue \"" + cached + "\" unreadable; counting from 0");
            adsValueCache = 0;
        }
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        // A copy that does not hold the slot must stop here, or it would initialise the networks
        // and build a banner a second time.
        if (instance != this) return;
        nativeManager ??= Object.GetComponent<GoogleNativeManager>() ?? SceneObject.FindObjectOfType<GoogleNativeManager>();
        // Built before either SDK is started, because both init handlers use it. AutoShow makes
        // the banner appear as soon as a load finishes, without a ShowBanner call.
        bannerView = new BannerCompare(Platform, _main!, this) { AutoShow = true };
        Platform.Admob.Initialize(_ => _main!.Post(OnAdmobInitDone));
        if (Platform.Max.IsInitialized)
        {
            // The in-house library may have started the shared SDK first; its notice is gone by now.
            _main!.Post(OnMAXInitDone);
            return;
        }
        // Subscribe before InitializeSdk, so that a notice raised during that call is not missed.
        Platform.Max.SdkInitialized += () => _main!.Post(OnMAXInitDone);
        Platform.Max.SetSdkKey(sdkKey);
        Platform.Max.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        Slot.Release(this);
    }

    private void OnAdmobInitDone()
    {
        // The handler was queued, so the component may have been destroyed between the SDK's
        // answer and this call.
        if (IsDestroyed) return;
        isAdmobInit = true;
        bannerView?.RequestAdmob();
        AppOpenManager.Instance.RequestAdmob();
    }

    private void OnMAXInitDone()
    {
        // The flag lets the body run once per component. A repeated notice would otherwise
        // subscribe the app-open handlers again, doubling the revenue reports, and start a second
        // InitAdUnits.
        if (IsDestroyed || _maxStarted) return;
        _maxStarted = true;
        var aom = AppOpenManager.Instance;
        var e = Platform.Max.AppOpen;
        // Handlers go on before RequestMAX, so the first app-open ad is already covered by them.
        e.Displayed += aom.OnAppOpenDisplayed;
        e.RevenuePaid += aom.OnAppOpenRevenuePaid;
        e.Hidden += aom.OnAppOpenHidden;
        aom.RequestMAX();
        StartRoutine(InitAdUnits());
    }

    /// <summary>
    /// Staggers the loads: banner at once, interstitial after 1 second, rewarded 2 seconds later,
    /// at about 3 seconds. interView and rewardView stay null until their turn, which is why their
    /// users test for null.
    /// </summary>
    private IEnumerator InitAdUnits()
    {
        bannerView!.Init(bannerID);
        yield return new WaitForSecondsRealtime(1f);
        interView = new InterstitialConpare(Platform, _main!, this, this);
        interView.Init(intersitialID);
        yield return new WaitForSecondsRealtime(2f);
        rewardView = new RewardCompare(Platform, _main!, this, this);
        rewardView.Init(rewardID);
    }

    /// <summary>
    /// Real time is used because AppOpenManager lowers the time scale while its ad is up; a scaled
    /// clock would stretch the cool-down.
    /// </summary>
    private static float Now => (float)World.Current.Time.RealtimeSinceStartup;

    private static RemoteConfigControl? Remote => RemoteConfigControl.instance;
    // Without a remote configuration component the constructed defaults apply.
    private static int RemoteForceAds => Remote?.force_ads ?? 1;
    /// <summary>
    /// Cool-down in seconds between full-screen ads.
    /// </summary>
    private static int RemoteAdsTime => Remote?.ads_time ?? 20;
    private static int RemoteDoubleAds => Remote?.double_ads ?? 0;
    private static int RemoteOpenAds => Remote?.open_ads ?? 0;

    /// <summary>The cool-down clock restarts: a full-screen ad started or closed.</summary>
    public static void MarkAdTime()
    {
        // Does nothing without an instance, so AppOpenManager can call it at any time.
        if (instance != null) instance.ads_time = Now;
    }

    internal static void RaiseFullScreenAdStarting() => FullScreenAdStarting?.Invoke();

    /// <summary>An interstitial subject to the remote switch and the cool-down.</summary>
    public void ShowAdUnit(string position)
    {
        if (RemoteForceAds == 0) return;
        if (interView == null || !interView.CanShowAds()) return;
        // The comparison is strict: with ads_time at 100 and a 20-second cool-down, a request at
        // 120 is still refused and one just after it passes. Refused requests leave the clock
        // alone.
        if (!(Now > ads_time + RemoteAdsTime)) return;
        RaiseFullScreenAdStarting();
        ads_time = Now;
        Constant.InterShowReady(position);
        // Stored before Show, because the comparator reads the position back through
        // IAdReports.LastInterstitialPosition.
        LastInterstitialPos = position ?? "";
        Platform.Overlay.NextLabel = position;
        interView.Show();
        // The label is set just for the Show call; clearing it keeps this position off an ad
        // started elsewhere.
        Platform.Overlay.NextLabel = null;
        showingAds = true;
        Constant.LogFirebaseEvent("inter_" + position);
        Constant.IncrementInterCount();
    }

    /// <summary>An interstitial without policy or cool-down; true when one was started.</summary>
    public bool ShowInter(string position)
    {
        // Neither force_ads nor the cool-down is consulted, but a started ad still resets ads_time
        // below, so a following ShowAdUnit has to wait.
        if (interView == null || !interView.CanShowAds())
        {
            DebugHelper.Log("No interstitial ad available at the moment.");
            return false;
        }
        DebugHelper.Log("Interstitial ad is available. Showing ad...");
        Constant.InterShowReady(position);
        LastInterstitialPos = position ?? "";
        Platform.Overlay.NextLabel = position;
        interView.Show();
        Platform.Overlay.NextLabel = null;
        ads_time = Now;
        showingAds = true;
        Constant.LogFirebaseEvent("inter_" + position);
        Constant.IncrementInterCount();
        return true;
    }

    public void BreakAd(string position)
    {
        // The break-time event is logged just when an interstitial really started, not when none
        // was ready.
        if (ShowInter(position)) Constant.LogBreakTimeClose();
    }

    /// <summary>
    /// A rewarded video. <paramref name="actionDone"/> runs only when the network reports the reward
    /// earned, on the main thread; <paramref name="action"/> runs at once when an ad starts.
    /// </summary>
    public void ShowRewardVideo(Action? actionDone, string position, Action? action = null, string vehicleType = "", string vehicle = "")
    {
        // With no ad ready neither callback runs, so a caller must not wait on actionDone to
        // continue.
        if (rewardView == null || !rewardView.CanShowAds())
        {
            DebugHelper.Log("No internet connection!");
            return;
        }
        DebugHelper.Log("Rewarded video requested at " + position);
        Constant.RewardShowReady(position);
        RaiseFullScreenAdStarting();
        rewarded = actionDone;
        LastRewardPos = position ?? "";
        Platform.Overlay.NextLabel = position;
        // actionDone goes to the comparator, which holds it until the reward is earned; the
        // optional action below runs right away, whether or not the player finishes the video.
        rewardView.ShowWithAction(actionDone);
        Platform.Overlay.NextLabel = null;
        ads_time = Now;
        showingAds = true;
        action?.Invoke();
        Constant.LogFirebaseEvent("reward_" + position);
        Constant.LogBtnAdUnlock(vehicleType ?? "", vehicle ?? "");
        Constant.IncrementRewardCount();
    }

    /// <summary>
    /// False until InitAdUnits has built the rewarded comparator, then true when either network has
    /// an ad to show.
    /// </summary>
    public bool IsReady() => rewardView != null && rewardView.CanShowAds();

    public bool IsReadySkip() => interView != null && interView.CanShowAds();

    public void ShowBanner()
    {
        bannerView?.Show();
        Constant.BannerShow();
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowOpenAds()
    {
        // open_ads defaults to 0, so without a remote configuration app-open ads stay off on this
        // path.
        if (RemoteOpenAds != 0) AppOpenManager.Instance.ShowAppOpen();
    }

    public void NativeAdsRequest(INativeAdView aUnitView)
    {
        DebugHelper.Log(string.Format("Native Manager: {0}", nativeManager));
        DebugHelper.Log(string.Format("Ad UnitView: {0}", aUnitView));
        // The manager is looked up in OnStart, first on this object and then in the scene, so a
        // request made before that also ends here.
        if (nativeManager == null)
        {
            DebugHelper.LogError("No native ad manager in the scene");
            return;
        }
        nativeManager.OnRequiestNativeCall(aUnitView);
    }

    /// <summary>
    /// Lowers showingAds five seconds from now; a resume within that time is still taken as the end
    /// of an ad.
    /// </summary>
    public void EndAds() => Invoke(_EndAds, 5f);

    private void _EndAds() => showingAds = false;

    /// <summary>
    /// Tests the cool-down alone, with the same strict comparison as ShowAdUnit; it does not say
    /// that an ad is loaded.
    /// </summary>
    public bool CanShowForceAds() => ads_time + RemoteAdsTime < Now;

    protected override void OnApplicationPause(bool paused)
    {
        // Acts on the resume (paused is false), and just for the copy holding the slot.
        if (paused || instance != this) return;
        if (!Platform.Max.IsInitialized) return;
        if (showingAds)
        {
            // The return ends one of our own full-screen ads, not a trip away from the game.
            showingAds = false;
            return;
        }
        // double_ads of 1 or more skips the cool-down; otherwise a return 10 seconds after the
        // last ad shows nothing under the default 20. ShowOpenAds still applies open_ads.
        if (RemoteDoubleAds >= 1 || CanShowForceAds()) ShowOpenAds();
    }

    // Revenue reporting.

    public static void SendAdjustRevenueMAX(double revenue, string unit, string placement, string network)
    {
        var record = new AdRevenueRecord("applovin_max_sdk") { AdRevenueNetwork = network, AdRevenueUnit = unit, AdRevenuePlacement = placement };
        record.SetRevenue(revenue, "USD");
        PlatformServices.Current.Attribution.TrackAdRevenue(record);
    }

    public static void SendAdjustRevenueAdmob(long revenue, string currenyCode)
    {
        var record = new AdRevenueRecord("admob_sdk");
        // The direct network reports millionths of a currency unit: 2500 becomes 0.0025.
        record.SetRevenue(revenue / 1_000_000.0, currenyCode ?? "");
        PlatformServices.Current.Attribution.TrackAdRevenue(record);
    }

    public static void SendFirebaseRevenueMAX(double revenue, MaxAdInfo adInfo)
    {
        // Written as a negated test so that NaN is dropped along with zero and negative values; a
        // NaN would spoil the stored total for good.
        if (!(revenue > 0)) return;
        AddRevenue(revenue);
        PlatformServices.Current.Analytics.LogEvent(AnalyticsNames.EventAdImpression,
        [
            new AnalyticsParameter(AnalyticsNames.ParameterValue, revenue),
            new AnalyticsParameter(AnalyticsNames.ParameterCurrency, "USD"),
            new AnalyticsParameter("adNetwork", adInfo.NetworkName),
            new AnalyticsParameter("adFormat", adInfo.Placement),
        ]);
    }

    public static void SendFirebaseRevenueAdmob(long revenue, string currenyCode)
    {
        if (revenue <= 0) return;
        // Converted from millionths before it is added, so that the total holds whole currency
        // units like the mediation network's figures.
        double value = revenue / 1_000_000.0;
        AddRevenue(value);
        PlatformServices.Current.Analytics.LogEvent(AnalyticsNames.EventAdImpression,
        [
            new AnalyticsParameter(AnalyticsNames.ParameterValue, value),
            new AnalyticsParameter(AnalyticsNames.ParameterCurrency, currenyCode ?? ""),
            new AnalyticsParameter("adNetwork", "Google Ads"),
            new AnalyticsParameter("adFormat", ""),
        ]);
    }

    private static void AddRevenue(double value)
    {
        adsValueCache += value;
        // "R" with the invariant culture gives text that OnCreate reads back to the same double on
        // any device language, such as "0.0025" and never "0,0025".
        Preferences.SetString("valueCache", adsValueCache.ToString("R", CultureInfo.InvariantCulture));
    }

    // The comparators' way back in.
    void IAdReports.MaxRevenuePaid(MaxAdInfo info)
    {
        // The attribution record goes out for any amount; the check for a positive value applies
        // to the analytics event and the total.
        SendAdjustRevenueMAX(info.Revenue, info.AdUnitIdentifier, info.NetworkPlacement, info.NetworkName);
        SendFirebaseRevenueMAX(info.Revenue, info);
    }

    void IAdReports.AdmobRevenuePaid(AdValue value)
    {
        SendFirebaseRevenueAdmob(value.Value, value.CurrencyCode);
        SendAdjustRevenueAdmob(value.Value, value.CurrencyCode);
    }

    string IAdReports.LastInterstitialPosition => LastInterstitialPos;
    string IAdReports.LastRewardPosition => LastRewardPos;
    /// <summary>
    /// Works on this component directly, so it does not depend on who holds the slot.
    /// </summary>
    void IAdReports.MarkAdTime() => ads_time = Now;

    /// <summary>Clears the class-wide state (tests, a fresh start).</summary>
    public static void ResetStatics()
    {
        // Clears memory but not the stored "valueCache", so the next OnCreate picks the revenue
        // total up again.
        Slot.Clear();
        rewarded = null;
        LastInterstitialPos = "";
        LastRewardPos = "";
        adsValueCache = 0;
        FullScreenAdStarting = null;
        AppOpenManager.ResetStatics();
    }
}
