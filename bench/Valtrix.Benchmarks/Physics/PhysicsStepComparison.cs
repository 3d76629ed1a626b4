using System.Diagnostics;

namespace Valtrix.Benchmarks.Physics;

/// <summary>
/// The same two steps as <see cref="PhysicsStepBenchmark"/>, taken alternately so both see the same
/// machine load; on a busy machine the ratio from separate benchmark runs drifts with whatever else runs.
/// Run: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --physics-compare
/// </summary>
public static class PhysicsStepComparison
{
    public static void Run(int rounds = 7, int stepsPerRound = 400)
    {
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        var ours = new double[stepsPerRound];
        var bare = new double[stepsPerRound];
        var ratios = new double[rounds];
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < stepsPerRound; i++)
            {
                long a = Stopwatch.GetTimestamp();
                bench.EngineStep();
                long b = Stopwatch.GetTimestamp();
                bench.BareStep();
                long c = Stopwatch.GetTimestamp();
                ours[i] = (b - a) * toMs;
                bare[i] = (c - b) * toMs;
            }
            double mo = Median(ours), mb = Median(bare);
            ratios[r] = mo / mb;
            Console.WriteLine($"round {r + 1}: our layer {mo:F3} ms, bare {mb:F3} ms, ratio {ratios[r]:F3}, cars at {CarSpeeds(bench)}");
        }
        Console.WriteLine($"median ratio over {rounds} rounds: {Median(ratios):F3}");
        bench.Cleanup();
    }

    /// <summary>Slowest and fastest car, to show they are still driving.</summary>
    private static string CarSpeeds(PhysicsStepBenchmark bench)
    {
        float lo = float.MaxValue, hi = 0f;
        foreach (var b in bench.Scene.Bodies)
        {
            if (b.Mass < 1500f) continue;
            float v = b.Velocity.Length();
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        return $"{lo:F1}..{hi:F1} m/s";
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
