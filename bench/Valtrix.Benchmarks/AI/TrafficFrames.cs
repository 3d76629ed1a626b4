using System.Diagnostics;

namespace Valtrix.Benchmarks.AI;

/// <summary>
/// The full population's frame timed by hand: a median per round and the bytes allocated per frame,
/// quick enough to run two builds one after the other on a loaded machine and to run under a tracer.
/// Run: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --traffic-frames SCALE [FRAMES] [ROUNDS]
/// </summary>
public static class TrafficFrames
{
    public static void Run(int scale, int frames = 300, int rounds = 5)
    {
        var bench = new TrafficBenchmarks { Scale = scale };
        bench.Setup();
        var times = new double[frames];
        var medians = new double[rounds];
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int r = 0; r < rounds; r++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long a = Stopwatch.GetTimestamp();
                bench.Frame();
                times[i] = (Stopwatch.GetTimestamp() - a) * toMs;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            medians[r] = Median(times);
            Console.WriteLine($"scale {scale} round {r + 1}: median {medians[r]:F3} ms, {(double)bytes / frames:F1} B/frame");
        }
        Console.WriteLine($"scale {scale}: median of {rounds} round medians {Median(medians):F3} ms");
        bench.Cleanup();
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
