/*
 * Checks how CreateAI puts traffic on the road and how the manager counts it. Setup joins a
 * spawner and a camera to a TrafficFixture; the tests then either let frames run or call
 * InstantiateVehicle themselves. A new car is counted in at once, and death, distance or
 * CountVehicleOut counts it out. A car put away becomes a spare that a later InstantiateVehicle
 * brings back, so several tests compare object identity.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. That matters here because the
/// traffic tests write static state, such as GameManager.copsOnScreen and the GameRandom seed.
/// </summary>
[Collection(nameof(TrafficCollection))]
public sealed class TrafficSpawnTests
{
    /// <summary>The spawner, a camera beside it looking north, three templates (the last a police car).</summary>
    private static (TrafficFixture F, CreateAI Spawner, Camera Cam) Setup(int maxVehicles, Vector3 at)
    {
        var f = new TrafficFixture();
        f.Manager.maxVehicles = maxVehicles;
        // The order counts: VehicleTemplateChoices gives how many templates from the front of the
        // list may be used, so the police car has to come last.
        foreach (var k in new[] { CarCatalog.Sedan, CarCatalog.Taxi, CarCatalog.PoliceCar }) f.Manager.vehiclesTemplates.Add(f.Template(k));
        var camObject = f.Cars.Test.Create("Camera");
        camObject.Tag = Tags.MainCamera;
        camObject.Transform.Position = at + new Vector3(0f, 2f, 0f);
        var cam = camObject.AddComponent<Camera>();
        var spawner = f.Cars.Test.Create("Spawner");
        spawner.Transform.Position = at;
        var create = spawner.AddComponent<CreateAI>(c => { c.AICScript = f.Manager; c.createHumans = false; c.offsetDistance = 8f; });
        // Refilled from the graph so that the list holds its nodes once, in hierarchy order. The
        // tests pick nodes by index and rely on that.
        f.Manager.roadNodes.Clear();
        f.Manager.roadNodes.AddRange(f.Graph.GetComponentsInChildren<Node>());
        return (f, create, cam);
    }

    [Fact]
    public void Cars_appear_only_in_the_ring_out_of_the_cameras_view_and_never_past_the_limit()
    {
        GameRandom.Seed(4);
        var corner = Vector3.Zero; // the ring reaches only the city's four corners; the camera sees the two ahead
        var (f, spawner, cam) = Setup(maxVehicles: 4, corner);
        // Setup hands the fixture over to the caller. This is a real variable named _, not a
        // discard, so the fixture is disposed when the test ends.
        using var _ = f;
        var seen = new HashSet<SceneObject>();
        for (int frame = 0; frame < 1500; frame++)
        {
            f.Cars.Test.Step();
            Assert.InRange(f.Manager.currentTraffic, 0, f.Manager.maxVehicles);
            // Cars already met are skipped, since they have driven on and may rightly be in view
            // or outside the ring by now.
            foreach (var car in f.Manager.ListVehicle.Where(v => v.Name == CreateAI.SpawnedName && !seen.Contains(v)).ToList())
            {
                seen.Add(car);
                // Checked on the frame it appears, before it drives off.
                float d = Vector3.Distance(car.Transform.Position.Flat(), corner);
                Assert.InRange(d, CreateAI.VehicleRingMin - 8f, CreateAI.VehicleRingMax + 8f); // moved onto its lane
                Assert.False(cam.CalculateFrustum().Contains(car.Transform.Position), "spawned where the camera looks");
                Assert.Equal(AIVehicle.VehicleStatus.AI, car.GetComponent<AIVehicle>()!.vehicleStatus);
            }
        }
        // Guards against a hollow pass: with no car spawned, the checks inside the loop would
        // never run.
        Assert.True(seen.Count >= 2, $"only {seen.Count} cars spawned");
        Assert.Equal(f.Manager.maxVehicles, f.Manager.currentTraffic);
    }

    [Fact]
    public void Many_free_nodes_in_one_frame_still_stop_at_the_limit()
    {
        var (f, spawner, _) = Setup(maxVehicles: 2, new Vector3(-78f, 0f, -78f));
        using var _f = f;
        spawner.offsetDistance = 0.1f;
        var nodes = f.Manager.roadNodes.Take(10).ToList();
        // No frame passes between the ten calls, so the limit holds only if each call counts its
        // car before it returns. Two calls add a car and the other eight add nothing.
        foreach (var n in nodes) spawner.InstantiateVehicle(n);
        Assert.Equal(2, f.Manager.currentTraffic);
    }

    [Fact]
    public void Counters_stay_within_zero_and_the_limit_through_spawn_death_and_despawn_in_any_order()
    {
        var (f, spawner, _) = Setup(maxVehicles: 3, new Vector3(-78f, 0f, -78f));
        using var _f = f;
        spawner.offsetDistance = 0.1f;
        // Turns off the spawner's own spawning, so that the counts below come from the explicit
        // calls alone.
        spawner.createVehicles = false;
        var m = f.Manager;
        var nodes = f.Manager.roadNodes;
        // Takes nodes 0, 7 and 14, so the three cars do not start on neighbouring entries of the
        // list.
        var cars = Enumerable.Range(0, 3).Select(i => spawner.InstantiateVehicle(nodes[i * 7])!).ToList();
        var parked = f.Cars.Spawn(CarCatalog.Van, new Vector3(300f, 0.05f, 300f), status: AIVehicle.VehicleStatus.EmptyOff).Object; // never counted
        f.Cars.Test.Step();
        Assert.Equal(3, m.currentTraffic);
        Assert.Null(spawner.InstantiateVehicle(nodes[30]));

        // Death, then a despawn of the same car, then an uncounted car leaving: each counts out at most once.
        cars[0].GetComponent<CarComponents>()!.Destruct();
        // Destruct has counted the car out by itself, 3 to 2. The next two calls must leave it at
        // 2: one car is already out and the other was never in.
        Assert.Equal(2, m.currentTraffic);
        m.CountVehicleOut(cars[0]);
        m.CountVehicleOut(parked);
        SceneObject.Destroy(parked);
        f.Cars.Test.Step();
        Assert.Equal(2, m.currentTraffic);
        Assert.Equal(2, m.currentVehicles);

        // Far from the player: the distance despawn takes the rest, once.
        GameManagerStub(f);
        // Replaces the manager's player with one 5000 units out on both axes, which leaves the two
        // remaining cars far behind and takes the counts from 2 to 0.
        f.Manager.player = f.Cars.Test.Create("FarPlayer").Transform;
        f.Manager.player.Position = new Vector3(5000f, 0f, 5000f);
        f.Cars.Test.Step(3);
        Assert.Equal(0, m.currentTraffic);
        Assert.Equal(0, m.currentVehicles);
        Assert.All(cars.Skip(1), c => Assert.False(c.ActiveSelf)); // kept as spares
        // And room again for new cars, the spares first.
        var again = spawner.InstantiateVehicle(nodes[30]);
        Assert.NotNull(again);
        // Getting one of the first three objects back shows that a spare was reused and no new car
        // was built.
        Assert.Contains(again, cars);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(1, m.currentTraffic);
    }

    [Fact]
    public void A_spare_car_comes_back_on_the_road_whole_and_with_a_driver()
    {
        var (f, spawner, _) = Setup(maxVehicles: 1, new Vector3(-78f, 0f, -78f));
        using var _f = f;
        spawner.offsetDistance = 0.1f;
        spawner.createVehicles = false;
        var walker = Content.Characters.HumanoidBuilder.Build(f.Cars.Test.World, "Walker", new Content.Characters.HumanoidAppearance());
        walker.Transform.SetParent(f.Cars.Templates.Transform);
        // One figure serves as both civilian and officer, so the car finds a driver whichever kind
        // it asks for.
        NpcDriverTemplates.Current = new NpcDriverTemplates { peoples = new[] { walker }, cop = walker };
        var node = f.Manager.roadNodes[30];
        var car = spawner.InstantiateVehicle(node)!;
        f.Cars.Test.Step(2);
        var record = car.GetComponent<CarComponents>()!;
        Assert.NotNull(record.driver);

        // Shot at and its driver pulled out, then left behind.
        record.TakeDamage(700);
        // Clearing the flag is what empties the seat: two steps later the record has no driver.
        record.driving = false;
        f.Cars.Test.Step(2);
        Assert.Null(record.driver);
        Assert.True(record.health < 400f);
        // The count has to drop first. With a limit of one, InstantiateVehicle would return null
        // while this car still held the place. The spare is then filed under the template that its
        // DistanceDespawn remembers.
        f.Manager.CountVehicleOut(car);
        spawner.ReturnVehicle(car, car.GetComponent<DistanceDespawn>()!.template!);

        var again = spawner.InstantiateVehicle(node);
        Assert.Same(car, again);
        f.Cars.Test.Step(2);
        // The same component is read before and after, so full health here means that reuse
        // repaired the car.
        Assert.Equal(CarComponents.DefaultHealth, record.health);
        Assert.True(record.driving);
        Assert.NotNull(record.driver);
        Assert.Same(record.sitPoint, record.driver!.Transform.Parent);
        Assert.Equal(AIVehicle.VehicleStatus.AI, car.GetComponent<AIVehicle>()!.vehicleStatus);
    }

    /// <summary>
    /// Adds a GameManager whose player is a separate object; the caller moves f.Manager.player, not
    /// this one.
    /// </summary>
    private static void GameManagerStub(TrafficFixture f)
    {
        var player = f.Cars.Test.Create("Player");
        f.Cars.Test.Create("GameManager").AddComponent<GameManager>(g => g.player = player.Transform);
    }

    /// <summary>
    /// With six templates, 6 lets in the whole list, 5 drops the last and 4 the last two. At level
    /// 5 the officer count decides: 7 on screen still gives 6, while 8 gives 5.
    /// </summary>
    [Theory]
    // wanted, officers on screen, templates: how many may be chosen (civilians first, police last)
    [InlineData(0f, 0, 6, 5)]
    [InlineData(2f, 3, 6, 4)]
    [InlineData(4f, 0, 6, 5)]
    [InlineData(5f, 7, 6, 6)]
    [InlineData(6f, 2, 6, 6)] // above five is still the top level
    [InlineData(5f, 8, 6, 5)]
    [InlineData(0f, 5, 2, 1)] // too few templates: never below one
    [InlineData(0f, 5, 1, 1)]
    public void Heavier_police_join_only_as_the_wanted_level_rises(float wanted, int cops, int count, int choices) =>
        Assert.Equal(choices, CreateAI.VehicleTemplateChoices(wanted, cops, count));
}
