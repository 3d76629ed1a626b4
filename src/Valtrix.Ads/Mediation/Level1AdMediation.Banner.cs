/*
 * Creates the MAX banner, retries it after load failures and tracks whether it is loaded and on
 * screen. InitializeBannerAds does nothing further when the config turns banners off; otherwise it
 * subscribes once and creates the banner, and the loaded event then shows it if auto-show is on
 * and the native slot is off. Showing and hiding always reach the network, while the debug board
 * follows the two flags.
 */
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Ads.Mediation;

public partial class Level1AdMediation
{
    /// <summary>
    /// Keeps a repeated InitializeBannerAds from subscribing again, which would handle each banner
    /// event twice.
    /// </summary>
    [NonSerialized] private bool _bannerListening;

    public virtual void InitializeBannerAds()
    {
        isLoadedBannerMax = false;
        if (!AdsManager.AdsConfig.banner.isShow) return;
        if (!_bannerListening)
        {
            _bannerListening = true;
            Listen(Max.Banner, () => idBNMax, loaded: OnBannerLoadedEvent, loadFailed: OnBannerLoadFailedEvent, revenuePaid: OnBannerRevenuePaidEvent);
        }
        // Runs on each initialisation, unlike the subscription above.
        CreateMaxBanner();
    }

    /// <summary>
    /// Also the retry target after a failed load, so a retry sets up position and parameters again.
    /// </summary>
    private void CreateMaxBanner()
    {
        // Any position other than TopCenter falls to the bottom of the screen.
        var edge = AdsManager.AdsConfig.banner.pos == AdsManager.BannerPosition.TopCenter ? AdScreenEdge.TopCenter : AdScreenEdge.BottomCenter;
        Max.CreateBanner(idBNMax, edge);
        // The key is spelled so by the network.
        Max.SetBannerExtraParameter(idBNMax, "adaptive_baner", "true");
        Board.banner.Load(AdsDebugBoard.BN_MAX, "");
    }

    /// <summary>The native banner takes the regular banner's place while its slot is on.</summary>
    protected static bool NativeBannerSlotOn => AdsManager.NetInfor.nativeBannerInforsIns.isEnable;

    private void OnBannerLoadedEvent(MaxAdInfo info)
    {
        // Set before the ShowBanner call below, which returns early while the banner is not marked
        // as loaded.
        isLoadedBannerMax = true;
        bannerRetryAttempt = 0;
        if (AdsManager.AdsConfig.banner.isAutoShow && !NativeBannerSlotOn) ShowBanner();
        if (debuggable) DebugLog.Log("Banner max loaded: " + info.Placement);
        Board.banner.Loaded(AdsDebugBoard.BN_MAX, string.Format(CultureInfo.InvariantCulture, "eCPM: {0}$", info.Revenue * 1000), info.Placement);
        // Repeats the board's show entry with the network name, which ShowBanner leaves blank.
        if (isShowingBannerMax) Board.banner.Show(AdsDebugBoard.BN_MAX, info.NetworkName);
    }

    private void OnBannerLoadFailedEvent(MaxError error)
    {
        isLoadedBannerMax = false;
        if (debuggable) DebugLog.Log("Banner max failed to load with error code: " + CodeName(error));
        // Raised before the delay is worked out, so the first failure passes 1 to RetryDelay.
        bannerRetryAttempt++;
        float delay = RetryDelay(bannerRetryAttempt);
        Invoke(CreateMaxBanner, delay);
        Board.banner.LoadFail(AdsDebugBoard.BN_MAX, string.Format(CultureInfo.InvariantCulture, "Delay load {0}s", delay), CodeName(error));
    }

    private void OnBannerRevenuePaidEvent(MaxAdInfo info)
    {
        FirebaseEvent.LogEventAdImpression("applovin_max_sdk", info.AdUnitIdentifier, info.Placement, info.AdFormat, info.Revenue, "USD", info.NetworkName);
        if (debuggable) DebugLog.Log("Banner max paid eCPM: " + (info.Revenue * 1000).ToString(CultureInfo.InvariantCulture));
        Board.banner.UpdateRev(AdsDebugBoard.BN_MAX, info.Revenue, "USD");
    }

    public override void ShowBanner()
    {
        Max.ShowBanner(idBNMax);
        // The network has been asked to show the banner, but it is not marked as showing before it
        // has loaded.
        if (!isLoadedBannerMax) return;
        isShowingBannerMax = true;
        Board.banner.Show(AdsDebugBoard.BN_MAX, "");
    }

    public override void HiddenBanner()
    {
        // Sent even when the banner is not marked as showing, since a show request may have been
        // made before it loaded.
        Max.HideBanner(idBNMax);
        if (!isShowingBannerMax) return;
        isShowingBannerMax = false;
        Board.banner.Hide(AdsDebugBoard.BN_MAX);
    }

    public override void DestroyBanner()
    {
        Max.DestroyBanner(idBNMax);
        if (isShowingBannerMax) isShowingBannerMax = false;
    }
}
