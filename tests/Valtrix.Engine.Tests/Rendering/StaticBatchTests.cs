/*
 * Pins down when StaticBatcher may merge static renderers into one draw and when a built batch has
 * to be made again. Each test places boxes in a TestWorld through Add, takes the renderers from
 * RenderScene and passes them to Build. Renderers merge when they share a grid cell, a layer, a
 * draw range and a material that draws the same. Passing the earlier result as previous lets Build
 * hand back batches whose sources are unchanged, while SourcesChanged and StaticRevision tell that
 * something has moved on.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Returns the renderer so a test can switch it off or change its material after the first
    /// build. Static has to be set, as these tests are about static batches.
    /// </summary>
    private static MeshRenderer Add(TestWorld w, Mesh mesh, Material m, Vector3 p, int layer = 0)
    {
        var r = w.Create<MeshRenderer>("S");
        r.Object.Layer = layer;
        r.Mesh = mesh; r.Material = m; r.Static = true;
        r.Transform.Position = p;
        return r;
    }

    /// <summary>
    /// Vertex colours run parallel to the vertices, so there must be one for each.
    /// </summary>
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
        // Merging two meshes makes a new one that belongs to the batch, unlike the lone mesh
        // below, which stays with its renderer.
        Assert.True(batch.OwnsMesh);
        var colours = batch.Mesh.Colors!;
        Assert.Equal(batch.Mesh.Vertices.Length, colours.Length);
        // The first 24 vertices come from the red box, as sources are merged in the order they
        // were added. The plain box has no colours, so its part is filled with white, which leaves
        // the material colour as it is.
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
        // Same material and same cell as the first box; the layer alone keeps it out of that
        // batch.
        Add(w, MeshFactory.Box(), mat, new Vector3(11, 0, 10), layer: 4);
        var batches = StaticBatcher.Build(RenderScene.Of(w.World).Renderers);
        Assert.Equal(2, batches.Count);
        var lone = batches.Single(b => b.Layer == 0);
        // With nothing to merge the source mesh is used directly, not a baked copy, so its
        // position has to travel in the batch's World matrix.
        Assert.Same(mesh, lone.Mesh);
        Assert.False(lone.OwnsMesh);
        Assert.Equal(new Vector3(10, 0, 10), lone.World.Translation);
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), lone.BoundsMin);
        Assert.Equal(4, batches.Single(b => b != lone).Layer);
    }

    /// <summary>
    /// The rows at 99 and 101 sit on either side of the switch at 100, where one mesh must stop
    /// exactly as the other starts, with neither a gap nor both at once.
    /// </summary>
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
        // InDrawRange takes the squared distance: 99 becomes 9801, under the limit of 10000, and
        // 101 becomes 10201, over it.
        float d2 = distance * distance;
        Assert.Equal(nearDrawn, nearBatch.InDrawRange(d2));
        Assert.Equal(farDrawn, farBatch.InDrawRange(d2));
        // The renderers are asked as well, since a batch must give the same answer as the source
        // it was built from.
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
        // x 200 is in cell 3 of the 64 m grid (200 / 64 is 3.1), while the other two boxes share
        // cell 0.
        var lamp = Add(w, MeshFactory.Box(), mat, new Vector3(200, 0, 0));
        var first = StaticBatcher.Build(scene.Renderers);
        int revision = scene.StaticRevision;

        lamp.Enabled = false;
        // The changed revision is how a holder of batches learns that it has to call Build again.
        Assert.NotEqual(revision, scene.StaticRevision);
        var second = StaticBatcher.Build(scene.Renderers, previous: first);
        // The lamp was alone in its cell, so its batch disappears, and the other one comes back as
        // the very same object instead of being merged again.
        Assert.Same(Assert.Single(second), first.Single(b => b.BoundsMax.X < 100));

        lamp.Enabled = true;
        var third = StaticBatcher.Build(scene.Renderers, previous: second);
        Assert.Equal(2, third.Count);
        // The batch of the untouched cell has now lasted through two rebuilds; the lamp's is the
        // second one.
        Assert.Contains(second[0], third);
    }

    [Fact]
    public void Pieces_built_apart_share_a_draw_when_their_plain_materials_look_alike()
    {
        using var w = new TestWorld();
        // The two plain materials are separate objects with different names, so merging has to
        // compare how they draw, not which instance they are.
        var district = Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "Streets" }, new Vector3(10, 0, 10));
        // A shop front built elsewhere, with a material of its own that draws the same.
        Add(w, Coloured(Color.Red), new Material(Color.White) { Name = "ShopFront" }, new Vector3(14, 0, 10));
        // Each of these draws differently: it keeps a batch of its own.
        Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "Glowing", Emission = new Color(0.2f, 0.2f, 0.2f) }, new Vector3(12, 0, 12));
        Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "Unlit", Unlit = true }, new Vector3(12, 0, 12));
        Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "Ground", Underlay = true }, new Vector3(12, 0, 12));
        var picture = new Texture(2, 2);
        Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "SignA", MainTexture = picture }, new Vector3(12, 0, 12));
        Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "SignB", MainTexture = picture }, new Vector3(13, 0, 12));
        var batches = StaticBatcher.Build(RenderScene.Of(w.World).Renderers);
        // Seven renderers, of which the first two merge. All stand in the same cell, so the
        // material is what keeps the others apart.
        Assert.Equal(7 - 1, batches.Count);
        var merged = batches.Single(b => b.Mesh.Vertices.Length == 48);
        // The merged batch draws with the material of the first renderer added.
        Assert.Same(district.Material, merged.Material);
        // The signs use one picture and equal settings, yet stay apart: materials with a texture
        // are not merged by likeness.
        Assert.Equal(2, batches.Count(b => b.Material.MainTexture == picture));
    }

    [Fact]
    public void A_renderer_joins_the_cell_under_its_bounds_on_the_scene_grid()
    {
        using var w = new TestWorld();
        var mat = new Material(Color.White);
        // Built in world coordinates under an object at the origin: it stands at x 150.
        var worldSpace = MeshFactory.Box();
        worldSpace.Vertices = worldSpace.Vertices.Select(v => v + new Vector3(150, 0, 0)).ToArray();
        // The vertices were replaced behind the mesh's back, so it must be told before its bounds
        // are used to choose a cell.
        worldSpace.MarkChanged();
        Add(w, worldSpace, mat, Vector3.Zero);
        Add(w, MeshFactory.Box(), mat, new Vector3(140, 0, 0));
        Add(w, MeshFactory.Box(), mat, new Vector3(5, 0, 0));
        // The cell index is the distance from the origin of the grid divided by the cell size,
        // rounded down. In the 200 m grid 5 and 150 give 0.13 and 0.85, both cell 0. In the 100 m
        // grid x 5 gives -0.95, which must become -1; cutting off the decimals would give 0 and
        // merge it with the others.
        var renderers = RenderScene.Of(w.World).Renderers;
        // 64 m cells from the origin: x 140 and 150 share cell 2, x 5 is in cell 0.
        Assert.Equal(2, StaticBatcher.Build(renderers).Count);
        // Cells of 200 m from x -20 (a map's districts): all three in one.
        Assert.Single(StaticBatcher.Build(renderers, 200f, cellOrigin: new Vector3(-20, 0, 0)));
        // Cells of 100 m from x 100: x 5 falls in the cell to the west of the other two.
        Assert.Equal(2, StaticBatcher.Build(renderers, 100f, cellOrigin: new Vector3(100, 0, 0)).Count);
    }

    [Fact]
    public void A_changed_grid_rebuilds_the_batches()
    {
        using var w = new TestWorld();
        var scene = RenderScene.Of(w.World);
        int revision = scene.StaticRevision;
        scene.StaticCellSize = 160f;
        Assert.NotEqual(revision, scene.StaticRevision);
        revision = scene.StaticRevision;
        // Setting the value it already has must leave the revision alone, or code that sets the
        // grid each frame would rebuild the batches each frame.
        scene.StaticCellSize = 160f;
        Assert.Equal(revision, scene.StaticRevision);
        // Nonsense is the default grid, not a division by zero.
        scene.StaticCellSize = 0f;
        Assert.Equal(StaticBatcher.DefaultCellSize, scene.StaticCellSize);
    }

    [Fact]
    public void A_source_given_another_material_or_a_new_colour_marks_its_batch_out_of_date()
    {
        using var w = new TestWorld();
        var r = Add(w, MeshFactory.Box(), new Material(Color.White), Vector3.Zero);
        // The batch remembers how its source drew when it was built; SourcesChanged compares that
        // with the source as it is now.
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        // Another material that draws the same changes nothing on screen.
        r.Material = new Material(Color.White);
        Assert.False(batch.SourcesChanged());
        // One that draws differently must show: the batch kept drawing the old one.
        r.Material = new Material(Color.White) { Unlit = true };
        Assert.True(batch.SourcesChanged());
        // The stale batch is offered as previous and must not be reused: the new one carries the
        // unlit material.
        batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers, previous: new[] { batch }));
        Assert.True(batch.Material.Unlit);
        // Here the material object stays the same and is edited in place, so comparing references
        // would miss the change.
        r.Material!.Color = Color.Red;
        Assert.True(batch.SourcesChanged());
    }

    [Fact]
    public void Checking_the_batches_every_frame_allocates_nothing()
    {
        using var w = new TestWorld();
        // The materials differ in name alone, so the four boxes merge and each check has four
        // sources with separate materials to go through.
        for (int i = 0; i < 4; i++) Add(w, MeshFactory.Box(), new Material(Color.White) { Name = "Piece" + i }, new Vector3(i * 2, 0, 0));
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        // This first call also keeps one-time allocations out of the measurement that follows.
        Assert.False(batch.SourcesChanged());
        // Counts this thread alone, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) batch.SourcesChanged();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_rebuilt_source_mesh_marks_its_batch_out_of_date()
    {
        using var w = new TestWorld();
        var mesh = MeshFactory.Box();
        Add(w, mesh, new Material(Color.White), Vector3.Zero);
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        Assert.False(batch.SourcesChanged());
        // A lone batch draws this very mesh object, so the change shows in the mesh's revision and
        // not in its identity.
        mesh.MarkChanged();
        Assert.True(batch.SourcesChanged());
        Assert.NotSame(batch, Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers, previous: new[] { batch })));
    }
}
