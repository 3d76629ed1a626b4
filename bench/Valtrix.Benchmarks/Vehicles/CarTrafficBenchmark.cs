using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Vehicles;

/// <summary>
/// One frame of the city with 24 cars driving on the full drive model (gearbox, friction curves,
/// lights, engine and tyre sounds, smoke), each circling an intersection, and taking gunfire now and
/// then so the damage path runs too. Frames are 20 ms, one physics step each.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CarTrafficBenchmark
{
    public const int Cars = 24;
    private TestWorld _w = null!;
    private readonly List<CarComponents> _records = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _w = new TestWorld(0.02f);
        SceneCatalog.RegisterAll(_w.World);
        _w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        _w.Step(2);
        var layout = CityScene.Current!.Layout;
        var holder = new SceneObject("BenchCars", _w.World);
        holder.SetActive(false);
        var templates = Valtrix.Content.Vehicles.CarRig.BuildTemplates(_w.World, holder.Transform);
        string[] kinds = { "Sedan", "Taxi", "SportsCar", "PoliceCar", "Van", "OffRoad" };
        for (int i = 0; i < Cars; i++)
        {
            var node = layout.Nodes[(i * 3 + 10) % layout.Nodes.Count];
            var template = templates[kinds[i % kinds.Length]];
            var car = SceneObject.Instantiate(template, node.Position + new Vector3(0f, 0.1f, -5f), QuaternionX.Euler(0f, 90f, 0f));
            var ai = car.GetComponent<AIVehicle>()!;
            ai.vehicleStatus = AIVehicle.VehicleStatus.AI;
            ai.AIAccel = 0.35f;
            ai.AISteer = 1f;
            car.SetActive(true);
            _records.Add(car.GetComponent<CarComponents>()!);
        }
        // Warm: every car moving, every tyre's smoke made, every shift taken once.
        _w.Step(600);
    }

    [Benchmark(Description = "city frame: 24 cars driving")]
    public void Frame()
    {
        _w.World.MakeCurrent();
        // A shot somewhere every few frames, never enough to wreck a car mid-run.
        if (++_frame % 8 == 0)
        {
            var r = _records[_frame / 8 % _records.Count];
            r.TakeDamage(1);
            if (r.health < 300f) r.health = CarComponents.DefaultHealth;
        }
        _w.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();
}
