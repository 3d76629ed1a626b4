/*
 * Checks how ad networks are named and ranked, which ad impressions reach analytics and
 * attribution, and when the debug switches take effect. Most impression tests get a started
 * library from Ready, note the length of the event log, send one impression through FirebaseEvent
 * and look only at what was appended after that mark. The naming tests call AdjustManager directly
 * and need no fixture. The debug tests set AdsDebugMode and the AdsManager toggles, which are
 * static, so a value stays until something sets it again.
 */
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Storage;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Attribution;
using Xunit;

namespace Valtrix.Ads.Tests;

public class AttributionTests
{
    /// <summary>
    /// The expected text shows the rules together: letters are lower-cased, spaces become
    /// underscores, other punctuation and non-ASCII letters vanish, and the result stops at 30
    /// characters. One leading digit is removed, not a run of them, so "12mtg" becomes "2mtg" and
    /// still matches the third source. Null and empty both give an empty name, and a name without a
    /// known source gives -1.
    /// </summary>
    [Theory]
    [InlineData("Google Ads ACI", "google_ads_aci", 0)]
    [InlineData("3Mintegral", "mintegral", 2)]
    [InlineData("12mtg", "2mtg", 2)]
    [InlineData("AppLovin", "applovin", 1)]
    [InlineData("Unity Ads", "unity_ads", 3)]
    [InlineData("Unattributed", "unattributed", -1)]
    [InlineData("Organic", "organic", -1)]
    [InlineData("Face-book (Inst@ll)!", "facebook_instll", -1)]
    [InlineData("Ünïty Ads", "nty_ads", -1)]
    [InlineData("", "", -1)]
    [InlineData(null, "", -1)]
    [InlineData("A very long network name indeed, forty", "a_very_long_network_name_indee", -1)]
    public void Network_names_normalise_and_map_to_the_source_order(string? raw, string normalised, int order)
    {
        Assert.Equal(normalised, AdjustManager.ConvertString(raw));
        Assert.Equal(order, AdjustManager.SourceOrder(AdjustManager.ConvertString(raw)));
    }

    /// <summary>
    /// The rank follows the list of sources, not the position inside the name: "unity_applovin"
    /// starts with unity, yet gives 1 because applovin is tried before unity. Names are expected to
    /// be normalised already, so "Google" with a capital gives -1.
    /// </summary>
    [Theory]
    [InlineData("google_and_unity", 0)]
    [InlineData("unity_applovin", 1)]
    [InlineData("Google", -1)]
    [InlineData("time_out", -1)]
    public void The_first_match_in_source_order_wins_and_matching_is_case_sensitive(string name, int order)
        => Assert.Equal(order, AdjustManager.SourceOrder(name));

    /// <summary>
    /// Waits for attribution start-up, because events sent before the app service is ready are
    /// dropped and would make the counts below meaningless. The caller owns the fixture and must
    /// dispose it.
    /// </summary>
    private static AdsFixture Ready()
    {
        var f = new AdsFixture().Start();
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        return f;
    }

    /// <summary>
    /// The cap is 0.3 inclusive. 0.30000001192092896 is what the float 0.3f becomes when widened to
    /// double, so a revenue that passed through a float must still be accepted. Zero is a valid
    /// revenue, while negative, NaN and infinite values are not.
    /// </summary>
    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.30000001192092896, true)]
    [InlineData(0.31, false)]
    [InlineData(0.0, true)]
    [InlineData(-0.01, false)]
    [InlineData(double.NaN, false)]
    [InlineData(double.PositiveInfinity, false)]
    public void Revenue_above_the_cap_or_implausible_is_dropped_from_analytics_and_attribution(double revenue, bool reported)
    {
        using var f = Ready();
        int before = f.Events.Count;
        FirebaseEvent.LogEventAdImpression("admob_sdk", "", "", "BANNER", revenue, "USD", "AdMob");
        // One accepted impression makes two analytics events, the general one and the one for its
        // format, but a single attribution record. A dropped one leaves both logs untouched.
        Assert.Equal(reported ? 2 : 0, f.Events.Count - before);
        Assert.Equal(reported ? 1 : 0, f.Attribution.TrackedRevenue.Count);
        if (!reported) return;
        Assert.Equal(new[] { "ad_impression", "zumek_ad_impression_banner" }, f.Events.Skip(before).Select(e => e.Name));
        // The format event carries no parameters here because this call has no position; the
        // rewarded test below shows the position being added.
        Assert.Empty(f.Events[^1].Parameters);
    }

    [Fact]
    public void An_impression_without_a_source_is_dropped()
    {
        using var f = Ready();
        int before = f.Events.Count;
        // The empty string after the currency is the ad source. Everything else is valid, so the
        // missing source alone causes the drop.
        FirebaseEvent.LogEventAdImpressionPos("applovin_max_sdk", "unit", "p", "REWARDED", 0.01, "USD", "", "revive", 3);
        Assert.Equal(before, f.Events.Count);
        Assert.Empty(f.Attribution.TrackedRevenue);
    }

    [Fact]
    public void A_rewarded_impression_carries_its_placement_and_count_to_analytics_and_the_placement_only_to_attribution()
    {
        using var f = Ready();
        int before = f.Events.Count;
        // Two placements travel in this call. "max-placement" must end up in the attribution
        // record and is absent from the analytics parameters, while "revive" and the count 12 go
        // to analytics.
        FirebaseEvent.LogEventAdImpressionPos("applovin_max_sdk", "rw-unit", "max-placement", "REWARDED", 0.02, "USD", "AppLovin", "revive", 12);
        var impression = f.Events[before];
        Assert.Equal(AnalyticsNames.EventAdImpression, impression.Name);
        Assert.Equal(new[] { "ad_platform=applovin_max_sdk", "ad_unit_name=rw-unit", "ad_format=REWARDED", "value=0.02", "currency=USD",
            "ad_source=AppLovin", "zumek_ads_pos=revive", "zumek_ads_count=12" }, impression.Parameters.Select(p => p.ToString()));
        // ToString hides the type of a parameter, so the kind is checked apart: revenue sent as
        // text would print the same 0.02.
        Assert.Equal(AnalyticsValueKind.Double, impression.Parameters[3].Kind);
        var perFormat = f.Events[before + 1];
        Assert.Equal("zumek_ad_impression_rewarded", perFormat.Name);
        Assert.Equal("zumek_ads_pos=revive", Assert.Single(perFormat.Parameters).ToString());

        var tracked = Assert.Single(f.Attribution.TrackedRevenue);
        Assert.Equal(("applovin_max_sdk", 0.02, "USD", "AppLovin", "rw-unit", "max-placement"),
            (tracked.Source, tracked.Revenue!.Value, tracked.Currency, tracked.AdRevenueNetwork, tracked.AdRevenueUnit, tracked.AdRevenuePlacement));
    }

    [Fact]
    public void Events_before_the_app_service_is_ready_are_dropped_not_queued()
    {
        // The service check takes 100 s and both events are sent after one frame. Running 101 s
        // passes the moment of readiness, so a queue that replayed them would be caught.
        using var f = new AdsFixture(s => s.App.CheckDelay = 100).Start();
        f.Step();
        FirebaseEvent.LogEvent("zumek_fa_show", new AnalyticsParameter("zumek_ads_pos", "a"));
        FirebaseEvent.LogEventAdImpression("admob_sdk", "", "", "NATIVE", 0.1, "USD", "AdMob");
        f.RunFor(101f);
        Assert.DoesNotContain(f.Events, e => e.Name is "zumek_fa_show" or "ad_impression");
    }

    [Fact]
    public void Screen_views_use_the_lower_cased_scene_name_with_underscores()
    {
        using var f = Ready();
        FirebaseEvent.TrackScene("Scene City 2");
        var e = f.Events[^1];
        Assert.Equal(AnalyticsNames.EventScreenView, e.Name);
        Assert.Equal("screen_name=scene_city_2", e.Parameters[0].ToString());
    }

    // Debug switches.

    [Theory]
    [InlineData(true, true, "unity", 3)]
    [InlineData(true, false, "google", 0)]
    [InlineData(false, true, "google", 0)]
    public void The_debug_source_override_acts_only_in_a_debug_build_with_the_overlay(bool debugBuild, bool overlay, string expected, int order)
    {
        // The stored override says unity while the attribution record says Google Ads, so name and
        // rank reveal which one was used. Preferences and both switches are set before Start, so
        // they hold for the whole of start-up. The override needs both switches on; with either
        // one off the result is google with rank 0.
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(AdjustManager.DebugSourceKey, "unity");
        using var f = new AdsFixture(s => s.Attribution.Record = new AttributionRecord(Network: "Google Ads"), prefs);
        AdsDebugMode.BuildIsDebug = () => debugBuild;
        AdsDebugMode.OverlayCreated = overlay;
        f.Start();
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        var adjust = f.Library.GetComponent<AdjustManager>()!;
        Assert.Contains(expected, adjust.NetworkName);
        Assert.Equal(order, adjust.UserSourceOrder);
    }

    [Fact]
    public void In_a_release_build_the_bypass_toggles_cannot_grant_a_reward_or_skip_an_interstitial()
    {
        using var f = new AdsFixture(s => s.Attribution.Enabled = false).Start();
        f.Step();
        AdsDebugMode.BuildIsDebug = () => false;
        // In a release build a toggle reads back false even right after being set to true, so code
        // that asks the property cannot be led into the bypass.
        AdsManager.ignoreReward = true;
        AdsManager.ignoreInterstitial = true;
        Assert.False(AdsManager.ignoreReward);
        Assert.False(AdsManager.ignoreInterstitial);
        bool rewarded = false;
        AdsManager.ShowRewardVideo("revive", () => rewarded = true);
        f.Step(3);
        Assert.False(rewarded);
        Assert.Equal("", AdsDebugReport.Get(AdsReportLine.Rewarded)); // reports are dropped in release
    }

    [Fact]
    public void A_toggle_set_in_a_debug_build_turns_inert_when_the_build_is_release()
    {
        // Here the fixture's build counts as debug, as the first grant shows. The toggle stays set
        // while the build changes to release, which proves that the build is checked at the time
        // of use and not just when the toggle is set.
        using var f = new AdsFixture(s => s.Attribution.Enabled = false).Start();
        f.Step();
        AdsManager.ignoreReward = true;
        bool rewarded = false;
        AdsManager.ShowRewardVideo("revive", () => rewarded = true);
        Assert.True(rewarded); // debug build: the bypass grants at once
        AdsDebugMode.BuildIsDebug = () => false;
        rewarded = false;
        AdsManager.ShowRewardVideo("revive", () => rewarded = true);
        Assert.False(rewarded);
    }
}
