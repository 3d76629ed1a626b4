using System.Collections;
using System.Text.Json;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Native;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Platform.Analytics;
using Valtrix.Utilities.Storage;

namespace Valtrix.Ads.Manager;

/// <summary>
/// The in-house library's single entry point: the parsed documents, the active mediation level,
/// interstitial pacing, the rewarded hand-over, app-open on resume, impression counters and the
/// main-thread queue every ad-network callback posts into.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public enum EOAAction { NONE = 0, RATE = 1 }

    public const string InterstitialCountKey = "Interstitial count";
    public const string RewardCountKey = "Reward count";
    public const string LastVersionKey = "LastVersion";
    public const string BreakAdsPlacement = "zumek_break_ads";
    private const float PlayTimeTick = 0.5f;

    // Scene wiring.
    public NativeAdsManagerBase? NativeNormalManagerIns;
    public NativeAdsManagerBase? NativeBannerManagerIns;
    public AdsCore? MaxMediationIns;
    public AdsCore? MaxVsAdmobFloorIns;
    public AdsCore? MaxVsAdmobFloorVsCollapIns;
    /// <summary>The active level; the scene may preset it.</summary>
    public AdsCore? adsCoreIns;
    public bool debuggable;

    [NonSerialized] public StructAdsConfig adsConfig = new();
    [NonSerialized] public NetworkInfor netInfor = new();
    /// <summary>Play time when the last full-screen ad of any format or network closed.</summary>
    [NonSerialized] public float lastTime;
    /// <summary>Set by a mediation when a network reports the reward earned (possibly off the main thread).</summary>
    [NonSerialized] public volatile bool isGetReward;
    [NonSerialized] public Action? rwAction;
    /// <summary>The reward callback of the request whose ad is on screen: its reward is its own.</summary>
    [NonSerialized] public Action? shownRwAction;
    [NonSerialized] private bool _rewardBound;
    [NonSerialized] public string lastVersion = "";

    private static readonly InstanceSlot<AdsManager> Slot = new();
    public static float playTime;
    public static readonly MainThreadQueue AdsThreadCallback = new();
    public static string LastInterstitialPos = "";
    public static string LastRewardedPos = "";
    public static EOAAction OpenAdAction = EOAAction.NONE;
    public static bool ignoreAppOpenAction;
    public static bool firstTimeOpenApp = true;

    private static bool _ignoreInterstitial, _ignoreReward;
    private bool _collapFallback = NetConfigsSO.Instance.isUseCollapByDefault;

    /// <summary>Bypass toggle of the debug overlay; always false outside debug builds.</summary>
    public static bool ignoreInterstitial
    {
        get => _ignoreInterstitial && AdsDebugMode.IsDebugBuild;
        set => _ignoreInterstitial = value && AdsDebugMode.IsDebugBuild;
    }

    /// <summary>Bypass toggle that grants rewards without an ad; always false outside debug builds.</summary>
    public static bool ignoreReward
    {
        get => _ignoreReward && AdsDebugMode.IsDebugBuild;
        set => _ignoreReward = value && AdsDebugMode.IsDebugBuild;
    }

    public static AdsManager? Ins => Slot.Current;
    public static AdsCore? AdsCoreIns => Ins?.adsCoreIns.IsAlive() == true ? Ins.adsCoreIns : null;
    public static StructAdsConfig AdsConfig => Ins?.adsConfig ?? DefaultConfig;
    public static NetworkInfor NetInfor => Ins?.netInfor ?? DefaultNetwork;
    public static float PlayTime => playTime;

    private static readonly StructAdsConfig DefaultConfig = new();
    private static readonly NetworkInfor DefaultNetwork = new();

    // Life.

    protected override void OnCreate()
    {
        if (!Slot.Claim(this, destroyIfTaken: true, persist: true)) return;
        ResetProcessState();
        // The documents arrive a few seconds in; their first parse would otherwise stall that frame.
        var builtIn = NetConfigsSO.Instance;
        JsonTool.PrepareInBackground<NetworkInfor>(builtIn.dataNetworkAndroid);
        JsonTool.PrepareInBackground<StructAdsConfig>(builtIn.adsConfigsAndroid);
    }

    /// <summary>Class-wide state starts over with the instance that owns it.</summary>
    private static void ResetProcessState()
    {
        playTime = 0f;
        AdsThreadCallback.Clear();
        LastInterstitialPos = "";
        LastRewardedPos = "";
        OpenAdAction = EOAAction.NONE;
        ignoreAppOpenAction = false;
        firstTimeOpenApp = true;
        _ignoreInterstitial = false;
        _ignoreReward = false;
    }

    protected override void OnDestroy()
    {
        Slot.Release(this);
    }

    protected override void OnStart()
    {
        var prefs = Object.World.Preferences;
        lastVersion = prefs.GetString(LastVersionKey, Application.Version);
        prefs.SetString(LastVersionKey, Application.Version);
        // Debug mode switches the log on; outside it the engine's policy stands (warnings and errors kept).
        if (AdsDebugMode.IsOn) DebugLog.Enabled = true;
        StartRoutine(PlayTimeClock());
        StartRoutine(UpdateReport());
    }

    private static IEnumerator PlayTimeClock()
    {
        var tick = new WaitForSecondsRealtime(PlayTimeTick);
        while (true)
        {
            yield return tick;
            // The clock stands still while the application is in the background.
            if (!Application.IsPaused) playTime += PlayTimeTick;
        }
    }

    private IEnumerator UpdateReport()
    {
        yield return new WaitUntil(static () => RemoteConfig.Ins?.isFirebaseInitialized == true);
        if (lastVersion != Application.Version)
        {
            FirebaseEvent.LogEvent("zumek_update", new[]
            {
                new AnalyticsParameter("version", Application.Version),
                new AnalyticsParameter("last_version", lastVersion),
            });
        }
    }

    protected override void OnUpdate()
    {
        if (isGetReward)
        {
            isGetReward = false;
            Action? action;
            if (_rewardBound)
            {
                // A request made while the ad was up keeps waiting for an ad of its own.
                action = shownRwAction;
                _rewardBound = false;
                shownRwAction = null;
                if (rwAction == action) rwAction = null;
            }
            else
            {
                action = rwAction;
                rwAction = null;
            }
            action?.Invoke();
        }
        // One queued callback per frame keeps a burst of network callbacks from stalling a frame.
        AdsThreadCallback.RunOne();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (firstTimeOpenApp)
        {
            firstTimeOpenApp = false;
            return;
        }
        if (debuggable) DebugLog.Log("Show open ads when resume " + adsConfig.openApp.isShowWhenResume);
        if (!adsConfig.openApp.isShowWhenResume || AdsCoreIns == null) return;
        if (ignoreAppOpenAction) OpenAdAction = EOAAction.NONE;
        if (OpenAdAction != EOAAction.NONE)
        {
            AdsDebugReport.Report(AdsReportLine.AppOpen, string.Format("Open ads ignore by {0}", OpenAdAction));
            OpenAdAction = EOAAction.NONE;
            return;
        }
        adsCoreIns!.ShowOpenApp();
    }

    // Documents.

    public static void InitDataNetwork(string json)
    {
        var parsed = Parse<NetworkInfor>(json)?.Complete() ?? new NetworkInfor();
        if (Ins != null) Ins.netInfor = parsed;
    }

    public static void InitAdsConfig(string json)
    {
        var parsed = Parse<StructAdsConfig>(json)?.Complete() ?? new StructAdsConfig();
        if (Ins != null) Ins.adsConfig = parsed;
    }

    /// <summary>The document's model, or null when the text is empty, not JSON or not an object.</summary>
    internal static T? Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonTool.DeserializeObject<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            DebugLog.LogWarning($"The {typeof(T).Name} document does not parse; using defaults: {e.Message}");
            return null;
        }
    }

    // Mediation.

    public static void InitMediation()
    {
        var m = Ins;
        if (m == null) return;
        switch (m.netInfor.typeMediation)
        {
            case 0: m.adsCoreIns = m.MaxMediationIns; break;
            case 1: m.adsCoreIns = m.MaxVsAdmobFloorIns; break;
            case 2: m.adsCoreIns = m.MaxVsAdmobFloorVsCollapIns; break;
        }
        if (m.adsCoreIns == null) return;
        if (m.debuggable) DebugLog.Log(string.Format("Start init mediation {0}", m.netInfor.typeMediation));
        m.adsCoreIns.Init(m.netInfor);
        if (m.NativeNormalManagerIns.IsAlive() && m.NativeNormalManagerIns!.Enabled) m.NativeNormalManagerIns.Init(m.netInfor.nativeInforsIns);
        if (m.NativeBannerManagerIns.IsAlive() && m.NativeBannerManagerIns!.Enabled) m.NativeBannerManagerIns.Init(m.netInfor.nativeBannerInforsIns);
    }

    // Interstitials.

    /// <summary>Asks for an interstitial at a placement. <paramref name="actionDone"/> runs once, inside this call.</summary>
    public static void ShowInterstitial(string pos, Action? actionDone)
    {
        pos ??= "";
        if (ignoreInterstitial)
        {
            AdsDebugReport.Report(AdsReportLine.Interstitial, "Request " + pos + " => Ignore by script editor");
            actionDone?.Invoke();
            return;
        }
        var m = Ins;
        var core = AdsCoreIns;
        if (m == null || core == null || !m.adsConfig.isEnableInterstitial)
        {
            AdsDebugReport.Report(AdsReportLine.Interstitial, "Request " + pos + " => Set off");
            actionDone?.Invoke();
            return;
        }
        actionDone?.Invoke();
        if (pos != BreakAdsPlacement && !m.PassesPlacement(pos, report: true)) return;

        var p = new AnalyticsParameter("zumek_ads_pos", pos);
        FirebaseEvent.LogEvent("zumek_fa_show_ready", p);
        if (!core.IsFAReady()) FirebaseEvent.LogEvent("zumek_fa_show_notready", p);
        LastInterstitialPos = pos;
        core.ShowForceAds();
        AdsDebugReport.Report(AdsReportLine.Interstitial, "Request " + pos + " => Success request");
    }

    /// <summary>The same test without showing; the break-ad placement gets no exemption here.</summary>
    public static bool IsCanShowInterstitial(string pos)
    {
        if (ignoreInterstitial) return false;
        var m = Ins;
        if (m == null || AdsCoreIns == null || !m.adsConfig.isEnableInterstitial) return false;
        return m.PassesPlacement(pos ?? "", report: false);
    }

    private bool PassesPlacement(string pos, bool report)
    {
        var entry = FindPlacement(pos);
        if (entry == null || !entry.isShow)
        {
            if (report) AdsDebugReport.Report(AdsReportLine.Interstitial, "Request " + pos + " => Struct ads ignore");
            return false;
        }
        float interval = Interval(entry);
        float delta = playTime - lastTime;
        if (delta < interval)
        {
            if (report)
                AdsDebugReport.Report(AdsReportLine.Interstitial, string.Format("Request {0} => Delta time: {1} < Interval: {2}", pos, delta, interval));
            return false;
        }
        return true;
    }

    private InterstitialInfor? FindPlacement(string pos)
    {
        var list = adsConfig.interstitial;
        for (int i = 0; i < list.Length; i++)
            if (string.Equals(list[i].pos, pos, StringComparison.Ordinal)) return list[i];
        return null;
    }

    private float Interval(InterstitialInfor entry)
        => MathF.Max(adsConfig.minTimeInterstitialShow, entry.timeShow - adsConfig.decreaseInterTPI * GetInterstitialCount);

    /// <summary>The interval test alone for one placement entry.</summary>
    public bool IsAbleInterstitial(InterstitialInfor entry) => playTime - lastTime >= Interval(entry);

    // Rewarded.

    /// <summary>Asks for a rewarded ad; <paramref name="actionDone"/> runs on the main thread once the reward is earned.</summary>
    public static void ShowRewardVideo(string pos, Action? actionDone)
    {
        pos ??= "";
        if (ignoreReward)
        {
            AdsDebugReport.Report(AdsReportLine.Rewarded, "Request " + pos + " => Ignore by script");
            actionDone?.Invoke();
            return;
        }
        var m = Ins;
        var core = AdsCoreIns;
        if (m == null || core == null) return;
        var p = new AnalyticsParameter("zumek_ads_pos", pos);
        FirebaseEvent.LogEvent("zumek_rw_show_ready", p);
        if (!core.IsRewardedReady()) FirebaseEvent.LogEvent("zumek_rw_show_notready", p);
        m.rwAction = actionDone;
        LastRewardedPos = pos;
        core.ShowRewarded();
    }

    public static bool IsRewardedReady() => AdsCoreIns?.IsRewardedReady() == true;

    /// <summary>
    /// Called by a mediation level as it shows a rewarded ad: the pending request owns that ad's
    /// reward, even if another request replaces the pending callback before the reward arrives.
    /// </summary>
    public static void BindRewardToShownAd()
    {
        var m = Ins;
        if (m == null) return;
        m.shownRwAction = m.rwAction;
        m._rewardBound = true;
    }

    // Banner, app-open, native.

    public static void ShowBanner()
    {
        if (AdsCoreIns != null && AdsConfig.banner.isShow) AdsCoreIns.ShowBanner();
    }

    public static void HideBanner()
    {
        if (AdsCoreIns != null && AdsConfig.banner.isShow) AdsCoreIns.HiddenBanner();
    }

    public static bool IsActiveCollapBanner
    {
        get
        {
            var m = Ins;
            if (m == null) return NetConfigsSO.Instance.isUseCollapByDefault;
            return m.MaxVsAdmobFloorVsCollapIns is ICollapsibleBannerSwitch s ? s.IsActiveCollapBanner : m._collapFallback;
        }
        set
        {
            var m = Ins;
            if (m == null) return;
            if (m.MaxVsAdmobFloorVsCollapIns is ICollapsibleBannerSwitch s) s.IsActiveCollapBanner = value;
            else m._collapFallback = value;
        }
    }

    public static bool IsOpenAppReady() => AdsCoreIns?.IsOpenAppReady() == true;

    public static void ShowNormalNative(NativeUIManager ui)
    {
        var m = Ins;
        if (AdsCoreIns != null && m!.adsConfig.isEnableNative && m.NativeNormalManagerIns.IsAlive()) m.NativeNormalManagerIns!.Show(ui);
    }

    public static void FinishNormalNative()
    {
        var m = Ins;
        if (AdsCoreIns != null && m!.adsConfig.isEnableNative && m.NativeNormalManagerIns.IsAlive()) m.NativeNormalManagerIns!.Finish();
    }

    public static void ShowBannerNative(NativeUIManager ui)
    {
        var m = Ins;
        if (AdsCoreIns != null && m!.adsConfig.isEnableNative && m.NativeBannerManagerIns.IsAlive()) m.NativeBannerManagerIns!.Show(ui);
    }

    public static void FinishBannerNative()
    {
        var m = Ins;
        if (AdsCoreIns != null && m!.adsConfig.isEnableNative && m.NativeBannerManagerIns.IsAlive()) m.NativeBannerManagerIns!.Finish();
    }

    // Queue and counters.

    /// <summary>The only way a network callback reaches the library: safe from any thread, run later on the main thread.</summary>
    public static void AdsEnqueueCallback(Action? callback) => AdsThreadCallback.Post(callback);

    public static int GetInterstitialCount => Preferences.GetInt(InterstitialCountKey);
    public static int GetRewardCount => Preferences.GetInt(RewardCountKey);
    public static void SetInterstitialCount() => Preferences.SetInt(InterstitialCountKey, GetInterstitialCount + 1);
    public static void SetRewardCount() => Preferences.SetInt(RewardCountKey, GetRewardCount + 1);
}
