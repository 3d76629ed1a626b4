/*
 * Tests the timed break interstitial: a countdown that warns some seconds ahead, requests an ad
 * when the period ends, and can be paused, resumed or restarted. The constructor starts a library
 * and attaches handlers that write the countdown's static events into _seen; Dispose detaches
 * them. A test then usually calls Configure for the period and warning lead, starts the count with
 * WaitToShow, advances simulated time, and reads _seen and the number of interstitials shown by
 * the fixture's mediation.
 */
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Timing;
using Xunit;

namespace Valtrix.Ads.Tests;

public sealed class BreakAdsTests : IDisposable
{
    private readonly AdsFixture _f;
    private readonly List<string> _seen = new();
    /// <summary>
    /// The delegates are kept in fields because the events are static: Dispose has to remove the
    /// very same instances, or handlers of a finished test would go on writing into its list.
    /// </summary>
    private readonly Action _start, _pause;
    private readonly Action<int> _coming;
    private readonly Action<bool, float> _resume;

    public BreakAdsTests()
    {
        _f = new AdsFixture().Start();
        Assert.True(_f.StepUntil(() => _f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        _start = () => _seen.Add($"start@{Time.UnscaledNow}");
        _coming = s => _seen.Add($"coming {s}@{Time.UnscaledNow}");
        _pause = () => _seen.Add("pause");
        _resume = (warned, left) => _seen.Add($"resume {warned} {left}");
        BreakAdsInterstitial.OnStartCountdown += _start;
        BreakAdsInterstitial.OnBreakAdsFAComing += _coming;
        BreakAdsInterstitial.OnPause += _pause;
        BreakAdsInterstitial.OnResume += _resume;
    }

    public void Dispose()
    {
        BreakAdsInterstitial.OnStartCountdown -= _start;
        BreakAdsInterstitial.OnBreakAdsFAComing -= _coming;
        BreakAdsInterstitial.OnPause -= _pause;
        BreakAdsInterstitial.OnResume -= _resume;
        _f.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so it follows whichever library currently provides the instance.
    /// </summary>
    private static BreakAdsInterstitial Break => BreakAdsInterstitial.Ins!;

    /// <summary>
    /// Both times are in seconds: noti is the lead of the warning and timeShow the whole period, so
    /// (120, 5) warns at 115 s.
    /// </summary>
    private void Configure(int timeShow, int noti, bool enabled = true)
    {
        AdsManager.InitAdsConfig("{\"isEnableInterstitial\":" + (enabled ? "true" : "false")
            + ",\"breakAd\":{\"isUse\":true,\"notiBeforeBreakAd\":" + noti + ",\"timeShow\":" + timeShow + "}}");
        AdsManager.InitMediation();
    }

    [Fact]
    public void Warns_ahead_then_requests_and_a_pause_stops_the_countdown_and_reports_the_time_left()
    {
        Configure(120, 5);
        float t0 = 0f;
        // Starting inside a frame ties t0 to that frame's clock, which lets the warning time be
        // compared exactly as t0 + 115.
        _f.InFrame(() =>
        {
            t0 = Time.UnscaledNow;
            Break.WaitToShow();
        });
        _f.RunFor(115f);
        Assert.Equal($"coming 5@{t0 + 115f}", _seen.Last());

        _f.RunFor(2f); // 117 s counted
        Assert.Equal(117f, Break.timer);
        // 117 of 120 s are counted, so 3 s are left. The 50 s spent paused must not count, and
        // resume reports True because the warning had already been given.
        Break.IsPause = true;
        _f.RunFor(50f);
        Break.IsPause = false;
        Assert.Equal(new[] { "pause", "resume True 3" }, _seen.TakeLast(2));
        Assert.Equal(0, _f.Mediation.ForceAdsShown);

        // 117 + 2.875 = 119.875, just short of the period; the next frame carries the count to 120
        // and the ad is requested.
        _f.RunFor(2.875f);
        Assert.Equal(0, _f.Mediation.ForceAdsShown);
        _f.Step();
        Assert.Equal(1, _f.Mediation.ForceAdsShown);
        Assert.Equal(AdsManager.BreakAdsPlacement, AdsManager.LastInterstitialPos);
        Assert.False(Break.IsCounting);
    }

    [Fact]
    public void Resume_before_the_warning_reports_nothing_left()
    {
        Configure(120, 5);
        Break.WaitToShow();
        _f.RunFor(10f);
        Break.IsPause = true;
        Break.IsPause = false;
        // 110 s remain, yet the event carries 0, since the time left is reported only after the
        // warning has been given.
        Assert.Equal("resume False 0", _seen.Last());
    }

    [Fact]
    public void The_countdown_runs_on_real_time_through_a_stopped_game()
    {
        Configure(10, 2);
        Break.WaitToShow();
        Time.TimeScale = 0f;
        _f.RunFor(10.25f);
        // The time scale is static, so it is put back before the assertion; a failed check then
        // cannot leave the game stopped for the next test.
        Time.TimeScale = 1f;
        Assert.Equal(1, _f.Mediation.ForceAdsShown);
    }

    [Fact]
    public void A_warning_lead_longer_than_the_period_warns_in_the_first_counted_frame()
    {
        // The warning would be due at 3 - 10 = -7 s, which has passed before counting begins. It
        // therefore comes in the first counted frame, not in the frame that called WaitToShow, and
        // announces the configured 10 unshortened.
        Configure(3, 10);
        _f.InFrame(Break.WaitToShow);
        Assert.DoesNotContain(_seen, s => s.StartsWith("coming"));
        _f.Step();
        Assert.Contains(_seen, s => s.StartsWith("coming 10"));
    }

    [Fact]
    public void Restarting_starts_the_count_from_zero()
    {
        Configure(20, 5);
        Break.WaitToShow();
        _f.RunFor(14f);
        Break.WaitToShow();
        // 28 s have passed in all but only 14 since the restart, which is below the warning at 15
        // s. Another 6.25 s brings the count to 20.25 and exactly one ad.
        _f.RunFor(14f);
        Assert.Equal(0, _f.Mediation.ForceAdsShown);
        Assert.DoesNotContain(_seen, s => s.StartsWith("coming"));
        _f.RunFor(6.25f);
        Assert.Equal(1, _f.Mediation.ForceAdsShown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_counts_when_interstitials_or_break_ads_are_off(bool interstitials, bool breakAds)
    {
        AdsManager.InitAdsConfig("{\"isEnableInterstitial\":" + (interstitials ? "true" : "false")
            + ",\"breakAd\":{\"isUse\":" + (breakAds ? "true" : "false") + ",\"notiBeforeBreakAd\":1,\"timeShow\":2}}");
        Break.WaitToShow();
        Assert.False(Break.IsCounting);
    }

    [Fact]
    public void Fetch_complete_starts_the_countdown()
    {
        using var f2 = new AdsFixture();
        f2.Remote.Server["ads_config"] = "{\"isEnableInterstitial\":true,\"breakAd\":{\"isUse\":true,\"notiBeforeBreakAd\":5,\"timeShow\":60}}";
        // The constructor's library is disposed before the second one starts, as both use the same
        // static state. Dispose runs on _f again when the test ends, so the fixture has to accept
        // a second call.
        _f.Dispose();
        f2.Start();
        Assert.True(f2.StepUntil(() => f2.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        // The test never calls WaitToShow: the fetched policy alone must start the count.
        Assert.True(BreakAdsInterstitial.Ins!.IsCounting);
    }
}
