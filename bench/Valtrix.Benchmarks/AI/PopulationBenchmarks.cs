using BenchmarkDotNet.Attributes;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Storage;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;

namespace Valtrix.Benchmarks.AI;

/// <summary>
/// One headless frame of the city with its sidewalk population: <see cref="Scale"/> times the
/// game's limit of walkers, all spawned and walking their loops round the player, who stands at
/// the spawn. What the frame costs is physics, the walkers, animation and navigation together.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PopulationBenchmarks
{
    [Params(1, 2, 5, 10)]
    public int Scale;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f, PreferenceStore.InMemory());
        SceneCatalog.RegisterAll(_host.World);
        _host.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        var manager = AIContoller.manager!;
        manager.maxHumans = 8 * Scale;
        var spawner = SceneObject.FindObjectOfType<CreateAI>()!;
        spawner.InstantiateTime = 0f;
        for (int i = 0; i < 20_000 && manager.currentHumans < manager.maxHumans; i++) _host.Step();
        spawner.InstantiateTime = 2f;
        if (manager.currentHumans < manager.maxHumans)
            throw new InvalidOperationException($"only {manager.currentHumans} of {manager.maxHumans} walkers spawned");
        _host.Step(300); // let the ragdoll-free walk settle and the pools warm
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.World.Clear();
}
