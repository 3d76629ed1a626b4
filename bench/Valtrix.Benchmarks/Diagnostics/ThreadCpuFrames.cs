using System.Diagnostics;
using System.Runtime.InteropServices;
using Valtrix.Benchmarks.Vehicles;

namespace Valtrix.Benchmarks.Diagnostics;

/// <summary>
/// Frames of a benchmark scene timed by the processor time of the thread that runs them, which a busy
/// shared machine disturbs far less than wall-clock time (time spent waiting for a core is not counted).
/// Prints the median of several blocks, so two builds can be run in turn and compared.
/// Run: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --thread-cpu [blocks] [frames per block]
/// </summary>
public static class ThreadCpuFrames
{
    public static void Run(int blocks, int framesPerBlock)
    {
        var cars = new CarTrafficBenchmark();
        cars.Setup();
        var perFrame = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double cpu0 = ThreadCpuMs();
            long wall0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerBlock; i++) cars.Frame();
            perFrame[b] = (ThreadCpuMs() - cpu0) / framesPerBlock;
            double wall = Stopwatch.GetElapsedTime(wall0).TotalMilliseconds / framesPerBlock;
            Console.WriteLine($"block {b + 1}: {perFrame[b]:F3} ms of thread time a frame ({wall:F3} ms wall)");
        }
        Array.Sort(perFrame);
        Console.WriteLine($"24 cars driving: median {perFrame[blocks / 2]:F3} ms of thread time a frame over {blocks} blocks");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static double ThreadCpuMs()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
