/*
 * Tests the cars and bikes parked near the start, then a whole drive. CityCarsTests checks what
 * stands within reach, what some of the cheat slots hold, and that the right enter button shows
 * once the player is set down beside a vehicle. CityDriveTests works the input calls through a
 * full cycle of entering, steering, braking and leaving, then checks where the player ends up.
 * Both run at 0.02 s a frame, so 50 frames are one second.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Entry;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class CityCarsTests
{
    private static TestWorld City() => CityWorld.Load(0.02f, settle: 5);

    [Fact]
    public void A_new_player_finds_a_car_and_the_locked_reward_car_within_20_metres_and_the_cheats_are_real_cars()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var cars = w.World.FindObjectsOfType<CarComponents>().ToList();
        Assert.True(cars.Count >= 8);
        float Distance(CarComponents c) => Vector3.Distance(c.Transform.Position, player.Transform.Position);
        // The two checks differ only in isReward, so one car cannot satisfy both.
        Assert.Contains(cars, c => Distance(c) < 20f && !c.isReward);
        Assert.Contains(cars, c => Distance(c) < 20f && c.isReward);
        var manager = GameManager.instance!;
        // Slot 2 is left out because it holds the motorbike, which the bike test checks.
        foreach (int slot in new[] { 0, 1, 3 })
            Assert.NotNull(manager.cheatVehicles[slot]!.GetComponent<CarComponents>());
        Assert.NotNull(player.GetComponent<DriveVehicle>());
    }

    [Fact]
    public void Standing_beside_the_nearest_car_shows_the_enter_button()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        // Bikes can turn up among the CarComponents and have an enter button of their own, so they
        // are filtered out before the nearest is chosen.
        var car = w.World.FindObjectsOfType<CarComponents>().Where(c => c.GetComponent<BikeComponents>() == null).OrderBy(c => Vector3.Distance(c.Transform.Position, player.Transform.Position)).First();
        w.Step(200); // long enough for the parked car to settle and sleep
        // Right is the car's own axis, so the spot is beside the car whichever way it is parked.
        // The 0.2 m lift lets the player drop to the ground and not start inside it.
        player.Transform.Position = car.handleTriggerAlt!.Position + car.Transform.Right * 1.2f + Vector3.UnitY * 0.2f;
        w.Step(20);
        Assert.True(MyPlayerInput.instance!.btEnterCar!.ActiveSelf, $"player at {player.Transform.Position}, handle at {car.handleTriggerAlt.Position}");
    }

    [Fact]
    public void A_street_bike_and_the_locked_reward_bike_wait_within_20_metres_and_the_cheat_motorbike_rides()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var bikes = w.World.FindObjectsOfType<BikeComponents>().ToList();
        // The player's position is read afresh at each call, so the nearest bike has to be picked
        // before he is moved beside it.
        float Distance(BikeComponents b) => Vector3.Distance(b.Transform.Position, player.Transform.Position);
        Assert.Contains(bikes, b => Distance(b) < 20f && !b.isReward);
        Assert.Contains(bikes, b => Distance(b) < 20f && b.isReward);
        var cheat = GameManager.instance!.cheatVehicles[2]!;
        Assert.NotNull(cheat.GetComponent<Game.Vehicles.Bikes.BikeControl>());
        Assert.NotNull(w.World.FindObjectOfType<Game.Vehicles.Marks.Skidmarks>());

        // Parked bikes stand still and upright on their wheels.
        w.Step(150);
        foreach (var b in bikes)
        {
            // The dot product is the cosine of the bike's lean, so 0.99 allows about 8 degrees
            // from upright.
            Assert.InRange(Vector3.Dot(b.Transform.Up, Vector3.UnitY), 0.99f, 1f);
            Assert.InRange(b.Transform.Position.Y, -0.1f, 0.4f);
        }

        var near = bikes.Where(b => !b.isReward).OrderBy(Distance).First();
        player.Transform.Position = near.handleTriggerAlt!.Position + near.Transform.Right * 1f + Vector3.UnitY * 0.2f;
        w.Step(20);
        Assert.True(MyPlayerInput.instance!.btEnterBike!.ActiveSelf, "the bike button shows beside the bike");
    }
}

public sealed class CityDriveTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_drive_in_the_city_ends_with_the_player_on_his_feet_beside_the_car()
    {
        using var w = CityWorld.Load(0.02f, settle: 5);
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var drive = player.GetComponent<DriveVehicle>()!;
        var input = MyPlayerInput.instance!;
        // First walks the sorted list and passes over a reward car even if it is the nearest.
        var car = w.World.FindObjectsOfType<CarComponents>().OrderBy(c => Vector3.Distance(c.Transform.Position, player.Transform.Position)).First(c => !c.isReward);
        player.Transform.Position = car.handleTriggerAlt!.Position + car.Transform.Right * 1.2f + Vector3.UnitY * 0.2f;
        w.Step(10);
        input.OnCarClick();
        // Getting in takes a number of frames not known beforehand, so the loop ends when he sits
        // or after 400 frames, 8 seconds.
        for (int i = 0; i < 400 && drive.playerCarStatus != PlayerCarStatus.Sit; i++) w.Step();
        w.RunFor(1.2f);
        // The gas stays down for 2.8 s, the first 0.8 s of it steering left. It is released before
        // the brake goes on for 1 s, and the car then has 2 s to roll out before he leaves it.
        input.OnGasDown();
        input.OnCarLeftDown();
        w.RunFor(0.8f);
        input.OnCarLeftUp();
        w.RunFor(2f);
        input.OnGasUp();
        input.OnBreakDown();
        w.RunFor(1f);
        input.OnBreakUp();
        w.RunFor(2f);
        // The position and speed go to the test's output to help explain a failure; nothing is
        // asserted on the speed.
        output.WriteLine($"car {car.Transform.Position} speed {car.GetComponent<Game.Vehicles.Cars.VehicleControl>()!.speed}");
        input.OnCarExitClick();
        for (int i = 0; i < 400 && drive.Busy; i++) w.Step();
        // The loop above also ends when its 400 frames run out, so this tells a finished exit from
        // one that hangs.
        Assert.False(drive.Busy);
        w.RunFor(2f);
        output.WriteLine($"player {player.Transform.Position} car {car.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.5f);
        // At least 0.5 m shows that he is out of the car, and at most 4 m that he was set down
        // beside it.
        Assert.InRange(Vector3.Distance(player.Transform.Position, car.Transform.Position), 0.5f, 4f);
    }
}
