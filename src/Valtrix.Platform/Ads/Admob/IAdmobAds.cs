using Valtrix.Engine.Core;

namespace Valtrix.Platform.Ads.Admob;

/// <summary>The notifications every loaded full-screen ad of the direct network raises.</summary>
public interface IAdmobFullScreenAd
{
    string AdUnitId { get; }
    bool CanShowAd();
    void Destroy();
    ResponseInfo GetResponseInfo();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IAdmobInterstitialAd : IAdmobFullScreenAd
{
    void Show();
}

public interface IAdmobRewardedAd : IAdmobFullScreenAd
{
    /// <summary>Shows the ad; the callback runs when the player has earned the reward.</summary>
    void Show(Action<Reward> userEarnedReward);
}

public interface IAdmobAppOpenAd : IAdmobFullScreenAd
{
    void Show();
}

/// <summary>A banner view; it loads when asked and draws in its place while shown.</summary>
public interface IAdmobBannerView
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdScreenEdge Position { get; }
    bool IsShown { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    ResponseInfo? GetResponseInfo();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    /// <summary>A collapsible banner expanded.</summary>
    event Action? OnAdFullScreenContentOpened;
    /// <summary>A collapsible banner collapsed again.</summary>
    event Action? OnAdFullScreenContentClosed;
}

/// <summary>A loaded native ad: its assets, and the scene objects registered to show them.</summary>
public interface INativeAd
{
    string AdUnitId { get; }
    string GetHeadlineText();
    string GetBodyText();
    string GetCallToActionText();
    string GetAdvertiserText();
    string GetPrice();
    string GetStore();
    double GetStarRating();
    NativeImage? GetIconTexture();
    NativeImage? GetAdChoicesLogoTexture();
    IReadOnlyList<NativeImage> GetImageTextures();
    ResponseInfo GetResponseInfo();

    /// <summary>Registering tells the network which object shows which asset; false when it refuses.</summary>
    bool RegisterHeadlineTextObject(SceneObject obj);
    bool RegisterBodyTextObject(SceneObject obj);
    bool RegisterCallToActionTextObject(SceneObject obj);
    bool RegisterAdvertiserTextObject(SceneObject obj);
    bool RegisterPriceTextObject(SceneObject obj);
    bool RegisterStoreTextObject(SceneObject obj);
    bool RegisterIconImageObject(SceneObject obj);
    bool RegisterAdChoicesLogoObject(SceneObject obj);
    int RegisterImageObjects(IReadOnlyList<SceneObject> objects);

    /// <summary>Objects registered so far, by asset name (the draw code and tests read it).</summary>
    IReadOnlyDictionary<string, SceneObject> RegisteredObjects { get; }

    event Action<AdValue>? OnPaidEvent;

    void Destroy();
    bool IsDestroyed { get; }
}

/// <summary>Loads native ads for one unit.</summary>
public interface IAdmobNativeLoader
{
    string AdUnitId { get; }
    event Action<INativeAd>? OnNativeAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
}

/// <summary>The network's own small native template drawn as an overlay.</summary>
public interface INativeOverlayAd
{
    string AdUnitId { get; }
    void RenderTemplate(NativeTemplateStyle style, NativeAdPosition position);
    void Show();
    void Hide();
    void Destroy();
    ResponseInfo GetResponseInfo();
    bool IsRendered { get; }
    event Action<AdValue>? OnAdPaid;
}
