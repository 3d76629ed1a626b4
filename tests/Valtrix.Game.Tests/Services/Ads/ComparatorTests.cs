/*
 * Tests the comparators that weigh one mediation ad against a price ladder of direct-network
 * units, for interstitial and rewarded ads. Setup stores a ladder, starts both networks and calls
 * Init; the price of the loaded mediation ad then starts a walk down the units that pay more,
 * until one fills. Show picks the better-paying ad, and a closed or failed ad is replaced by a new
 * load. The tests follow this through the load logs, the comparator's held ad and the Reports
 * counters. The last two check how AdCompare parses ladder text.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Settings;
using Xunit;

namespace Valtrix.Game.Tests.Services.Ads;

public class ComparatorTests
{
    /// <summary>
    /// Adds nothing of its own; the comparators' constructors take a Behaviour, and this is one
    /// that lives in the test world.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>The facade as a comparator sees it: what was reported back.</summary>
    private sealed class Reports : IAdReports
    {
        public int MaxRevenue, AdmobRevenue, AdTimeMarks;
        public void MaxRevenuePaid(Valtrix.Platform.Ads.Max.MaxAdInfo info) => MaxRevenue++;
        public void AdmobRevenuePaid(Valtrix.Platform.Ads.Admob.AdValue value) => AdmobRevenue++;
        public string LastInterstitialPosition => "pause";
        public string LastRewardPosition => "";
        public void MarkAdTime() => AdTimeMarks++;
    }

    private const string MaxUnit = "maxinter00000001";

    /// <summary>
    /// Puts the price into the unit name, so that Walk can read it back from the load log: 12
    /// becomes ladder-12.
    /// </summary>
    private static string Unit(double price) => "ladder-" + price;

    private static (ServicesFixture F, InterstitialConpare Cmp) Setup(double[] ladder, double maxEcpm, double[] filling, bool maxFills = true) =>
        Setup(ladder, maxEcpm, filling, new Reports(), maxFills);

    /// <summary>
    /// Turns maxFills: false into a fill rate of 0. The cast holds because the format passed on is
    /// Interstitial.
    /// </summary>
    private static (ServicesFixture F, InterstitialConpare Cmp) Setup(double[] ladder, double maxEcpm, double[] filling, Reports reports, bool maxFills = true)
    {
        var (f, cmp) = Setup(AdFormat.Interstitial, ladder, maxEcpm, filling, maxFills ? null : p => p.FillRate = 0, reports: reports);
        return (f, (InterstitialConpare)cmp);
    }

    /// <summary>A comparator of either full-screen format; <paramref name="mediation"/> and <paramref name="direct"/> adjust the units' profiles.</summary>
    private static (ServicesFixture F, FloorCompare Cmp) Setup(AdFormat format, double[] ladder, double maxEcpm, double[] filling,
        Action<UnitProfile>? mediation = null, Action<UnitProfile>? direct = null, Reports? reports = null)
    {
        var f = new ServicesFixture(s =>
        {
            // The adjusting callback runs after these defaults and so has the last word; the same
            // goes for the direct units below.
            var m = new UnitProfile { FillRate = 1, LoadDelay = 1, Ecpm = maxEcpm };
            mediation?.Invoke(m);
            s.Ads.Profiles[MaxUnit] = m;
            foreach (var p in ladder)
            {
                // A unit fills if its price is listed in filling and otherwise fails after the
                // same one-second delay, so a failed step in a walk costs a second too.
                var d = new UnitProfile { FillRate = filling.Contains(p) ? 1 : 0, LoadDelay = 1, Ecpm = p };
                direct?.Invoke(d);
                s.Ads.Profiles[Unit(p)] = d;
            }
        });
        // The ladder arrives as the last run stored it.
        f.Prefs.SetString(format == AdFormat.Rewarded ? "ga_rw" : "ga_in",
            "[" + string.Join(",", ladder.Reverse().Select(p => $"{{\"Adunit\":\"{Unit(p)}\",\"Ecpm\":{p}}}")) + "]");
        // Created after the preference is written, so the stored ladder is there to be read. The
        // ladder was stored in reverse, dearest first for the ascending ladders used here, so the
        // tests also rely on it being sorted.
        f.Test.Create<RemoteConfigControl>("Remote");
        var host = f.Test.Create<Host>("Host");
        f.Max.InitializeSdk();
        f.Admob.Initialize(_ => { });
        // Gives both networks time to start before Init asks for the first load.
        f.RunFor(0.6f);
        var main = MainThreadQueue.For(f.World);
        reports ??= new Reports();
        FloorCompare cmp = format == AdFormat.Rewarded
            ? new RewardCompare(f.Services, main, reports, host)
            : new InterstitialConpare(f.Services, main, reports, host);
        // Init requests the first mediation ad, so the times in the tests count from here: that ad
        // arrives after about one second, and the first direct request goes out then.
        cmp.Init(MaxUnit);
        return (f, cmp);
    }

    /// <summary>
    /// The log holds requests, not results, so failed loads count as well.
    /// </summary>
    private static int MediationLoads(ServicesFixture f, AdFormat format) => f.Max.LoadLog.Count(l => l.Format == format);

    private static int DirectLoads(ServicesFixture f, AdFormat format) => f.Admob.LoadLog.Count(l => l.Format == format);

    [Theory]
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Rewarded, true)]
    [InlineData(AdFormat.Rewarded, false)]
    public void A_mediation_ad_that_failed_to_display_or_was_closed_is_replaced_by_a_fresh_load(AdFormat format, bool failsToDisplay)
    {
        // The empty ladder keeps the direct network out, so Show has to use the mediation ad.
        var (f, cmp) = Setup(format, new double[0], 4, new double[0], mediation: p => p.ShowFailureRate = failsToDisplay ? 1 : 0);
        using var _ = f;
        f.RunFor(2f);
        Assert.True(cmp.CanShowAds());
        Assert.Equal(1, MediationLoads(f, format));

        cmp.Show();
        f.Step();
        // A failed display puts nothing on the overlay and no close will follow, so the failure
        // itself has to trigger the reload.
        if (failsToDisplay) Assert.Null(f.Services.Overlay.Current);
        else
        {
            Assert.NotNull(f.Services.Overlay.Current);
            Assert.False(cmp.CanShowAds());
            f.RunFor(6f); // past any countdown
            Assert.True(f.Services.Overlay.Close());
            f.Step(2);
        }
        // The replacement is requested straight away; the 1.1 s below merely covers its one-second
        // load delay.
        Assert.Equal(2, MediationLoads(f, format));
        f.RunFor(1.1f);
        Assert.True(cmp.CanShowAds(), "the next ad is ready again");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_direct_ad_that_fails_to_display_sends_the_walk_down_the_ladder_again(AdFormat format)
    {
        // The unit at 8 fills and beats the mediation price of 4, so Show picks the direct ad,
        // which then fails to display.
        var (f, cmp) = Setup(format, new double[] { 5, 8 }, 4, new double[] { 8 }, direct: p => p.ShowFailureRate = 1);
        using var _ = f;
        f.RunFor(5f);
        var failing = cmp.AdmobAd;
        Assert.NotNull(failing);
        int walked = DirectLoads(f, format);

        cmp.Show();
        f.Step(2);
        Assert.Null(f.Services.Overlay.Current);
        // One more request: the new walk starts at the top again, where 8 fills.
        Assert.Equal(walked + 1, DirectLoads(f, format));
        f.RunFor(2f);
        Assert.NotNull(cmp.AdmobAd);
        // The price is 8 as before, so comparing references is what proves that a new ad was
        // loaded and the failed one not kept.
        Assert.NotSame(failing, cmp.AdmobAd);
        Assert.Equal(8, cmp.ecmpAdmob);
    }

    [Fact]
    public void A_successful_mediation_load_starts_the_back_off_over()
    {
        // Fails twice (2 s, 4 s), fills, and after that ad is shown fails once more: back to 2 s, not 8.
        var (f, cmp) = Setup(AdFormat.Interstitial, new double[0], 4, new double[0], mediation: p => p.Script = new List<bool> { false, false, true, false, true });
        using var _ = f;
        // Covers three loads of 1 s and the two waits between them: 1 + 2 + 1 + 4 + 1 = 9 s.
        f.RunFor(12f);
        Assert.True(cmp.CanShowAds());
        cmp.Show();
        f.Step();
        f.RunFor(6f);
        Assert.True(f.Services.Overlay.Close());
        // The replacement fails after 1 s, waits 2 s and fills 1 s later, so ten seconds are
        // ample.
        f.RunFor(10f);
        var times = f.Max.LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToArray();
        Assert.Equal(5, times.Length);
        // The fourth request is the one that fails after the show, and the fifth is its retry.
        // They lie 3 s apart: 1 s of loading and 2 s of back-off.
        Assert.Equal(2.0, times[4] - times[3] - 1.0, 1); // minus the 1 s load delay
    }

    /// <summary>
    /// Gives the prices asked for on the direct network, in request order, by cutting the prefix
    /// off each unit name.
    /// </summary>
    private static double[] Walk(ServicesFixture f) =>
        f.Admob.LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => double.Parse(l.Unit["ladder-".Length..])).ToArray();

    /// <summary>
    /// In the first row 5 is the cheapest price above 4, and three steps up is 20, so the walk asks
    /// 20, 12, 8, 5 and stops before 2. The second ladder ends at 5, so it starts there. At 25
    /// nothing pays more and nothing is asked. In the fourth row 12 fills, so 8 is not tried. In
    /// the last row 30 and 40 lie beyond the three steps and are skipped.
    /// </summary>
    public static TheoryData<double[], double, double[], double[]> Ladders => new()
    {
        // ladder, mediation eCPM, units that fill, expected request order
        { new double[] { 1, 2, 5, 8, 12, 20 }, 4, new double[0], new double[] { 20, 12, 8, 5 } },
        { new double[] { 1, 2, 5 }, 4, new double[0], new double[] { 5 } },
        { new double[] { 1, 2, 5, 8, 12, 20 }, 25, new double[0], new double[0] },
        { new double[] { 1, 2, 5, 8, 12, 20 }, 4, new double[] { 12, 8 }, new double[] { 20, 12 } },
        { new double[] { 1, 2, 5, 8, 12, 20, 30, 40 }, 4, new double[0], new double[] { 20, 12, 8, 5 } },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void The_ladder_walk_starts_three_above_the_cheapest_winner_and_steps_down(double[] ladder, double maxEcpm, double[] filling, double[] expected)
    {
        var (f, cmp) = Setup(ladder, maxEcpm, filling);
        using var _ = f;
        // The longest walk needs about 5 s: one for the mediation ad and one for each of four
        // direct units.
        f.RunFor(10f);
        Assert.Equal(expected, Walk(f));
        // The walk ends at the unit that fills, so the last price requested must be the one
        // recorded.
        if (filling.Length > 0) Assert.Equal(expected[^1], cmp.ecmpAdmob);
    }

    [Fact]
    public void A_held_ad_is_dropped_when_the_mediation_price_equals_its_floor()
    {
        var (f, cmp) = Setup(new double[] { 1, 2, 5, 8 }, 4, new double[] { 8 });
        using var _ = f;
        f.RunFor(5f);
        var held = cmp.AdmobAd;
        Assert.NotNull(held);
        Assert.Equal(8, cmp.ecmpAdmob);
        cmp.FloorStep(7.9);
        Assert.Same(held, cmp.AdmobAd); // a dearer floor keeps its ad
        int before = f.Admob.LoadLog.Count;
        // An equal price counts as beaten: 8 is not above 8, so the ad goes, while at 7.9 it
        // stayed.
        cmp.FloorStep(8);
        Assert.Null(cmp.AdmobAd);
        Assert.Equal(before, f.Admob.LoadLog.Count); // nothing above 8 to ask for
        // Dropping the ad must also make it unusable, not merely clear the reference to it.
        Assert.False(held!.CanShowAd());
    }

    [Fact]
    public void A_failed_direct_load_logs_the_interstitial_error_line()
    {
        var (f, _) = Setup(new double[] { 5 }, 4, new double[0]);
        using var __ = f;
        f.RunFor(5f);
        // Matches the fixed start of the line, since the error text after it depends on the
        // network.
        Assert.Contains(f.Log.Lines, l => l.StartsWith("<color=red>interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_direct_answer_overtaken_by_a_newer_walk_is_not_kept_beside_it()
    {
        // The mediation price can arrive again while a direct load is still out; the older answer must not linger as a second live ad.
        var (f, cmp) = Setup(new double[] { 5, 8 }, 4, new double[] { 8 });
        using var _ = f;
        // The mediation ad came at about 1 s and the request for 8 went out then, so at 1.5 s its
        // answer is still half a second away.
        f.RunFor(1.5f);
        Assert.Single(Walk(f));
        Assert.Null(cmp.AdmobAd);
        // The same price again starts a second walk, which asks for 8 once more while the first
        // request is open.
        cmp.FloorStep(4);
        Assert.Equal(2, Walk(f).Length);
        // Collects the ads that the comparator holds over 100 frames, so that one held briefly and
        // then replaced is caught too.
        var seen = new HashSet<Valtrix.Platform.Ads.Admob.IAdmobFullScreenAd>();
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            if (cmp.AdmobAd != null) seen.Add(cmp.AdmobAd);
        }
        Assert.NotNull(cmp.AdmobAd);
        // Ads other than the final one must be unusable. If the older answer was not held at all,
        // the filtered set is empty and the check passes.
        Assert.All(seen.Where(a => a != cmp.AdmobAd), a => Assert.False(a.CanShowAd()));
        Assert.Equal(8, cmp.ecmpAdmob);
    }

    [Fact]
    public void A_direct_load_still_out_when_the_mediation_price_rises_above_it_is_dropped()
    {
        var (f, cmp) = Setup(new double[] { 5, 20 }, 4, new double[] { 20 });
        using var _ = f;
        f.RunFor(1.5f);
        Assert.Equal(new double[] { 20 }, Walk(f));
        // The request for 20 is still out. It would have filled, but 20 no longer beats 25, so its
        // answer must be thrown away.
        cmp.FloorStep(25); // the mediation network now pays more than anything on the ladder
        f.RunFor(3f);
        Assert.Null(cmp.AdmobAd);
        // Still the single request: no unit lies above 25, so the price change starts no new walk.
        Assert.Equal(new double[] { 20 }, Walk(f));
    }

    [Fact]
    public void The_better_paying_network_is_shown()
    {
        // The direct ad at 8 competes with a loaded mediation ad at 4, so this tests the choice
        // and not mere availability.
        var (f, cmp) = Setup(new double[] { 5, 8 }, 4, new double[] { 8 });
        using var _ = f;
        f.RunFor(5f);
        Assert.True(cmp.CanShowAds());
        cmp.Show();
        var shown = f.Services.Overlay.Current!;
        Assert.Equal("AdMob", shown.Network);
        Assert.Equal(8, shown.Ecpm);
    }

    [Fact]
    public void The_mediation_network_is_shown_when_no_dearer_direct_ad_filled()
    {
        var (f, cmp) = Setup(new double[] { 5, 8 }, 4, new double[0]);
        using var _ = f;
        // Time for the mediation load and for both direct units, 8 and then 5, to fail; Show must
        // then fall back to the ad at 4.
        f.RunFor(5f);
        cmp.Show();
        var shown = f.Services.Overlay.Current!;
        Assert.StartsWith("AppLovin MAX", shown.Network);
        Assert.Equal(4, shown.Ecpm);
    }

    [Fact]
    public void A_shown_ad_reports_its_revenue_and_the_cool_down_to_the_facade_it_was_given()
    {
        // The test keeps its own Reports so that it can read the counters; the comparator knows
        // the facade just through IAdReports, so no AdManager is needed.
        var reports = new Reports();
        var (f, cmp) = Setup(new double[] { 5, 8 }, 4, new double[0], reports);
        using var _ = f;
        f.RunFor(5f);
        cmp.Show();
        f.RunFor(1f);
        f.Services.Overlay.Close();
        f.RunFor(1f);
        Assert.True(reports.MaxRevenue >= 1, "no revenue reported");
        // Showing and closing one ad must mark the cool-down once in all, not once for each step.
        Assert.Equal(1, reports.AdTimeMarks);
    }

    [Fact]
    public void Mediation_load_failures_back_off_up_to_a_minute()
    {
        var (f, _) = Setup(new double[0], 4, new double[0], maxFills: false);
        using var __ = f;
        // The seven waits add up to 190 s and their loads to 7 s, so all the gaps compared fit
        // into 300 s.
        f.RunFor(300f);
        var times = f.Max.LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToArray();
        // Pairs each request time with the next one: requests at 0 and 3 give 3 - 0 - 1 = 2 s of
        // back-off.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a - 1.0).Take(7).ToArray(); // minus the 1 s load delay
        // The wait doubles after each failure and stops growing at 64 s, so the minute in the
        // test's name is really 64 seconds.
        var expected = new double[] { 2, 4, 8, 16, 32, 64, 64 };
        Assert.Equal(expected.Length, gaps.Length);
        Assert.Equal(expected, gaps.Select(g => Math.Round(g, 3)));
    }

    /// <summary>
    /// Empty text and an empty array are valid ladders with no units, not errors. The last case
    /// lists 8 before 2.5, so the order check fails unless the parser sorts.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("[]", 0)]
    [InlineData("""[{"Adunit":"b","Ecpm":8},{"Adunit":"a","Ecpm":2.5}]""", 2)]
    public void Ladders_parse_sorted_by_price(string text, int count)
    {
        Assert.True(AdCompare.TryGetAdmobIds(text, out var list));
        Assert.Equal(count, list.Count);
        Assert.Equal(list.OrderBy(g => g.value).Select(g => g.value), list.Select(g => g.value));
    }

    /// <summary>
    /// Covers an object in place of the array, an item that is not an object, a missing price, a
    /// price that is not a number, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("""[{"Adunit":"a"}]""")]
    [InlineData("""[{"Adunit":"a","Ecpm":"lots"}]""")]
    [InlineData("[{")]
    public void Malformed_ladders_are_refused(string text)
    {
        Assert.False(AdCompare.TryGetAdmobIds(text, out _));
        // The variant without a success flag turns bad text into an empty ladder and does not
        // throw, so callers need no special case.
        Assert.Empty(AdCompare.GetAdmobIds(text));
    }
}
