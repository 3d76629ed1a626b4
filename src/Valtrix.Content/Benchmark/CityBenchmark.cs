using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Content.Benchmark;

/// <summary>
/// The built-in benchmark: a fixed drive round the city's outer ring for a set time, reporting
/// frame, simulation and drawing times and the bytes allocated per frame.
/// </summary>
public static class CityBenchmark
{
    public const float DefaultSeconds = 30f;
    public const int WarmupFrames = 120;

    public sealed record Result(int Frames, double FrameMedianMs, double FrameP99Ms, double SimulationMedianMs, double DrawMedianMs, double BytesPerFrame)
    {
        public double FrameP95Ms { get; init; }
        /// <summary>Medians over the measured frames; 0 headless (nothing is drawn).</summary>
        public int DrawCallsMedian { get; init; }
        public int TrianglesMedian { get; init; }
        public string Startup { get; init; } = "";
        /// <summary>
        /// Processor time of the whole process (every thread, the software rasteriser's too) per
        /// measured frame: the work a frame costs, which a busy shared machine barely moves, where
        /// it stretches the wall-clock figures.
        /// </summary>
        public double ProcessorMsPerFrame { get; init; }
        /// <summary>
        /// Processor time of the main thread alone per measured frame (0 where the system does not
        /// tell): the simulation, the draw submission and the software rasteriser's vertex stage run
        /// there, so it is the frame's critical path, measured without the waits for a busy machine's cores.
        /// </summary>
        public double MainThreadMsPerFrame { get; init; }
        /// <summary>Who allocated in the measured frames and which types (VALTRIX_ALLOC_BLAME=1), else empty.</summary>
        public string AllocationReport { get; init; } = "";
    }

    /// <summary>Loads the city, puts the player on the route and measures <paramref name="seconds"/> of game time.</summary>
    /// <param name="stepFrame">Runs one whole frame of the host (simulate and draw).</param>
    public static Result Run(World world, Action stepFrame, float seconds = DefaultSeconds)
    {
        world.Scenes.LoadNow(SceneContract.GameScenes.City);
        // A real start brings the platform's services up with the title screen; loading the city
        // straight away would bring them up at the first analytics event (half a megabyte, the
        // first time the player passes a car's door), inside the measured frames.
        Valtrix.Platform.PlatformServices.For(world);
        var city = CityScene.Current ?? throw new InvalidOperationException("The city scene did not build.");
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player) ?? throw new InvalidOperationException("The city has no player.");
        var camera = SceneObject.FindWithTag(SceneContract.GameTags.MainCamera);
        player.AddComponent<RouteFollower>(r =>
        {
            r.route = OuterRing(city.Layout);
            r.chaseCamera = camera?.Transform;
        });

        // Drawing is timed by wrapping the renderer; the rest of the frame is simulation.
        var timedRenderer = world.Renderer == null ? null : new TimedRenderer(world.Renderer);
        if (timedRenderer != null) world.Renderer = timedRenderer;

        for (int i = 0; i < WarmupFrames; i++) stepFrame();
        GC.Collect();

        var frames = new List<double>(4096);
        var draws = new List<double>(4096);
        var drawCalls = new List<double>(4096);
        var triangles = new List<double>(4096);
        var stats = RenderStats.Of(world);
        long bytes = 0;
        double start = world.Time.TimeSinceStart;
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var mainBefore = ThreadProcessorTime.Current();
        using var sampler = AllocationBlame.AskedFor ? new AllocationSampler() : null;
        if (sampler != null) AllocationBlame.Start();
        while (world.Time.TimeSinceStart - start < seconds && !world.QuitRequested)
        {
            double drawBefore = timedRenderer?.TotalMs ?? 0;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            stepFrame();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            frames.Add(sw.Elapsed.TotalMilliseconds);
            draws.Add((timedRenderer?.TotalMs ?? 0) - drawBefore);
            drawCalls.Add(stats.DrawCalls);
            triangles.Add(stats.Triangles);
        }
        var mainAfter = ThreadProcessorTime.Current();
        string report = "";
        if (sampler != null)
        {
            AllocationBlame.Stop();
            var w = new StringWriter();
            AllocationBlame.Print(w);
            sampler.Print(w);
            report = w.ToString();
        }
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        double mainMs = mainBefore is { } m0 && mainAfter is { } m1 ? (m1 - m0).TotalMilliseconds : 0;
        if (timedRenderer != null) world.Renderer = timedRenderer.Inner;

        var sims = frames.Select((f, i) => f - draws[i]).ToList();
        return new Result(frames.Count, Percentile(frames, 0.5), Percentile(frames, 0.99), Percentile(sims, 0.5), Percentile(draws, 0.5),
            frames.Count == 0 ? 0 : (double)bytes / frames.Count)
        {
            FrameP95Ms = Percentile(frames, 0.95),
            DrawCallsMedian = (int)Percentile(drawCalls, 0.5),
            TrianglesMedian = (int)Percentile(triangles, 0.5),
            Startup = StartupTimes.Of(world).Describe(),
            ProcessorMsPerFrame = frames.Count == 0 ? 0 : cpuMs / frames.Count,
            MainThreadMsPerFrame = frames.Count == 0 ? 0 : mainMs / frames.Count,
            AllocationReport = report,
        };
    }

    public static void Print(Result r, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "frames measured: {0}", r.Frames));
        output.WriteLine(string.Format(c, "frame time median: {0:F2} ms", r.FrameMedianMs));
        output.WriteLine(string.Format(c, "frame time 95th percentile: {0:F2} ms", r.FrameP95Ms));
        output.WriteLine(string.Format(c, "frame time 99th percentile: {0:F2} ms", r.FrameP99Ms));
        output.WriteLine(string.Format(c, "simulation median: {0:F2} ms", r.SimulationMedianMs));
        output.WriteLine(string.Format(c, "drawing median: {0:F2} ms", r.DrawMedianMs));
        output.WriteLine(string.Format(c, "allocated per frame: {0:F0} bytes", r.BytesPerFrame));
        output.WriteLine(string.Format(c, "draw calls per frame (median): {0}", r.DrawCallsMedian));
        output.WriteLine(string.Format(c, "triangles per frame (median): {0}", r.TrianglesMedian));
        output.WriteLine(string.Format(c, "processor time per frame (all threads): {0:F2} ms", r.ProcessorMsPerFrame));
        if (r.MainThreadMsPerFrame > 0) output.WriteLine(string.Format(c, "processor time per frame (main thread): {0:F2} ms", r.MainThreadMsPerFrame));
        if (r.Startup.Length > 0) output.WriteLine(r.Startup);
        if (r.AllocationReport.Length > 0) output.Write(r.AllocationReport);
    }

    /// <summary>The ring road, in its right-hand lane, anticlockwise seen from above.</summary>
    public static Vector3[] OuterRing(CityLayout city)
    {
        var s = city.Settings;
        float lane = s.LaneWidth * 0.5f;
        var sw = city.NodeAt(0, 0).Position;
        var ne = city.NodeAt(s.BlocksX, s.BlocksZ).Position;
        float y = 0.5f;
        // Driving east along the south edge keeps to the right when the lane is south of the centre line.
        return new[]
        {
            new Vector3(sw.X, y, sw.Z - lane), new Vector3(ne.X + lane, y, sw.Z - lane),
            new Vector3(ne.X + lane, y, ne.Z + lane), new Vector3(sw.X - lane, y, ne.Z + lane),
            new Vector3(sw.X - lane, y, sw.Z - lane),
        };
    }

    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    private sealed class TimedRenderer : IRenderSystem
    {
        private readonly Stopwatch _sw = new();
        public TimedRenderer(IRenderSystem inner) => Inner = inner;
        public IRenderSystem Inner { get; }
        public double TotalMs => _sw.Elapsed.TotalMilliseconds;

        public void Draw()
        {
            _sw.Start();
            Inner.Draw();
            _sw.Stop();
        }
    }
}
