/*
 * Simulates a mediation network that keeps one UnitState for each format and unit id. Load fills
 * that state after a delay, Show consumes a ready full-screen ad and passes a Session to the
 * overlay, and results are raised on the format's MaxFormatEvents through the CallbackDispatcher.
 * CreateBanner starts a banner's first load, after which ScheduleBannerRefresh keeps the cycle
 * going. Delayed work compares LoadGeneration with the number it captured, so work for a replaced
 * or destroyed banner is dropped. InitializeSdk has to finish before a load can succeed.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Max;
using Valtrix.Platform.Ads.Surfaces;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// The mediation network's stand-in. Loads answer after the unit's delay by its fill and price;
/// full-screen ads open the shared overlay; banners draw as surfaces and refresh by themselves.
/// </summary>
public sealed class SimulatedMaxNetwork : IMaxNetwork
{
    public const string DisplayName = "AppLovin MAX";

    private sealed class UnitState
    {
        /// <summary>
        /// True while an answer is pending; a further Load in that time returns without an event of
        /// its own.
        /// </summary>
        public bool Loading;
        /// <summary>
        /// The filled ad, or null. Show clears it for full-screen formats, while a banner keeps it
        /// until a newer fill replaces it or the banner is recreated or destroyed.
        /// </summary>
        public MaxAdInfo? Ready;
        /// <summary>
        /// Null until CreateBanner runs and again after DestroyBanner.
        /// </summary>
        public AdSurface? Banner;
        /// <summary>
        /// Raised by each started load and by banner creation and destruction, which makes earlier
        /// delayed actions stale.
        /// </summary>
        public int LoadGeneration;
    }

    private readonly SimulationScheduler _scheduler;
    private readonly CallbackDispatcher _dispatcher;
    private readonly AdFill _fill;
    private readonly FullScreenAdOverlay _overlay;
    private readonly AdSurfaces _surfaces;
    // Readiness may be asked from any thread; state changes only on the main thread.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(AdFormat, string), UnitState> _units = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private bool _initializing;

    public SimulatedMaxNetwork(SimulationScheduler scheduler, CallbackDispatcher dispatcher, AdFill fill, FullScreenAdOverlay overlay, AdSurfaces surfaces)
    {
        _scheduler = scheduler;
        _dispatcher = dispatcher;
        _fill = fill;
        _overlay = overlay;
        _surfaces = surfaces;
    }

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public event Action? SdkInitialized;

    public MaxFormatEvents Interstitial { get; } = new();
    public MaxFormatEvents Rewarded { get; } = new();
    public MaxFormatEvents Banner { get; } = new();
    public MaxFormatEvents AppOpen { get; } = new();

    /// <summary>Every load asked for, in order (format, unit): tests read the retry pattern from it.</summary>
    public List<(AdFormat Format, string Unit, double At)> LoadLog { get; } = new();

    /// <summary>Extra parameters set on banners.</summary>
    public Dictionary<(string Unit, string Key), string> BannerExtras { get; } = new();

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (Marshal(() => InitializeSdk())) return;
        // Repeated calls are ignored and raise no second SdkInitialized, so handlers have to
        // subscribe before the first one is delivered.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        // A missing key only logs a warning; initialization still completes.
        if (string.IsNullOrEmpty(SdkKey)) DebugLog.LogWarning("Mediation SDK initialised without an SDK key");
        _scheduler.After(_fill.Settings.InitDelay, () =>
        {
            IsInitialized = true;
            _dispatcher.Deliver(() => SdkInitialized?.Invoke());
        });
    }

    /// <summary>
    /// Creates the state on first use, so the same instance can be captured by delayed actions and
    /// compared later.
    /// </summary>
    private UnitState State(AdFormat format, string unit) => _units.GetOrAdd((format, unit), static _ => new UnitState());

    /// <summary>
    /// A call from another thread (an SDK callback reloading, say) is carried to the main thread,
    /// as the real SDKs do, so the overlay and the pause notices only ever run there.
    /// </summary>
    private bool Marshal(Action call)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) return false;
        _scheduler.After(0, call);
        return true;
    }

    /// <summary>
    /// Formats other than the three full-screen ones share the Banner events.
    /// </summary>
    private MaxFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.AppOpen => AppOpen,
        _ => Banner,
    };

    private static string Label(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        _ => "NATIVE",
    };

    private MaxAdInfo Info(AdFormat format, string unit, string placement = "")
    {
        var p = _fill.Profile(unit);
        var network = string.IsNullOrEmpty(p.NetworkName) ? "AppLovin" : p.NetworkName;
        // Min keeps the slice valid for ids shorter than four characters. For example, unit
        // "abcdef" on "AppLovin" gives "applovin_placement_abcd", and an Ecpm of 5 gives a revenue
        // of 0.005 for one impression.
        return new MaxAdInfo(unit, Label(format), network, network.ToLowerInvariant() + "_placement_" + unit[..Math.Min(4, unit.Length)], placement, p.Ecpm / 1000.0);
    }

    private void Load(AdFormat format, string unit)
    {
        if (Marshal(() => Load(format, unit))) return;
        unit ??= "";
        // Logged before the early returns, so rejected and ignored loads are recorded as well.
        LoadLog.Add((format, unit, _scheduler.Now));
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            _dispatcher.Deliver(() => events.RaiseLoadFailed(unit, new MaxError(MaxErrorCode.Unspecified, "SDK not initialised")));
            return;
        }
        var s = State(format, unit);
        if (s.Loading) return;
        // An unshown full-screen ad is announced again instead of being replaced. Banners are
        // excluded because a refresh has to load anew while the previous ad is still in Ready.
        if (s.Ready != null && format != AdFormat.Banner)
        {
            var ready = s.Ready;
            _scheduler.After(0, () => _dispatcher.Deliver(() => events.RaiseLoaded(unit, ready)));
            return;
        }
        s.Loading = true;
        int generation = ++s.LoadGeneration;
        var profile = _fill.Profile(unit);
        _scheduler.After(profile.LoadDelay, () =>
        {
            // Suppose CreateBanner is called twice before the first answer: the first call raises
            // the number to 1 and its load captures 2, the second raises it to 3 and its load
            // captures 4. The first answer still holds 2 and stops here.
            if (generation != s.LoadGeneration) return;
            s.Loading = false;
            if (_fill.Fills(unit))
            {
                var info = Info(format, unit);
                s.Ready = info;
                // Only the banner methods set this surface, so the block is skipped for
                // full-screen formats.
                if (s.Banner != null)
                {
                    s.Banner.Loaded = true;
                    s.Banner.Ecpm = profile.Ecpm;
                    // A hidden banner earns nothing at load time; ShowBanner pays for the loaded
                    // ad when it appears.
                    if (s.Banner.Shown) PayBannerImpression(unit, info);
                    ScheduleBannerRefresh(unit, s, generation);
                }
                _dispatcher.Deliver(() => events.RaiseLoaded(unit, info));
            }
            else
            {
                // Codes 204 and 3 both become NoFill; other codes are kept if MaxErrorCode defines
                // them and otherwise become Unspecified.
                var code = profile.FailureCode == 204 || profile.FailureCode == 3 ? MaxErrorCode.NoFill
                    : Enum.IsDefined(typeof(MaxErrorCode), profile.FailureCode) ? (MaxErrorCode)profile.FailureCode : MaxErrorCode.Unspecified;
                var error = new MaxError(code, code == MaxErrorCode.NoFill ? "No Fill" : "Load failed", "simulated: unit " + unit);
                // A failed load also schedules the next one, so a single failure does not end the
                // banner's refresh cycle.
                if (s.Banner != null && format == AdFormat.Banner) ScheduleBannerRefresh(unit, s, generation);
                _dispatcher.Deliver(() => events.RaiseLoadFailed(unit, error));
            }
        });
    }

    /// <summary>
    /// Looks the state up without creating it, so asking about an unknown unit returns false and
    /// leaves no entry.
    /// </summary>
    private bool IsReady(AdFormat format, string unit) => _units.TryGetValue((format, unit ?? ""), out var s) && s.Ready != null;

    private void Show(AdFormat format, string unit, string? placement)
    {
        if (Marshal(() => Show(format, unit, placement))) return;
        unit ??= "";
        var events = EventsOf(format);
        var s = State(format, unit);
        // With no ad ready, the info is built only so that the failure event has something to
        // carry.
        var info = s.Ready ?? Info(format, unit, placement ?? "");
        if (s.Ready == null)
        {
            _dispatcher.Deliver(() => events.RaiseDisplayFailed(unit, new MaxError(MaxErrorCode.FullscreenAdNotReady, "Ad not ready"), info));
            return;
        }
        // Makes a copy with the placement of this show, since the ad was loaded before its
        // placement was known.
        info = info with { Placement = placement ?? "" };
        // Asked before Ready is cleared, so a refusal here leaves the ad loaded for a later
        // attempt.
        if (!_overlay.CanOpen(format, out var refused))
        {
            _dispatcher.Deliver(() => events.RaiseDisplayFailed(unit, new MaxError(MaxErrorCode.FullscreenAdAlreadyShowing, refused), info));
            return;
        }
        s.Ready = null; // an ad is shown once
        // Ready is already null, so a simulated display failure uses the ad up and a new load is
        // needed.
        if (_fill.ShowFails(unit))
        {
            _dispatcher.Deliver(() => events.RaiseDisplayFailed(unit, new MaxError(MaxErrorCode.AdDisplayFailed, "Display failed"), info));
            return;
        }
        var p = _fill.Profile(unit);
        double countdown = format == AdFormat.Rewarded ? _fill.Settings.RewardedCountdown : _fill.Settings.InterstitialCountdown;
        var session = new Session(this, events, unit, info);
        if (!_overlay.TryOpen(DisplayName + " (" + info.NetworkName + ")", format, unit, placement ?? "", p.Ecpm, "USD", countdown, session, out _))
        {
            _dispatcher.Deliver(() => events.RaiseDisplayFailed(unit, new MaxError(MaxErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is showing"), info));
            return;
        }
        // Display is delivered ahead of revenue, so listeners are told of the showing before its
        // payment.
        _dispatcher.Deliver(() => events.RaiseDisplayed(unit, info));
        _dispatcher.Deliver(() => events.RaiseRevenuePaid(unit, info));
    }

    /// <summary>
    /// Turns the overlay's reports for one shown ad into events, all carrying the info that was
    /// announced when it was displayed.
    /// </summary>
    private sealed class Session : IFullScreenAdSession
    {
        private readonly SimulatedMaxNetwork _net;
        private readonly MaxFormatEvents _events;
        private readonly string _unit;
        private readonly MaxAdInfo _info;

        public Session(SimulatedMaxNetwork net, MaxFormatEvents events, string unit, MaxAdInfo info)
        {
            _net = net;
            _events = events;
            _unit = unit;
            _info = info;
        }

        public void OnClicked() => _net._dispatcher.Deliver(() => _events.RaiseClicked(_unit, _info));

        public void OnRewardEarned() => _net._dispatcher.Deliver(() => _events.RaiseRewardReceived(_unit, new MaxReward("coins", 1), _info));

        /// <summary>
        /// Hidden is raised whether or not a reward was earned, because OnRewardEarned reports the
        /// reward separately.
        /// </summary>
        public void OnClosed(bool rewardEarned) => _net._dispatcher.Deliver(() => _events.RaiseHidden(_unit, _info));
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(AdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(AdFormat.Rewarded, adUnitId, placement);

    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);
    public void ShowAppOpenAd(string adUnitId, string? placement = null) => Show(AdFormat.AppOpen, adUnitId, placement);

    public void CreateBanner(string adUnitId, AdScreenEdge position)
    {
        if (Marshal(() => CreateBanner(adUnitId, position))) return;
        adUnitId ??= "";
        var s = State(AdFormat.Banner, adUnitId);
        // A unit has at most one surface, so an existing banner is taken down before its
        // replacement is added.
        if (s.Banner != null) _surfaces.Remove(s.Banner);
        s.Banner = _surfaces.Add(DisplayName, AdFormat.Banner, adUnitId, position, 320, 50);
        s.Ready = null;
        // Loading has to be cleared before the Load below, or a load pending for the old banner
        // would make it return early and leave the new surface without an ad.
        s.Loading = false;
        s.LoadGeneration++;
        Load(AdFormat.Banner, adUnitId);
    }

    private void ScheduleBannerRefresh(string unit, UnitState s, int generation)
    {
        double refresh = _fill.Settings.BannerRefresh;
        // A refresh interval of zero or less turns automatic refreshing off.
        if (refresh <= 0) return;
        _scheduler.After(refresh, () =>
        {
            // Stops when the banner is gone or a newer load has taken over. With a refresh of 10
            // and a load delay of 1, loads start at 0, 11 and 22, since the interval counts from
            // each answer.
            if (s.Banner == null || generation != s.LoadGeneration) return;
            Load(AdFormat.Banner, unit);
        });
    }

    private void PayBannerImpression(string unit, MaxAdInfo info) =>
        _dispatcher.Deliver(() => Banner.RaiseRevenuePaid(unit, info));

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => BannerExtras[(adUnitId ?? "", key)] = value;

    public void ShowBanner(string adUnitId)
    {
        if (Marshal(() => ShowBanner(adUnitId))) return;
        var s = State(AdFormat.Banner, adUnitId ?? "");
        // Showing a banner that is already shown does nothing, so repeated calls do not pay again.
        if (s.Banner == null || s.Banner.Shown) return;
        s.Banner.Shown = true;
        // If no ad has loaded yet, nothing is paid here; the load's answer pays once it finds the
        // banner shown.
        if (s.Ready != null) PayBannerImpression(adUnitId ?? "", s.Ready);
    }

    public void HideBanner(string adUnitId)
    {
        if (Marshal(() => HideBanner(adUnitId))) return;
        var s = State(AdFormat.Banner, adUnitId ?? "");
        // Hiding keeps the surface, the loaded ad and the refresh cycle, so loads go on without
        // paying impressions.
        if (s.Banner != null) s.Banner.Shown = false;
    }

    public void DestroyBanner(string adUnitId)
    {
        if (Marshal(() => DestroyBanner(adUnitId))) return;
        var s = State(AdFormat.Banner, adUnitId ?? "");
        if (s.Banner != null) _surfaces.Remove(s.Banner);
        s.Banner = null;
        s.Ready = null;
        s.Loading = false;
        // The state object stays in the map and its number keeps rising, so a pending load or
        // refresh cannot match a banner created later for the same unit.
        s.LoadGeneration++;
    }

    /// <summary>Whether a banner of the unit is drawn now.</summary>
    public bool IsBannerVisible(string adUnitId) => _units.TryGetValue((AdFormat.Banner, adUnitId), out var s) && s.Banner is { Visible: true };
}
