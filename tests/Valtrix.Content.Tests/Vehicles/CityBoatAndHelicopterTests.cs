/*
 * Tests the speedboat and the helicopter that the city sets out, from where they wait to how they
 * behave in use. Each test loads its own city at 0.02 s a frame and finds the vehicle with Single,
 * so a second one set out in the city would fail it. Controls go through MyPlayerInput, as from
 * the touch buttons, while EnableCar is called directly where boarding is not what is being
 * tested.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Boats;
using Valtrix.Game.Vehicles.Helicopters;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class CityBoatAndHelicopterTests
{
    private static TestWorld City() => CityWorld.Load(0.02f, settle: 5);

    [Fact]
    public void The_speedboat_floats_beside_the_pier_with_a_blip_and_its_button_shows_from_the_pier()
    {
        using var w = City();
        var boat = w.World.FindObjectsOfType<BoatControl>().Single();
        var layout = CityScene.Current!.Layout;
        // The boat gets six seconds to come to rest, because its height is then held to within 0.1
        // m of RideHeight above the surface.
        w.RunFor(6f);
        var water = layout.Water;
        Assert.True(boat.inWater, $"boat at {boat.Transform.Position}");
        Assert.InRange(boat.Transform.Position.Y - water.SurfaceHeight, BoatTemplates.RideHeight - 0.1f, BoatTemplates.RideHeight + 0.1f);
        Assert.Contains(MapBlip.All, b => b.target == boat.Transform);

        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var spot = StartSpot.Resolve(layout, StartSpot.Dock).Position;
        // Y is zeroed on both points, so the pier's height above the water does not add to the
        // distance.
        Assert.InRange(Vector3.Distance(spot with { Y = 0f }, boat.Transform.Position with { Y = 0f }), 0f, 10f);
        var handle = boat.GetComponent<Game.Vehicles.Damage.CarComponents>()!.handleTrigger!;
        // The boarding handle must lie over the pier along X, so that a player standing on the
        // pier can reach it.
        Assert.InRange(handle.Position.X, water.DockMin.X, water.DockMax.X);
        // The player is set 0.8 m to the lower-X side of the handle and a little above it; the 20
        // frames after, 0.4 s, let him drop and the button appear.
        player.Transform.Position = handle.Position + Vector3.UnitY * 0.1f - Vector3.UnitX * 0.8f;
        w.Step(20);
        Assert.True(MyPlayerInput.instance!.btEnterBoat!.ActiveSelf, $"player at {player.Transform.Position}, handle at {handle.Position}");

        // The touch button boards, as F does.
        MyPlayerInput.instance.btEnterBoat.GetComponent<Engine.UI.Touch.VirtualButton>()!.OnPointerClick(new Engine.UI.PointerEventData());
        Assert.True(player.GetComponent<Game.Vehicles.Entry.DriveVehicle>()!.gettingOnBoat);
    }

    [Fact]
    public void The_helicopter_waits_on_its_pad_a_short_walk_from_the_spawn_and_the_cheat_gives_an_armed_one()
    {
        using var w = City();
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var spawn = player.Transform.Position;
        var heli = w.World.FindObjectsOfType<HelicopterController>().Single();
        float away = Vector3.Distance(heli.Transform.Position with { Y = 0f }, spawn with { Y = 0f });
        Assert.InRange(away, 25f, 160f);
        Assert.True(heli.Armed);
        Assert.Contains(MapBlip.All, b => b.target == heli.Transform);
        w.RunFor(2f);
        Assert.True(heli.IsOnGround);
        Assert.InRange(heli.Transform.Position.Y, 0f, 0.5f);

        // Its pods draw on the city's pool of rockets.
        heli.EnableCar();
        w.Step(2);
        MyPlayerInput.instance!.OnHeliFireClick();
        w.Step(2);
        // The pool's list also holds rockets that are not in use, so only active ones count as
        // fired.
        var rocket = ObjectPooler.SharedInstance!.pooledObjects.Where(o => o.Name == SceneContract.Pooled.HelicopterRocket && o.ActiveSelf).ToList();
        Assert.Single(rocket);
        // The rocket may already have flown for a frame or two, so it is matched to a pod within
        // 1.5 m and not exactly.
        Assert.Contains(heli.shootPoints, p => Vector3.Distance(p.Position, rocket[0].Transform.Position) < 1.5f);
        w.RunFor(0.5f);
        Assert.True(rocket[0].ActiveSelf, "the rocket flies clear of the helicopter");
        // The dot product with Forward measures only how far ahead the rocket is: with the
        // helicopter level, one 8 m ahead and 3 m below scores 8.
        Assert.True(Vector3.Dot(rocket[0].Transform.Position - heli.Transform.Position, heli.Transform.Forward) > 6f, $"rocket at {rocket[0].Transform.Position}, helicopter at {heli.Transform.Position}");
        heli.ExitCar();

        var manager = GameManager.instance!;
        manager.SpawnCheatVehicle(HelicopterPlacements.CheatSlot);
        // The first helicopter is still in the world, so it is left out, and Single then demands
        // exactly one new one.
        var cheat = w.World.FindObjectsOfType<HelicopterController>().Single(h => h != heli);
        // The cheat renames its copy; the pods still arm it.
        Assert.Equal(SceneContract.Names.AIVehicle, cheat.Object.Name);
        Assert.True(cheat.Armed);
    }

    [Fact]
    public void A_boat_run_flat_out_to_sea_stops_at_the_seas_edge_instead_of_falling_out_of_the_world()
    {
        using var w = City();
        var boat = w.World.FindObjectsOfType<BoatControl>().Single();
        var water = CityScene.Current!.Layout.Water;
        w.RunFor(1f);
        boat.EnableCar();
        // X of 0 and Y of 1 drive straight ahead, and the test does not clear the direction during
        // the 15 seconds, so the boat keeps pushing once it meets the edge.
        MyPlayerInput.instance!.carDirection = new Vector2(0f, 1f);
        w.RunFor(15f);
        var at = boat.Transform.Position;
        Assert.True(boat.inWater, $"boat at {at}");
        // Floating is not enough by itself: the boat must also still be between the water's limits
        // along Z.
        Assert.InRange(at.Z, water.Min.Z, water.Max.Z);
        // Pressed against the edge it may ride up a little, but it stays on the surface.
        Assert.InRange(at.Y - water.SurfaceHeight, BoatTemplates.RideHeight - 1f, BoatTemplates.RideHeight + 1f);
    }
}
