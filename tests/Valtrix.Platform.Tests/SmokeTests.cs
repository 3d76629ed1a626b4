/*
 * Takes one simulated mediation interstitial through its life: initialise, load, show and close.
 * After each request the world runs slightly longer than the delay in the quick settings, 0.5
 * seconds to initialise and 1 second to load, and the final list shows that each callback came
 * once and in order.
 */
using Xunit;
using Valtrix.Platform.Ads;

namespace Valtrix.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void Mediation_interstitial_loads_shows_and_closes()
    {
        using var f = new PlatformFixture();
        var events = new List<string>();
        f.Max.Interstitial.Loaded += (u, i) => events.Add("loaded");
        f.Max.Interstitial.Displayed += (u, i) => events.Add("displayed");
        f.Max.Interstitial.Hidden += (u, i) => events.Add("hidden");
        f.Max.SetSdkKey("k");
        f.Max.InitializeSdk();
        f.RunFor(0.6f);
        Assert.True(f.Max.IsInitialized);
        f.Max.LoadInterstitial("u1");
        f.RunFor(1.1f);
        Assert.True(f.Max.IsInterstitialReady("u1"));
        f.Max.ShowInterstitial("u1", "test");
        Assert.True(f.Services.Overlay.IsShowing);
        Assert.Equal(AdFormat.Interstitial, f.Services.Overlay.Current!.Format);
        f.RunFor(1.1f);
        Assert.True(f.Services.Overlay.Close());
        Assert.Equal(new[] { "loaded", "displayed", "hidden" }, events);
    }
}
