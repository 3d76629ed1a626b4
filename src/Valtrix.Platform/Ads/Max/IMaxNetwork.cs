namespace Valtrix.Platform.Ads.Max;

/// <summary>
/// The mediation network: one SDK key, ads addressed by unit identifier, and one set of
/// notifications per format. Notifications may arrive on another thread (a setting decides).
/// </summary>
public interface IMaxNetwork
{
    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    bool IsInitialized { get; }

    /// <summary>Raised once the SDK is initialised.</summary>
    event Action? SdkInitialized;

    MaxFormatEvents Interstitial { get; }
    MaxFormatEvents Rewarded { get; }
    MaxFormatEvents Banner { get; }
    MaxFormatEvents AppOpen { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null);

    void LoadAppOpenAd(string adUnitId);
    bool IsAppOpenAdReady(string adUnitId);
    void ShowAppOpenAd(string adUnitId, string? placement = null);

    /// <summary>Creates and starts loading a banner; it refreshes by itself while it exists.</summary>
    void CreateBanner(string adUnitId, AdScreenEdge position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
}
