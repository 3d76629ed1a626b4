/*
 * Simulates an ad network by turning each request into a delayed action on the SimulationScheduler
 * and handing the outcome to the caller through the CallbackDispatcher. Interstitial, rewarded,
 * app-open and native overlay loads share the generic Load method, which asks AdFill for delay and
 * fill and builds the ad with the factory it is given. Initialize has to finish before a load can
 * succeed; until then Load answers with an error. Both methods re-post themselves when called off
 * the constructing thread, so their state changes stay on one thread.
 */
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Surfaces;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// The direct network's stand-in: each load answers once after the unit's delay with an ad or an
/// error; full-screen ads open the shared overlay; banners and overlays draw as surfaces.
/// </summary>
public sealed partial class SimulatedAdmobNetwork : IAdmobNetwork
{
    public const string DisplayName = "AdMob";

    private readonly SimulationScheduler _scheduler;
    private readonly CallbackDispatcher _dispatcher;
    private readonly AdFill _fill;
    private readonly FullScreenAdOverlay _overlay;
    private readonly AdSurfaces _surfaces;
    /// <summary>
    /// Set by the first Initialize call and never reset, so calls made before IsInitialized turns
    /// true do not start a second initialization.
    /// </summary>
    private bool _initializing;
    private int _responseCounter;
    /// <summary>
    /// The constructing thread counts as the main one, so it must also be the thread that pumps the
    /// scheduler; otherwise Marshal would queue the same call again at each pump.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Calls from other threads run on the main thread at the next pump, as the real SDK marshals them.</summary>
    private bool Marshal(Action call)
    {
        // False tells the caller to carry on here; true means the call is queued and the caller
        // must return at once, or the work would run twice.
        if (Environment.CurrentManagedThreadId == _mainThread) return false;
        _scheduler.After(0, call);
        return true;
    }

    public SimulatedAdmobNetwork(SimulationScheduler scheduler, CallbackDispatcher dispatcher, AdFill fill, FullScreenAdOverlay overlay, AdSurfaces surfaces)
    {
        _scheduler = scheduler;
        _dispatcher = dispatcher;
        _fill = fill;
        _overlay = overlay;
        _surfaces = surfaces;
    }

    public bool IsInitialized { get; private set; }

    public int ScreenWidth { get; set; } = 732;

    /// <summary>Every load asked for, in order (format, unit, time): tests read ladder walks from it.</summary>
    public List<(AdFormat Format, string Unit, double At)> LoadLog { get; } = new();

    /// <summary>Requests' extras by unit, last one wins (collapsible banners).</summary>
    public Dictionary<string, IReadOnlyDictionary<string, string>> LastExtras { get; } = new(StringComparer.Ordinal);

    public void Initialize(Action<AdmobInitStatus> done)
    {
        if (Marshal(() => Initialize(done))) return;
        if (IsInitialized)
        {
            _scheduler.After(0, () => _dispatcher.Deliver(() => done(new AdmobInitStatus(new Dictionary<string, bool>()))));
            return;
        }
        if (_initializing)
        {
            // The wait counts from this call, not from the first one: with an InitDelay of 1,
            // calls at 0 and 0.4 are answered at 1 and 1.4.
            _scheduler.After(_fill.Settings.InitDelay, () => _dispatcher.Deliver(() => done(new AdmobInitStatus(new Dictionary<string, bool>()))));
            return;
        }
        _initializing = true;
        _scheduler.After(_fill.Settings.InitDelay, () =>
        {
            // Set before the callback is delivered, so a load started inside it passes the
            // initialization check.
            IsInitialized = true;
            var status = new AdmobInitStatus(new Dictionary<string, bool> { ["simulated"] = true });
            _dispatcher.Deliver(() => done(status));
        });
    }

    private ResponseInfo NewResponse(string unit) =>
        new("sim-" + (++_responseCounter).ToString("D6"), "com.google.ads.mediation.simulated.Adapter", "Simulated (" + unit + ")");

    /// <summary>Runs the load: after the unit's delay the callback gets an ad (made by <paramref name="make"/>) or an error.</summary>
    private void Load<T>(AdFormat format, string unit, AdRequest? request, Func<ResponseInfo, T> make, Action<T?, AdError?> done, Action<T?>? onMainThread = null) where T : class
    {
        if (Marshal(() => Load(format, unit, request, make, done, onMainThread))) return;
        unit ??= "";
        // Logged before any check, so rejected loads appear too; a marshalled load carries the
        // time it ran, not the time it was asked for.
        LoadLog.Add((format, unit, _scheduler.Now));
        // The extras are copied so that later changes to the caller's request do not alter the
        // record.
        if (request != null) LastExtras[unit] = new Dictionary<string, string>(request.Extras);
        var profile = _fill.Profile(unit);
        if (!IsInitialized)
        {
            _scheduler.After(0, () => _dispatcher.Deliver(() => done(null, new AdError(AdErrorCodes.InternalError, "Mobile Ads SDK is not initialised."))));
            return;
        }
        _scheduler.After(profile.LoadDelay, () =>
        {
            if (string.IsNullOrEmpty(unit))
            {
                _dispatcher.Deliver(() => done(null, new AdError(AdErrorCodes.InvalidRequest, "Invalid ad unit id.")));
                return;
            }
            // Fill is decided when the delay ends, not when the load was requested.
            if (_fill.Fills(unit))
            {
                var ad = make(NewResponse(unit));
                // Runs before the result is delivered, so state updated here is in place when the
                // caller hears of the ad.
                onMainThread?.Invoke(ad);
                _dispatcher.Deliver(() => done(ad, null));
            }
            else
            {
                int code = profile.FailureCode;
                onMainThread?.Invoke(null);
                _dispatcher.Deliver(() => done(null, new AdError(code, code == AdErrorCodes.NoFill ? "No fill." : "Request failed (simulated).")));
            }
        });
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IAdmobInterstitialAd?, AdError?> done) =>
        Load<IAdmobInterstitialAd>(AdFormat.Interstitial, adUnitId, request, r => new FullScreenAd(this, AdFormat.Interstitial, adUnitId, r), done);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IAdmobRewardedAd?, AdError?> done) =>
        Load<IAdmobRewardedAd>(AdFormat.Rewarded, adUnitId, request, r => new FullScreenAd(this, AdFormat.Rewarded, adUnitId, r), done);

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAdmobAppOpenAd?, AdError?> done) =>
        Load<IAdmobAppOpenAd>(AdFormat.AppOpen, adUnitId, request, r => new FullScreenAd(this, AdFormat.AppOpen, adUnitId, r), done);

    /// <summary>
    /// A full-width request is turned into a concrete adaptive size here, from the ScreenWidth of
    /// this moment.
    /// </summary>
    public IAdmobBannerView CreateBannerView(string adUnitId, AdSize size, AdScreenEdge position) =>
        new BannerView(this, adUnitId ?? "", size.Width == AdSize.FullWidth ? AdSize.AnchoredAdaptive(ScreenWidth) : size, position);

    public IAdmobNativeLoader CreateNativeLoader(string adUnitId) => new NativeLoader(this, adUnitId ?? "");

    public void LoadNativeOverlay(string adUnitId, AdRequest request, NativeAdOptions options, Action<INativeOverlayAd?, AdError?> done) =>
        Load<INativeOverlayAd>(AdFormat.Native, adUnitId, request, r => new NativeOverlay(this, adUnitId, r), done);

    /// <summary>
    /// For example, an Ecpm of 2.5 is 0.0025 per impression, which becomes 2500 micro-units.
    /// </summary>
    private AdValue PaidValue(string unit)
    {
        var p = _fill.Profile(unit);
        // eCPM is per thousand impressions; one impression pays a thousandth, in micro-units.
        return new AdValue((long)Math.Round(p.Ecpm / 1000.0 * 1_000_000.0), p.Currency);
    }
}
