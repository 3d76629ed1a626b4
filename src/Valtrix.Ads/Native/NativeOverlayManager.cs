/*
 * Loads one native overlay ad on request and renders it for a limited time. RequestNative drops
 * the ad held and starts a load, whose callback stores the new one; RenderAd then draws it and
 * books DestroyAd. Loading does not render, so the caller checks HasAd and calls RenderAd itself.
 */
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Rendering;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Native;

/// <summary>The network's own small native template over the bottom of the screen for 5 s; offered to the application.</summary>
public sealed class NativeOverlayManager : Behaviour
{
    public const string UnitSetting = "lib.admob.nativeOverlay";
    public const float ShowSeconds = 5f;

    [NonSerialized] private INativeOverlayAd? _ad;

    /// <summary>
    /// Stays true while the ad is on screen, until DestroyAd clears it.
    /// </summary>
    public bool HasAd => _ad != null;

    public void RequestNative()
    {
        DestroyAd();
        DebugLog.Log("Loading native overlay ad.");
        var services = LibraryServices.For(this);
        var options = new NativeAdOptions(MediaAspectRatio.Landscape, AdChoicesPlacement.BottomLeft);
        services.Admob.LoadNativeOverlay(services.Settings.Unit(UnitSetting), new AdRequest(), options, LibraryServices.Post<INativeOverlayAd?, AdError?>((ad, error) =>
        {
            // Either failure only logs: _ad is not set, and nothing retries until RequestNative is
            // called again.
            if (error != null)
            {
                DebugLog.LogError("Native Overlay ad failed to load an ad  with error: " + error);
                return;
            }
            if (ad == null)
            {
                DebugLog.LogError("Unexpected error: Native Overlay ad load event  fired with null ad and null error.");
                return;
            }
            DebugLog.Log("Native Overlay ad loaded with response : " + ad.GetResponseInfo());
            _ad = ad;
        }));
    }

    public void RenderAd()
    {
        if (_ad == null) return;
        DebugLog.Log("Rendering Native Overlay ad.");
        var style = new NativeTemplateStyle(NativeTemplateStyleId.Small, Color.Black, new Color(0.1f, 0.7f, 0.2f), Color.White, 5, true);
        _ad.RenderTemplate(style, NativeAdPosition.Bottom);
        Invoke(DestroyAd, ShowSeconds);
    }

    public void DestroyAd()
    {
        // With no ad this does nothing, so RequestNative and the delayed call from RenderAd need
        // no check of their own.
        if (_ad == null) return;
        DebugLog.Log("Destroying native overlay ad.");
        _ad.Destroy();
        _ad = null;
    }
}
