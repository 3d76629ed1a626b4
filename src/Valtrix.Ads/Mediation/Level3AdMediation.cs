/*
 * Keeps one bottom banner alive through a loop driven by Update and the banner's own callbacks.
 * RequestBanner replaces the current view and loads one unit; a failure moves _currentRequestOrder
 * to the next unit, and after the last one Update waits and starts over. A success sets
 * isBannerShow, which lets the refresh timer run until it asks again from the first unit.
 * Callbacks carry the view they belong to, so load answers from a replaced view are ignored.
 */
using System.Collections;
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Mediation;

/// <summary>
/// Mediation level 2: level 1 with the direct network's adaptive banner, optionally collapsible,
/// asked from up to three floored units, refreshed on a period and asked again 20 s after every
/// unit failed. Counts real time, so a pause does not freeze the banner.
/// </summary>
public sealed class Level3AdMediation : Level2AdMediation, ICollapsibleBannerSwitch
{
    public const float ReloadAfterFailSeconds = 20f;

    [NonSerialized] public bool isUseCollapFloor;
    [NonSerialized] public string bannerIdHi = "", bannerIdMe = "", bannerIdAll = "";
    [NonSerialized] public int refreshTime;
    [NonSerialized] public bool isBannerShow;
    /// <summary>
    /// Real seconds counted towards the next refresh, only while isBannerShow is true; hiding the
    /// banner keeps the value reached so far.
    /// </summary>
    [NonSerialized] public float timer;
    [NonSerialized] public bool IsCollapBanner;
    [NonSerialized] public int _currentRequestOrder;
    [NonSerialized] public string _currentId = "";
    /// <summary>
    /// Armed by OnBannerFailed when no unit is left to try, and disarmed by any request that gets
    /// past the isShow check.
    /// </summary>
    [NonSerialized] public bool _isWaitingReloadAd;
    [NonSerialized] public float _reloadTimer;
    [NonSerialized] public IAdmobBannerView? bannerView;

    /// <summary>
    /// Read when a request is built, so a change takes effect with the next banner and leaves the
    /// current one as it is.
    /// </summary>
    public bool IsActiveCollapBanner
    {
        get => IsCollapBanner;
        set => IsCollapBanner = value;
    }

    /// <summary>
    /// Repeats the steps of the inherited Init instead of calling it, because that one would also
    /// copy the network's banner unit. A step added there has to be added here too.
    /// </summary>
    public override void Init(AdsManager.NetworkInfor netInfor)
    {
        // No mediation-network banner at this level.
        CopyMaxSettings(netInfor, withBanner: false);
        StartMaxSdk();
        SetupAdmobId(netInfor);
        var a = netInfor.admobInforIns;
        isUseCollapFloor = a.isUseCollapFloor;
        bannerIdHi = a.bannerCollapIdHi;
        bannerIdMe = a.bannerCollapIdMe;
        bannerIdAll = a.bannerCollapId;
        refreshTime = a.refreshCollapTime;
        var banner = AdsManager.AdsConfig.banner;
        // When this is false no banner is requested here; the first ShowBanner call does it
        // instead.
        if (banner.isShow && banner.isAutoShow && !NativeBannerSlotOn)
        {
            IsCollapBanner = NetConfigsSO.Instance.isUseCollapByDefault;
            StartRoutine(RequestWhenAdmobReady());
        }
    }

    private IEnumerator RequestWhenAdmobReady()
    {
        while (OpenAppAdAdmob.Ins?.isInitAdmobComplete != true) yield return null;
        RequestBanner();
    }

    /// <summary>
    /// Called once the mediation SDK is up; left empty so that no network banner is loaded beside
    /// the direct one.
    /// </summary>
    public override void InitializeBannerAds() { }

    public override void Update()
    {
        base.Update();
        // Counts whether or not a banner is shown, because after a failed walk isBannerShow is
        // false and the refresh below cannot run.
        if (_isWaitingReloadAd)
        {
            _reloadTimer += Time.UnscaledDeltaTime;
            if (_reloadTimer >= ReloadAfterFailSeconds)
            {
                _isWaitingReloadAd = false;
                _reloadTimer = 0f;
                RequestBanner();
            }
        }
        if (!isBannerShow) return;
        timer += Time.UnscaledDeltaTime;
        if (timer <= refreshTime) return;
        if (debuggable) DebugLog.Log("Refresh banner collap");
        // A refresh starts again from the first unit, whichever one filled the last time.
        _currentRequestOrder = 0;
        _isWaitingReloadAd = false;
        RequestBanner();
        timer = 0f;
    }

    /// <summary>
    /// With floors on, orders 0, 1 and 2 pick the Hi, Me and All units; with floors off the order
    /// is ignored and bannerIdAll is used.
    /// </summary>
    public void UpdateId()
    {
        _currentId = !isUseCollapFloor ? bannerIdAll : _currentRequestOrder switch
        {
            0 => bannerIdHi,
            1 => bannerIdMe,
            2 => bannerIdAll,
            _ => "",
        };
    }

    /// <summary>
    /// Rewinds the walk and cancels a pending reload without touching the current view or the
    /// refresh timer. RequestBanner works the id out again before it uses it.
    /// </summary>
    public void ResetState()
    {
        _currentRequestOrder = 0;
        _currentId = bannerIdHi;
        _isWaitingReloadAd = false;
        _reloadTimer = 0f;
    }

    public void RequestBanner()
    {
        if (!AdsManager.AdsConfig.banner.isShow) return;
        _isWaitingReloadAd = false;
        _reloadTimer = 0f;
        DestroyBanner();
        UpdateId();
        // Copied to locals because the callbacks run later, when the fields may already describe
        // another request.
        int order = _currentRequestOrder;
        string unit = _currentId;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Banner Collap {0} Request starting {1}...", order, unit));
        var request = new AdRequest();
        if (IsCollapBanner)
        {
            request.Extras["collapsible"] = "bottom";
            // A new Guid for each request, so no two banners share a request id.
            request.Extras["collapsible_request_id"] = Guid.NewGuid().ToString();
        }
        var view = Admob.CreateBannerView(unit, AdSize.AnchoredAdaptive(Admob.ScreenWidth), AdScreenEdge.Bottom);
        // Assigned before the handlers and the load, since the handlers compare their view with
        // this field.
        bannerView = view;
        Board.banner.Load(AdsDebugBoard.CO_ADMOB, string.Format(CultureInfo.InvariantCulture, "Level eCPM: {0}", order), "ID: " + unit);
        // Without this check a late failure from a replaced view would advance the order and
        // destroy the newer banner.
        view.OnBannerAdLoaded += LibraryServices.Post(() => { if (view == bannerView) OnBannerLoaded(order, unit); });
        view.OnBannerAdLoadFailed += LibraryServices.Post<AdError>(e => { if (view == bannerView) OnBannerFailed(order, unit, e); });
        view.OnAdFullScreenContentOpened += () => { if (debuggable) DebugLog.Log("Banner Collap OnAdOpened..."); };
        view.OnAdFullScreenContentClosed += () => { if (debuggable) DebugLog.Log("Banner Collap OnAdClosed."); };
        // Not tied to the current view: revenue from a banner that has since been replaced is
        // still logged.
        view.OnAdPaid += LibraryServices.Post<AdValue>(value => OnBannerPaid(order, unit, value));
        view.LoadAd(request);
    }

    private void OnBannerLoaded(int order, string unit)
    {
        isBannerShow = true;
        bannerRetryAttempt = 0;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Banner Collap {0} Loaded Success {1}", order, unit));
        // The next request starts from the first unit again; the board line below uses the order
        // that really loaded.
        _currentRequestOrder = 0;
        Board.banner.Show(AdsDebugBoard.CO_ADMOB, string.Format(CultureInfo.InvariantCulture, "Level eCPM: {0}", order));
    }

    private void OnBannerFailed(int order, string unit, AdError error)
    {
        if (debuggable) DebugLog.LogError(string.Format(CultureInfo.InvariantCulture, "Banner Collap {0} OnAdFailedToLoad {1}", order, error));
        if (isUseCollapFloor)
        {
            isBannerShow = false;
            // With floors on, failures at orders 0 and 1 request the next unit at once and return.
            // A failure at order 2 makes it 3, which resets to 0 and falls through to the wait.
            // With floors off, one failure goes straight to the wait.
            _currentRequestOrder++;
            if (_currentRequestOrder <= 2)
            {
                RequestBanner();
                return;
            }
            _currentRequestOrder = 0;
            if (debuggable) DebugLog.Log("Banner Collap Delay reload 20s");
        }
        Board.banner.LoadFail(AdsDebugBoard.CO_ADMOB, string.Format(CultureInfo.InvariantCulture, "Level eCPM: {0}", order), "ID: " + unit);
        _isWaitingReloadAd = true;
        _reloadTimer = 0f;
    }

    private void OnBannerPaid(int order, string unit, AdValue value)
    {
        // The value comes in millionths of the currency unit: 2500 becomes 0.0025.
        float revenue = value.Value / 1_000_000f;
        FirebaseEvent.LogEventAdImpression("admob_sdk", "", "", "BANNER", revenue, value.CurrencyCode, "AdMob");
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Banner Collap {0} Paid Value {1} {2}{3}", order, unit, revenue, value.CurrencyCode));
        Board.banner.UpdateRev(AdsDebugBoard.CO_ADMOB, revenue, value.CurrencyCode);
    }

    public override void ShowBanner()
    {
        // With no view yet this only starts a request, and OnBannerLoaded marks the banner as
        // shown when it arrives.
        if (bannerView == null)
        {
            RequestBanner();
            return;
        }
        isBannerShow = true;
        bannerView.Show();
        if (debuggable) DebugLog.Log("Banner Collap Show Start.");
    }

    /// <summary>
    /// Keeps the view so ShowBanner can bring it back without a load; clearing isBannerShow stops
    /// the refresh meanwhile.
    /// </summary>
    public override void HiddenBanner()
    {
        if (bannerView == null) return;
        isBannerShow = false;
        bannerView.Hide();
        Board.banner.Hide(AdsDebugBoard.CO_ADMOB);
    }

    public override void DestroyBanner()
    {
        if (bannerView == null) return;
        isBannerShow = false;
        bannerView.Destroy();
        // Once this is null, late load answers from the destroyed view no longer match, and
        // ShowBanner knows to request a new one.
        bannerView = null;
    }
}
