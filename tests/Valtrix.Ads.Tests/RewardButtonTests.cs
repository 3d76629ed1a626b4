/*
 * Checks that CheckReadyRewardBtn polls rewarded readiness while enabled and raises its events
 * only when the state changes. The fake mediation's flag is flipped, and a list records the
 * events.
 */
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Manager;
using Xunit;

namespace Valtrix.Ads.Tests;

public class RewardButtonTests
{
    [Fact]
    public void The_button_follows_readiness_while_enabled_and_stops_polling_when_disabled()
    {
        using var f = new AdsFixture().Start();
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        var states = new List<string>();
        var buttonObject = new Valtrix.Engine.Core.SceneObject("Reward button", f.World);
        // Kept inactive until the handlers are attached, so the first report on activation is not
        // missed.
        buttonObject.SetActive(false);
        var button = buttonObject.AddComponent<CheckReadyRewardBtn>();
        button.onReadyAds.Add(() => states.Add("ready"));
        button.onNotReadyAds.Add(() => states.Add("not ready"));
        buttonObject.SetActive(true);
        Assert.Equal(new[] { "not ready" }, states);

        f.Mediation.RewardedReady = true;
        f.RunFor(0.75f);
        Assert.Equal(new[] { "not ready", "ready" }, states);
        f.Mediation.RewardedReady = false;
        f.RunFor(0.75f);
        Assert.Equal(new[] { "not ready", "ready", "not ready" }, states);

        button.Enabled = false;
        f.Mediation.RewardedReady = true;
        f.RunFor(2f);
        Assert.Equal(3, states.Count);
        // Enabling reports the current state at once, with no frame run in between.
        button.Enabled = true;
        Assert.Equal("ready", states[^1]);
    }
}
