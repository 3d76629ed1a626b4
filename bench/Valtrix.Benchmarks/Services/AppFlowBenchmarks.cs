/*
 * Times one headless engine frame in two worlds built by the same routine, one holding just a
 * camera, the other also billboards and a break-time controller. Setup builds and steps both
 * before measuring, and each benchmark makes its own world current before stepping it, because
 * both are alive at once. The gap between the two results is what the extras cost.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Game.Services.BreakTime;

namespace Valtrix.Benchmarks.Services;

/// <summary>
/// What the city's billboards (a frustum check each per frame) and the break-time watch add to a
/// frame, against the same world without them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AppFlowBenchmarks
{
    private HeadlessHost _plain = null!;
    private HeadlessHost _withBoards = null!;

    [Params(4, 64)]
    public int Boards;

    private static HeadlessHost World(int boards)
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera", host.World) { Tag = "MainCamera" };
        cam.AddComponent(new Camera { ScreenSizeOverride = new Vector2(1280, 720) });
        var mesh = MeshFactory.Box(14, 7, 0.3f);
        for (int i = 0; i < boards; i++)
        {
            var b = new SceneObject("Billboard", host.World);
            // Rows of eight, 20 apart and 25 deep: i = 9 gives column 1, row 1, so (-60, 10, 55).
            b.Transform.Position = new Vector3((i % 8 - 4) * 20, 10, 30 + i / 8 * 25);
            b.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) });
            b.AddComponent<AnimatedBanner>();
        }
        // Zero boards leaves out the controller too, which keeps the baseline to a camera.
        if (boards > 0) new SceneObject("BreakTime", host.World).AddComponent<BreakTimeController>();
        host.Step(3);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _plain = World(0);
        _withBoards = World(Boards);
    }

    [Benchmark(Baseline = true, Description = "frame: camera only")]
    public void Plain()
    {
        _plain.World.MakeCurrent();
        _plain.Step();
    }

    [Benchmark(Description = "frame: billboards and break time")]
    public void WithBoards()
    {
        _withBoards.World.MakeCurrent();
        _withBoards.Step();
    }
}
