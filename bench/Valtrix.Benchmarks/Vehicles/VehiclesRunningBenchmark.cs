using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Content.Templates;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Marks;
using Valtrix.Game.Vehicles.Tanks;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Vehicles;

/// <summary>
/// The simulation frame with the driven vehicle families running at once on a flat road: a tank
/// circling and firing a shell every reload (its tracks printing), a street bike circling, and a
/// sedan circling, against the same road with nothing on it. The pool's shells and blasts are warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VehiclesRunningBenchmark
{
    private TestWorld _w = null!;
    private VehicleWeapon _gun = null!;
    private int _frame;

    [Params(false, true)]
    public bool Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _w = new TestWorld(0.02f);
        var road = _w.Create("Road");
        road.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(4000f, 1f, 4000f) });
        var templates = _w.Create("Templates");
        templates.SetActive(false);
        var pool = _w.Create("ObjectPool").AddComponent<ObjectPooler>(p => EffectTemplates.Build(_w.World, templates.Transform, p));
        var tyres = _w.Create("Skidmarks");
        tyres.AddComponent(new Valtrix.Engine.Rendering.MeshRenderer { Material = new Valtrix.Engine.Rendering.Material(Valtrix.Engine.Rendering.Color.White) });
        tyres.AddComponent<Skidmarks>();
        TankTemplates.TreadPrints(_w.World);
        if (Vehicles)
        {
            var tank = Spawn(TankTemplates.Build(_w.World, templates.Transform), new Vector3(0f, 0.05f, 0f), 0.6f, 0.8f);
            _gun = tank.GetComponentInChildren<VehicleWeapon>()!;
            Spawn(BikeTemplates.Build(_w.World, templates.Transform, BikeCatalog.StreetBike), new Vector3(60f, 0.05f, 0f), 0.4f, 0.5f);
            Spawn(CarTemplates.Build(_w.World, templates.Transform, CarCatalog.Sedan), new Vector3(-60f, 0.05f, 0f), 0.35f, 1f);
        }
        // Warm: everything moving, every effect and shell copied once.
        for (int i = 0; i < 600; i++) Frame();
    }

    private SceneObject Spawn(SceneObject template, Vector3 at, float accel, float steer)
    {
        var o = SceneObject.Instantiate(template, at, QuaternionX.Euler(0f, 90f, 0f));
        var ai = o.GetComponent<AIVehicle>()!;
        ai.vehicleStatus = AIVehicle.VehicleStatus.AI;
        ai.AIAccel = accel;
        ai.AISteer = steer;
        o.SetActive(true);
        return o;
    }

    [Benchmark(Description = "frame: tank firing, bike, car")]
    public void Frame()
    {
        _w.World.MakeCurrent();
        // A shell every 1.2 s (60 frames), toward the open road.
        if (Vehicles && ++_frame % 60 == 0) _gun.Fire(QuaternionX.Euler(-5f, _frame * 7f % 360f, 0f));
        _w.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();
}
