using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Boats;
using Valtrix.Game.Vehicles.Helicopters;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Vehicles;

/// <summary>
/// One frame of the city while the other vehicle kinds run: a street bike circling on its traffic
/// inputs, the speedboat circling at full throttle on the sea, and the helicopter circling at its
/// ceiling with the forward gas held. Against the same city with all three parked. Frames are 20 ms,
/// one physics step each.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VehicleFleetBenchmark
{
    [Params(false, true)]
    public bool Running;

    private TestWorld _w = null!;

    [GlobalSetup]
    public void Setup()
    {
        _w = new TestWorld(0.02f);
        SceneCatalog.RegisterAll(_w.World);
        _w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        _w.Step(2);
        var layout = CityScene.Current!.Layout;
        var holder = new SceneObject("BenchFleet", _w.World);
        holder.SetActive(false);

        var node = layout.Nodes[layout.Nodes.Count / 2 + 3];
        var bike = SceneObject.Instantiate(BikeTemplates.Build(_w.World, holder.Transform, BikeCatalog.StreetBike), node.Position + new Vector3(0f, 0.1f, -5f), QuaternionX.Euler(0f, 90f, 0f));
        var rider = bike.GetComponent<AIVehicle>()!;
        rider.vehicleStatus = Running ? AIVehicle.VehicleStatus.AI : AIVehicle.VehicleStatus.EmptyOff;
        rider.AIAccel = 0.35f;
        rider.AISteer = 1f;
        bike.SetActive(true);

        var boat = _w.World.FindObjectsOfType<BoatControl>().First();
        boat.Transform.Position += new Vector3(40f, 0f, -60f);
        var heli = _w.World.FindObjectsOfType<HelicopterController>().First();
        var input = MyPlayerInput.instance!;
        if (Running)
        {
            boat.EnableCar();
            heli.EnableCar();
            heli.Transform.Position += new Vector3(0f, 60f, 0f);
            heli.EngineForce = 30f;
            input.carDirection = new Vector2(1f, 1f);
            input.heliDirection = new Vector2(1f, 0f);
            input.isHelicopterGas = true;
        }
        // Warm: all three under way, every effect made.
        _w.Step(600);
    }

    [Benchmark(Description = "city frame: bike, boat and helicopter")]
    public void Frame()
    {
        _w.World.MakeCurrent();
        _w.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();
}
