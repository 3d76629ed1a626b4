/*
 * Checks that the loaded city holds a street race and a fire-truck job placed where a new player
 * can reach them. xUnit builds a new instance for each test, so the constructor loads a fresh city
 * each time and keeps its layout and spawn point, against which both tests measure. The race test
 * goes on to play the opening, from the start's trigger through the accept dialog to the player
 * seated in the race car. The fire test only reads the scene.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Missions;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Missions.Quests;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Missions;

public sealed class StreetRaceAndFiresTests : IDisposable
{
    private readonly TestWorld _w = new(0.02f);
    private readonly CityLayout _layout;
    private readonly Vector3 _spawn;

    public StreetRaceAndFiresTests()
    {
        CityWorld.Load(_w, settle: 5);
        _layout = CityScene.Current!.Layout;
        _spawn = _layout.PlayerSpawn.Position;
    }

    public void Dispose()
    {
        // inCar and TimeScale are static, so they outlive the world and would carry over into the
        // next test if not put back.
        GameManager.inCar = false;
        Engine.Timing.Time.TimeScale = 1f;
        _w.Dispose();
    }

    /// <summary>
    /// Whatever is not a block counts as road: the point passes when its X and Z lie strictly
    /// inside no block. Height is ignored, and a point exactly on a block's edge is on the road.
    /// </summary>
    private bool OnARoad(Vector3 p) => !_layout.Blocks.Any(b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z);

    [Fact]
    public void The_race_starts_up_the_spawns_sidewalk_seats_the_player_in_its_car_and_laps_the_block_on_its_roads()
    {
        var start = SceneObject.FindObjectOfType<SpawnRacing>()!;
        Assert.InRange(Vector3.Distance(start.Transform.Position, _spawn), 40f, 60f);
        // The blip may be a child of the start or a separate object whose target is the start;
        // either will do.
        Assert.NotNull(start.Transform.Find("MapBlip") ?? SceneObject.FindObjectsOfType<MapBlip>().FirstOrDefault(b => b.target == start.Transform)?.Transform);
        // The same component is read again after the job is accepted, so the test relies on the
        // quest running on this object and not on a copy.
        var race = start.rewardTemplate!.GetComponent<RacingQuest>()!;
        var gates = race.listRacingPoints;
        Assert.Equal(8, gates.Count);
        Assert.All(gates, g => Assert.True(OnARoad(g.Transform.Position), $"{g.Name} at {g.Transform.Position} is off the road"));
        for (int i = 1; i < gates.Count; i++)
            Assert.InRange(Vector3.Distance(gates[i - 1].Transform.Position, gates[i].Transform.Position), 20f, 80f);

        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        // Sending the message by hand stands in for walking into the trigger, so the dialog opens
        // without a physics step.
        start.Object.SendMessage("OnTriggerEnter", player.GetComponent<Collider>()!);
        Assert.True(MissionController.instance!.IsOpen);
        Assert.Equal(RaceCourse.Title, MissionController.instance.textTitle!.Content);
        MissionController.instance.OnAcceptClick();
        // At 0.02 s a step, 50 steps are one second: up to a minute to be seated here, and ten
        // seconds below for the race view.
        Assert.True(_w.StepUntil(() => GameManager.inCar, 60 * 50));
        Assert.NotNull(race.raceCar);
        // Once seated, the player hangs under the car in the hierarchy, so his root transform is
        // the car's own.
        Assert.Same(race.raceCar!.Transform, player.Transform.Root);
        Assert.True(_w.StepUntil(() => race.view!.Object.ActiveSelf, 10 * 50));
        Assert.True(race.timeCount > 30f);
        Assert.Same(gates[0].Transform, race.pathDraw!.destination);
    }

    [Fact]
    public void Fires_wait_unlit_at_building_fronts_and_the_truck_at_the_spawns_kerb_carries_the_job()
    {
        // Unlit fires are inactive objects, so a search without inactive ones would find none.
        var fires = SceneObject.FindObjectsOfType<FireObject>(includeInactive: true);
        Assert.Equal(FireCalls.FireCount, fires.Length);
        foreach (var f in fires)
        {
            Assert.False(f.Object.ActiveSelf);
            Assert.True(OnARoad(f.pathPoint!.Position));
            var at = f.Transform.Position;
            // A front is a face at either X end of a building: the fire's Z must fall within the
            // building and its X within 1 m of one of those faces.
            Assert.Contains(_layout.Buildings, b => at.Z > b.Min.Z && at.Z < b.Max.Z && MathF.Min(MathF.Abs(at.X - b.Min.X), MathF.Abs(at.X - b.Max.X)) < 1f);
            // Half of AimRange as the limit leaves a truck at the path point with at least as much
            // range again to spare.
            Assert.InRange(Vector3.Distance(f.pathPoint.Position, f.Transform.Position), 1f, QuestFireTrucks.AimRange * 0.5f);
        }
        var truck = SceneObject.FindObjectsOfType<QuestFireTrucks>().OrderBy(t => Vector3.Distance(t.Transform.Position, _spawn)).First();
        Assert.InRange(Vector3.Distance(truck.Transform.Position, _spawn), 10f, 50f);
        // One fire can be put out from where the truck stands; the others are a drive away.
        var byDistance = fires.Select(f => Vector3.Distance(f.Transform.Position, truck.Transform.Position)).OrderBy(d => d).ToArray();
        Assert.True(byDistance[0] < QuestFireTrucks.AimRange, $"nearest fire {byDistance[0]:F0} m from the truck");
        Assert.All(byDistance.Skip(1), d => Assert.True(d > 60f, $"a fire {d:F0} m from the truck"));
        // Both sides are sorted by name because the scene search and the truck's own list need not
        // agree in order.
        Assert.Equal(fires.OrderBy(f => f.Name), truck.fireObjs.OrderBy(f => f.Name));
        Assert.NotNull(truck.aiVehicle);
        Assert.DoesNotContain(truck.GetComponentsInChildren<Collider>(includeInactive: true), c => c.CompareTag(SceneContract.GameTags.Water));
        Assert.Contains(SceneObject.FindObjectsOfType<MapBlip>(), b => b.target == truck.Transform);
    }
}
