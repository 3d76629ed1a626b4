using BenchmarkDotNet.Attributes;
using Valtrix.Content.Benchmark;
using Valtrix.Engine.Hosting;

namespace Valtrix.Benchmarks.Combat;

/// <summary>One simulated frame of a firefight: 40 bullets in flight, 5 explosions a second, 200 physics props.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombatBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 50f);
        _host.World.MakeCurrent();
        CombatBenchScene.Build(_host.World);
        // Warm the pools: every explosion copy and bullet has been out at least once.
        _host.Step(500);
    }

    [Benchmark(Description = "frame: 40 bullets, 5 blasts a second, 200 props")]
    public void Firefight()
    {
        _host.World.MakeCurrent();
        _host.Step();
    }
}
