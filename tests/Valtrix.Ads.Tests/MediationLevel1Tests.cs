/*
 * Runs Level1AdMediation against a simulated ad network and overlay, and checks loading, retry
 * waits, reward delivery and the rules that keep full-screen ads apart. A test builds a fixture
 * from a network document, starts the library, then advances simulated time with StepUntil, Step
 * or RunFor so that loads and timers can complete. Ads are requested through the static
 * AdsManager, while results are read from the level object, the load log, the recorded events and
 * the overlay. The overlay is a single slot shared by full-screen ads, so one that is still open
 * keeps the next from showing.
 */
using Valtrix.Ads.Manager;
using Valtrix.Ads.Mediation;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class MediationLevel1Tests
{
    [Theory]
    [InlineData(Platform.Simulation.CallbackThread.Main)]
    [InlineData(Platform.Simulation.CallbackThread.Worker)]
    public void Every_format_loads_once_the_sdk_is_up_and_the_banner_shows_itself(Platform.Simulation.CallbackThread thread)
    {
        // The callback thread is chosen before the library starts, so that start-up and load
        // callbacks already arrive on it.
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        f.Services.Dispatcher.Thread = thread;
        var level = f.StartLibrary<Level1AdMediation>();
        Assert.All(f.Max().LoadLog, l => Assert.True(f.Max().IsInitialized));
        Assert.True(f.StepUntil(() => level.IsFAReady() && level.IsRewardedReady() && level.IsOpenAppReady() && level.isLoadedBannerMax));
        // Reduced to distinct format and unit pairs, so the order of the loads and any repeated
        // request do not matter.
        var units = f.Max().LoadLog.Select(l => (l.Format, l.Unit)).ToHashSet();
        Assert.Contains((AdFormat.Interstitial, LibraryFixture.Fa), units);
        Assert.Contains((AdFormat.Rewarded, LibraryFixture.Rw), units);
        Assert.Contains((AdFormat.AppOpen, LibraryFixture.Oa), units);
        Assert.Contains((AdFormat.Banner, LibraryFixture.Bn), units);
        Assert.True(f.Max().IsBannerVisible(LibraryFixture.Bn));
        // The extra is looked up under exactly this spelling, so changing the key in the banner
        // code alone makes the check fail.
        Assert.Equal("true", f.Max().BannerExtras[(LibraryFixture.Bn, "adaptive_baner")]);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_seconds_and_a_fill_resets_the_count()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        // Seven failures and then a fill make eight requests, which leave seven gaps to measure.
        f.Script(LibraryFixture.Fa, outcomes: new[] { false, false, false, false, false, false, false, true });
        var level = f.StartLibrary<Level1AdMediation>();
        // The waits add up to 190 seconds and the eight loads to about 8 more, hence the explicit
        // frame limit.
        Assert.True(f.StepUntil(() => level.IsFAReady(), maxFrames: 4000));
        f.Step(3);
        var times = f.Max().LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToArray();
        Assert.Equal(8, times.Length);
        var waits = times.Zip(times.Skip(1), (a, b) => b - a - 1.0).ToArray(); // minus the 1 s the load itself takes
        // Rounding absorbs the frame granularity: a gap of a little over 3 seconds, less 1 for the
        // load, counts as 2. The repeated 64 shows that the doubling is capped.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits.Select(w => Math.Round(w)).ToArray());
        Assert.Equal(0, level.interstitialRetryAttempt);
    }

    [Fact]
    public void The_resume_app_open_stays_away_until_four_seconds_of_game_time_after_an_interstitial()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        var level = f.StartLibrary<Level1AdMediation>();
        Assert.True(f.StepUntil(() => level.IsFAReady() && level.IsOpenAppReady()));
        AdsManager.ShowInterstitial("p", null);
        f.Step(2);
        Assert.Equal(AdFormat.Interstitial, f.Services.Overlay.Current?.Format);
        Assert.True(level.isBlockAppOpenAfterAds);
        f.RunFor(1.5f);
        Assert.True(f.Services.Overlay.Close());
        f.Step(4);

        // About three seconds after the close the block still holds, so going to the background
        // and back must open nothing. The further two seconds below pass the four-second limit,
        // and the same pause and resume then opens the ad.
        f.RunFor(3f);
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        f.Step(4);
        Assert.False(f.Services.Overlay.IsShowing);

        f.RunFor(2f);
        Assert.False(level.isBlockAppOpenAfterAds);
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        f.Step(2);
        Assert.Equal(AdFormat.AppOpen, f.Services.Overlay.Current?.Format);
    }

    [Fact]
    public void A_late_reward_goes_to_the_request_that_showed_the_ad_not_to_one_made_while_it_was_up()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        var level = f.StartLibrary<Level1AdMediation>();
        Assert.True(f.StepUntil(() => level.IsRewardedReady()));
        var paid = new List<string>();
        AdsManager.ShowRewardVideo("first", () => paid.Add("first"));
        f.Step(2);
        Assert.Equal(AdFormat.Rewarded, f.Services.Overlay.Current?.Format);
        // Asked while the ad is up: nothing can show, and this request must not take the other's reward.
        AdsManager.ShowRewardVideo("second", () => paid.Add("second"));
        // The ad stays up for six seconds before it is closed, and one more second lets a late
        // reward arrive before the list is checked.
        f.RunFor(6f);
        Assert.True(f.Services.Overlay.Close());
        f.RunFor(1f);
        Assert.Equal(new[] { "first" }, paid);
        Assert.Single(f.EventsNamed("zumek_rw_show"));
    }

    [Fact]
    public void A_chained_app_open_ad_after_an_interstitial_waits_until_the_shared_slot_allows_it()
    {
        // Banners are off, chaining is on and the interstitial position has a zero timeShow. No
        // pause is sent in this test, so the app open ad can only come from the chain.
        const string chained = "{\"banner\":{\"isShow\":false},\"openApp\":{\"isShowAfterFullScreenAds\":true},\"isEnableInterstitial\":true,\"interstitial\":[{\"pos\":\"p\",\"timeShow\":0}]}";
        using var f = LibraryFixture.Create(LibraryFixture.Network(0), chained);
        var level = f.StartLibrary<Level1AdMediation>();
        Assert.True(f.StepUntil(() => level.IsFAReady() && level.IsOpenAppReady()));
        AdsManager.ShowInterstitial("p", null);
        f.RunFor(1.5f);
        Assert.True(f.Services.Overlay.Close());
        // Three seconds after the close the slot is still empty; by four and a half the chained ad
        // is up.
        f.RunFor(3f);
        Assert.False(f.Services.Overlay.IsShowing);
        f.RunFor(1.5f);
        Assert.Equal(AdFormat.AppOpen, f.Services.Overlay.Current?.Format);
        Assert.Equal("Show AO Max after FA", Debugging.AdsDebugReport.Get(Debugging.AdsReportLine.AppOpen));
        // With banners off in the policy none is ever created.
        Assert.DoesNotContain(f.Max().LoadLog, l => l.Format == AdFormat.Banner);
    }

    /// <summary>
    /// Does nothing on its callbacks; it exists only to occupy the overlay slot on behalf of
    /// another owner.
    /// </summary>
    private sealed class OtherStacksAd : Platform.Ads.Surfaces.IFullScreenAdSession
    {
        public void OnClicked() { }
        public void OnRewardEarned() { }
        public void OnClosed(bool rewardEarned) { }
    }

    [Fact]
    public void An_interstitial_refused_by_the_busy_slot_does_not_block_resume_app_open_ads_for_good()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0));
        var level = f.StartLibrary<Level1AdMediation>();
        Assert.True(f.StepUntil(() => level.IsFAReady()));
        // Takes the slot before the library asks for it and is not closed again, so the
        // interstitial is refused although it is loaded.
        Assert.True(f.Services.Overlay.TryOpen("other", AdFormat.Interstitial, "u", "", 1, "USD", 0, new OtherStacksAd(), out _));
        AdsManager.ShowInterstitial("p", null);
        f.RunFor(1f);
        Assert.Single(f.EventsNamed("zumek_fa_failed"));
        // The refused show still raises the block. As no close will follow for this ad, the block
        // has to end by time alone, which the check about 5.5 seconds after the request confirms.
        Assert.True(level.isBlockAppOpenAfterAds);
        f.RunFor(4.5f);
        Assert.False(level.isBlockAppOpenAfterAds);
        Assert.True(level.IsFAReady());
    }
}
