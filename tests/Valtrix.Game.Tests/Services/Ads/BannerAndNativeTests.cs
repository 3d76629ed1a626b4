/*
 * Tests how the direct and mediation banners hand over, how native ads reach their slot, and that
 * installing the services twice is harmless. Start builds the fixture and installs the services
 * without the overlay but runs no time, so each test decides how much passes before it looks. Load
 * results are arranged per unit through UnitProfile, and the outcome is read from the visible
 * surfaces, the analytics events and the load log.
 */
using Valtrix.Engine.Loop;
using Valtrix.Game.Services;
using Valtrix.Game.Services.Ads;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Settings;
using Xunit;

namespace Valtrix.Game.Tests.Services.Ads;

public class BannerAndNativeTests
{
    /// <summary>
    /// Stands in for a native ad slot in the game and keeps what it is handed; Ad stays null until
    /// a request is filled.
    /// </summary>
    private sealed class Slot : INativeAdView
    {
        public INativeAd? Ad;
        public void InitAdContent(INativeAd nativeAd) => Ad = nativeAd;
    }

    /// <summary>
    /// The configure callback goes to the fixture before the services are installed, so the
    /// profiles apply from the first load.
    /// </summary>
    private static ServicesFixture Start(Action<PlatformSettings>? configure = null, string remote = "{}")
    {
        var f = new ServicesFixture(configure) { ServerDocument = remote };
        GameServices.Install(f.World, withOverlay: false);
        return f;
    }

    [Fact]
    public void The_direct_banner_shows_until_the_mediation_banner_arrives_then_gives_way()
    {
        // The mediation banner is slow to fill; the direct one comes first.
        using var f = Start(s => s.Ads.Profiles[s.Unit("game.max.banner")] = new UnitProfile { LoadDelay = 4, Ecpm = 2 });
        f.RunFor(2f);
        Assert.Single(f.Events("ad_banner_show_ready"));
        var visible = f.Services.Surfaces.All.Where(s => s.Visible).ToList();
        Assert.Equal("AdMob", Assert.Single(visible).Network);
        // Six seconds in total cover start-up and the mediation banner's 4 s load delay; at two
        // seconds it was still loading.
        f.RunFor(4f);
        visible = f.Services.Surfaces.All.Where(s => s.Visible).ToList();
        Assert.StartsWith("AppLovin MAX", Assert.Single(visible).Network);
        // All also lists hidden surfaces, so this shows that the direct banner was removed and not
        // just hidden.
        Assert.DoesNotContain(f.Services.Surfaces.All, s => s.Network == "AdMob");
        Assert.Equal("true", f.Max.BannerExtras[(f.Settings.Unit("game.max.banner"), "adaptive_banner")]);
        AdManager.instance!.HideBanner();
        Assert.Equal(0, f.Services.Surfaces.VisibleCount);
    }

    [Fact]
    public void A_direct_banner_that_fails_reports_not_ready()
    {
        using var f = Start(s =>
        {
            s.Ads.Profiles[s.Unit("game.admob.banner")] = new UnitProfile { FillRate = 0 };
            // The mediation banner is kept empty too, so that it cannot put a surface on screen
            // and hide the direct failure.
            s.Ads.Profiles[s.Unit("game.max.banner")] = new UnitProfile { FillRate = 0 };
        });
        f.RunFor(3f);
        Assert.Single(f.Events("ad_banner_show_notready"));
        Assert.Equal(0, f.Services.Surfaces.VisibleCount);
    }

    [Fact]
    public void Native_requests_walk_the_units_and_hand_the_ad_to_the_slot()
    {
        using var f = Start(s =>
        {
            // The first load fails and the second fills, so the walk has to go past a failure.
            s.Ads.Profiles[s.Unit("game.admob.native")] = new UnitProfile { Script = { false, true } };
        });
        var slot = new Slot();
        AdManager.instance!.NativeAdsRequest(slot); // before the direct network is up
        Assert.Null(slot.Ad);
        f.RunFor(1f);
        var manager = AdManager.instance.nativeManager!;
        // Adds the same unit once more, giving the walk a further entry to try after the scripted
        // failure.
        manager.listNativeID.Add(f.Settings.Unit("game.admob.native"));
        AdManager.instance.NativeAdsRequest(slot);
        f.RunFor(3f);
        Assert.NotNull(slot.Ad);
        // The scripted failure and the fill make up the two loads.
        Assert.Equal(2, f.Admob.LoadLog.Count(l => l.Format == AdFormat.Native));
    }

    [Fact]
    public void Test_native_ads_use_the_test_unit_when_the_remote_switch_says_so()
    {
        using var f = Start(remote: """{ "test_ads": 1 }""");
        // Waits for the remote value and the direct network; a request made earlier could get no
        // ad, or one from the normal unit.
        f.RunFor(2f);
        var slot = new Slot();
        AdManager.instance!.NativeAdsRequest(slot);
        f.RunFor(2f);
        Assert.Equal(f.Settings.Unit("game.admob.nativeTest"), slot.Ad!.AdUnitId);
    }

    [Fact]
    public void Installing_twice_keeps_one_set_of_services()
    {
        using var f = Start();
        // The second call hands back a persistent object without creating another AdManager beside
        // the first.
        var again = GameServices.Install(f.World, withOverlay: false);
        Assert.Single(f.World.FindObjectsOfType<AdManager>());
        Assert.True(again.Persistent);
    }
}
