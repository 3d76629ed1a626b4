using BenchmarkDotNet.Attributes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Game.AI.Police;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Services.BreakTime;

namespace Valtrix.Benchmarks.AI;

/// <summary>
/// One headless frame of the city with the police out: at <see cref="Wanted"/> 5 the spawner's
/// officers hunt and shoot, the two officers on the beat fire from their distance and the
/// helicopter follows overhead; at 0 the same city walks in peace. The player is kept alive and
/// the level held, so every frame is the chase. The break's full-screen ad is switched off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PoliceBenchmarks
{
    [Params(0f, 5f)]
    public float Wanted;

    /// <summary>The game's own limit of people on the sidewalks.</summary>
    private const int DefaultHumans = 8;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = PopulatedCity.Load(DefaultHumans, Chase);
        // The break's interstitial every minute is the ads' cost, not the chase's.
        foreach (var breaks in SceneObject.FindObjectsOfType<BreakTimeController>()) breaks.Object.SetActive(false);
        for (int i = 0; i < 600; i++) Chase(_host); // officers arrive, the helicopter comes in, pools warm
        if (Wanted > 0f && CreateAI.copHelicopters != 1) throw new InvalidOperationException("no helicopter came");
        if (Wanted > 0f && SceneObject.FindObjectsOfType<HumanCopAI>().Length == 0) throw new InvalidOperationException("no officers came");
    }

    private void Chase(HeadlessHost host)
    {
        GameManager.wanted = Wanted;
        GameManager.Health = 100f;
        host.Step();
    }

    [Benchmark]
    public void Frame() => Chase(_host);

    [GlobalCleanup]
    public void Cleanup() => _host.World.Clear();
}
