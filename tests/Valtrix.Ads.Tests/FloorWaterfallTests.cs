/*
 * Tests the second mediation level, where the price of the mediation network's loaded ad decides
 * which price floors of the direct network are worth asking. EcpmSearch picks a window of floors,
 * the level requests them from the highest down, and the filled direct ad is shown only if it
 * beats the mediation price by the configured margin. The first test calls the search alone; the
 * others run the library and read the request log and the ad on screen.
 */
using Valtrix.Ads.Manager;
using Valtrix.Ads.Mediation;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class FloorWaterfallTests
{
    /// <summary>
    /// Values are given in ascending order, and the id is built from the value, so 2 becomes "f2".
    /// </summary>
    private static List<AdsManager.AdmobStructID> Ladder(params float[] values) =>
        values.Select(v => new AdsManager.AdmobStructID { id = "f" + v, value = v }).ToList();

    /// <summary>
    /// The ladder is 0.5, 1, 2, 4, 8. A target of 1.7 starts at 2, and a jump of 2 takes 2 and 4; a
    /// jump of 10 stops at the end of the list. A target equal to a floor includes it, so 4 gives 4
    /// and 8. A target of 9 is above every floor and a jump of 0 takes none, so both give an empty
    /// window.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 2, new float[] { 2, 4 })]
    [InlineData(1.7f, 10, new float[] { 2, 4, 8 })]
    [InlineData(4f, 2, new float[] { 4, 8 })]
    [InlineData(0.1f, 1, new float[] { 0.5f })]
    [InlineData(9f, 2, new float[0])]
    [InlineData(1.7f, 0, new float[0])]
    public void The_window_starts_at_the_lowest_floor_at_or_above_the_target(float target, int jump, float[] expected)
    {
        var window = Level2AdMediation.EcpmSearch(Ladder(0.5f, 1, 2, 4, 8), target, jump);
        Assert.Equal(expected, window.Select(s => s.value).ToArray());
    }

    /// <summary>
    /// The floors are listed out of order, yet the window below must still be 2 and 4, so the level
    /// may not depend on the order in the document.
    /// </summary>
    private const string Admob = "{\"listInterstitialIds\":[{\"id\":\"f8\",\"value\":8},{\"id\":\"f0.5\",\"value\":0.5},{\"id\":\"f2\",\"value\":2},{\"id\":\"f4\",\"value\":4},{\"id\":\"f1\",\"value\":1}],"
        + "\"listRewardIds\":[{\"id\":\"r3\",\"value\":3}],\"addedValue\":0.2,\"maxJump\":2,\"enableInterstitialFloor\":true,\"enableRewardFloor\":true}";

    [Fact]
    public void Floors_above_the_max_price_are_asked_from_the_highest_down_and_the_direct_ad_shows_only_past_the_margin()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(1, Admob));
        f.Script(LibraryFixture.Fa, ecpm: 1.5);
        f.Script("f4", outcomes: new[] { false });
        var level = f.StartLibrary<Level2AdMediation>();
        Assert.True(f.StepUntil(() => level.inter.Ad != null));
        f.Step(3);
        var asked = f.Admob().LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.Unit).ToArray();
        // With a mediation price of 1.5 and maxJump 2 the window is 2 and 4. It is asked from the
        // top: "f4" is scripted to fail, so "f2" follows and fills.
        Assert.Equal(new[] { "f4", "f2" }, asked);
        // The direct ad is valued at its configured floor of 2, not at the 5 that the simulated
        // unit pays.
        Assert.Equal(2, level.inter.AdEcpm);
        Assert.Equal(1.5, level._maxInterEcpm, 6);

        // 2 >= 1.5 + 0.2: the direct ad wins and is the one shown.
        Assert.True(level.inter.Wins);
        AdsManager.ShowInterstitial("p", null);
        f.Step(2);
        Assert.Equal("AdMob", f.Services.Overlay.Current?.Network);
        f.RunFor(1.5f);
        f.Services.Overlay.Close();
        f.RunFor(3f);

        // The mediation network's price moves so that 2 no longer beats it by the margin: it shows instead.
        Assert.True(f.StepUntil(() => level.inter.Ad != null && level.IsFAReady()));
        // Leaves a lead of 0.1, less than the margin of 0.2. The direct ad is still the dearer one
        // but no longer wins.
        level.inter.MaxEcpm = level.inter.AdEcpm - 0.1;
        Assert.False(level.inter.Wins);
        f.RunFor(5f);
        AdsManager.ShowInterstitial("p", null);
        f.Step(2);
        Assert.StartsWith("AppLovin MAX", f.Services.Overlay.Current?.Network);
    }

    [Fact]
    public void A_target_above_every_floor_asks_the_direct_network_nothing()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(1, Admob));
        // A price of 9 lies above the highest floor, 8, so the window is empty and only the
        // mediation network's ad gets loaded.
        f.Script(LibraryFixture.Fa, ecpm: 9);
        var level = f.StartLibrary<Level2AdMediation>();
        f.RunFor(4f);
        Assert.True(level.IsFAReady());
        Assert.DoesNotContain(f.Admob().LoadLog, l => l.Format == AdFormat.Interstitial);
        Assert.Empty(level._admobInterListIds);
    }
}
