/*
 * Checks that the game's ad facade and the ads library share the overlay's single full-screen
 * slot, with no second ad at the same time and no app-open ad straight after another ad. StartBoth
 * serves both stacks one remote document, creates their components and runs the world until ads
 * are loaded. Each test then asks for ads and judges by the overlay's count, its current format
 * and the answers of CanOpen.
 */
using System.Text.Json;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Surfaces;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Tests;

/// <summary>The game's facade and the in-house library side by side, sharing one full-screen slot.</summary>
public class OneFullScreenAdTests
{
    private const string LibraryNetwork = "{\"typeMediation\":0,\"maxInforIns\":{\"maxSDKKey\":\"k\",\"idOA\":\"lib-oa\",\"idFA\":\"lib-fa\",\"idRW\":\"lib-rw\",\"idBN\":\"lib-bn\"}}";
    private const string LibraryPolicy = "{\"openApp\":{\"isShowWhenResume\":true},\"isEnableInterstitial\":true,\"interstitial\":[{\"pos\":\"p\",\"timeShow\":0}]}";

    private static (BothStacksFixture F, AdManager Facade) StartBoth()
    {
        // Serialising a string quotes and escapes it, so each library config becomes a text value
        // inside the outer JSON; spliced in bare, it would be a nested object.
        var f = new BothStacksFixture("{ \"ads_time\": 10, \"force_ads\": 1, \"open_ads\": 1, \"double_ads\": 0, \"dataNetwork\": "
            + JsonSerializer.Serialize(LibraryNetwork) + ", \"ads_config\": " + JsonSerializer.Serialize(LibraryPolicy) + " }");
        f.Test.Create<RemoteConfigControl>("RemoteConfig");
        var facade = f.Test.Create<AdManager>("Admanager");
        AdsLibraryRig.Create(f.World);
        // The launch's own resume, before anything has loaded.
        f.Step();
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        // Twelve seconds leave ample room for the fetch delay of 0.5, the network start of 0.5 and
        // the one-second loads.
        f.RunFor(12f);
        Assert.NotNull(AdsManager.AdsCoreIns);
        Assert.True(AdsManager.IsRewardedReady() && AdsManager.IsOpenAppReady());
        return (f, facade);
    }

    [Fact]
    public void When_both_stacks_ask_in_one_frame_one_ad_shows_and_the_other_is_reported_not_shown()
    {
        var (f, facade) = StartBoth();
        // A deconstructed tuple cannot be declared with using, so a second variable takes on
        // disposing the fixture.
        using var fixture = f;
        var overlay = f.Services.Overlay;
        bool libraryRewarded = false;
        Assert.True(facade.ShowInter("both_at_once"));
        // The facade asked first and gets the slot, so this request is the one refused and logged
        // as failed.
        AdsManager.ShowRewardVideo("both_at_once", () => libraryRewarded = true);
        f.Step(4);
        Assert.Equal(1, overlay.ShownCount);
        Assert.Equal(AdFormat.Interstitial, overlay.Current?.Format);
        Assert.Single(f.Events("zumek_rw_failed"));

        f.RunFor(6f);
        Assert.True(overlay.Close());
        f.RunFor(1f);
        // The refused request was not queued: even with the slot free again, no second ad appears
        // and no reward is paid.
        Assert.False(libraryRewarded);
        Assert.Equal(1, overlay.ShownCount);
    }

    [Fact]
    public void No_app_open_ad_comes_within_four_seconds_of_another_full_screen_ad_closing()
    {
        var (f, facade) = StartBoth();
        using var fixture = f;
        var overlay = f.Services.Overlay;
        Assert.True(facade.ShowInter("before_resume"));
        f.RunFor(1.5f);
        // Closing sends the app back to the foreground: both stacks would show their resume app-open ad.
        Assert.True(overlay.Close());
        f.RunFor(1f);
        Assert.False(overlay.IsShowing);
        Assert.Equal(1, overlay.ShownCount);

        // This resume comes about a second after the close, still inside the block, so neither
        // stack may answer it with an app-open ad.
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        f.Step(4);
        Assert.False(overlay.IsShowing);
        // The slot itself is free, as an interstitial could open; only the app-open format is held
        // back.
        Assert.True(overlay.CanOpen(AdFormat.Interstitial, out _));
        Assert.False(overlay.CanOpen(AdFormat.AppOpen, out var why));
        Assert.Contains("app-open", why);

        // The second already run since the close comes on top, so the whole block has passed.
        f.RunFor((float)FullScreenAdOverlay.AppOpenBlockSeconds);
        Assert.True(overlay.CanOpen(AdFormat.AppOpen, out _));
    }
}
