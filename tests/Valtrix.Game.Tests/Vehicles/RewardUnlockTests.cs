/*
 * Tests vehicles that stay locked until a rewarded ad has been watched. A click on a locked
 * vehicle opens the ad overlay instead of starting the entry; closing the ad after its run clears
 * isReward and starts the entry without a second click. The other tests break that chain by
 * leaving the ad early, having no ad, or destroying the car while the ad is up. The bike follows
 * the same path with its own status and flag.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class RewardUnlockTests
{
    /// <summary>
    /// Gives a player standing at the locked car with an ad loaded. He is placed at the handle
    /// after the long wait, and three steps then let the trigger notice him.
    /// </summary>
    private static EntryFixture Ready()
    {
        var f = new EntryFixture(CarCatalog.RewardCar, withAds: true);
        f.Services.RunFor(7f); // both networks up, the rewarded ad loaded
        f.Player.Transform.Position = f.Car.Record.handleTrigger!.Position;
        f.Services.Step(3);
        return f;
    }

    [Fact]
    public void A_locked_car_shows_the_ad_badge_and_opens_only_after_the_reward()
    {
        using var f = Ready();
        Assert.True(f.Input.btnCar!._imAd!.ActiveSelf, "the badge shows beside a locked car");
        f.Input.OnCarClick();
        Assert.False(f.Drive.gettingOnCar);
        Assert.True(f.Services.Services.Overlay.IsShowing);
        Assert.Single(f.Services.Events("btn_ad_unlock_click"));
        Assert.Single(f.Services.Events("reward_rent"));
        // Opening the ad does not unlock anything yet; the lock stays until the overlay is closed
        // with the reward earned.
        Assert.True(f.Car.Record.isReward);

        f.Services.RunFor(6f);
        Assert.True(f.Services.Services.Overlay.Close());
        f.Services.Step(3);
        Assert.False(f.Car.Record.isReward);
        // The entry follows from the reward itself, as the test makes no further click.
        Assert.True(f.Drive.gettingOnCar);
        Assert.Single(f.Services.Events("reward_car_RewardCar"));
        Assert.Single(f.Services.Events("ad_unlock_item"));
        f.StepUntil(PlayerCarStatus.Sit);

        // Unlocked for as long as the car lasts: out and in again with no ad.
        f.Services.RunFor(1.2f);
        f.Input.OnCarExitClick();
        f.StepUntil(PlayerCarStatus.Idle);
        f.Services.Step(5);
        // The flag stays cleared on the car's record, so this click goes straight to the entry.
        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnCar);
        Assert.False(f.Services.Services.Overlay.IsShowing);
    }

    [Fact]
    public void Closing_the_ad_early_leaves_the_car_locked()
    {
        using var f = Ready();
        f.Input.OnCarClick();
        f.Services.RunFor(1f);
        // Leaving after 1 second goes through Abandon, which earns nothing, unlike Close after 6
        // seconds in the test above.
        Assert.True(f.Services.Services.Overlay.Abandon());
        f.Services.RunFor(2f);
        Assert.True(f.Car.Record.isReward);
        Assert.False(f.Drive.gettingOnCar);
        Assert.Empty(f.Services.Events("ad_unlock_item"));
    }

    [Fact]
    public void With_no_ad_to_show_nothing_happens_and_the_car_stays_locked()
    {
        using var f = new EntryFixture(CarCatalog.RewardCar, withAds: false);
        f.Input.OnCarClick();
        f.Services.Step(30);
        Assert.True(f.Car.Record.isReward);
        Assert.False(f.Drive.gettingOnCar);
        // The click is logged even though no ad can be shown.
        Assert.Single(f.Services.Events("btn_ad_unlock_click"));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_car_is_gone_does_nothing()
    {
        using var f = Ready();
        f.Input.OnCarClick();
        // The car vanishes while the ad is still up, so the reward arrives with nothing left to
        // unlock. The overlay must still close normally, and no entry may start.
        SceneObject.Destroy(f.Car.Object);
        f.Services.RunFor(6f);
        Assert.True(f.Services.Services.Overlay.Close());
        f.Services.Step(3);
        Assert.False(f.Drive.gettingOnCar);
        Assert.Null(f.Player.Transform.Parent);
        Assert.Empty(f.Services.Events("reward_car_RewardCar"));
    }

    [Fact]
    public void A_locked_bike_opens_after_the_reward_and_stays_open()
    {
        using var f = new EntryFixture(bike: BikeCatalog.RewardBike, withAds: true);
        var bike = f.Bike!;
        f.Services.RunFor(7f);
        f.Player.Transform.Position = bike.Record.handleTrigger!.Position;
        f.Services.Step(3);
        Assert.True(f.Input.btnBike!._imAd!.ActiveSelf, "the badge shows beside a locked bike");
        // Bikes share the car's click handlers for getting on and off, but progress is read from
        // gettingOnBike and PlayerBikeStatus.
        f.Input.OnCarClick();
        Assert.False(f.Drive.gettingOnBike);
        Assert.True(f.Services.Services.Overlay.IsShowing);
        Assert.Single(f.Services.Events("btn_ad_unlock_click"));

        f.Services.RunFor(6f);
        Assert.True(f.Services.Services.Overlay.Close());
        f.Services.Step(3);
        Assert.False(bike.Record.isReward);
        Assert.True(f.Drive.gettingOnBike);
        Assert.Single(f.Services.Events("reward_bike_RewardBike"));
        f.StepUntil(PlayerBikeStatus.Sit);
        f.Services.RunFor(1.2f);
        f.Input.OnCarExitClick();
        f.StepUntil(PlayerBikeStatus.Idle);
        f.Services.Step(5);
        f.Input.OnCarClick();
        // The second ride starts at once, with no ad, because isReward was cleared by the first
        // reward.
        Assert.True(f.Drive.gettingOnBike);
        Assert.False(f.Services.Services.Overlay.IsShowing);
    }
}
