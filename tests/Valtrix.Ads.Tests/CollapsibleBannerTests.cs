/*
 * Tests the collapsible banner of the third mediation level, which asks the direct network for
 * three units in turn, from the high floor down to the one without a floor. Each test scripts
 * which units fail, starts the library and reads the simulated network's load log to see what was
 * requested, in which order and when. The extras stored with a unit's latest request show whether
 * it asked for a collapsible banner.
 */
using Valtrix.Ads.Mediation;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class CollapsibleBannerTests
{
    private const string Admob = "{\"isUseCollapFloor\":true,\"bannerCollapIdHi\":\"bhi\",\"bannerCollapIdMe\":\"bme\",\"bannerCollapId\":\"ball\",\"refreshCollapTime\":10}";

    private static string[] BannerRequests(AdsFixture f) =>
        f.Admob().LoadLog.Where(l => l.Format == AdFormat.Banner).Select(l => l.Unit).ToArray();

    [Fact]
    public void The_banner_walks_its_three_floors_and_the_refresh_starts_again_at_the_top()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(2, Admob));
        // Failing the two upper floors forces the walk down to "ball".
        f.Script("bhi", outcomes: new[] { false });
        f.Script("bme", outcomes: new[] { false });
        var level = f.StartLibrary<Level3AdMediation>();
        Assert.True(f.StepUntil(() => level.isBannerShow));
        Assert.Equal(new[] { "bhi", "bme", "ball" }, BannerRequests(f));
        var extras = f.Admob().LastExtras["ball"];
        Assert.Equal("bottom", extras["collapsible"]);
        Assert.Equal(36, extras["collapsible_request_id"].Length);
        Assert.DoesNotContain(f.Max().LoadLog, l => l.Format == AdFormat.Banner);

        // The refresh time is 10 s, so 11 s covers one refresh. It asks for "bhi" again even
        // though "ball" was the unit that filled.
        f.RunFor(11f);
        Assert.Equal(new[] { "bhi", "bme", "ball", "bhi" }, BannerRequests(f));
    }

    [Fact]
    public void When_every_floor_fails_the_next_request_comes_twenty_seconds_later()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(2, Admob));
        // The second outcome lets the top floor fill on the retry, so the fourth request is also
        // the last one in the log.
        f.Script("bhi", outcomes: new[] { false, true });
        f.Script("bme", outcomes: new[] { false });
        f.Script("ball", outcomes: new[] { false });
        var level = f.StartLibrary<Level3AdMediation>();
        Assert.True(f.StepUntil(() => BannerRequests(f).Length == 3));
        f.RunFor(2f);
        Assert.True(level._isWaitingReloadAd);
        // A load takes 1 s to answer, so the failure comes 1 s after the last request.
        double failedAt = f.Admob().LoadLog.Last().At + 1;
        // About 18 s after the failure nothing may have been asked yet; 3 s more reaches about 21
        // s, past the 20 s wait. The range allows for the length of a frame.
        f.RunFor(17f);
        Assert.Equal(3, BannerRequests(f).Length);
        f.RunFor(3f);
        var last = f.Admob().LoadLog.Last(l => l.Format == AdFormat.Banner);
        Assert.Equal(("bhi", 4), (last.Unit, BannerRequests(f).Length));
        Assert.InRange(last.At - failedAt, 19.5, 21);
    }

    [Fact]
    public void Without_the_collapsible_switch_a_request_carries_no_extras()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(2, Admob));
        var level = f.StartLibrary<Level3AdMediation>();
        Assert.True(f.StepUntil(() => level.isBannerShow));
        Manager.AdsManager.IsActiveCollapBanner = false;
        // The first banner was requested with the switch on. Asking again replaces the extras kept
        // for "bhi", so the empty set belongs to this second request.
        level.RequestBanner();
        Assert.Empty(f.Admob().LastExtras["bhi"]);
    }
}
