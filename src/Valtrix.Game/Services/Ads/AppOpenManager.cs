/*
 * Loads, shows and reloads app-open ads, keeping one ad from the direct network as a fallback for
 * the mediation network's. AdManager calls RequestAdmob and RequestMAX once each SDK is ready, and
 * subscribes the OnAppOpen handlers to the mediation events. SDK callbacks are posted to the main
 * thread before they act. ShowAppOpen picks the network and updates AdManager's cool-down and
 * showingAds; when an ad closes, the next one is requested.
 */
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;
using Valtrix.Game.Services.Analytics;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Game.Services.Ads;

/// <summary>App-open ads from both networks: the mediation network's when ready, else the direct one's.</summary>
public sealed class AppOpenManager
{
    private static AppOpenManager? _instance;

    /// <summary>Made once, on first use, for the current world's services.</summary>
    public static AppOpenManager Instance => _instance ??= new AppOpenManager(PlatformServices.Current, MainThreadQueue.For(World.Current));

    /// <summary>
    /// Raised for direct-network loads; a mediation load does not trigger it.
    /// </summary>
    public Action? OnAdsLoaded;
    /// <summary>
    /// The single direct ad held. Null while a load is out and after a failed one.
    /// </summary>
    private IAdmobAppOpenAd? _admobAd;
    private readonly PlatformServices _platform;
    private readonly MainThreadQueue _main;

    private AppOpenManager(PlatformServices platform, MainThreadQueue main)
    {
        _platform = platform;
        _main = main;
    }

    public IAdmobAppOpenAd? AdmobAd => _admobAd;

    private static string MaxUnit => AdManager.AppOpenAdUnitId;

    public void RequestAdmob()
    {
        // The old ad is released before the load starts, so AdmobShowable is false until the
        // answer arrives.
        _admobAd?.Destroy();
        _admobAd = null;
        _platform.Admob.LoadAppOpen(_platform.Settings.Unit("game.admob.appOpen"), new AdRequest(), (ad, error) => _main.Post(() => OnAdmobLoaded(ad, error)));
    }

    private void OnAdmobLoaded(IAdmobAppOpenAd? ad, AdError? error)
    {
        if (ad == null)
        {
            Constant.OpenAppShowNotReady();
            DebugHelper.LogError("app open ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        DebugHelper.Log("App open ad loaded with response : " + ad.GetResponseInfo());
        Constant.OpenAppShowReady();
        _admobAd = ad;
        // Bound to this particular ad, so the handlers have to be attached again for each load.
        ad.OnAdPaid += value => _main.Post(() =>
        {
            AdManager.SendFirebaseRevenueAdmob(value.Value, value.CurrencyCode);
            AdManager.SendAdjustRevenueAdmob(value.Value, value.CurrencyCode);
        });
        ad.OnAdImpressionRecorded += () => _main.Post(() => DebugHelper.Log("App open ad recorded an impression."));
        ad.OnAdClicked += () => _main.Post(() => { Constant.OpenAppClick(); DebugHelper.Log("App open ad was clicked."); });
        ad.OnAdFullScreenContentOpened += () => _main.Post(() => DebugHelper.Log("App open ad full screen content opened."));
        // A shown ad is used up, so closing it requests a replacement; a failed show below does
        // the same.
        ad.OnAdFullScreenContentClosed += () => _main.Post(() => { DebugHelper.Log("App open ad full screen content closed."); RequestAdmob(); });
        ad.OnAdFullScreenContentFailed += e => _main.Post(() =>
        {
            DebugHelper.LogError("App open ad failed to open full screen content with error : " + e);
            RequestAdmob();
        });
        // Raised last, when the ad is stored and its handlers are attached, so a listener may show
        // it straight away.
        OnAdsLoaded?.Invoke();
    }

    public void RequestMAX() => _platform.Max.LoadAppOpenAd(MaxUnit);

    // The facade subscribes these to the mediation network's app-open notices.
    public const float ShowingTimeScale = 0.01f;

    // The scale the ad found: a pause menu or question dialog under it keeps its own 0 afterwards.
    private float _scaleBefore = 1f;
    /// <summary>
    /// True between the displayed and hidden notices, while _scaleBefore holds a value to restore.
    /// </summary>
    private bool _slowed;

    public void OnAppOpenDisplayed(string unit, MaxAdInfo info) => _main.Post(() =>
    {
        // A second displayed notice must not save again: it would record 0.01 as the old scale and
        // leave the game slowed after the ad. With a pause menu open, the scale goes 0, 0.01, then
        // back to 0.
        if (!_slowed) _scaleBefore = Time.TimeScale;
        _slowed = true;
        Time.TimeScale = ShowingTimeScale;
    });

    public void OnAppOpenRevenuePaid(string unit, MaxAdInfo info) => _main.Post(() =>
    {
        AdManager.SendAdjustRevenueMAX(info.Revenue, info.AdUnitIdentifier, info.NetworkPlacement, info.NetworkName);
        AdManager.SendFirebaseRevenueMAX(info.Revenue, info);
    });

    public void OnAppOpenHidden(string unit, MaxAdInfo info) => _main.Post(() =>
    {
        RequestMAX();
        // Restores just when the scale is still the ad's own; if other code set it to 1 in the
        // meantime, that value stands.
        if (_slowed && Time.TimeScale == ShowingTimeScale) Time.TimeScale = _scaleBefore;
        _slowed = false;
        // Restarts the cool-down at closing, so the time spent watching the ad does not count
        // towards it.
        AdManager.MarkAdTime();
    });

    private bool AdmobShowable => _admobAd != null && _admobAd.CanShowAd();

    public void ShowAppOpen()
    {
        // The return in the last branch keeps the steps below for a started ad: with neither
        // network ready, nothing is logged, no event is raised and showingAds stays as it was.
        if (_platform.Max.IsAppOpenAdReady(MaxUnit))
        {
            AdManager.MarkAdTime();
            _platform.Max.ShowAppOpenAd(MaxUnit);
        }
        else if (AdmobShowable)
        {
            AdManager.MarkAdTime();
            _admobAd!.Show();
        }
        else
        {
            return;
        }
        Constant.OpenAppShow();
        AdManager.RaiseFullScreenAdStarting();
        // The return from this ad is not a trip away from the game: no app-open ad may follow it.
        if (AdManager.instance != null) AdManager.instance.showingAds = true;
    }

    public bool IsReady() => _platform.Max.IsAppOpenAdReady(MaxUnit) || AdmobShowable;

    /// <summary>
    /// Asks the mediation network alone. When nothing is ready it starts a load for a later call
    /// and returns false.
    /// </summary>
    public bool ShowAdIfReady()
    {
        bool ready = _platform.Max.IsAppOpenAdReady(MaxUnit);
        if (ready) _platform.Max.ShowAppOpenAd(MaxUnit);
        else RequestMAX();
        return ready;
    }

    /// <summary>
    /// The next use of Instance builds a new manager from the services and queue current at that
    /// time.
    /// </summary>
    public static void ResetStatics() => _instance = null;
}
