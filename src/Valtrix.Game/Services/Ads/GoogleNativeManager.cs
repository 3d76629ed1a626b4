/*
 * Requests a native ad for one view, trying the unit ids in listNativeID in order until one loads.
 * OnRequiestNativeCall stores the view and restarts the walk, Request asks for the id at
 * nativeRequestCount, and a failure raises that index and calls Request again. A success ends in
 * OnLoaded, which hands the ad to the view. Loader callbacks go through the MainThreadQueue before
 * they touch the fields. OnCreate has to run first, since it sets the queue and the platform
 * services.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Game.Services.Ads;

/// <summary>Loads native ads from the direct network for the slot that asked, walking its unit list once.</summary>
public sealed class GoogleNativeManager : Behaviour
{
    [NonSerialized] public INativeAd? nativeAd;
    [NonSerialized] public bool nativeAdLoaded;
    [NonSerialized] public INativeAdView? adView;
    public int nativeRequestCount;

    /// <summary>Unit identifiers come from the settings; the scene may replace them.</summary>
    public List<string> listNativeID = new();
    public string testAds = "";

    [NonSerialized] private MainThreadQueue? _main;
    [NonSerialized] private PlatformServices? _platform;

    protected override void OnCreate()
    {
        _main = MainThreadQueue.For(World.Current);
        _platform = PlatformServices.Current;
        // Ids filled in by the scene win. If the setting is empty too, the list stays empty and
        // Request sends nothing.
        if (listNativeID.Count == 0)
        {
            var id = _platform.Settings.Unit("game.admob.native");
            if (id.Length > 0) listNativeID.Add(id);
        }
        if (testAds.Length == 0) testAds = _platform.Settings.Unit("game.admob.nativeTest");
    }

    public void OnRequiestNativeCall(INativeAdView aUnit)
    {
        DebugHelper.Log("Native ads request");
        if (AdManager.instance == null || !AdManager.instance.isAdmobInit)
        {
            // A refused call leaves adView and the index as they were and is not queued, so the
            // caller has to ask again.
            DebugHelper.LogError("Admob not init yet");
            return;
        }
        adView = aUnit;
        nativeRequestCount = 0;
        Request();
    }

    private void Request()
    {
        DebugHelper.Log("Requesting Native Ad... Count: " + nativeRequestCount);
        // Ends the walk: with two ids, indexes 0 and 1 are requested and 2 returns here.
        if (nativeRequestCount >= listNativeID.Count) return;
        bool test = RemoteConfigControl.instance != null && RemoteConfigControl.instance.test_ads == 1;
        var id = test ? testAds : listNativeID[nativeRequestCount];
        var loader = _platform!.Admob.CreateNativeLoader(id);
        DebugHelper.Log("AdLoader built with ID: " + id);
        // Both handlers are attached before LoadAd, so an early answer is not missed.
        loader.OnNativeAdLoaded += ad => _main!.Post(() => OnLoaded(ad));
        loader.OnAdFailedToLoad += error => _main!.Post(() =>
        {
            DebugHelper.Log("Native ad failed to load: " + error.Message);
            nativeRequestCount++;
            Request();
        });
        loader.LoadAd(new AdRequest());
    }

    private void OnLoaded(INativeAd ad)
    {
        DebugHelper.Log("Native ad loaded.");
        nativeAd = ad;
        nativeAdLoaded = true;
        if (adView != null)
        {
            DebugHelper.Log("Native ad loaded. fetch");
            adView.InitAdContent(ad);
        }
        else
        {
            DebugHelper.Log("Native ad loaded. destroy");
            // With no view to show it, the ad is released and the reference dropped, so nativeAd
            // does not point at a destroyed ad.
            ad.Destroy();
            nativeAd = null;
        }
    }
}
