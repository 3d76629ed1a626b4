/*
 * Exercises AdsManager through its static entry points and through frames stepped in an AdsFixture
 * world, from interstitial pacing and rewards to the callback queue, resume ads, play time and the
 * update event. Many tests start from Manual, which lets the library finish starting and then
 * loads small hand-written documents; the others build the fixture themselves because they need a
 * different starting state. FakeMediation counts the requests that got through, while the debug
 * report and the analytics events show how the manager decided. Much of the manager's state is
 * static, so tests set it only after the fixture has started.
 */
using System.Collections.Concurrent;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Xunit;

namespace Valtrix.Ads.Tests;

public class AdsManagerTests
{
    /// <summary>The library after its start-up (so the queue is quiet), then configured by hand.</summary>
    private static AdsFixture Manual(string adsConfig, string network = "{\"typeMediation\":0}")
    {
        // Start-up has to be over before the documents are loaded by hand. The network document
        // goes in before InitMediation, which picks the mediation level from typeMediation; 0
        // leads to the fixture's FakeMediation.
        var f = new AdsFixture().Start();
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        // The queue runs one callback per frame, so a leftover from start-up would shift the frame
        // counts the queue tests rely on.
        Assert.Equal(0, AdsManager.AdsThreadCallback.Count);
        AdsManager.InitDataNetwork(network);
        AdsManager.InitAdsConfig(adsConfig);
        AdsManager.InitMediation();
        return f;
    }

    /// <summary>
    /// The interval for level_end is 60 s less 5 s per interstitial already shown, never under 30
    /// s, so the floor is reached at 6 shown. The shop entry is listed but switched off.
    /// </summary>
    private const string Pacing = "{\"isEnableInterstitial\":true,\"minTimeInterstitialShow\":30,\"decreaseInterTPI\":5,"
        + "\"interstitial\":[{\"pos\":\"level_end\",\"isShow\":true,\"timeShow\":60},{\"pos\":\"shop\",\"isShow\":false,\"timeShow\":0}]}";

    /// <summary>
    /// The limit is inclusive: a wait of exactly 30 s passes and 29.5 s does not. Level_End fails
    /// because placement names are matched by case, and the break placement passes with no play
    /// time and no entry in the list.
    /// </summary>
    [Theory]
    // min 30, timeShow 60, decrease 5, 8 shown: max(30, 20) = 30 s.
    [InlineData("level_end", 8, 30f, 0f, true, "Request level_end => Success request")]
    [InlineData("level_end", 8, 29.5f, 0f, false, "Request level_end => Delta time: 29.5 < Interval: 30")]
    // Two shown: 60 - 10 = 50 s, counted from the last close.
    [InlineData("level_end", 2, 100f, 50f, true, "Request level_end => Success request")]
    [InlineData("level_end", 2, 99.5f, 50f, false, "Request level_end => Delta time: 49.5 < Interval: 50")]
    [InlineData("Level_End", 8, 500f, 0f, false, "Request Level_End => Struct ads ignore")]
    [InlineData("unlisted", 8, 500f, 0f, false, "Request unlisted => Struct ads ignore")]
    [InlineData("shop", 8, 500f, 0f, false, "Request shop => Struct ads ignore")]
    [InlineData(AdsManager.BreakAdsPlacement, 0, 0f, 0f, true, "Request zumek_break_ads => Success request")]
    public void Interstitial_eligibility_follows_the_placement_entry_and_the_shrinking_interval(
        string pos, int shownBefore, float playTime, float lastTime, bool shows, string report)
    {
        using var f = Manual(Pacing);
        // The manager takes the number already shown from the preference store, so the count is
        // planted there. The wait it compares is playTime minus lastTime, for example 99.5 - 50 =
        // 49.5 s against 50 s.
        f.World.Preferences.SetInt(AdsManager.InterstitialCountKey, shownBefore);
        AdsManager.playTime = playTime;
        f.Manager.lastTime = lastTime;
        int done = 0;
        AdsManager.ShowInterstitial(pos, () => done++);
        // No frame has been stepped and the fake never reports a closed ad, so ShowInterstitial
        // itself runs the callback, exactly once, whether or not the request is accepted.
        Assert.Equal(1, done);
        Assert.Equal(shows ? 1 : 0, f.Mediation.ForceAdsShown);
        Assert.Equal(report, AdsDebugReport.Get(AdsReportLine.Interstitial));
        // Asked after the request on purpose of comparison: the answer still matches, so an
        // accepted request alone does not restart the interval.
        if (pos != AdsManager.BreakAdsPlacement) Assert.Equal(shows, AdsManager.IsCanShowInterstitial(pos));
    }

    [Fact]
    public void The_break_placement_has_no_exemption_in_the_eligibility_query()
    {
        using var f = Manual(Pacing);
        // With 1000 s played the interval cannot be the cause of the refusal. The query goes by
        // the placement list, where the break placement has no entry; only ShowInterstitial lets
        // it through.
        AdsManager.playTime = 1000f;
        Assert.False(AdsManager.IsCanShowInterstitial(AdsManager.BreakAdsPlacement));
    }

    [Fact]
    public void An_accepted_request_logs_ready_and_not_ready_events_with_the_placement()
    {
        using var f = Manual(Pacing);
        AdsManager.playTime = 100f;
        AdsManager.ShowInterstitial("level_end", null);
        Assert.Equal("level_end", AdsManager.LastInterstitialPos);
        // The ready event marks an accepted request, not a loaded ad: with FaReady false, both
        // events are logged. The second request, with FaReady true, adds only a ready event, which
        // gives totals of 2 and 1.
        Assert.Equal("zumek_ads_pos=level_end", Assert.Single(f.EventsNamed("zumek_fa_show_ready")).Parameters.Single().ToString());
        Assert.Single(f.EventsNamed("zumek_fa_show_notready"));
        f.Mediation.FaReady = true;
        AdsManager.ShowInterstitial("level_end", null);
        Assert.Equal(2, f.EventsNamed("zumek_fa_show_ready").Count());
        Assert.Single(f.EventsNamed("zumek_fa_show_notready"));
    }

    /// <summary>
    /// Each row breaks one condition alone: the first has a mediation but interstitials off, the
    /// second has interstitials on but no mediation. Both must give the same report.
    /// </summary>
    [Theory]
    [InlineData("{\"isEnableInterstitial\":false,\"interstitial\":[{\"pos\":\"a\"}]}", true)]
    [InlineData("{\"isEnableInterstitial\":true,\"interstitial\":[{\"pos\":\"a\"}]}", false)]
    public void Without_a_mediation_or_with_interstitials_off_the_request_completes_at_once_with_set_off(string config, bool withMediation)
    {
        using var f = new AdsFixture(s => s.Attribution.Enabled = false).Start();
        f.Step();
        AdsManager.InitAdsConfig(config);
        if (withMediation) AdsManager.InitMediation();
        AdsManager.playTime = 1000f;
        int done = 0;
        AdsManager.ShowInterstitial("a", () => done++);
        Assert.Equal(1, done);
        Assert.Equal(0, f.Mediation.ForceAdsShown);
        Assert.Equal("Request a => Set off", AdsDebugReport.Get(AdsReportLine.Interstitial));
        Assert.False(AdsManager.IsCanShowInterstitial("a"));
    }

    [Fact]
    public void The_mediation_level_follows_the_network_document_and_an_unknown_level_keeps_the_preset()
    {
        using var f = new AdsFixture(s => s.Attribution.Enabled = false).Start();
        var level2 = f.Library.AddComponent<FakeMediation>();
        // Level 1 is looked up in MaxVsAdmobFloorIns, so the second fake has to be in place before
        // InitMediation runs.
        f.Manager.MaxVsAdmobFloorIns = level2;
        f.Step();
        AdsManager.InitDataNetwork("{\"typeMediation\":1}");
        AdsManager.InitMediation();
        Assert.Same(level2, AdsManager.AdsCoreIns);
        Assert.Equal(1, level2.Inits);
        // No level answers to 7, so AdsCoreIns keeps the one chosen before.
        AdsManager.InitDataNetwork("{\"typeMediation\":7}");
        AdsManager.InitMediation();
        Assert.Same(level2, AdsManager.AdsCoreIns);
    }

    // Rewarded.

    [Fact]
    public void The_reward_reaches_the_newest_callback_in_the_next_frame_only()
    {
        using var f = Manual(Pacing);
        var got = new List<string>();
        AdsManager.ShowRewardVideo("revive", () => got.Add("first"));
        // There is one callback slot, rwAction: the second request replaces the first callback,
        // which is then never run, although both requests reach the mediation.
        AdsManager.ShowRewardVideo("double", () => got.Add("second"));
        Assert.Equal(2, f.Mediation.RewardedShown);
        Assert.Equal("double", AdsManager.LastRewardedPos);
        // Setting the flag pays nothing by itself; the manager sees it in the next frame, runs the
        // callback and empties the slot. That is why raising the flag again below adds no second
        // reward.
        f.Manager.isGetReward = true;
        Assert.Empty(got);
        f.Step();
        Assert.Equal(new[] { "second" }, got);
        Assert.Null(f.Manager.rwAction);
        f.Manager.isGetReward = true;
        f.Step();
        Assert.Equal(new[] { "second" }, got);
    }

    [Fact]
    public void Without_a_mediation_a_rewarded_request_never_calls_back()
    {
        using var f = new AdsFixture(s => s.Attribution.Enabled = false).Start();
        f.Step();
        bool rewarded = false;
        // Unlike an interstitial request, which completes at once without a mediation, this one
        // drops out silently, so a caller must not wait for the callback.
        AdsManager.ShowRewardVideo("revive", () => rewarded = true);
        f.Step(5);
        Assert.False(rewarded);
        Assert.False(AdsManager.IsRewardedReady());
    }

    // Callback queue.

    [Fact]
    public void Three_callbacks_posted_in_one_frame_run_one_per_frame_in_order()
    {
        using var f = Manual(Pacing);
        var ran = new List<int>();
        AdsManager.AdsEnqueueCallback(() => ran.Add(1));
        // A null post takes up no frame: if it did, the second step would still show only 1.
        AdsManager.AdsEnqueueCallback(null);
        AdsManager.AdsEnqueueCallback(() => ran.Add(2));
        AdsManager.AdsEnqueueCallback(() => ran.Add(3));
        f.Step();
        Assert.Equal(new[] { 1 }, ran);
        f.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
        f.Step();
        Assert.Equal(new[] { 1, 2, 3 }, ran);
    }

    [Fact]
    public void Concurrent_posting_loses_nothing_and_keeps_each_threads_order_on_the_main_thread()
    {
        using var f = Manual(Pacing);
        const int Threads = 8, PerThread = 250;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Seq)>();
        bool offMain = false;
        using var start = new ManualResetEventSlim();
        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // Holds the threads until all have been started, so that their posts overlap.
            start.Wait();
            for (int i = 0; i < PerThread; i++)
            {
                // The loop variable is shared by the closures of one thread, so each callback
                // needs its own copy; otherwise it would report whatever value i had when it ran.
                int seq = i;
                AdsManager.AdsEnqueueCallback(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offMain = true;
                    // A plain list without a lock is enough as long as callbacks run on the main
                    // thread, which offMain checks.
                    ran.Add((t, seq));
                });
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        start.Set();
        posters.ForEach(p => p.Join());

        // All posters have been joined, so the count is exact: 8 × 250 = 2000. At one callback per
        // frame, draining them takes 2000 steps.
        Assert.Equal(Threads * PerThread, AdsManager.AdsThreadCallback.Count);
        f.Step(Threads * PerThread);
        Assert.False(offMain);
        Assert.Equal(Threads * PerThread, ran.Count);
        // GroupBy keeps the order inside each group, so this compares the order per thread and
        // leaves the mixing between threads open.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, PerThread), group.Select(g => g.Seq));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_queue_goes_on()
    {
        using var f = Manual(Pacing);
        bool second = false;
        AdsManager.AdsEnqueueCallback(() => throw new InvalidOperationException("bad callback"));
        AdsManager.AdsEnqueueCallback(() => second = true);
        // The throwing callback uses up the first frame, so the second one needs another.
        f.Step(2);
        Assert.True(second);
    }

    // App-open on resume.

    private const string ResumeOn = "{\"openApp\":{\"isShowWhenResume\":true}}";

    [Fact]
    public void The_launch_resume_shows_nothing_a_rate_reason_skips_one_resume_and_the_next_shows()
    {
        using var f = Manual(ResumeOn);
        // The first resume is taken as the launch and only clears firstTimeOpenApp; the resume
        // tests send it first so that it does not hide the result they check.
        f.World.SendApplicationPause(false); // the launch itself
        Assert.Equal(0, f.Mediation.OpenAppShown);
        Assert.False(AdsManager.firstTimeOpenApp);

        // The reason works once: the next resume is skipped and resets it to NONE, so the resume
        // after that shows the ad.
        AdsManager.OpenAdAction = AdsManager.EOAAction.RATE;
        f.World.SendApplicationPause(true);
        f.World.SendApplicationPause(false);
        Assert.Equal(0, f.Mediation.OpenAppShown);
        Assert.Equal(AdsManager.EOAAction.NONE, AdsManager.OpenAdAction);
        Assert.Equal("Open ads ignore by RATE", AdsDebugReport.Get(AdsReportLine.AppOpen));

        f.World.SendApplicationPause(true);
        f.World.SendApplicationPause(false);
        Assert.Equal(1, f.Mediation.OpenAppShown);
    }

    [Fact]
    public void Ignoring_the_app_open_action_clears_the_reason_and_shows()
    {
        using var f = Manual(ResumeOn);
        f.World.SendApplicationPause(false);
        // With this switch on, a pending reason is still cleared but no longer holds the ad back,
        // so the count is 1 after the same resume that RATE would have skipped.
        AdsManager.ignoreAppOpenAction = true;
        AdsManager.OpenAdAction = AdsManager.EOAAction.RATE;
        f.World.SendApplicationPause(false);
        Assert.Equal(1, f.Mediation.OpenAppShown);
        Assert.Equal(AdsManager.EOAAction.NONE, AdsManager.OpenAdAction);
    }

    [Fact]
    public void Resume_shows_nothing_when_the_policy_says_no()
    {
        using var f = Manual("{\"openApp\":{\"isShowWhenResume\":false}}");
        // Uses up the launch resume, so that the later one can only be stopped by
        // isShowWhenResume.
        f.World.SendApplicationPause(false);
        f.World.SendApplicationPause(true);
        f.World.SendApplicationPause(false);
        Assert.Equal(0, f.Mediation.OpenAppShown);
    }

    // Clock, counters, update report.

    [Fact]
    public void Play_time_counts_real_half_seconds_but_not_while_the_app_is_in_the_background()
    {
        using var f = Manual(Pacing);
        AdsManager.playTime = 0f;
        // With game time frozen, play time can only grow if it is counted in real time.
        Time.TimeScale = 0f;
        f.RunFor(2f);
        // Play time moves in steps of half a second, so the result may be one step off; the
        // tolerance of 0.51 allows just that.
        Assert.Equal(2f, AdsManager.PlayTime, 0.51f);
        float before = AdsManager.PlayTime;
        f.World.SendApplicationPause(true);
        f.RunFor(3f);
        Assert.Equal(before, AdsManager.PlayTime);
        f.World.SendApplicationPause(false);
        // The time scale is static, so it is set back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Counters_only_grow_in_the_preference_store()
    {
        using var f = Manual(Pacing);
        AdsManager.SetInterstitialCount();
        AdsManager.SetInterstitialCount();
        AdsManager.SetRewardCount();
        // Each call adds one to a number kept in the preferences, and the interstitial and reward
        // counts have separate keys.
        Assert.Equal(2, AdsManager.GetInterstitialCount);
        Assert.Equal(1, f.World.Preferences.GetInt(AdsManager.RewardCountKey));
    }

    /// <summary>
    /// Only a stored version that differs from the current one counts as an upgrade. A null row is
    /// a first launch with nothing stored, which sends no event.
    /// </summary>
    [Theory]
    [InlineData("0.0.9", true)]
    [InlineData(null, false)]
    [InlineData(Application.Version, false)]
    public void An_upgrade_sends_the_update_event_once_with_both_versions(string? previous, bool sent)
    {
        var prefs = PreferenceStore.InMemory();
        // Planted before the fixture starts, because the manager compares versions during its
        // start-up.
        if (previous != null) prefs.SetString(AdsManager.LastVersionKey, previous);
        using var f = new AdsFixture(s => s.Attribution.Enabled = false, prefs).Start();
        f.RunFor(2f);
        var events = f.EventsNamed("zumek_update").ToList();
        Assert.Equal(sent ? 1 : 0, events.Count);
        if (sent)
            Assert.Equal(new[] { "version=" + Application.Version, "last_version=0.0.9" }, events[0].Parameters.Select(p => p.ToString()));
        // The current version is stored in all three cases, so the next launch finds them equal
        // and sends nothing.
        Assert.Equal(Application.Version, prefs.GetString(AdsManager.LastVersionKey));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays()
    {
        using var f = Manual(Pacing);
        var second = new SceneObject("Second", f.World).AddComponent<AdsManager>();
        // The duplicate is gone after one frame, and Ins still points at the first manager.
        f.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Manager, AdsManager.Ins);
    }
}
