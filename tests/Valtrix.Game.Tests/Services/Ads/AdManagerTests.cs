/*
 * Drives the AdManager facade end to end against the simulated networks, overlay, analytics,
 * preferences and attribution in ServicesFixture. Start creates the remote config object, then the
 * facade, and runs seven seconds so that ads are loaded before a test asks for one. Tests then
 * request ads, move time on, close or abandon what the overlay shows, and read the recorded
 * events. AdManager.instance and adsValueCache are static and outlive a single fixture, so the
 * revenue test compares with a value it reads beforehand.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services.Ads;

public class AdManagerTests
{

    /// <summary>
    /// The default document sets a ten-second cool-down (ads_time) with forced and app-open ads on.
    /// The thread argument selects where the simulated platform raises its callbacks. The caller
    /// owns the returned fixture and must dispose it, which is why the tests start with a using on
    /// it.
    /// </summary>
    private static (ServicesFixture F, AdManager Ads) Start(string remote = """{ "ads_time": 10, "force_ads": 1, "open_ads": 1, "double_ads": 0 }""",
        CallbackThread thread = CallbackThread.Main)
    {
        var f = new ServicesFixture(s => s.CallbackThread = thread) { ServerDocument = remote };
        f.Test.Create<RemoteConfigControl>("RemoteConfig");
        var ads = f.Test.Create<AdManager>("Admanager");
        f.RunFor(7f); // both networks up, all three comparators made and loaded
        Assert.NotNull(ads.rewardView);
        return (f, ads);
    }

    /// <summary>
    /// Null means that nothing is on screen.
    /// </summary>
    private static AdFormat? Shown(ServicesFixture f) => f.Services.Overlay.Current?.Format;

    /// <summary>
    /// Needs an ad on the overlay, since Close must succeed. The two steps afterwards let the close
    /// callbacks run before the test looks at their results.
    /// </summary>
    private static void CloseAd(ServicesFixture f)
    {
        f.RunFor(6f); // past any countdown
        Assert.True(f.Services.Overlay.Close());
        f.Step(2);
    }

    [Fact]
    public void The_cool_down_blocks_a_second_unit_ad_but_not_a_direct_interstitial()
    {
        var (f, ads) = Start();
        using var _ = f;
        ads.ShowAdUnit("gameover");
        Assert.Equal(AdFormat.Interstitial, Shown(f));
        f.RunFor(1.1f);
        f.Services.Overlay.Close();
        f.RunFor(4f); // 5 s after the first request, about 4 s after the close; the mediation ad has reloaded
        // An ad is loaded at this point, so the refusal that follows can be blamed on the
        // cool-down and not on an empty network.
        Assert.True(ads.IsReadySkip());
        ads.ShowAdUnit("gameover");
        Assert.False(f.Services.Overlay.IsShowing);
        Assert.Single(f.Events("zumek_inter_show_ready"));
        Assert.True(ads.ShowInter("reload_ammo"));
        Assert.True(f.Services.Overlay.IsShowing);
        // Counts the first unit ad and the direct interstitial; the blocked request added nothing.
        Assert.Equal(2, f.Prefs.GetInt("inter_count"));
    }

    [Fact]
    public void With_forced_ads_off_unit_ads_never_show()
    {
        // A cool-down of 0 rules out the timer as the cause, so force_ads alone has to stop the
        // unit ad.
        var (f, ads) = Start("""{ "ads_time": 0, "force_ads": 0 }""");
        using var _ = f;
        f.RunFor(30f);
        ads.ShowAdUnit("gameover");
        Assert.False(f.Services.Overlay.IsShowing);
        Assert.Empty(f.Events("inter_gameover"));
        // A break ad does not obey force_ads: the same settings that stopped the unit ad let this
        // one show.
        ads.BreakAd("break");
        Assert.True(f.Services.Overlay.IsShowing);
        Assert.Single(f.Events("break_time_close"));
    }

    /// <summary>
    /// In the Worker case the platform calls back off the main thread, so the reward has to be
    /// handed over to the main thread before game code runs.
    /// </summary>
    [Theory]
    [InlineData(CallbackThread.Main)]
    [InlineData(CallbackThread.Worker)]
    public void A_reward_comes_only_through_the_callback_and_on_the_main_thread(CallbackThread thread)
    {
        var (f, ads) = Start(thread: thread);
        using var _ = f;
        int mainThread = Environment.CurrentManagedThreadId;
        int rewards = 0, started = 0, rewardThread = -1;
        // The thread id is taken inside the callback, because that is where game code would touch
        // the world; -1 marks a reward that has not come.
        ads.ShowRewardVideo(() => { rewards++; rewardThread = Environment.CurrentManagedThreadId; }, "x2", () => started++);
        Assert.Equal(1, started);
        Assert.Equal(AdFormat.Rewarded, Shown(f));
        f.RunFor(2f);
        Assert.True(f.Services.Overlay.Abandon()); // the player leaves early
        // Leaves time for a late reward callback, so the zero below means that none is coming, not
        // that it is still queued.
        f.RunFor(2f);
        Assert.Equal(0, rewards);

        f.RunFor(3f); // the rewarded ad has reloaded
        ads.ShowRewardVideo(() => { rewards++; rewardThread = Environment.CurrentManagedThreadId; }, "x2");
        Assert.False(f.Services.Overlay.Close()); // not before the countdown
        CloseAd(f);
        Assert.Equal(1, rewards);
        Assert.Equal(mainThread, rewardThread);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_to_show_stores_no_callback()
    {
        var (f, ads) = Start();
        using var _ = f;
        // The script affects loads from here on. The ad loaded during Start can still show once,
        // and the reload after it closes is the one that fails.
        f.Fill.Script(ads.rewardView!.maxID, new Platform.Settings.UnitProfile { FillRate = 0 });
        ads.ShowRewardVideo(() => { }, "rent");
        CloseAd(f);
        f.RunFor(10f); // reloads fail from now on
        // The callback throws if it is ever run, and the null check below shows that it was not
        // kept either; a stored one could be paid out by a later, unrelated ad.
        ads.ShowRewardVideo(() => throw new InvalidOperationException("must not run"), "rent");
        Assert.False(f.Services.Overlay.IsShowing);
        Assert.Null(ads.rewardView.actionDone);
    }

    [Fact]
    public void A_rewarded_request_without_a_start_callback_still_reports()
    {
        var (f, ads) = Start();
        using var _ = f;
        ads.ShowRewardVideo(null, "rent");
        Assert.Single(f.Events("reward_rent"));
        var unlock = Assert.Single(f.Events("btn_ad_unlock"));
        Assert.Equal(new[] { "", "" }, unlock.Parameters.Select(p => p.ValueText));
        Assert.Equal(1, f.Prefs.GetInt("reward_count"));
    }

    [Fact]
    public void Returning_from_an_ad_shows_no_app_open_ad_but_returning_from_elsewhere_does()
    {
        var (f, ads) = Start();
        using var _ = f;
        var probe = f.Test.Create<PauseProbe>("Probe");
        ads.ShowRewardVideo(null, "x2");
        CloseAd(f);
        // The notices prove that the ad did pause and resume the game, so the missing app-open ad
        // is a decision and not the lack of a resume.
        Assert.Equal(new[] { true, false }, probe.Notices);
        f.Step(5);
        Assert.False(f.Services.Overlay.IsShowing);

        f.RunFor(11f); // past the cool-down
        // Pause and resume sent without an ad stand for the player switching to another app and
        // back.
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        Assert.Equal(AdFormat.AppOpen, Shown(f));
        Assert.Single(f.Events("ad_oaa_show"));

        // Closing the app-open ad is a return too: it must not chain another one.
        f.RunFor(30f);
        Assert.True(f.Services.Overlay.Close());
        f.RunFor(5f);
        Assert.False(f.Services.Overlay.IsShowing);
        Assert.Single(f.Events("ad_oaa_show"));
    }

    [Fact]
    public void Only_one_full_screen_ad_shows_at_a_time()
    {
        var (f, ads) = Start();
        using var _ = f;
        ads.ShowRewardVideo(null, "x2");
        var first = f.Services.Overlay.Current;
        ads.ShowInter("reload_ammo");
        f.Step(2);
        // Compares references, so a second ad of the same kind put in place of the first would
        // fail too.
        Assert.Same(first, f.Services.Overlay.Current);
        Assert.Single(f.Events("zumek_inter_failed")); // the mediation network refused the second show
    }

    [Fact]
    public void Direct_network_revenue_is_counted_in_currency_units()
    {
        // Amounts come in millionths of a currency unit: 25,000 / 1,000,000 = 0.025.
        var (f, _) = Start();
        using var __ = f;
        // The total is static and may already hold revenue from other tests, so the growth is
        // checked and not the absolute value.
        double before = AdManager.adsValueCache;
        AdManager.SendFirebaseRevenueAdmob(25_000, "USD");
        Assert.Equal(before + 0.025, AdManager.adsValueCache, 9);
        // The running total is stored as invariant-culture text, so it must be parsed the same way
        // on machines with a decimal comma.
        Assert.Equal(AdManager.adsValueCache, double.Parse(f.Prefs.GetString("valueCache"), System.Globalization.CultureInfo.InvariantCulture), 9);
        var e = f.Analytics.Events.Last(x => x.Name == "ad_impression");
        Assert.Equal(0.025, e.Parameters[0].Double, 9);
        // The order matters as well as the names, because the value is read by position as
        // Parameters[0].
        Assert.Equal(new[] { "value", "currency", "adNetwork", "adFormat" }, e.Parameters.Select(p => p.Name));
        // A zero payment must leave the total as it was.
        AdManager.SendFirebaseRevenueAdmob(0, "USD");
        Assert.Equal(before + 0.025, AdManager.adsValueCache, 9);
    }

    [Fact]
    public void The_facade_survives_scene_loads_and_a_second_copy_removes_itself()
    {
        var (f, ads) = Start();
        using var _ = f;
        Assert.True(ads.Object.Persistent);
        var second = f.Test.Create<AdManager>("Admanager2");
        f.Step(2);
        Assert.Same(ads, AdManager.instance);
        // The newcomer destroys its own object and the first facade stays the instance, so loaded
        // ads and references to it survive.
        Assert.True(second.Object.IsDestroyed);

        f.World.Scenes.Register("Next", w => new SceneObject("Ground", w));
        f.World.Scenes.LoadNow("Next");
        f.Step(2);
        Assert.False(ads.IsDestroyed);
        Assert.Same(ads, AdManager.instance);
        // The facade came through the scene load with its loaded ads, not merely as an object.
        Assert.True(ads.IsReadySkip());
    }

    [Fact]
    public void A_paid_mediation_impression_goes_to_attribution_and_analytics()
    {
        var (f, ads) = Start();
        using var _ = f;
        ads.ShowInter("reload_ammo");
        f.Step(2);
        // Single throws on a second match, so an impression reported twice would fail here.
        var record = f.Services.Attribution.TrackedRevenue.Single(r => r.Source == "applovin_max_sdk" && r.AdRevenueUnit == ads.interView!.maxID);
        // Revenue is per impression while eCPM is per thousand: 0.004 corresponds to an eCPM of 4.
        Assert.Equal(0.004, record.Revenue!.Value, 9);
        Assert.Equal("USD", record.Currency);
        Assert.Equal("AppLovin", record.AdRevenueNetwork);
        var impression = f.Analytics.Events.Last(e => e.Name == "ad_impression");
        Assert.Equal(0.004, impression.Parameters[0].Double, 9);
        Assert.Equal("AppLovin", ServicesFixture.Param(impression, "adNetwork"));
        Assert.Single(f.Events("zumek_inter_show"));
        Assert.Equal("reload_ammo", ServicesFixture.Param(f.Last("zumek_inter_show"), "location"));
    }
}

/// <summary>
/// Does without Start, because here the mediation SDK must be running before the facade exists. A
/// facade that merely waited for the initialisation callback would have missed it and would make no
/// units.
/// </summary>
public class AdManagerSharedSdkTests
{
    [Fact]
    public void The_facade_starts_its_units_when_the_shared_sdk_was_started_before_it()
    {
        using var f = new ServicesFixture();
        f.Max.SetSdkKey("library");
        f.Max.InitializeSdk();
        f.RunFor(1f);
        var ads = f.Test.Create<AdManager>("Admanager");
        f.RunFor(6f);
        Assert.NotNull(ads.rewardView);
        Assert.True(ads.IsReady());
    }
}
