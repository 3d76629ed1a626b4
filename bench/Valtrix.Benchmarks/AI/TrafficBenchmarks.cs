using BenchmarkDotNet.Attributes;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Storage;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;

namespace Valtrix.Benchmarks.AI;

/// <summary>
/// One headless frame of the city with <see cref="Scale"/> times its usual population: 8 traffic
/// cars driving the road graph (with their drivers), 4 parked cars from parking spots and 8
/// walkers, round the player standing at the spawn. Physics, the traffic drivers, the walkers,
/// animation and navigation together.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TrafficBenchmarks
{
    [Params(1, 2, 5, 10)]
    public int Scale;

    private HeadlessHost _host = null!;

    /// <summary>The host the population runs in, for the allocation census.</summary>
    internal HeadlessHost Host => _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f, PreferenceStore.InMemory());
        SceneCatalog.RegisterAll(_host.World);
        _host.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        var manager = AIContoller.manager!;
        manager.maxHumans = 8 * Scale;
        manager.maxVehicles = 8 * Scale;
        var spawner = SceneObject.FindObjectOfType<CreateAI>()!;
        spawner.InstantiateTime = 0f;
        for (int i = 0; i < 3_000 && (manager.currentHumans < manager.maxHumans || manager.currentTraffic < manager.maxVehicles); i++) _host.Step();
        spawner.InstantiateTime = 2f;
        // The spawn ring alone holds fewer cars than a large population, since it keeps them apart
        // and out of the camera's view: the rest go on free road nodes nearer in, as if already driving there.
        var at = manager.player!.Position;
        foreach (var node in manager.roadNodes.OrderBy(n => System.Numerics.Vector3.DistanceSquared(n.Transform.Position, at)))
        {
            if (manager.currentTraffic >= manager.maxVehicles) break;
            if (System.Numerics.Vector3.Distance(node.Transform.Position, at) < 30f) continue;
            spawner.InstantiateVehicle(node);
        }
        if (manager.currentTraffic < manager.maxVehicles)
            throw new InvalidOperationException($"only {manager.currentTraffic} of {manager.maxVehicles} traffic cars spawned");

        // The parking spots nearest the player, filled as if he had walked up to them.
        var player = manager.player!.Position;
        var spots = SceneObject.FindObjectsOfType<TriggerSpawner>()
            .OrderBy(s => System.Numerics.Vector3.DistanceSquared(s.Transform.Position, player)).ToList();
        int parked = 0;
        foreach (var s in spots)
        {
            if (parked >= 4 * Scale) break;
            if (s.SpawnObject() != null) parked++;
        }
        _host.Step(300); // let the cars get going and the pools warm
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.World.Clear();
}
