/*
 * Chooses which network's banner sits at the bottom of the screen. RequestAdmob and Init start the
 * two loads independently, and each finished load sets its flag and, with AutoShow, calls Show.
 * Show prefers the mediation banner and drops a loaded direct one, so the order in which the loads
 * finish does not matter.
 */
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.Analytics;
using Valtrix.Platform;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Game.Services.Ads;

/// <summary>The bottom banner from either network; the mediation network wins once it has one.</summary>
public sealed class BannerCompare : AdCompare
{
    public const int admobMax = 3;

    public bool AutoShow;
    public bool isAdmobLoaded, isMaxLoaded;
    public int admobIndex, admobCount;
    private IAdmobBannerView? _admobBanner;
    /// <summary>
    /// Init may run again with another id; the handlers compare with the current maxID, so one
    /// subscription is enough.
    /// </summary>
    private bool _maxSubscribed;

    public BannerCompare(PlatformServices platform, MainThreadQueue main, IAdReports reports) : base(platform, main, reports) { }

    public IAdmobBannerView? AdmobBanner => _admobBanner;

    public override void Init(string maxID)
    {
        base.Init(maxID);
        var max = Platform.Max;
        max.CreateBanner(this.maxID, AdScreenEdge.BottomCenter);
        max.SetBannerExtraParameter(this.maxID, "adaptive_banner", "true");
        if (_maxSubscribed) return;
        _maxSubscribed = true;
        var e = max.Banner;
        // The unit test skips notices for other ad units; the flag changes on the main thread,
        // where Show and Hide read it.
        e.Loaded += (unit, info) => { if (unit == this.maxID) Main.Post(() => { isMaxLoaded = true; if (AutoShow) Show(); }); };
        e.Clicked += (unit, info) => { if (unit == this.maxID) Main.Post(Constant.BannerClick); };
        e.RevenuePaid += (unit, info) =>
        {
            if (unit != this.maxID) return;
            Main.Post(() => Reports.MaxRevenuePaid(info));
        };
    }

    /// <summary>Asks the direct network for a standard banner at the bottom.</summary>
    public void RequestAdmob()
    {
        // Removes the previous view first, so two direct banners never overlap.
        _admobBanner?.Destroy();
        _admobBanner = null;
        isAdmobLoaded = false;
        var unit = Platform.Settings.Unit("game.admob.banner");
        var view = Platform.Admob.CreateBannerView(unit, AdSize.Banner, AdScreenEdge.Bottom);
        _admobBanner = view;
        view.OnBannerAdLoaded += () => Main.Post(() =>
        {
            // A late answer from a replaced or destroyed view must not mark the current one as
            // loaded.
            if (_admobBanner != view) return;
            isAdmobLoaded = true;
            Constant.BannerShowReady();
            if (AutoShow) Show();
        });
        view.OnBannerAdLoadFailed += _ => Main.Post(Constant.BannerShowNotReady);
        view.OnAdPaid += value => Main.Post(() => Reports.AdmobRevenuePaid(value));
        view.LoadAd(new AdRequest());
    }

    public override void Show()
    {
        if (isMaxLoaded)
        {
            // A direct banner still loading is left alone here; when it finishes with AutoShow on,
            // its handler calls Show again and it is destroyed then.
            if (_admobBanner != null && isAdmobLoaded)
            {
                _admobBanner.Destroy();
                _admobBanner = null;
                isAdmobLoaded = false;
            }
            Platform.Max.ShowBanner(maxID);
        }
        else if (_admobBanner != null && isAdmobLoaded)
        {
            _admobBanner.Show();
        }
    }

    public void Hide()
    {
        // Both networks are handled, since a loaded direct banner can exist beside the mediation
        // one until Show runs.
        if (isMaxLoaded) Platform.Max.HideBanner(maxID);
        if (_admobBanner != null && isAdmobLoaded) _admobBanner.Hide();
    }
}
