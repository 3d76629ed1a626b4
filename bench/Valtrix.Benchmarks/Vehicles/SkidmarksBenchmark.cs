using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Marks;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Vehicles;

/// <summary>
/// One frame of tyre marks on a full buffer: two wheels each add a section to their strip and the
/// holder rebuilds its one mesh at the frame's end. 10,000 sections are laid in setup first, so the
/// ring buffer has wrapped many times; <see cref="QuietFrame"/> is a frame without new marks.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkidmarksBenchmark
{
    public const int Warm = 10_000;
    private TestWorld _w = null!;
    private Skidmarks _marks = null!;
    private int _left = -1, _right = -1;
    private float _z;

    [GlobalSetup]
    public void Setup()
    {
        _w = new TestWorld(0.02f);
        var o = _w.Create("Skidmarks");
        o.AddComponent(new MeshRenderer { Material = new Material(Color.White) });
        _marks = o.AddComponent<Skidmarks>();
        _w.Step();
        for (int i = 0; i < Warm / 2; i++) MarkFrame();
    }

    private void MarkFrame()
    {
        _z += 0.1f;
        _left = _marks.AddSkidMark(new Vector3(-0.8f, 0f, _z), Vector3.UnitY, 0.6f, _left);
        _right = _marks.AddSkidMark(new Vector3(0.8f, 0f, _z), Vector3.UnitY, 0.6f, _right);
        _w.Step();
    }

    [Benchmark(Baseline = true)]
    public void MarkingFrame() => MarkFrame();

    [Benchmark]
    public void QuietFrame() => _w.Step();

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();
}
