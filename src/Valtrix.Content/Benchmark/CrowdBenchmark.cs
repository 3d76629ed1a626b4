/*
 * Run loads the city, freezes the view and the time of day, and hangs all the walkers and cars
 * under one crowd object. Every round then times two blocks of frames through the caller's
 * stepFrame, one with that object off and one with it on, and divides the second by the first.
 * Block does the timing and also pools the frame times across rounds for the overall medians;
 * Print writes the finished Result. The camera, player and clock stay as Run changed them when it
 * returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.Benchmark;

/// <summary>
/// The crowd benchmark: one fixed street view, measured in alternating blocks of frames with and
/// without 40 walking people and 20 cars in it, so the ratio comes from one run on a busy machine.
/// </summary>
public static class CrowdBenchmark
{
    public const int People = 40, Cars = 20;

    /// <summary>
    /// Ratios holds one frame-time ratio per round, while the two medians pool the frames of all
    /// rounds, so dividing them need not give the median ratio. The draw and triangle counts are
    /// samples from a single frame, not medians.
    /// </summary>
    public sealed record Result(double[] Ratios, double EmptyMedianMs, double CrowdMedianMs, int EmptyDraws, int CrowdDraws, int CrowdTriangles)
    {
        /// <summary>Per round, the processor time (all threads) of the crowd's block over the empty one's.</summary>
        public double[] ProcessorRatios { get; init; } = Array.Empty<double>();

        /// <summary>Per round, the main thread's own processor time of the crowd's block over the empty one's (empty where it cannot be read).</summary>
        public double[] MainThreadRatios { get; init; } = Array.Empty<double>();
    }

    /// <param name="screenshotPath">When set, the crowd's view is saved there after the measurement.</param>
    public static Result Run(World world, Action stepFrame, int rounds = 6, int framesPerBlock = 90, string? screenshotPath = null)
    {
        world.Scenes.LoadNow(SceneContract.GameScenes.City);
        var city = CityScene.Current ?? throw new InvalidOperationException("The city scene did not build.");
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player) ?? throw new InvalidOperationException("The city has no player.");
        var camera = SceneObject.FindWithTag(SceneContract.GameTags.MainCamera) ?? throw new InvalidOperationException("The city has no camera.");
        // The view: from the spawn, up the avenue; the player's own camera is stopped so it stays put.
        foreach (var b in camera.GetComponents<Behaviour>()) b.Enabled = false;
        var spawn = city.Layout.PlayerSpawn;
        var forward = Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0f, spawn.Yaw, 0f));
        // Level vector at right angles to forward: facing +Z (0, 0, 1) it gives +X (1, 0, 0), so a
        // negative "across" below lands on the left of the view.
        var side = new Vector3(forward.Z, 0f, -forward.X);
        camera.Transform.Position = spawn.Position - forward * 6f + new Vector3(0, 3f, 0);
        camera.Transform.LookAt(spawn.Position + forward * 30f + new Vector3(0, 1f, 0));
        player.SetActive(false);
        // Midday, held there: the sky and lit windows stay the same in every block.
        if (SceneObject.FindObjectOfType<DayNightCycle>() is { } clock)
        {
            clock.currentTimeOfDay = 0.45f;
            clock.timeMultiplier = 0f;
        }

        // Common parent of the walkers and cars, so a single SetActive on it switches the whole
        // crowd in or out.
        var crowd = new SceneObject("BenchmarkCrowd", world);
        for (int i = 0; i < People; i++)
        {
            var p = HumanoidBuilder.Build(world, "Walker" + i, 100 + i);
            p.Transform.SetParent(crowd.Transform, worldPositionStays: false);
            // Five rows of eight, 4 units apart. Walker 10 is in row 1, column 2: along = 4 + 4 =
            // 8, across = -5 + 2 * 1.4 = -2.2.
            float along = 4f + (i / 8) * 4f, across = -5f + (i % 8) * 1.4f;
            p.Transform.Position = spawn.Position + forward * along + side * across;
            // Turned against the view direction, so the walkers face the camera.
            p.Transform.LookAt(p.Transform.Position - forward);
            var a = p.GetComponent<Animator>()!;
            // The walk plays on the spot; if the animation moved the walkers, the view would
            // differ from block to block.
            a.ApplyRootMotion = false;
            a.SetFloat("Forward", 0.5f);
        }
        var paints = new[] { new Color(0.9f, 0.9f, 0.9f), new Color(0.7f, 0.7f, 0.72f), new Color(0.08f, 0.08f, 0.1f), new Color(0.12f, 0.16f, 0.35f), new Color(0.45f, 0.08f, 0.1f), new Color(0.95f, 0.78f, 0.1f) };
        for (int i = 0; i < Cars; i++)
        {
            var c = StandInCar.Build(world, "Car" + i, paints[i % paints.Length]);
            c.Transform.SetParent(crowd.Transform, worldPositionStays: false);
            // On the road, which runs left of the spawn's sidewalk.
            float along = 8f + (i / 4) * 7f, across = -4.5f - (i % 4) * 3.4f;
            // Five rows of four. Car 6 is in row 1, column 2: along = 8 + 7 = 15, across = -4.5 -
            // 2 * 3.4 = -11.3. Taking off the spawn's height puts the car's root at y = 0, as
            // forward and side are level.
            c.Transform.Position = spawn.Position + forward * along + side * across - new Vector3(0, spawn.Position.Y, 0);
            c.Transform.LookAt(c.Transform.Position + forward);
        }

        var stats = RenderStats.Of(world);
        var empty = new List<double>();
        var full = new List<double>();
        var ratios = new double[rounds];
        var cpuRatios = new double[rounds];
        // A list, not an array like the other two: a round whose main-thread time cannot be read
        // adds nothing, so an index here need not be the round number.
        var mainRatios = new List<double>(rounds);
        var process = Process.GetCurrentProcess();
        int emptyDraws = 0, crowdDraws = 0, crowdTris = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            double emptyCpu = 0, fullCpu = 0;
            TimeSpan? emptyMain = null, fullMain = null;
            // Both local functions set the crowd's state before measuring, so they can run in
            // either order. The empty block passes crowdTris only to fill the parameter; keepTris
            // is false, so the value stays untouched.
            double EmptyBlock() { crowd.SetActive(false); return Block(stepFrame, sw, framesPerBlock, empty, stats, ref emptyDraws, ref crowdTris, false, process, out emptyCpu, out emptyMain); }
            double FullBlock() { crowd.SetActive(true); return Block(stepFrame, sw, framesPerBlock, full, stats, ref crowdDraws, ref crowdTris, true, process, out fullCpu, out fullMain); }
            // Alternate which goes first, so a machine that speeds up or slows down does not favour one.
            double e, f;
            if (r % 2 == 0) { e = EmptyBlock(); f = FullBlock(); } else { f = FullBlock(); e = EmptyBlock(); }
            // Medians of the two blocks: 12 ms with the crowd over 10 ms without gives 1.2.
            ratios[r] = f / e;
            // A zero marks a round whose empty block registered no processor time, which avoids
            // dividing by zero.
            cpuRatios[r] = emptyCpu > 0 ? fullCpu / emptyCpu : 0;
            if (emptyMain is { } em && fullMain is { } fm && em > TimeSpan.Zero) mainRatios.Add(fm / em);
        }
        if (screenshotPath != null)
        {
            // With the default six rounds the last one runs its empty block second, leaving the
            // crowd hidden, so it is switched on again. The extra frame that serves the capture
            // falls outside the timed blocks.
            crowd.SetActive(true);
            CaptureQueue.Of(world).Pending.Add(new CaptureRequest(screenshotPath, 1, WholeScreen: true));
            stepFrame();
        }
        return new Result(ratios, CityBenchmark.Percentile(empty, 0.5), CityBenchmark.Percentile(full, 0.5), emptyDraws, crowdDraws, crowdTris) { ProcessorRatios = cpuRatios, MainThreadRatios = mainRatios.ToArray() };
    }

    /// <summary>
    /// Times one block and returns its median frame time. It also appends the block's times to the
    /// pooled list and overwrites the draw count, so the last round's value is the one reported.
    /// </summary>
    private static double Block(Action stepFrame, Stopwatch sw, int frames, List<double> all, RenderStats stats, ref int draws, ref int tris, bool keepTris, Process process, out double cpuMs, out TimeSpan? mainThread)
    {
        for (int i = 0; i < 20; i++) stepFrame(); // settle after the switch (uploads, first poses)
        // Process caches its figures, so it is refreshed before both readings; without that the
        // difference would not cover the block. The settling frames are already over and stay out
        // of it.
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var mainBefore = ThreadProcessorTime.Current();
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            stepFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        process.Refresh();
        cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        // Subtraction of nullable values: if either reading is null the result is null, and Run
        // then skips this round's main-thread ratio.
        mainThread = ThreadProcessorTime.Current() - mainBefore;
        all.AddRange(times);
        // The counters as the block's last frame left them.
        draws = stats.DrawCalls;
        if (keepTris) tris = stats.Triangles;
        return CityBenchmark.Percentile(times, 0.5);
    }

    public static void Print(Result r, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        // Needs at least one round, as the first and last elements are read. With an even count
        // the middle index takes the upper of the two middle values: for six rounds, index 3, the
        // fourth smallest.
        var sorted = r.Ratios.OrderBy(x => x).ToArray();
        output.WriteLine(string.Format(c, "crowd: {0} people and {1} cars in view", People, Cars));
        output.WriteLine(string.Format(c, "frame time median without: {0:F2} ms, with: {1:F2} ms", r.EmptyMedianMs, r.CrowdMedianMs));
        output.WriteLine(string.Format(c, "ratio with/without: median {0:F3} (min {1:F3}, max {2:F3}, {3} alternating rounds)",
            sorted[sorted.Length / 2], sorted[0], sorted[^1], sorted.Length));
        if (r.ProcessorRatios.Length > 0)
        {
            var cpu = r.ProcessorRatios.OrderBy(x => x).ToArray();
            output.WriteLine(string.Format(c, "processor time ratio with/without (all threads): median {0:F3} (min {1:F3}, max {2:F3})", cpu[cpu.Length / 2], cpu[0], cpu[^1]));
        }
        // Left out when no round gave a main-thread reading, since there would be no element to
        // index.
        if (r.MainThreadRatios.Length > 0)
        {
            var main = r.MainThreadRatios.OrderBy(x => x).ToArray();
            output.WriteLine(string.Format(c, "main thread processor time ratio with/without: median {0:F3} (min {1:F3}, max {2:F3})", main[main.Length / 2], main[0], main[^1]));
        }
        output.WriteLine(string.Format(c, "draw calls without: {0}, with: {1}; triangles with: {2}", r.EmptyDraws, r.CrowdDraws, r.CrowdTriangles));
    }
}
