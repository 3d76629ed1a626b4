/*
 * Checks the batcher that gathers moving objects into shared vertex and index arrays each frame. A
 * frame runs as Clear, then Add for each renderer, then a read of Batches. Add takes a matrix for
 * a rigid prop, or a mesh for a skinned renderer whose bones give the pose, and returns false when
 * the renderer has to draw on its own. The tests compare the filled part of the arrays with
 * positions, normals, colours and winding worked out from the source meshes. They also hold the
 * batcher to allocating nothing once its arrays have grown, and to giving the same output with or
 * without helper threads.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.Engine.Threading;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public sealed class DynamicBatcherTests
{
    /// <summary>
    /// Builds a prop that can be batched by default: a plain box, neither static nor skinned.
    /// Callers change one thing at a time to see what rules it out.
    /// </summary>
    private static MeshRenderer Prop(TestWorld w, Material m, Vector3 at, Mesh? mesh = null)
    {
        var r = w.Create<MeshRenderer>("Prop");
        r.Mesh = mesh ?? MeshFactory.Box();
        r.Material = m;
        r.Transform.Position = at;
        return r;
    }

    [Fact]
    public void Props_of_different_colours_share_one_batch_in_world_space_with_their_colours_baked_in()
    {
        using var w = new TestWorld();
        var red = Prop(w, new Material(new Color(1f, 0f, 0f)), new Vector3(10, 0, 0));
        var blue = Prop(w, new Material(new Color(0f, 0f, 1f)), new Vector3(-4, 2, 7));
        blue.Transform.LocalScale = new Vector3(2, 1, 1);
        var batcher = new DynamicBatcher();
        batcher.Clear();
        // The last argument is the prop's distance. The batch keeps the smallest one it was given,
        // here 4 out of 9 and 4.
        Assert.True(batcher.Add(red, red.Transform.LocalToWorld, 9f));
        Assert.True(batcher.Add(blue, blue.Transform.LocalToWorld, 4f));
        var batch = Assert.Single(batcher.Batches);
        int n = red.Mesh!.Vertices.Length;
        Assert.Equal(2 * n, batch.VertexCount);
        Assert.Equal(2 * red.Mesh.Indices.Length, batch.IndexCount);
        Assert.Equal(4f, batch.Distance);
        for (int i = 0; i < n; i++)
        {
            // Props fill the arrays in the order they were added: the first owns corners 0 to n -
            // 1 and the second n to 2n - 1. Neither is turned, so the world position is just
            // vertex * scale + position.
            Assert.Equal(red.Mesh.Vertices[i] + new Vector3(10, 0, 0), batch.Positions[i]);
            Assert.Equal(red.Mesh.Vertices[i] * new Vector3(2, 1, 1) + new Vector3(-4, 2, 7), batch.Positions[n + i]);
            // Colours are packed with red in the lowest byte and alpha in the highest.
            Assert.Equal(0xFF0000FFu, batch.Colours[i]);     // red, opaque
            Assert.Equal(0xFFFF0000u, batch.Colours[n + i]); // blue, opaque
            // Stretched faces keep square normals.
            Assert.Equal(1f, batch.Normals[n + i].Length(), 3);
            // The box's normals lie along the axes, so a stretch along X changes their length at
            // most; brought back to length 1, they must equal the source normals.
            Assert.Equal(red.Mesh.Normals[i], batch.Normals[n + i]);
        }
        // The second prop's triangles point at its own corners.
        Assert.All(batch.Indices.Skip(red.Mesh.Indices.Length).Take(red.Mesh.Indices.Length), i => Assert.InRange(i, n, 2 * n - 1));

        // A new frame starts empty and refills without growing.
        int capacity = batch.Capacity;
        // The batch fetched before is read again after Clear, so Clear has to empty that same
        // object and keep its arrays rather than replace it.
        batcher.Clear();
        Assert.Equal(0, batch.IndexCount);
        Assert.True(batcher.Add(red, red.Transform.LocalToWorld, 9f));
        Assert.Equal(n, batch.VertexCount);
        Assert.Equal(capacity, batch.Capacity);
    }

    /// <summary>
    /// Each row gives a name, a function that makes the material when the case runs, and whether it
    /// may be batched. Apart from the first, each look has something the shared plain-colour draw
    /// would lose: a texture, blending, a facade or the underlay flag.
    /// </summary>
    public static TheoryData<string, Func<Material>, bool> Looks() => new()
    {
        { "plain", () => new Material(Color.White), true },
        { "textured", () => new Material(Color.White) { MainTexture = new Texture(2, 2) }, false },
        { "transparent", () => new Material(new Color(1f, 1f, 1f, 0.5f)), false },
        { "facade", () => new Material(Color.White) { MainTexture = new Texture(2, 2), Facade = new FacadeLook(Color.Black, Color.White) }, false },
        { "ground", () => new Material(Color.White) { Underlay = true }, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Only_plain_colour_props_are_batched(string look, Func<Material> material, bool batched)
    {
        using var w = new TestWorld();
        var r = Prop(w, material(), Vector3.Zero);
        // The name of the look serves as the failure message. Eligible and Add must give the same
        // answer, since a caller may rely on the result of Add alone.
        Assert.True(batched == DynamicBatcher.Eligible(r), look);
        var batcher = new DynamicBatcher();
        Assert.Equal(batched, batcher.Add(r, r.Transform.LocalToWorld, 1f));
    }

    [Fact]
    public void Static_hue_turned_and_large_meshes_draw_on_their_own()
    {
        using var w = new TestWorld();
        var hue = new Material(Color.White);
        hue.SetFloat(Material.HueShiftProperty, 0.3f);
        Assert.False(DynamicBatcher.Eligible(Prop(w, hue, Vector3.Zero)));
        var still = Prop(w, new Material(Color.White), Vector3.Zero);
        still.Static = true;
        Assert.False(DynamicBatcher.Eligible(still));
        // One vertex over the limit. Only the count matters here, so the positions can all stay at
        // zero.
        var big = new Mesh { Vertices = new Vector3[DynamicBatcher.MaxSourceVertices + 1], Indices = new[] { 0, 1, 2 } };
        Assert.False(DynamicBatcher.Eligible(Prop(w, new Material(Color.White), Vector3.Zero, big)));
    }

    [Fact]
    public void A_mesh_fading_through_its_vertex_alpha_draws_transparent_whatever_its_material()
    {
        using var w = new TestWorld();
        var mesh = MeshFactory.Box();
        mesh.Colors = Enumerable.Repeat(Color.White, mesh.Vertices.Length).ToArray();
        mesh.MarkChanged();
        var r = Prop(w, new Material(Color.White), Vector3.Zero, mesh);
        Assert.False(r.DrawsTransparent);
        Assert.True(DynamicBatcher.Eligible(r));
        // A single see-through corner is enough to make the whole renderer transparent, though its
        // material is opaque. Writing into the array tells the mesh nothing, hence the MarkChanged
        // call that follows.
        mesh.Colors[0] = new Color(1f, 1f, 1f, 0.2f);
        mesh.MarkChanged();
        Assert.True(r.DrawsTransparent);
        Assert.False(DynamicBatcher.Eligible(r));
        // Merged into a static batch it keeps blending.
        r.Static = true;
        // The renderer is static by now, so it goes through the static batcher, which must carry
        // the blending over to the merged batch.
        var batch = Assert.Single(StaticBatcher.Build(RenderScene.Of(w.World).Renderers));
        Assert.True(batch.DrawsTransparent);
    }

    [Fact]
    public void Unlit_glowing_and_lit_props_and_layers_keep_separate_batches()
    {
        using var w = new TestWorld();
        var batcher = new DynamicBatcher();
        // The other three props each differ from this one in a single way: unlit, emission or
        // layer. None of those can be baked into a corner's colour, so four props must give four
        // batches.
        var lit = Prop(w, new Material(Color.White), Vector3.Zero);
        var unlit = Prop(w, new Material(Color.White) { Unlit = true }, Vector3.Zero);
        var glow = Prop(w, new Material(Color.White) { Emission = new Color(1f, 0.5f, 0f) }, Vector3.Zero);
        var other = Prop(w, new Material(Color.White), Vector3.Zero);
        other.Object.Layer = 5;
        foreach (var r in new[] { lit, unlit, glow, other }) Assert.True(batcher.Add(r, r.Transform.LocalToWorld, 1f));
        Assert.Equal(4, batcher.Batches.Count);
        Assert.Single(batcher.Batches, b => b.Material.Unlit);
        Assert.Single(batcher.Batches, b => b.Material.Emission == new Color(1f, 0.5f, 0f));
        Assert.Single(batcher.Batches, b => b.Layer == 5);
    }

    [Fact]
    public void Refilling_every_frame_allocates_nothing_once_grown()
    {
        using var w = new TestWorld();
        // Sixty different colours that still fit one kind of batch, since the colour goes into the
        // corners.
        var props = Enumerable.Range(0, 60).Select(i => Prop(w, new Material(new Color(i / 60f, 0.5f, 0.5f)), new Vector3(i, 0, 0))).ToArray();
        var batcher = new DynamicBatcher();
        void Frame()
        {
            batcher.Clear();
            foreach (var r in props) batcher.Add(r, r.Transform.LocalToWorld, 1f);
        }
        // The first frames grow the arrays and may allocate; only the hundred after them are
        // measured. The counter covers the current thread alone, so other tests running at the
        // same time don't disturb it.
        Frame();
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_mirrored_prop_is_wound_the_other_way_so_it_is_not_drawn_inside_out()
    {
        using var w = new TestWorld();
        var r = Prop(w, new Material(Color.White), Vector3.Zero);
        // Mirroring along X reverses the winding of each triangle.
        r.Transform.LocalScale = new Vector3(-1, 1, 1);
        var batcher = new DynamicBatcher();
        batcher.Add(r, r.Transform.LocalToWorld, 1f);
        var b = batcher.Batches[0];
        var src = r.Mesh!.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            // The first corner stays and the other two trade places, so a, b, c becomes a, c, b
            // and the front faces outward again.
            Assert.Equal(src[i], b.Indices[i]);
            Assert.Equal(src[i + 2], b.Indices[i + 1]);
            Assert.Equal(src[i + 1], b.Indices[i + 2]);
        }
    }
}

/// <summary>
/// Covers skinned meshes that the batcher poses itself, writing their corners in world space so
/// that many models can share a draw.
/// </summary>
public sealed class PosedBatchTests
{
    /// <summary>A two-bone model: a box on each bone, merged as a person's parts are.</summary>
    private static SkinnedMeshRenderer TwoBones(TestWorld w, out Transform[] bones)
    {
        // The lower bone hangs from the upper one, so turning the upper moves both boxes. With
        // nothing turned, the lower sits at y = 1 - 0.5 = 0.5 in the model.
        var root = w.Create("Model");
        var b0 = w.Create("Upper").Transform;
        var b1 = w.Create("Lower").Transform;
        b0.SetParent(root.Transform, worldPositionStays: false);
        b1.SetParent(b0, worldPositionStays: false);
        b0.LocalPosition = new Vector3(0, 1, 0);
        b1.LocalPosition = new Vector3(0, -0.5f, 0);
        var builder = new MergedMeshBuilder(keepUVs: false);
        // The matrices only scale, so each box is stored in its own bone's space and the bone's
        // LocalToWorld alone takes it to the world. The last argument is the bone index and must
        // match the order of the Bones array.
        builder.Add(MeshFactory.Box(), Matrix4x4.CreateScale(0.3f), new Color(1f, 0f, 0f), 0);
        builder.Add(MeshFactory.Box(), Matrix4x4.CreateScale(0.2f, 0.5f, 0.2f), new Color(0f, 0f, 1f), 1);
        var r = new SkinnedMeshRenderer { Mesh = builder.Build("TwoBones"), Material = new Material(Color.White), Bones = new[] { b0, b1 } };
        root.AddComponent(r);
        bones = new[] { b0, b1 };
        return r;
    }

    [Fact]
    public void A_posed_mesh_lands_where_its_bones_put_it_in_a_batch_of_its_own()
    {
        using var w = new TestWorld();
        var r = TwoBones(w, out var bones);
        r.Transform.Position = new Vector3(3, 0, -2);
        bones[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        var batcher = new DynamicBatcher();
        // A rigid prop with the same plain look and layer, to show that posed and rigid meshes
        // still don't share a batch.
        var prop = w.Create<MeshRenderer>("Prop");
        prop.Mesh = MeshFactory.Box();
        prop.Material = new Material(Color.White);
        Assert.True(batcher.Add(prop, prop.Transform.LocalToWorld, 1f));
        Assert.True(batcher.Add(r, r.Mesh!, 2f));

        var posed = Assert.Single(batcher.Batches, b => b.Posed);
        Assert.Single(batcher.Batches, b => !b.Posed);
        var mesh = r.Mesh!;
        Assert.Equal(mesh.Vertices.Length, posed.VertexCount);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // Works out each corner the slow way, through the one bone that holds it, and compares
            // that with what the batcher wrote.
            var bone = bones[mesh.BoneIndices![i]];
            var expected = Vector3.Transform(mesh.Vertices[i], bone.LocalToWorld);
            Assert.True(Vector3.Distance(expected, posed.Positions[i]) < 1e-5f, $"corner {i} at {posed.Positions[i]}, not {expected}");
            // The bones have no scale, so the transformed normal keeps its length and the dot
            // product nears 1 when the directions agree.
            Assert.True(Vector3.Dot(Vector3.Normalize(posed.Normals[i]), Vector3.TransformNormal(mesh.Normals[i], bone.LocalToWorld)) > 0.999f);
            Assert.Equal(mesh.BoneIndices[i] == 0 ? 0xFF0000FFu : 0xFFFF0000u, posed.Colours[i]);
        }
    }

    /// <summary>
    /// Each eye stands outside both shapes, so it sees some of their triangles from the front and
    /// others from behind.
    /// </summary>
    public static TheoryData<string, Vector3> Eyes => new()
    {
        { "straight ahead", new Vector3(0, 0.75f, 10f) },
        { "from a corner above", new Vector3(6f, 8f, -7f) },
        { "from below", new Vector3(-1f, -6f, 2f) },
    };

    /// <summary>The triangles a back-face-culling GPU draws of a batch's mesh, seen from <paramref name="eye"/>.</summary>
    private static int FacingTriangles(DynamicBatch b, Vector3 eye, out int unused)
    {
        int facing = 0;
        var used = new bool[b.VertexCount];
        for (int i = 0; i < b.IndexCount; i += 3)
        {
            Vector3 p = b.Positions[b.Indices[i]], q = b.Positions[b.Indices[i + 1]], s = b.Positions[b.Indices[i + 2]];
            // A triangle faces the eye when the eye lies on the front side of its plane. Seen
            // exactly edge-on the product is 0, and it does not count.
            if (Vector3.Dot(MeshFactory.FrontNormal(p, q, s), eye - p) > 0f) facing++;
            used[b.Indices[i]] = used[b.Indices[i + 1]] = used[b.Indices[i + 2]] = true;
        }
        unused = used.Count(u => !u);
        return facing;
    }

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Seen_from_an_eye_a_batch_holds_just_the_triangles_the_GPU_would_draw_and_their_corners(string view, Vector3 eye)
    {
        using var w = new TestWorld();
        var r = TwoBones(w, out var bones);
        bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var prop = w.Create<MeshRenderer>("Prop");
        prop.Mesh = MeshFactory.Cylinder(0.3f, 0.25f, 12);
        prop.Material = new Material(Color.White);
        prop.Transform.Position = new Vector3(1.5f, 0.3f, 0);
        prop.Transform.LocalScale = new Vector3(-1f, 1f, 2f); // mirrored and stretched
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // Without an eye all triangles go in; with one, those facing away are left out. Each call
        // makes a new batcher, so the two results don't share arrays.
        DynamicBatcher Fill(Vector3? from)
        {
            var batcher = new DynamicBatcher();
            Assert.True(batcher.Add(r, r.Mesh!, 1f, from));
            Assert.True(batcher.Add(prop, prop.Transform.LocalToWorld, 1f, from));
            return batcher;
        }
        // The dictionary is keyed by Posed, which works because the two meshes give one batch of
        // each kind; a second of the same kind would throw on the duplicate key.
        var whole = Fill(null).Batches.ToDictionary(b => b.Posed, b => (Facing: FacingTriangles(b, eye, out _), All: b.IndexCount / 3));
        foreach (var b in Fill(eye).Batches)
        {
            int facing = FacingTriangles(b, eye, out int unused);
            Assert.Equal(b.IndexCount / 3, facing);           // nothing that faces away is sent,
            Assert.Equal(whole[b.Posed].Facing, facing);      // everything that faces the eye is,
            Assert.Equal(0, unused);                          // and no corner that only the dropped ones use
            // Makes sure the eye really leaves something out, so the checks above can't pass on a
            // view where every triangle faces it.
            Assert.True(facing < whole[b.Posed].All, view);
        }
    }

    [Fact]
    public void Refilling_posed_batches_every_frame_allocates_nothing_once_grown()
    {
        using var w = new TestWorld();
        var r = TwoBones(w, out var bones);
        var batcher = new DynamicBatcher();
        var eye = new Vector3(2f, 3f, 5f);
        void Frame(int f)
        {
            // The pose changes from frame to frame, so the set of facing triangles can change too.
            // The arrays grown in the single frame before measuring must be enough for all later
            // ones.
            bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, f * 0.05f);
            batcher.Clear();
            // The same renderer is queued thirty times, which stands for a crowd without needing
            // thirty models.
            for (int i = 0; i < 30; i++) batcher.Add(r, r.Mesh!, i, eye);
            _ = batcher.Batches; // writes what was queued
        }
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 100; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_posed_on_helper_threads_comes_out_as_posed_one_by_one_each_copy_in_its_own_colour()
    {
        using var w = new TestWorld();
        // A fixed seed gives the same poses on each run, so a failure can be repeated.
        var random = new Random(7);
        var crowd = new List<SkinnedMeshRenderer>();
        // Taken from an extra model that is never added to the crowd itself.
        var shared = TwoBones(w, out _).Mesh!;
        for (int i = 0; i < 40; i++)
        {
            var r = TwoBones(w, out var bones);
            // Every other one shares a mesh with another tint: queued copies must keep their own colours.
            if (i % 2 == 0)
            {
                r.Mesh = shared;
                // Twenty of the forty get a tint, with red running from 0 to 0.95 in steps of
                // 0.05. Those steps stay distinct after rounding to a byte, so each tint can be
                // found again in the output.
                r.Material = new Material(new Color(i / 40f, 1f, 0.5f));
            }
            r.Transform.Position = new Vector3(i % 8 * 1.5f, 0, i / 8 * 2f);
            bones[0].LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle(), 0f);
            bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, random.NextSingle() * 2f);
            crowd.Add(r);
        }
        var eye = new Vector3(4f, 3f, -6f);
        DynamicBatch Pose(WorkerTeam team)
        {
            // A new batcher each time, so the batch returned earlier is not overwritten by a later
            // round.
            var batcher = new DynamicBatcher(team);
            batcher.Clear();
            foreach (var r in crowd) Assert.True(batcher.Add(r, r.Mesh!, 1f, eye));
            // Add only queues a posed mesh; reading Batches is what writes the corners, so the
            // work for the helper threads happens here.
            return Assert.Single(batcher.Batches);
        }
        using var alone = new WorkerTeam(0);
        using var helped = new WorkerTeam(3);
        var one = Pose(alone);
        // Threads may interleave differently each time, so the comparison is repeated to give a
        // mix-up more chances to show.
        for (int round = 0; round < 5; round++)
        {
            var many = Pose(helped);
            Assert.Equal(one.VertexCount, many.VertexCount);
            // The arrays may be longer than what is filled, so only the filled part is compared.
            // Equality is exact, without a tolerance: neither the order nor the values may depend
            // on which thread did the work.
            Assert.Equal(one.Indices.AsSpan(0, one.IndexCount).ToArray(), many.Indices.AsSpan(0, many.IndexCount).ToArray());
            Assert.Equal(one.Positions.AsSpan(0, one.VertexCount).ToArray(), many.Positions.AsSpan(0, many.VertexCount).ToArray());
            Assert.Equal(one.Colours.AsSpan(0, one.VertexCount).ToArray(), many.Colours.AsSpan(0, many.VertexCount).ToArray());
        }
        // Each copy of the shared mesh carries its own tint: as many green levels as tinted people.
        var greens = new HashSet<uint>();
        // Keeps the lowest byte, which is red. If queued copies of the shared mesh took each
        // other's tint, fewer than twenty levels would be left.
        for (int i = 0; i < one.VertexCount; i++) greens.Add(one.Colours[i] & 0xFFu);
        Assert.True(greens.Count >= 20, $"{greens.Count} red levels among the tinted copies");
    }

    [Fact]
    public void A_textured_or_oversized_posed_mesh_draws_on_its_own()
    {
        using var w = new TestWorld();
        var r = TwoBones(w, out _);
        var batcher = new DynamicBatcher();
        r.Material = new Material(Color.White) { MainTexture = new Texture(2, 2) };
        Assert.False(batcher.Add(r, r.Mesh!, 1f));
        r.Material = new Material(Color.White);
        var big = new MergedMeshBuilder();
        // A box has 24 corners, and the loop adds boxes until their total first passes the limit:
        // with a limit of 48 it would add three, making 72. They stand 2 apart so that no corners
        // coincide and get shared, which would lower the count.
        for (int i = 0; i * 24 <= DynamicBatcher.MaxPosedVertices; i++) big.Add(MeshFactory.Box(), Matrix4x4.CreateTranslation(i * 2f, 0, 0), Color.White, 0);
        Assert.False(batcher.Add(r, big.Build("Big"), 1f));
        // The same renderer with its own small mesh is accepted, so the refusal just before came
        // from the size of the mesh alone.
        Assert.True(batcher.Add(r, r.Mesh!, 1f));
    }
}
