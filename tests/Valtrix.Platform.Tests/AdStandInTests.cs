/*
 * Checks the simulated Max and Admob networks: loading, showing, rewards, payment, banners, native
 * ads and callback threads. Time moves when a test calls RunFor, so the usual path is to
 * initialise, request a load, run past its delay, show the ad and then inspect the callbacks, the
 * overlay or the surfaces. Both networks share one full-screen overlay, so an ad of one can block
 * an ad of the other. PauseProbe records the pause notices that a full-screen ad causes, and in
 * the last test the threads they arrive on.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Platform.Tests;

public class AdStandInTests
{

    /// <summary>
    /// Settings go in through the constructor, before either network is initialised, and the 0.6 s
    /// run lets both finish starting. A test that needs other settings must pass them here.
    /// </summary>
    private static PlatformFixture Ready(Action<PlatformSettings>? configure = null)
    {
        var f = new PlatformFixture(configure);
        f.Max.SetSdkKey("key");
        f.Max.InitializeSdk();
        f.Admob.Initialize(_ => { });
        f.RunFor(0.6f);
        return f;
    }

    [Fact]
    public void A_rewarded_ad_pauses_the_game_counts_down_and_rewards_only_when_watched()
    {
        using var f = Ready(s => s.Ads.RewardedCountdown = 5);
        var probe = f.Test.Create<PauseProbe>("Probe");
        int rewards = 0, hidden = 0;
        f.Max.Rewarded.RewardReceived += (_, _, _) => rewards++;
        f.Max.Rewarded.Hidden += (_, _) => hidden++;
        f.Max.LoadRewardedAd("rw");
        f.RunFor(1.1f);
        f.Max.ShowRewardedAd("rw", "x2");
        var view = f.Services.Overlay.Current!;
        Assert.Equal("x2", view.Placement);
        Assert.Equal(4, view.Ecpm);
        Assert.Equal(new[] { true }, probe.Notices);
        f.RunFor(2f);
        // Two of the five seconds have passed, so Close is refused and about three remain.
        Assert.False(f.Services.Overlay.Close());
        Assert.InRange(view.Remaining(f.World.Time.RealtimeSinceStartup), 2.8, 3.1);
        // Abandoning ends the ad early: the game resumes and Hidden fires, but no reward is given.
        f.Services.Overlay.Abandon();
        Assert.Equal(new[] { true, false }, probe.Notices);
        Assert.Equal((0, 1), (rewards, hidden));

        // The first show used the ad up, so a new one is loaded before the second attempt.
        f.Max.LoadRewardedAd("rw");
        f.RunFor(1.1f);
        f.Max.ShowRewardedAd("rw");
        f.RunFor(5.1f);
        Assert.Equal(1, rewards); // earned when the countdown ends, before the close
        Assert.True(f.Services.Overlay.Close());
        Assert.Equal((1, 2), (rewards, hidden));
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_shows()
    {
        using var f = Ready();
        var failures = new List<string>();
        f.Max.Interstitial.DisplayFailed += (_, e, _) => failures.Add(e.Code.ToString());
        f.Max.LoadInterstitial("i");
        IAdmobInterstitialAd? direct = null;
        f.Admob.LoadInterstitial("d", new AdRequest(), (ad, _) => direct = ad);
        f.RunFor(1.1f);
        AdError? directError = null;
        direct!.OnAdFullScreenContentFailed += e => directError = e;
        direct.Show();
        Assert.Equal("AdMob", f.Services.Overlay.Current!.Network);
        f.Max.ShowInterstitial("i");
        // The overlay belongs to the other network's ad, so Max reports a display failure and
        // opens nothing.
        Assert.Equal(new[] { "FullscreenAdAlreadyShowing" }, failures);
        Assert.True(f.Max.IsInterstitialReady("i")); // a refused show does not use the ad up
        f.RunFor(1.1f);
        f.Services.Overlay.Close();
        // The same ad object is shown again, and the failure arrives through its own event, not as
        // an exception.
        direct.Show();
        Assert.NotNull(directError); // shown once only
    }

    [Fact]
    public void Scripted_fills_and_failure_codes_are_followed()
    {
        using var f = Ready();
        // Each load takes the next script entry: the first fails with the given code, the second
        // fills.
        f.Fill.Script("d", new UnitProfile { LoadDelay = 2, FailureCode = AdErrorCodes.NoFill, Script = { false, true } });
        var answers = new List<string>();
        void Load() => f.Admob.LoadRewarded("d", new AdRequest(), (ad, e) => answers.Add(ad != null ? "ad" : "error " + e!.Code));
        Load();
        // At 1.9 s the two-second delay is still running; the next 0.2 s takes it past the end.
        f.RunFor(1.9f);
        Assert.Empty(answers);
        f.RunFor(0.2f);
        Load();
        f.RunFor(2.1f);
        Assert.Equal(new[] { "error 3", "ad" }, answers);
    }

    [Fact]
    public void Direct_network_pays_a_thousandth_of_the_ecpm_in_micro_units()
    {
        using var f = Ready(s => s.Ads.DefaultProfile.Ecpm = 25);
        IAdmobAppOpenAd? ad = null;
        f.Admob.LoadAppOpen("a", new AdRequest(), (x, _) => ad = x);
        f.RunFor(1.1f);
        AdValue? paid = null;
        // The handler must be attached before Show, because the payment is raised during that call
        // with no time run in between.
        ad!.OnAdPaid += v => paid = v;
        ad.Show();
        // An eCPM of 25 is the price of a thousand views, so one view earns 0.025, which is 25,000
        // millionths.
        Assert.Equal(25_000, paid!.Value);
        Assert.Equal("USD", paid.CurrencyCode);
    }

    [Fact]
    public void Callbacks_can_arrive_on_a_worker_thread()
    {
        using var f = Ready(s => s.CallbackThread = CallbackThread.Worker);
        // The -1 means that no callback came; without the separate check for it, a missing
        // callback would pass as one on another thread.
        int main = Environment.CurrentManagedThreadId, seen = -1;
        f.Max.Interstitial.Loaded += (_, _) => seen = Environment.CurrentManagedThreadId;
        f.Max.LoadInterstitial("i");
        f.RunFor(1.1f);
        Assert.NotEqual(-1, seen);
        Assert.NotEqual(main, seen);
    }

    [Fact]
    public void Banners_draw_in_place_and_hide()
    {
        using var f = Ready();
        f.Max.CreateBanner("b", AdScreenEdge.BottomCenter);
        f.Max.SetBannerExtraParameter("b", "adaptive_banner", "true");
        f.RunFor(1.1f);
        // A Max banner that has loaded stays hidden until ShowBanner is called.
        Assert.Equal(0, f.Services.Surfaces.VisibleCount);
        f.Max.ShowBanner("b");
        var visible = new List<Ads.Surfaces.AdSurface>();
        f.Services.Surfaces.Visible(visible);
        Assert.Equal(AdScreenEdge.BottomCenter, Assert.Single(visible).Position);
        f.Max.HideBanner("b");
        Assert.Equal(0, f.Services.Surfaces.VisibleCount);

        var view = f.Admob.CreateBannerView("c", AdSize.AnchoredAdaptive(AdSize.FullWidth), AdScreenEdge.Bottom);
        var request = new AdRequest();
        request.Extras["collapsible"] = "bottom";
        view.LoadAd(request);
        f.RunFor(1.1f);
        // Unlike the Max banner, this view appears as soon as its load completes, without a show
        // call.
        Assert.Equal(1, f.Services.Surfaces.VisibleCount);
        Assert.True(f.Services.Surfaces.All.Single(s => s.UnitId == "c").Collapsible);
        view.Destroy();
        // Destroy removes the surface altogether, whereas hiding only takes it out of the visible
        // count.
        Assert.DoesNotContain(f.Services.Surfaces.All, s => s.UnitId == "c");
    }

    [Fact]
    public void Native_ads_expose_assets_and_pay_when_first_shown()
    {
        using var f = Ready();
        var loader = f.Admob.CreateNativeLoader("n");
        INativeAd? ad = null;
        loader.OnNativeAdLoaded += x => ad = x;
        loader.LoadAd(new AdRequest());
        f.RunFor(1.1f);
        Assert.NotEmpty(ad!.GetHeadlineText());
        Assert.Single(ad.GetImageTextures());
        int paid = 0;
        ad.OnPaidEvent += _ => paid++;
        var slot = f.Test.Create("Headline");
        Assert.True(ad.RegisterHeadlineTextObject(slot));
        Assert.True(ad.RegisterIconImageObject(slot));
        // Two assets were registered, but the ad pays once, not once per asset.
        Assert.Equal(1, paid);
        ad.Destroy();
        // A destroyed ad refuses further registration by returning false.
        Assert.False(ad.RegisterBodyTextObject(slot));
    }
}

public class AdStandInThreadTests
{

    [Fact]
    public void Calls_from_callback_threads_are_carried_to_the_main_thread()
    {
        using var f = new PlatformFixture(s => s.CallbackThread = CallbackThread.Worker);
        int main = Environment.CurrentManagedThreadId;
        var probe = f.Test.Create<PauseProbe>("Probe");
        f.Max.InitializeSdk();
        f.RunFor(0.6f);
        // A callback that reloads and shows from its own thread, as an SDK handler might.
        f.Max.Interstitial.Loaded += (unit, _) => f.Max.ShowInterstitial(unit);
        // The scripted failure leads to this reload, whose success leads to the show above, so
        // both calls are made from callback threads.
        f.Max.Interstitial.LoadFailed += (unit, _) => f.Max.LoadInterstitial(unit);
        f.Fill.Script("i", new UnitProfile { LoadDelay = 0.5, Script = { false } });
        var t = new Thread(() => f.Max.LoadInterstitial("i"));
        t.Start();
        // Joining first ensures the load has been requested before time starts to run.
        t.Join();
        // Two loads of 0.5 s each, one failed and one filled, fit into this run.
        f.RunFor(1.5f);
        Assert.True(f.Services.Overlay.IsShowing);
        // Exactly one pause notice is expected, and on the main thread, although the show was
        // requested from a worker.
        Assert.Equal(new[] { main }, probe.Threads);
        Assert.Equal(2, f.Max.LoadLog.Count);
    }
}
