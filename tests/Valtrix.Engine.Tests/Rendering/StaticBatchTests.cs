using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class StaticBatchTests
{
    private static MeshRenderer Add(TestWorld w, Mesh mesh, Material m, Vector3 p, int layer = 0)
    {
        var r = w.Create<MeshRenderer>("S");
        r.Object.Layer = layer;
        r.Mesh = mesh; r.Material = m; r.Static = true;
        r.Transform.Position = p;
        return r;
    }

    private static Mesh Coloured(Color c)
    {
        var m = MeshFactory.Box();
        m.Colors = Enumerable.Repeat(c, m.Vertices.Length).ToArray();
        return m;
    }

    [Fact]
    public void Merged_cells_keep_vertex_colours_and_white_for_meshes_without()
    {
        using var w = new TestWorld();
        var mat = new Material(Color.White);
        Add(w, Coloured(Color.Red), mat, Vector3.Zero);
        Add(w, MeshFactory.Box(), mat, new Vector3(3, 0, 0));
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        Assert.True(batch.OwnsMesh);
        var colours = batch.Mesh.Colors!;
        Assert.Equal(batch.Mesh.Vertices.Length, colours.Length);
        Assert.All(colours.Take(24), c => Assert.Equal(Color.Red, c));
        Assert.All(colours.Skip(24), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void A_lone_mesh_is_drawn_as_it_is_at_its_transform_and_layers_stay_apart()
    {
        using var w = new TestWorld();
        var mat = new Material(Color.White);
        var mesh = Coloured(Color.Green);
        Add(w, mesh, mat, new Vector3(10, 0, 10));
        Add(w, MeshFactory.Box(), mat, new Vector3(11, 0, 10), layer: 4);
        var batches = StaticBatcher.Build(RenderScene.Of(w.World).Renderers);
        Assert.Equal(2, batches.Count);
        var lone = batches.Single(b => b.Layer == 0);
        Assert.Same(mesh, lone.Mesh);
        Assert.False(lone.OwnsMesh);
        Assert.Equal(new Vector3(10, 0, 10), lone.World.Translation);
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), lone.BoundsMin);
        Assert.Equal(4, batches.Single(b => b != lone).Layer);
    }

    [Theory]
    [InlineData(10f, true, false)]
    [InlineData(99f, true, false)]
    [InlineData(101f, false, true)]
    [InlineData(1000f, false, true)]
    public void A_detailed_mesh_and_its_far_stand_in_take_turns_by_distance(float distance, bool nearDrawn, bool farDrawn)
    {
        using var w = new TestWorld();
        var mat = new Material(Color.White);
        var near = Add(w, MeshFactory.Box(), mat, Vector3.Zero);
        near.CullDistance = 100f;
        var far = Add(w, MeshFactory.Box(), mat, Vector3.Zero);
        far.NearCullDistance = 100f;
        // Same material and cell: they must still stay apart, each with its own range.
        var batches = StaticBatcher.Build(RenderScene.Of(w.World).Renderers);
        Assert.Equal(2, batches.Count);
        var nearBatch = batches.Single(b => b.CullDistance == 100f);
        var farBatch = batches.Single(b => b.NearCullDistance == 100f);
        float d2 = distance * distance;
        Assert.Equal(nearDrawn, nearBatch.InDrawRange(d2));
        Assert.Equal(farDrawn, farBatch.InDrawRange(d2));
        Assert.Equal(nearDrawn, near.InDrawRange(d2));
        Assert.Equal(farDrawn, far.InDrawRange(d2));
    }

    [Fact]
    public void Switching_one_renderer_rebuilds_only_its_cell()
    {
        using var w = new TestWorld();
        var mat = new Material(Color.White);
        var scene = RenderScene.Of(w.World);
        Add(w, MeshFactory.Box(), mat, Vector3.Zero);
        Add(w, MeshFactory.Box(), mat, new Vector3(2, 0, 0));
        var lamp = Add(w, MeshFactory.Box(), mat, new Vector3(200, 0, 0));
        var first = StaticBatcher.Build(scene.Renderers);
        int revision = scene.StaticRevision;

        lamp.Enabled = false;
        Assert.NotEqual(revision, scene.StaticRevision);
        var second = StaticBatcher.Build(scene.Renderers, previous: first);
        Assert.Same(Assert.Single(second), first.Single(b => b.BoundsMax.X < 100));

        lamp.Enabled = true;
        var third = StaticBatcher.Build(scene.Renderers, previous: second);
        Assert.Equal(2, third.Count);
        Assert.Contains(second[0], third);
    }

    [Fact]
    public void A_rebuilt_source_mesh_marks_its_batch_out_of_date()
    {
        using var w = new TestWorld();
        var mesh = MeshFactory.Box();
        Add(w, mesh, new Material(Color.White), Vector3.Zero);
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        Assert.False(batch.SourcesChanged());
        mesh.MarkChanged();
        Assert.True(batch.SourcesChanged());
        Assert.NotSame(batch, Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers, previous: new[] { batch })));
    }
}
