/*
 * Feeds renderers straight into a DynamicBatcher and checks what lands in its batches and what
 * that costs in memory. A frame here is Clear, one Add for each renderer, then a look at Batches;
 * loading is BeginPrepare, Prepare for each renderer, then EndPrepare, which must come before the
 * first frame to spare it the growing of buffers. Prop and Posed build the plain and the two-bone
 * renderers used. Allocation is counted for the current thread only, so the measured stretches
 * avoid anything that allocates by itself.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

/// <summary>What the dynamic batcher works out per mesh, kept when a mesh changes and made ahead for a scene's renderers.</summary>
public sealed class BatchPreparationTests
{
    private static MeshRenderer Prop(TestWorld w, Vector3 at, Mesh mesh)
    {
        var r = w.Create<MeshRenderer>("Prop");
        r.Mesh = mesh;
        r.Material = new Material(Color.White);
        r.Transform.Position = at;
        return r;
    }

    private static Mesh ColouredBox(Color c)
    {
        var mesh = MeshFactory.Box();
        // One colour for each vertex. The array belongs to this mesh, so a test can overwrite it
        // in place and call MarkChanged again.
        mesh.Colors = Enumerable.Repeat(c, mesh.Vertices.Length).ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void A_prop_whose_mesh_changes_its_colours_is_batched_again_in_the_same_buffers_with_the_new_colours()
    {
        // Signal lamps: one mesh a district, its colours rewritten at every light change.
        using var w = new TestWorld();
        var mesh = ColouredBox(Color.Red);
        var r = Prop(w, Vector3.Zero, mesh);
        var batcher = new DynamicBatcher();
        // Both colour sets are made up front, so that a frame only copies and the allocation count
        // shows the batcher's work alone.
        var red = Enumerable.Repeat(Color.Red, mesh.Vertices.Length).ToArray();
        var green = Enumerable.Repeat(Color.Green, mesh.Vertices.Length).ToArray();
        void Frame(int f)
        {
            // Even frames are green, odd ones red: frame 59 ends the measured loop on red, and
            // frame 60 turns green.
            Array.Copy(f % 2 == 0 ? green : red, mesh.Colors!, red.Length);
            mesh.MarkChanged();
            batcher.Clear();
            Assert.True(batcher.Add(r, r.Transform.LocalToWorld, 1f));
        }
        // Two frames, one of each colour, let the buffers reach their size before counting starts.
        Frame(0);
        Frame(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 2; f < 60; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var batch = Assert.Single(batcher.Batches);
        // In these packed colours red is the lowest byte, green the next, and alpha the highest.
        Assert.Equal(0xFF0000FFu, batch.Colours[0]); // the last frame's red, not a kept green
        Frame(60);
        // The batch was fetched before frame 60 and is not fetched again, so the green shows that
        // the same buffers were rewritten.
        Assert.Equal(0xFF00FF00u, batch.Colours[0]);
    }

    [Fact]
    public void A_mesh_rebuilt_at_another_size_is_batched_whole()
    {
        using var w = new TestWorld();
        var mesh = MeshFactory.Box();
        var r = Prop(w, Vector3.Zero, mesh);
        var batcher = new DynamicBatcher();
        // Batched once as a box, so that the batcher has already worked with the old size when the
        // mesh changes.
        batcher.Add(r, r.Transform.LocalToWorld, 1f);
        var bigger = MeshFactory.Cylinder(0.5f, 1f, 12);
        mesh.Vertices = bigger.Vertices;
        mesh.Normals = bigger.Normals;
        mesh.Indices = bigger.Indices;
        // Called only once vertices, normals and indices all belong to the cylinder, so the mesh
        // is never announced half changed.
        mesh.MarkChanged();
        batcher.Clear();
        Assert.True(batcher.Add(r, r.Transform.LocalToWorld, 1f));
        var batch = Assert.Single(batcher.Batches);
        Assert.Equal(bigger.Vertices.Length, batch.VertexCount);
        Assert.Equal(bigger.Indices.Length, batch.IndexCount);
    }

    /// <summary>A two-bone model, as a person's parts are merged.</summary>
    private static SkinnedMeshRenderer Posed(TestWorld w, Vector3 at)
    {
        var root = w.Create("Model");
        root.Transform.Position = at;
        var b0 = w.Create("Upper").Transform;
        var b1 = w.Create("Lower").Transform;
        // The bones form a chain under the root and keep their local poses, so placing the root
        // places both of them.
        b0.SetParent(root.Transform, worldPositionStays: false);
        b1.SetParent(b0, worldPositionStays: false);
        var builder = new MergedMeshBuilder(keepUVs: false);
        builder.Add(MeshFactory.Box(), Matrix4x4.CreateScale(0.3f), new Color(1f, 0f, 0f), 0);
        // The last argument is the bone the part follows, an index into the Bones array set below:
        // the box goes with b0, the cylinder with b1.
        builder.Add(MeshFactory.Cylinder(0.2f, 0.5f, 10), Matrix4x4.Identity, new Color(0f, 0f, 1f), 1);
        // Mesh, material and bones are set before the component joins its object.
        var r = new SkinnedMeshRenderer { Mesh = builder.Build("TwoBones"), Material = new Material(Color.White), Bones = new[] { b0, b1 } };
        root.AddComponent(r);
        return r;
    }

    [Fact]
    public void Prepared_renderers_come_into_view_without_allocating_or_growing_their_batches()
    {
        using var w = new TestWorld();
        // Each with a mesh of its own, as pooled cars and walkers have: far more corners than a batch starts with.
        var props = Enumerable.Range(0, 200).Select(i => Prop(w, new Vector3(i, 0, 0), MeshFactory.Box())).ToArray();
        var people = Enumerable.Range(0, 150).Select(i => Posed(w, new Vector3(0, 0, i))).ToArray();
        var textured = Prop(w, Vector3.Zero, MeshFactory.Box());
        textured.Material = new Material(Color.White) { MainTexture = new Texture(2, 2) };
        var batcher = new DynamicBatcher();

        batcher.BeginPrepare();
        Assert.All(props, p => Assert.True(batcher.Prepare(p)));
        Assert.All(people, p => Assert.True(batcher.Prepare(p, p.Mesh!)));
        Assert.False(batcher.Prepare(textured), "a textured prop draws on its own");
        batcher.EndPrepare();
        // Both sizes are noted, vertex room and index room, as either buffer could grow on its
        // own.
        var capacities = batcher.Batches.Select(b => (b.Capacity, b.Indices.Length)).ToArray();
        var eye = new Vector3(5f, 4f, -6f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        batcher.Clear();
        // Plain loops over ready arrays, as LINQ or a capturing lambda would allocate inside the
        // measured stretch.
        foreach (var p in props) batcher.Add(p, p.Transform.LocalToWorld, 1f);
        foreach (var p in people) batcher.Add(p, p.Mesh!, 1f, eye);
        _ = batcher.Batches; // writes the queued poses
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(capacities, batcher.Batches.Select(b => (b.Capacity, b.Indices.Length)).ToArray());
        // Single also demands that all 200 boxes share one unposed batch instead of spilling into
        // a second.
        Assert.Equal(200 * props[0].Mesh!.Vertices.Length, batcher.Batches.Single(b => !b.Posed).VertexCount);

        // Preparing again (another load) counts afresh rather than adding to what was counted.
        batcher.BeginPrepare();
        // The same 200 props and 150 people again: counts carried over would ask for room for
        // twice as many, which the unchanged capacities rule out.
        foreach (var p in props) batcher.Prepare(p);
        foreach (var p in people) batcher.Prepare(p, p.Mesh!);
        batcher.EndPrepare();
        Assert.Equal(capacities, batcher.Batches.Select(b => (b.Capacity, b.Indices.Length)).ToArray());
    }
}
