/*
 * Tests the tank in its depot and the paint shop, both a short way from the start. Two tests check
 * where each stands, its map blip and the parts it must have, and the third climbs into the tank
 * and fires it. That one sets the player beside the handle, clicks the car button through
 * MyPlayerInput and steps until DriveVehicle reports him seated, then reads the static flags, the
 * cameras and the panels. Distances from the start use the player's own position, so they are
 * taken before he is moved.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Cosmetics;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Tanks;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class CityTankAndPaintShopTests
{
    private static TestWorld City() => CityWorld.Load(0.02f, settle: 5);

    [Fact]
    public void The_tank_waits_in_its_depot_a_block_from_the_start_facing_the_gate_on_the_map_and_in_the_cheat_slot()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        // Single throws if the city holds no tank or more than one, so adding a second would break
        // this lookup.
        var tank = w.World.FindObjectsOfType<CarComponents>().Single(c => c.isTank);
        w.Step(150);
        float distance = Vector3.Distance(tank.Transform.Position, player.Transform.Position);
        Assert.InRange(distance, 40f, 140f);
        // The dot product is the cosine of the angle off the -Z direction, so 0.98 allows about 11
        // degrees. The upper limit is a little over 1 because rounding can push the product of two
        // unit vectors past it.
        Assert.InRange(Vector3.Dot(tank.Transform.Forward, -Vector3.UnitZ), 0.98f, 1.001f);
        Assert.InRange(Vector3.Dot(tank.Transform.Up, Vector3.UnitY), 0.99f, 1.001f);
        Assert.Contains(MapBlip.All, b => b.target == tank.Transform);
        // From where the depot start puts a player, a few steps north bring up the enter button.
        var handle = tank.handleTrigger!;
        // The offset is in world axes and not the tank's own, which works because the tank's
        // facing has just been checked.
        player.Transform.Position = handle.Position + new Vector3(0.6f, 0.2f, -0.5f);
        w.Step(20);
        Assert.True(Game.Player.MyPlayerInput.instance!.btEnterCar!.ActiveSelf, $"player at {player.Transform.Position}, handle at {handle.Position}, tank at {tank.Transform.Position}");
        var cheat = GameManager.instance!.cheatVehicles[5]!;
        Assert.True(cheat.GetComponent<CarComponents>()!.isTank);
        // Inactive children are searched too, so a gun that is switched off on the cheat vehicle
        // still counts.
        Assert.NotNull(cheat.GetComponentInChildren<VehicleWeapon>(includeInactive: true));
    }

    [Fact]
    public void The_paint_shop_stands_near_the_start_with_a_car_waiting_at_its_door_and_its_blip()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var shop = w.World.FindObjectOfType<Paintjobs>()!;
        Assert.InRange(Vector3.Distance(shop.Transform.Position, player.Transform.Position), 30f, 140f);
        Assert.Equal(500, shop.paintCost);
        Assert.NotNull(shop.doorAnim);
        Assert.NotNull(shop.paintCamera);
        Assert.NotNull(shop.prtclColors);
        Assert.NotNull(shop.audioData);
        w.Step(10);
        Assert.Contains(MapBlip.All, b => b.target == shop.Transform);
        // The waiting car is whichever CarColor stands nearest the shop, and it must be 5 to 15 m
        // from the shop's own position.
        var waiting = w.World.FindObjectsOfType<CarColor>().OrderBy(c => Vector3.Distance(c.Transform.Position, shop.Transform.Position)).First();
        Assert.InRange(Vector3.Distance(waiting.Transform.Position, shop.Transform.Position), 5f, 15f);
    }

    [Fact]
    public void Climbing_into_the_tank_keeps_the_on_foot_camera_shows_the_car_panel_with_its_gun_and_a_shell_flies()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var tank = w.World.FindObjectsOfType<CarComponents>().Single(c => c.isTank);
        w.Step(100);
        player.Transform.Position = tank.handleTrigger!.Position + new Vector3(0.6f, 0.2f, -0.5f);
        w.Step(10);
        var input = Game.Player.MyPlayerInput.instance!;
        var drive = player.GetComponent<Game.Vehicles.Entry.DriveVehicle>()!;
        input.OnCarClick();
        // The climb may take up to 1500 steps, 30 seconds at this frame time; running out of them
        // fails the test here and not in a later check.
        Assert.True(w.StepUntil(() => drive.playerCarStatus == Game.Vehicles.Entry.PlayerCarStatus.Sit, 1500));
        // A further 1.2 s gives the cameras and panels time to change over before they are read.
        w.Step(60);
        Assert.True(GameManager.inCar);
        // A tank counts as a car as well, so both flags are set at once.
        Assert.True(GameManager.inTank);
        // Seated, the player is parented directly to the tank's sit point, so he moves with it.
        Assert.Same(tank.sitPoint, player.Transform.Parent);
        Assert.True(drive.playerCamera!.Enabled, "a tank keeps the on-foot camera");
        Assert.False(drive.vehicleCamera!.Enabled);
        Assert.True(input.carView!.ActiveInHierarchy, "the car panel shows");
        Assert.False(input.playerView!.ActiveInHierarchy);
        Assert.True(input.btTankFire!.ActiveInHierarchy, "with the tank's fire button");

        var pool = ObjectPooler.SharedInstance!;
        // The tank's gun answers the same input call as the helicopter's rockets.
        input.OnHeliFireClick();
        w.Step();
        // The pool's list holds idle shells too, so the name alone proves nothing; an active one
        // shows that a shot was fired.
        Assert.Contains(pool.pooledObjects, o => o.Name == "Shot(Clone)" && o.ActiveSelf);
    }
}
