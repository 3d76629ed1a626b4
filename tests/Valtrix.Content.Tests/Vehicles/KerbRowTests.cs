/*
 * Loads the city scene into a test world, lets it run five steps, and checks the vehicles parked
 * beside the player's spawn. The layout gives the block that holds the spawn and the blocks in
 * line with it, while the vehicles are picked from the car and bike controls by name and position.
 * Each one's solid colliders must then fit, front to back, inside the Z range of a single block.
 */
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Bikes;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class KerbRowTests
{
    [Fact]
    public void Every_car_and_bike_parked_at_the_spawns_kerb_stands_beside_a_block_and_none_in_a_crossing()
    {
        using var w = new TestWorld(0.02f);
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        w.Step(5);
        var layout = CityScene.Current!.Layout;
        var spawn = layout.PlayerSpawn.Position;
        var home = layout.Blocks.First(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);
        // The blocks along the spawn's street, and the kerb lane the row parks in.
        var column = layout.Blocks.Where(b => MathF.Abs(b.Min.X - home.Min.X) < 0.5f).ToList();
        // The lane lies on the low-X side of the home block: with the block's edge at X 100 and a
        // lane 3.5 wide, parked vehicles have X between 96.5 and 100.
        float laneOut = home.Min.X - layout.Settings.LaneWidth;

        var parked = w.World.FindObjectsOfType<VehicleControl>().Select(v => v.Object)
            .Concat(w.World.FindObjectsOfType<BikeControl>().Select(b => b.Object))
            .Where(v => v.Name != "AIVehicle" && v.Transform.Position.X > laneOut && v.Transform.Position.X < home.Min.X
                && MathF.Abs(v.Transform.Position.Z - spawn.Z) < 100f)
            .ToList();
        // The loop below would pass on an empty row, so a minimum count comes first.
        Assert.True(parked.Count >= 8, $"{parked.Count} vehicles in the row");
        foreach (var v in parked)
        {
            // Triggers and wheel colliders are left out so that only the solid body sets the
            // length; Max and Min throw if nothing remains.
            var bodies = v.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger && c is not WheelCollider).ToList();
            float front = bodies.Max(c => c.Bounds.Max.Z), back = bodies.Min(c => c.Bounds.Min.Z);
            Assert.True(column.Any(b => back >= b.Min.Z && front <= b.Max.Z),
                $"{v.Name} from z {back:F1} to {front:F1} stands in a crossing (the blocks end at {string.Join(", ", column.Select(b => $"{b.Min.Z:F0}..{b.Max.Z:F0}"))})");
        }
    }
}
