using BenchmarkDotNet.Attributes;
using Valtrix.Engine.Hosting;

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
        _host = PopulatedCity.Load(8 * Scale);
        _host.Step(300); // let the ragdoll-free walk settle and the pools warm
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.World.Clear();
}
