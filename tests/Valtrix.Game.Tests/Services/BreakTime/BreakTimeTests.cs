/*
 * Exercises the forced ad break: BreakTimeController waits for its period, slows the game for
 * about a second, shows an interstitial and pays the player. Start builds the scene in a fixed
 * order, with remote values and ads ready before the controller exists, and returns a Rig that the
 * tests drive by moving time, pressing keys and closing the overlay. Results are read from the
 * recorded events, the money paid and Time.TimeScale. Money and the time scale are static, so the
 * Rig measures money from a baseline and restores the scale on disposal.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Services.BreakTime;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Game.Tests.Services.BreakTime;

public class BreakTimeTests
{
    private sealed class Rig : IDisposable
    {
        public required ServicesFixture F { get; init; }
        public required BreakTimeController Break { get; init; }
        public required AdManager Ads { get; init; }
        public required TestInputBackend Keys { get; init; }
        public required SceneObject View { get; init; }
        public int MoneyAtStart { get; init; }

        /// <summary>
        /// GameManager.money is static and may hold any amount at the start, so payments are
        /// measured as the difference from the baseline.
        /// </summary>
        public int Paid => GameManager.money - MoneyAtStart;
        public int Breaks => F.Events("break_time_show").Count;

        public void Dispose()
        {
            // Several tests end paused or slowed, and the static scale would otherwise leak into
            // the next test.
            Time.TimeScale = 1f;
            F.Dispose();
        }
    }

    /// <summary>
    /// Remote values, the rating mark and any held key must be in place before the controller is
    /// created and runs its first frame. The money baseline is read just before that too, so a
    /// payment cannot slip into it.
    /// </summary>
    private static Rig Start(string remote = """{ "break_time": 30, "touch_time": 2, "force_ads": 1 }""", bool rated = false, bool holdKey = false)
    {
        var f = new ServicesFixture(frameDelta: 0.05f) { ServerDocument = remote };
        var keys = new TestInputBackend();
        InputSystem.Of(f.World).Backend = keys;
        if (holdKey) keys.Press(KeyCode.W);
        f.Test.Create<RemoteConfigControl>("RemoteConfig");
        var ads = f.Test.Create<AdManager>("Admanager");
        f.RunFor(7f); // remote values fetched, interstitials loaded
        if (rated) Constant.SetRate();
        var view = f.Test.Create("BreakView");
        view.SetActive(false);
        int money = GameManager.money;
        var b = f.Test.Create("BreakTime").AddComponent<BreakTimeController>(c => c.breakView = view);
        f.Step();
        return new Rig { F = f, Break = b, Ads = ads, Keys = keys, View = view, MoneyAtStart = money };
    }

    /// <summary>Past the break's second, then the interstitial closed.</summary>
    private static void CloseAd(ServicesFixture f)
    {
        f.RunFor(2f);
        f.Services.Overlay.Close();
        f.Step(2);
    }

    [Fact]
    public void A_player_not_yet_asked_to_rate_who_keeps_playing_never_gets_a_break_then_gets_one_at_the_next_check_after_stopping()
    {
        using var r = Start(holdKey: true);
        r.F.RunFor(200f);
        Assert.Equal(0, r.Breaks);
        // unRateCount grows by about one per second, so 200 s of held key must give at least 195,
        // with a little slack for start-up.
        Assert.True(r.Break.unRateCount >= 195);

        r.Keys.Release(KeyCode.W);
        // Idle after 2 s; the break comes at the next 5-s check.
        Assert.True(r.F.Test.StepUntil(() => r.Break.InBreak, 200));
        Assert.True(r.View.ActiveSelf);
        Assert.Equal(BreakTimeController.BreakTimeScale, Time.TimeScale);
        // The break's second runs on unscaled time, so 1.1 s is enough even though the game is
        // slowed.
        r.F.RunFor(1.1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(AdFormat.Interstitial, r.F.Services.Overlay.Current?.Format);
        Assert.Equal("break", AdManager.LastInterstitialPos);
        Assert.Equal(BreakTimeController.Payment, r.Paid);
        Assert.False(r.View.ActiveSelf);
        Assert.Equal(0, r.Break.unRateCount);
        var shown = Assert.Single(r.F.Events("break_time_show"));
        Assert.Equal(r.Break.startTimeShow.ToString(System.Globalization.CultureInfo.InvariantCulture), ServicesFixture.Param(shown, "duration"));
        Assert.Single(r.F.Events("break_time_close"));
    }

    [Fact]
    public void A_rated_player_gets_a_break_after_the_remote_period_pays_once_and_gets_the_next_after_another_period()
    {
        using var r = Start(rated: true);
        r.F.RunFor(28f);
        Assert.Equal(0, r.Breaks);
        Assert.True(r.F.Test.StepUntil(() => r.Breaks == 1, 60));
        Assert.InRange(r.Break.startTimeShow, 30f, 31f);
        CloseAd(r.F);
        Assert.Equal(1000, r.Paid);
        // With the 2 s spent closing the ad this is about 27 s, still inside the second 30 s
        // period, so neither a break nor a payment may come.
        r.F.RunFor(25f);
        Assert.Equal(1, r.Breaks);
        Assert.Equal(1000, r.Paid);
        Assert.True(r.F.Test.StepUntil(() => r.Breaks == 2, 200));
        CloseAd(r.F);
        Assert.Equal(2000, r.Paid);
    }

    [Fact]
    public void A_rewarded_ad_watched_meanwhile_restarts_the_count()
    {
        using var r = Start(rated: true);
        r.F.RunFor(20f);
        r.Ads.ShowRewardVideo(null, "x2");
        Assert.Equal(0, r.Break.breakTime);
        r.F.RunFor(6f);
        r.F.Services.Overlay.Close();
        r.F.RunFor(15f);
        // 41 s have passed since the start, more than the 30 s period, but only 21 s since the
        // rewarded ad reset the count.
        Assert.Equal(0, r.Breaks);
        Assert.True(r.F.Test.StepUntil(() => r.Breaks == 1, 400));
    }

    [Fact]
    public void With_forced_ads_off_there_is_no_break_for_the_rest_of_the_scene()
    {
        using var r = Start("""{ "break_time": 5, "force_ads": 0 }""", rated: true);
        // This is 24 times the 5 s period, so a break that was merely late would show up.
        r.F.RunFor(120f);
        Assert.Equal(0, r.Breaks);
        Assert.Equal(0, r.Paid);
    }

    [Fact]
    public void A_break_without_an_ad_still_pays()
    {
        using var r = Start(rated: true);
        r.F.Fill.Script(r.Ads.interView!.maxID, new Platform.Settings.UnitProfile { FillRate = 0 });
        r.F.Services.Overlay.Close();
        r.Ads.interView = null; // nothing to show
        // 800 frames of 0.05 s are 40 s, enough for the 30 s period and the break itself.
        Assert.True(r.F.Test.StepUntil(() => r.Paid == 1000, 800));
        Assert.False(r.F.Services.Overlay.IsShowing);
        // break_time_close goes with the ad, not with the payment, so a break without an ad sends
        // none.
        Assert.Empty(r.F.Events("break_time_close"));
    }

    [Fact]
    public void After_a_reset_the_idle_watch_still_runs_so_breaks_keep_coming()
    {
        using var r = Start(rated: true, holdKey: true);
        r.F.RunFor(10f);
        r.Break.ResetBreak();
        r.Keys.Release(KeyCode.W);
        // A frame is 0.05 s, so 60 * 20 * 2 frames are 120 s, four full periods.
        Assert.True(r.F.Test.StepUntil(() => r.Breaks == 1, 60 * 20 * 2));
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_break_does_not_leave_the_game_slowed()
    {
        using var r = Start(rated: true);
        Assert.True(r.F.Test.StepUntil(() => r.Break.InBreak, 60 * 20));
        r.Break.ResetBreak();
        // The reset must undo all three marks of a break itself, because the step that normally
        // ends the break will not run any more.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.View.ActiveSelf);
        Assert.False(r.Break.InBreak);
    }

    [Fact]
    public void A_pause_menu_opened_during_the_break_stays_paused_after_it()
    {
        using var r = Start(rated: true);
        Assert.True(r.F.Test.StepUntil(() => r.Break.InBreak, 60 * 20));
        Time.TimeScale = 0f; // the player opens the pause menu during the break's second
        r.F.RunFor(1.2f);
        Assert.Equal(1000, r.Paid);
        // The end of a break may restore the scale only if it is still the one the break set; here
        // the pause menu has changed it, so 0 stays.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_slowed_game_gets_its_slow_motion_back_after_the_break()
    {
        using var r = Start(rated: true);
        // Stops one second short of the 30 s period, so the slow motion is in place before the
        // break begins and is what the break finds.
        Assert.True(r.F.Test.StepUntil(() => r.Break.breakTime >= 29, 60 * 20));
        Time.TimeScale = 0.5f; // a dialog's slow motion under the break
        Assert.True(r.F.Test.StepUntil(() => r.Break.InBreak, 60 * 20));
        r.F.RunFor(1.2f);
        // The scale returns to the 0.5 found at the start of the break, not to a fixed 1.
        Assert.Equal(0.5f, Time.TimeScale);
    }

    /// <summary>
    /// Zero and negative values fall back to 2 s; from 1 upward the remote number is used as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(-3, 2f)]
    [InlineData(1, 1f)]
    [InlineData(5, 5f)]
    public void An_unset_idle_threshold_means_the_default(int remote, float seconds)
        => Assert.Equal(seconds, BreakTimeController.TouchTime(remote));

    [Fact]
    public void A_remote_idle_threshold_of_zero_does_not_call_the_player_idle_at_every_check()
    {
        using var r = Start("""{ "break_time": 30, "touch_time": 0 }""", holdKey: true);
        Assert.Equal(0, RemoteConfigControl.instance!.touch_time);
        // The remote object keeps the raw 0; the fallback is applied by the controller when it
        // takes the value over.
        Assert.Equal(2f, r.Break.maxInactivityTime);
        r.Keys.Release(KeyCode.W);
        r.F.RunFor(1f);
        Assert.True(r.Break.isTouch);
        r.F.RunFor(1.2f);
        // 2.2 s after the key was released the 2 s threshold has passed, while at 1 s the player
        // still counted as active.
        Assert.False(r.Break.isTouch);
    }

    [Fact]
    public void The_mediation_app_open_ad_gives_back_a_pause_it_found()
    {
        using var f = new ServicesFixture { ServerDocument = """{ "open_ads": 1 }""" };
        f.Test.Create<RemoteConfigControl>("RemoteConfig");
        var ads = f.Test.Create<AdManager>("Admanager");
        f.RunFor(7f);
        Assert.True(f.Max.IsAppOpenAdReady(AdManager.AppOpenAdUnitId));
        Time.TimeScale = 0f; // the pause menu
        ads.ShowOpenAds();
        f.Step(3);
        Assert.Equal(AppOpenManager.ShowingTimeScale, Time.TimeScale);
        f.RunFor(1f);
        Assert.True(f.Services.Overlay.Close());
        f.Step(3);
        // The ad replaced the pause with its own scale while showing, and closing it must bring
        // back the 0 it found, not 1.
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
    }
}
