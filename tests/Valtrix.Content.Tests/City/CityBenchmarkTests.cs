using Valtrix.Content.Benchmark;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.TestKit;
using Xunit;
using Xunit.Abstractions;

namespace Valtrix.Content.Tests.City;

public sealed class CityBenchmarkTests
{
    private readonly ITestOutputHelper _out;
    public CityBenchmarkTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_benchmark_drives_the_ring_and_reports_every_figure()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        var result = CityBenchmark.Run(w.World, () => w.Step(), seconds: 5f);
        Assert.Equal(300, result.Frames); // five seconds at 60 frames a second
        Assert.True(result.FrameP99Ms >= result.FrameP95Ms && result.FrameP95Ms >= result.FrameMedianMs);
        var follower = SceneObject.FindObjectOfType<RouteFollower>()!;
        Assert.InRange(follower.Travelled, 16f * 6f, 16f * 7.5f);
        var text = new StringWriter();
        CityBenchmark.Print(result, text);
        _out.WriteLine(text.ToString());
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Frames, median, p95, p99, simulation, drawing, bytes, draw calls, triangles, processor time
        // (all threads, then the main thread's where the system tells it), start-up.
        Assert.Equal(OperatingSystem.IsLinux() ? 12 : 11, lines.Length);
        Assert.True(result.ProcessorMsPerFrame > 0, "the frames cost no processor time");
        Assert.Contains(lines, l => l.StartsWith("processor time per frame (all threads):"));
        if (OperatingSystem.IsLinux())
        {
            Assert.InRange(result.MainThreadMsPerFrame, 0.001, result.ProcessorMsPerFrame + 0.5);
            Assert.Contains(lines, l => l.StartsWith("processor time per frame (main thread):"));
        }
        Assert.Contains(lines, l => l.StartsWith("start-up: scene build") && l.Contains("navigation bake"));
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void The_city_allocates_nothing_per_frame_once_warm()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        var result = CityBenchmark.Run(w.World, () => w.Step(), seconds: 5f);
        _out.WriteLine($"{result.BytesPerFrame} bytes per frame");
        Assert.True(result.BytesPerFrame < 1024, $"{result.BytesPerFrame} bytes per frame");
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Driving_round_the_city_in_steady_play_allocates_nothing_per_frame()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        // Half a minute round the ring first: the first walkers, cars and parking spots come out. What
        // is left are events (a daily-mission store every half minute, the analytics line as the player
        // passes a car door), spread over the half minute measured.
        CityBenchmark.Run(w.World, () => w.Step(), seconds: 30f);
        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(frames);
        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        _out.WriteLine($"{perFrame:F1} bytes per frame over {frames} frames of steady driving");
        // Typically 2-6; a fight or a completed mission in the half minute adds a few kilobytes.
        Assert.True(perFrame < 16, $"{perFrame:F1} bytes per frame");
    }

    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0.5, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    public void Percentiles_pick_the_ranked_value(double[] values, double p, double expected)
    {
        Assert.Equal(expected, CityBenchmark.Percentile(values.ToList(), p));
    }
}
