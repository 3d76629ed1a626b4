namespace Valtrix.Platform.Ads.Admob;

/// <summary>
/// The direct network: ads are loaded one request at a time with a completion callback
/// (an ad, or an error). Callbacks may arrive on another thread (a setting decides).
/// </summary>
public interface IAdmobNetwork
{
    void Initialize(Action<AdmobInitStatus> done);

    bool IsInitialized { get; }

    void LoadInterstitial(string adUnitId, AdRequest request, Action<IAdmobInterstitialAd?, AdError?> done);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IAdmobRewardedAd?, AdError?> done);

    void LoadAppOpen(string adUnitId, AdRequest request, Action<IAdmobAppOpenAd?, AdError?> done);

    IAdmobBannerView CreateBannerView(string adUnitId, AdSize size, AdScreenEdge position);

    IAdmobNativeLoader CreateNativeLoader(string adUnitId);

    void LoadNativeOverlay(string adUnitId, AdRequest request, NativeAdOptions options, Action<INativeOverlayAd?, AdError?> done);

    /// <summary>The screen width in the units banner sizes use.</summary>
    int ScreenWidth { get; }
}
