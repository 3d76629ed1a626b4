/*
 * Tests the debug overlay, the board of ad status and revenue behind it, and the comparison of a
 * fetched document with its built-in default. The first test runs the real library: ads are shown
 * through DebugManager, their paid events fill the sections of AdsDebugBoard, and the overlay
 * turns those into text. Others feed a section directly, without a running library. The board and
 * the switches are reached through statics, and the build must count as debug for the overlay and
 * its reports to work.
 */
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class DebugOverlayTests
{
    [Fact]
    public void The_open_overlay_shows_each_formats_status_and_the_revenue_of_the_ads_the_library_showed()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        var level = f.StartLibrary<Mediation.Level1AdMediation>(debugOverlay: true);
        Assert.True(f.StepUntil(() => level.IsFAReady() && level.IsRewardedReady()));
        var overlay = DebugManager.Ins!;
        overlay.ShowInterstitial();
        f.Step(3);
        Assert.Equal(AdFormat.Interstitial, f.Services.Overlay.Current?.Format);
        Assert.Equal("ads library: debug_overlay", f.Services.Overlay.Current?.Placement);
        // The ad stays open for a while before it is closed, and the library gets time afterwards
        // to finish the show before the next one is asked for.
        f.RunFor(1.5f);
        f.Services.Overlay.Close();
        f.RunFor(2f);
        overlay.ShowRewarded();
        f.Step(3);
        // The rewarded ad is left open for 6 s before closing, long enough for the reward to be
        // earned.
        f.RunFor(6f);
        f.Services.Overlay.Close();
        f.RunFor(2f);
        Assert.Equal(1, overlay.RewardsEarned);

        overlay.SetOpen(true);
        // The text is read after a frame has run with the overlay open.
        f.Step();
        var text = overlay.SectionsText;
        foreach (var title in new[] { "INTERSTITIAL", "REWARDED", "APP OPEN", "BANNER", "NATIVE" }) Assert.Contains(title, text);
        // Units fill at 5 dollars per thousand impressions, so one impression is worth 5 / 1000 =
        // 0.005. Interstitial and rewarded must each show that amount, not a shared total of 0.01.
        Assert.Contains("Total revenue: 0.005USD", text);
        Assert.Contains("Paid rev count: 1", text);
        Assert.Contains("LOADED", text);
        Assert.Equal(0.005, AdsDebugBoard.Ins.interstitial.TotalRev, 6);
        Assert.Equal(0.005, AdsDebugBoard.Ins.reward.TotalRev, 6);
        Assert.True(DebugLog.Enabled);
    }

    [Fact]
    public void Starting_the_library_without_the_overlay_leaves_the_engines_log_switch_alone()
    {
        using var f = new AdsFixture();
        // Switched on before the start, so a library that reset the switch without an overlay
        // would be noticed.
        DebugLog.Enabled = true;
        f.Start();
        f.Step(3);
        Assert.True(DebugLog.Enabled);
    }

    [Fact]
    public void Two_paid_impressions_add_up_in_the_section_and_its_row()
    {
        using var f = new AdsFixture();
        var section = AdsDebugBoard.Ins.interstitial;
        section.UpdateRev(AdsDebugBoard.MAXMEDIATION, 0.25, "USD");
        // Both payments name the same mediation, so they share one row: 0.25 + 0.5 = 0.75 over two
        // impressions. A payment also moves the row to DISPLAYED.
        section.UpdateRev(AdsDebugBoard.MAXMEDIATION, 0.5, "USD");
        Assert.Equal("Total revenue: 0.75USD", section.RevenueLine);
        Assert.Equal("Paid rev count: 2", section.CountLine);
        Assert.Equal(ADS_STATUS.DISPLAYED, section.Units[0].Status);
    }

    [Fact]
    public void In_a_release_build_the_overlay_stays_hidden_and_reports_change_nothing()
    {
        using var f = new AdsFixture();
        // Set before the rig is built, because the overlay is decided then. The component still
        // exists on the root but stays disabled, so callers must not take its presence for an
        // active overlay.
        AdsDebugMode.BuildIsDebug = static () => false;
        var root = AdsLibraryRig.Create(f.World, debugOverlay: true);
        f.Step(2);
        Assert.False(AdsDebugMode.OverlayCreated);
        Assert.False(root.GetComponent<DebugManager>()!.Enabled);
        AdsDebugBoard.Ins.interstitial.UpdateRev(AdsDebugBoard.MAXMEDIATION, 0.25, "USD");
        Assert.Equal(0, AdsDebugBoard.Ins.interstitial.Impression);
    }

    /// <summary>
    /// Member order does not matter, so {a, b} equals {b, a}. Cut-off text is invalid, and so is a
    /// well-formed array, as the root must be an object.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1,2]}", "{\"b\":[1,2],\"a\":1}", DocumentVerdict.SameAsDefault)]
    [InlineData("{\"a\":2}", "{\"a\":1}", DocumentVerdict.Differs)]
    [InlineData("{\"a\":", "{\"a\":1}", DocumentVerdict.RemoteInvalid)]
    [InlineData("[1]", "{\"a\":1}", DocumentVerdict.RemoteInvalid)]
    public void Documents_are_checked_as_json_objects_and_compared_with_the_default_ignoring_member_order(string remote, string builtIn, DocumentVerdict verdict)
        => Assert.Equal(verdict, DocumentCheck.Compare(remote, builtIn, out _));
}
