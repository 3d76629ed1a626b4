using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Rendering;

/// <summary>
/// The processor side of drawing the crowd benchmark's 40 walking people a frame: posing them into
/// one batch as seen from the camera (what the window host does), posing them whole, and, for
/// comparison, only writing their bone palettes as the vertex-shader path did before the GPU work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PosingBenchmarks
{
    private TestWorld _world = null!;
    private readonly List<(SkinnedMeshRenderer Renderer, Mesh Mesh)> _people = new();
    private readonly DynamicBatcher _batcher = new();
    private readonly Vector4[] _palette = new Vector4[24 * 3];
    private static readonly Vector3 Eye = new(0f, 3f, -6f);

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        for (int i = 0; i < 40; i++)
        {
            var p = HumanoidBuilder.Build(_world.World, "Walker" + i, 100 + i);
            p.Transform.Position = new Vector3(-5f + (i % 8) * 1.4f, 0f, 4f + (i / 8) * 4f);
            p.Transform.LookAt(p.Transform.Position - Vector3.UnitZ);
            var a = p.GetComponent<Animator>()!;
            a.ApplyRootMotion = false;
            a.SetFloat("Forward", 0.5f);
            var r = p.GetComponent<SkinnedMeshRenderer>()!;
            _people.Add((r, r.MeshAt(Vector3.DistanceSquared(Eye, p.Transform.Position))!));
        }
        _world.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public int PaletteOnly()
    {
        for (int i = 0; i < _people.Count; i++) _people[i].Renderer.WritePalette(_palette);
        return _people.Count;
    }

    [Benchmark]
    public int PosedWhole() => Pose(null);

    [Benchmark]
    public int PosedAsSeen() => Pose(Eye);

    private int Pose(Vector3? eye)
    {
        _batcher.Clear();
        for (int i = 0; i < _people.Count; i++) _batcher.Add(_people[i].Renderer, _people[i].Mesh, i, eye);
        return _batcher.Batches[0].VertexCount;
    }
}
