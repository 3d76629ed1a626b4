using System.Collections;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Max;
using Valtrix.Platform.Ads.Surfaces;

namespace Valtrix.Ads.Mediation;

/// <summary>
/// Mediation level 0: interstitial, rewarded, banner and app-open ads through the mediation network
/// alone. Loads every format once the SDK is up, retries failures with a growing delay, and keeps
/// the resume app-open ad away from the moments right after a full-screen ad. The richer levels
/// derive from it.
/// </summary>
public partial class Level1AdMediation : AdsCore
{
    /// <summary>Resume app-open ads stay blocked this long after a full-screen ad closed (scaled time).</summary>
    public const float BlockAppOpenSeconds = 4f;
    private const int MaxBackoffExponent = 6;

    public string maxSDK = "";
    public string idFAMax = "";
    public string idRWMax = "";
    public string idBNMax = "";
    public string idOpenAds = "";
    [NonSerialized] public bool isInitMaxComplete;
    [NonSerialized] public bool isTimerBlockActive;
    [NonSerialized] public bool isBlockAppOpenAfterAds;
    [NonSerialized] public bool isIgnoreBlockAOAfterAds;
    [NonSerialized] public bool isIgnoreBlockAOAfterAO;
    [NonSerialized] public float blockAppOpenAdsTimer;
    [NonSerialized] public int interstitialRetryAttempt, rewardedRetryAttempt, bannerRetryAttempt, openAdsRetryAttempt;
    [NonSerialized] public bool isLoadedBannerMax;
    [NonSerialized] public bool isShowingBannerMax;
    [NonSerialized] public bool isOpenAppLoaded;

    [NonSerialized] private IMaxNetwork? _max;
    [NonSerialized] private Action? _onSdkInitialized;
    [NonSerialized] private readonly List<Action> _unsubscribe = new();

    protected IMaxNetwork Max => _max ??= LibraryServices.For(this).Max;
    protected FullScreenAdOverlay Overlay => LibraryServices.For(this).Overlay;
    protected static AdsDebugBoard Board => AdsDebugBoard.Ins;

    /// <summary>The delay before the next load after <paramref name="attempt"/> failures in a row: 2, 4 ... 64 s.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, MaxBackoffExponent));

    public override void Init(AdsManager.NetworkInfor netInfor)
    {
        CopyMaxSettings(netInfor, withBanner: true);
        StartMaxSdk();
    }

    protected void CopyMaxSettings(AdsManager.NetworkInfor netInfor, bool withBanner)
    {
        var max = netInfor.maxInforIns;
        maxSDK = max.maxSDKKey;
        idFAMax = max.idFA;
        idRWMax = max.idRW;
        if (withBanner) idBNMax = max.idBN;
        idOpenAds = max.idOA;
        var openApp = AdsManager.AdsConfig.openApp;
        isIgnoreBlockAOAfterAds = openApp.isShowAfterFullScreenAds;
        isIgnoreBlockAOAfterAO = openApp.isShowAfterFullScreenAds2;
    }

    protected void StartMaxSdk()
    {
        _onSdkInitialized = LibraryServices.Post(OnMaxSdkInitialized);
        Max.SdkInitialized += _onSdkInitialized;
        Max.SetSdkKey(maxSDK);
        // The game's own ad stack may have started the shared SDK already; then no event comes.
        if (Max.IsInitialized) _onSdkInitialized();
        else Max.InitializeSdk();
    }

    private void OnMaxSdkInitialized()
    {
        if (isInitMaxComplete) return;
        isInitMaxComplete = true;
        InitializeAppOpenAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    /// <summary>
    /// Listens to one format's notifications for one of our units only: the game's stack shares
    /// the SDK, and its ads are none of ours. Every answer reaches our state through the main-thread queue.
    /// </summary>
    protected void Listen(MaxFormatEvents events, Func<string> unit,
        Action<MaxAdInfo>? loaded = null, Action<MaxError>? loadFailed = null, Action<MaxAdInfo>? displayed = null,
        Action<MaxError, MaxAdInfo>? displayFailed = null, Action<MaxAdInfo>? clicked = null, Action<MaxAdInfo>? hidden = null,
        Action<MaxAdInfo>? revenuePaid = null, Action<MaxReward, MaxAdInfo>? rewardReceived = null)
    {
        bool Ours(string u) => u == unit() && !IsDestroyed;
        if (loaded != null) { Action<string, MaxAdInfo> h = (u, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => loaded(i)); }; events.Loaded += h; _unsubscribe.Add(() => events.Loaded -= h); }
        if (loadFailed != null) { Action<string, MaxError> h = (u, e) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => loadFailed(e)); }; events.LoadFailed += h; _unsubscribe.Add(() => events.LoadFailed -= h); }
        if (displayed != null) { Action<string, MaxAdInfo> h = (u, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => displayed(i)); }; events.Displayed += h; _unsubscribe.Add(() => events.Displayed -= h); }
        if (displayFailed != null) { Action<string, MaxError, MaxAdInfo> h = (u, e, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => displayFailed(e, i)); }; events.DisplayFailed += h; _unsubscribe.Add(() => events.DisplayFailed -= h); }
        if (clicked != null) { Action<string, MaxAdInfo> h = (u, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => clicked(i)); }; events.Clicked += h; _unsubscribe.Add(() => events.Clicked -= h); }
        if (hidden != null) { Action<string, MaxAdInfo> h = (u, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => hidden(i)); }; events.Hidden += h; _unsubscribe.Add(() => events.Hidden -= h); }
        if (revenuePaid != null) { Action<string, MaxAdInfo> h = (u, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => revenuePaid(i)); }; events.RevenuePaid += h; _unsubscribe.Add(() => events.RevenuePaid -= h); }
        if (rewardReceived != null) { Action<string, MaxReward, MaxAdInfo> h = (u, r, i) => { if (Ours(u)) AdsManager.AdsEnqueueCallback(() => rewardReceived(r, i)); }; events.RewardReceived += h; _unsubscribe.Add(() => events.RewardReceived -= h); }
    }

    protected override void OnDestroy()
    {
        if (_max != null && _onSdkInitialized != null) _max.SdkInitialized -= _onSdkInitialized;
        foreach (var off in _unsubscribe) off();
        _unsubscribe.Clear();
    }

    protected override void OnUpdate() => Update();

    /// <summary>The unblock timer; levels that add timers call this first.</summary>
    public virtual void Update()
    {
        if (!isTimerBlockActive) return;
        blockAppOpenAdsTimer += Time.DeltaTime;
        if (blockAppOpenAdsTimer < BlockAppOpenSeconds) return;
        isTimerBlockActive = false;
        isBlockAppOpenAfterAds = false;
        blockAppOpenAdsTimer = 0f;
        if (debuggable) DebugLog.Log("Timeout block AO after fullscreen ads");
    }

    public void SetTimerBlockActive()
    {
        blockAppOpenAdsTimer = 0f;
        isTimerBlockActive = true;
    }

    protected static void MarkFullScreenClosed()
    {
        var m = AdsManager.Ins;
        if (m != null) m.lastTime = AdsManager.playTime;
    }

    protected static string CodeName(MaxError e) => e.Code.ToString();

    /// <summary>
    /// Shows our app-open ad as soon as the shared full-screen slot allows one: right after a
    /// full-screen ad the slot refuses app-open ads for a few seconds, so a chained one waits.
    /// </summary>
    protected void ShowMaxAppOpenWhenAllowed(string report)
    {
        StartRoutine(ShowWhenAllowed(report, () => Max.ShowAppOpenAd(idOpenAds)));
    }

    protected IEnumerator ShowWhenAllowed(string report, Action show)
    {
        var overlay = Overlay;
        while (!overlay.CanOpen(AdFormat.AppOpen, out _)) yield return null;
        AdsDebugReport.Report(AdsReportLine.AppOpen, report);
        show();
    }
}
