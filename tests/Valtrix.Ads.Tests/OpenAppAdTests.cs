/*
 * Checks the AdMob app open ad: whether it shows at launch, and how it pauses the game. The
 * settings set the launch wait, the script sets how long the load takes, and the overlay shows
 * whether the ad opened.
 */
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Mediation;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class OpenAppAdTests
{
    /// <summary>
    /// The three documents are empty objects, so the behaviour rests on the fields set here.
    /// </summary>
    private static NetConfigsSO Settings(float wait) => new()
    {
        useAppOpenAdmob = true,
        ignoreAppOpenFirstTime = false,
        waitAppOpenTimer = wait,
        appOpenIdAdmobAndroid = "lib-admob-oa",
        dataNetworkAndroid = "{}",
        adsConfigsAndroid = "{}",
        customConfigsAndroid = "{}",
    };

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(6.0, false)]
    public void The_launch_ad_shows_only_when_it_loads_within_the_wait(double loadDelay, bool shown)
    {
        using var f = new AdsFixture(adsSettings: Settings(3f));
        f.Script("lib-admob-oa", delay: loadDelay);
        f.Start();
        // Eight seconds cover both the wait of 3 and the slower load of 6, so the late ad has
        // arrived when readiness is checked.
        f.RunFor(8f);
        Assert.Equal(shown ? 1 : 0, f.Services.Overlay.ShownCount);
        if (shown) Assert.Equal(AdFormat.AppOpen, f.Services.Overlay.Current?.Format);
        else Assert.Equal("Time out, wait time : 3s", AdsDebugReport.Get(AdsReportLine.AppOpen));
        // A late ad stays loaded for resume and chaining.
        Assert.True(OpenAppAdAdmob.Ins!.IsAppOpenReady || shown);
    }

    [Fact]
    public void The_ad_pauses_the_game_and_puts_back_the_time_scale_it_found()
    {
        // With a wait of zero the launch does not show the ad itself, which leaves it for the
        // explicit call below.
        using var f = new AdsFixture(adsSettings: Settings(0f));
        f.Start();
        Assert.True(f.StepUntil(() => OpenAppAdAdmob.Ins!.IsAppOpenReady));
        // A dialog that slows the game is open when the ad comes.
        f.World.Time.TimeScale = 0.01f;
        OpenAppAdAdmob.Ins!.ShowAppOpenAd();
        f.Step(2);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(OpenAppAdAdmob.Ins.isOpenAdsJustOpened);
        f.RunFor(1.5f);
        Assert.True(f.Services.Overlay.Close());
        f.Step(3);
        Assert.Equal(0.01f, f.World.Time.TimeScale);
    }
}
