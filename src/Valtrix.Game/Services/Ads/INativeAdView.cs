using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Game.Services.Ads;

/// <summary>A slot on screen that shows a loaded native ad (the native-ad unit of the menus implements it).</summary>
public interface INativeAdView
{
    void InitAdContent(INativeAd nativeAd);
}
