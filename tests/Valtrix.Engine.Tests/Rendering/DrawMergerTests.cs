/*
 * Checks that many small parts are merged into few draws without changing what is seen. Small
 * object trees, such as a car or a bike, are built in a test world and handed to the merger; the
 * tests then read the merged mesh, its bone indices and its palette, and compare them with where
 * the separate parts would have been. The mesh builder is also tested by itself, for sharing equal
 * corners and dropping triangles. The render scale of the quality settings is covered here too and
 * needs no world.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public sealed class DrawMergerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a fresh world, and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shared by all tests and all parts in this class, so a test that needs a different mesh must
    /// build a new one and leave this as it is.
    /// </summary>
    private static readonly Mesh Cube = MeshFactory.Box();

    /// <summary>
    /// The pose is set relative to the parent, after attaching with worldPositionStays off. Each
    /// part gets a material of its own, so parts can only be merged by moving their colours into
    /// the mesh.
    /// </summary>
    private SceneObject Part(SceneObject parent, string name, Vector3 at, Color colour, Vector3? scale = null)
    {
        var o = _t.Create(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent(new MeshRenderer { Mesh = Cube, Material = new Material(colour) });
        return o;
    }

    /// <summary>A car-like tree: two body parts, a glass part, two wheels with a tyre each.</summary>
    private (SceneObject Root, Transform[] Wheels) Car()
    {
        // The root is moved and turned on purpose: at the origin, a mesh left in world space would
        // look the same as one in the root's space.
        var root = _t.Create("Car");
        root.Transform.Position = new Vector3(10f, 0f, 5f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        Part(root, "Chassis", new Vector3(0, 0.5f, 0), new Color(0.8f, 0.1f, 0.1f), new Vector3(2f, 0.5f, 4f));
        Part(root, "Cabin", new Vector3(0, 1f, 0), new Color(0.8f, 0.1f, 0.1f));
        // An alpha of 0.5 makes this part transparent, which keeps it out of both merges.
        var glass = Part(root, "Glass", new Vector3(0, 1f, 0.6f), new Color(0.2f, 0.3f, 0.4f, 0.5f));
        var wheels = new List<Transform>();
        foreach (var z in new[] { 1.3f, -1.3f })
        {
            var w = _t.Create("Wheel");
            w.Transform.SetParent(root.Transform, worldPositionStays: false);
            w.Transform.LocalPosition = new Vector3(0.9f, 0.3f, z);
            // The wheel itself draws nothing. It is the transform that moves, and the tyre below
            // it carries the mesh.
            Part(w, "Tyre", Vector3.Zero, new Color(0.1f, 0.1f, 0.1f), new Vector3(0.3f, 0.6f, 0.6f));
            wheels.Add(w.Transform);
        }
        return (root, wheels.ToArray());
    }

    [Fact]
    public void A_car_becomes_a_body_draw_and_a_wheels_draw_and_keeps_its_part_transforms()
    {
        var (root, wheels) = Car();
        // The wheels are passed to both calls: here they are the bones, and in the rigid merge
        // their tyres must stay out of the body, which ends up with the chassis and cabin alone.
        var wheelDraw = DrawMerger.MergeSkinned(root, wheels)!;
        var body = DrawMerger.MergeRigid(root, wheels)!;

        // The skinned wheels draw does not turn up in a search for MeshRenderer, so the one named
        // Car is the body.
        var left = root.GetComponentsInChildren<MeshRenderer>();
        // The transparent glass keeps its own draw; the rest is one body and one wheels mesh.
        Assert.Equal(new[] { "Car", "Glass" }, left.Select(r => r.Object.Name).OrderBy(n => n));
        Assert.Equal(2 * Cube.Vertices.Length, body.Mesh!.Vertices.Length);
        Assert.Equal(2 * Cube.Vertices.Length, wheelDraw.Mesh!.Vertices.Length);
        Assert.Equal(new byte[] { 0, 1 }, wheelDraw.Mesh.BoneIndices!.Distinct().OrderBy(b => b));
        Assert.Null(body.Mesh.BoneIndices);
        Assert.Contains(new Color(0.8f, 0.1f, 0.1f), body.Mesh.Colors!);
        Assert.All(wheels, w => Assert.NotNull(w.Find("Tyre")));

        // The body mesh sits where the parts were: its vertices through the root match the chassis box.
        var chassis = root.Transform.Find("Chassis")!;
        // Takes the first body vertex from root space to world and back into the chassis' own
        // space, which undoes its (2, 0.5, 4) scale. A corner of a unit box then has 0.5 as its
        // largest coordinate. This counts on the chassis being the first part added.
        var world = Vector3.Transform(body.Mesh.Vertices[0], root.Transform.LocalToWorld);
        var local = chassis.InverseTransformPoint(world);
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z))), 3);
    }

    [Fact]
    public void A_skinned_vertex_follows_its_bone_as_the_bone_turns()
    {
        var (root, wheels) = Car();
        var draw = DrawMerger.MergeSkinned(root, wheels)!;
        var tyre = wheels[1].Find("Tyre")!;
        // Bones are numbered in the order they were passed, so index 1 is wheels[1]. Its first
        // vertex is taken to be the copy of the cube's vertex 0.
        int i = Array.IndexOf(draw.Mesh!.BoneIndices!, (byte)1);
        // Each bone takes three rows, so bone 1 owns rows 3 to 5. The dot product of a row with
        // (x, y, z, 1) gives one world coordinate.
        var rows = new Vector4[wheels.Length * 3];
        Vector3 Placed()
        {
            // The palette is written again on each call, so the result follows the pose the
            // transforms have at that moment.
            draw.WritePalette(rows);
            var p = new Vector4(draw.Mesh.Vertices[i], 1f);
            return new Vector3(Vector4.Dot(rows[3], p), Vector4.Dot(rows[4], p), Vector4.Dot(rows[5], p));
        }
        var corner = Vector3.Transform(Cube.Vertices[0], tyre.LocalToWorld);
        Assert.True(Vector3.Distance(corner, Placed()) < 1e-4f);

        // Both the bone and the root above it move, so the palette has to reflect the whole chain
        // of parents and not just the bone's own rotation.
        wheels[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        root.Transform.Position += new Vector3(0, 0, 3f);
        corner = Vector3.Transform(Cube.Vertices[0], tyre.LocalToWorld);
        Assert.True(Vector3.Distance(corner, Placed()) < 1e-4f);
    }

    [Fact]
    public void Parts_with_a_coarse_version_give_the_merged_mesh_a_far_one_drawn_from_afar_and_others_none()
    {
        var (plain, plainWheels) = Car();
        Assert.Null(DrawMerger.MergeSkinned(plain, plainWheels)!.FarMesh);

        var (root, wheels) = Car();
        var coarse = MeshFactory.Box(0.8f, 0.8f, 0.8f);
        // Two triangles, six indices, which is easy to tell apart from a full box when the far
        // mesh is counted below.
        var rough = new Mesh { Vertices = coarse.Vertices[..8], Normals = coarse.Normals[..8], Indices = new[] { 0, 1, 2, 0, 2, 3 } };
        var tyre = wheels[0].Find("Tyre")!.Object.GetComponent<MeshRenderer>()!;
        // A new mesh carries the coarse version. Setting it on the shared cube would give it to
        // the other tyre as well, and to other tests.
        tyre.Mesh = new Mesh { Vertices = Cube.Vertices, Normals = Cube.Normals, Indices = Cube.Indices, Coarse = rough };
        var draw = DrawMerger.MergeSkinned(root, wheels)!;

        Assert.NotNull(draw.FarMesh);
        // The far mesh holds the coarse tyre where the near one has the box, and the other tyre as it is.
        Assert.Equal(draw.Mesh!.Indices.Length - Cube.Indices.Length + 6, draw.FarMesh!.Indices.Length);
        // MeshAt takes a squared distance, so the two checks stand one unit short of the threshold
        // and one unit past it.
        Assert.Same(draw.Mesh, draw.MeshAt((DrawMerger.CoarseFrom - 1f) * (DrawMerger.CoarseFrom - 1f)));
        Assert.Same(draw.FarMesh, draw.MeshAt((DrawMerger.CoarseFrom + 1f) * (DrawMerger.CoarseFrom + 1f)));
    }

    [Fact]
    public void Nothing_to_merge_adds_no_renderer()
    {
        var root = _t.Create("Empty");
        // With nothing to draw, both merges return null and leave the root without a renderer.
        Assert.Null(DrawMerger.MergeRigid(root));
        Assert.Null(DrawMerger.MergeSkinned(root, new[] { root.Transform }));
        Assert.Empty(root.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_outward()
    {
        var root = _t.Create("Root");
        // A scale of -1 along one axis reverses the turning direction of each triangle, so copying
        // the indices unchanged would leave the faces pointing inward.
        Part(root, "Mirrored", Vector3.Zero, Color.White, new Vector3(-1f, 1f, 1f));
        var merged = DrawMerger.MergeRigid(root)!.Mesh!;
        for (int k = 0; k < merged.Indices.Length; k += 3)
        {
            var a = merged.Vertices[merged.Indices[k]];
            // The normal implied by the order of the corners must point to the same side as the
            // stored one, or back-face culling would drop the outside.
            var face = MeshFactory.FrontNormal(a, merged.Vertices[merged.Indices[k + 1]], merged.Vertices[merged.Indices[k + 2]]);
            Assert.True(Vector3.Dot(face, merged.Normals[merged.Indices[k]]) > 0f, $"triangle {k / 3} faces inward");
        }
    }
}

/// <summary>
/// A quality level brings a render scale, but a scale chosen by hand overrides it until it is
/// cleared.
/// </summary>
public sealed class QualityRenderScaleTests
{
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.75f)]
    [InlineData(2, 1f)]
    public void Each_level_brings_its_render_scale(int level, float scale)
    {
        var q = new QualitySettings();
        q.SetLevel(level);
        Assert.Equal(scale, q.RenderScale);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.01f, QualitySettings.MinRenderScale)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_chosen_scale_wins_over_the_level_and_stays_in_range(float asked, float got)
    {
        var q = new QualitySettings();
        q.RenderScale = asked;
        Assert.Equal(got, q.RenderScale);
        q.SetLevel(0);
        // The chosen scale outlives a change of level: 3 is held to 1 and still reads 1 at level
        // 0. NaN counts as no choice, so the level's 0.5 comes through.
        Assert.Equal(float.IsNaN(asked) ? 0.5f : got, q.RenderScale);
        q.ClearRenderScale();
        Assert.Equal(0.5f, q.RenderScale);
    }
}

/// <summary>
/// Tests the builder that the merged meshes come from: which corners may be shared and which
/// triangles are dropped.
/// </summary>
public sealed class MergedMeshBuilderTests
{
    /// <summary>Two quads side by side sharing an edge (a flat strip).</summary>
    private static Mesh Quad(float x0)
    {
        var b = new MeshFactory.Builder();
        b.Quad(new Vector3(x0, 0, 0), new Vector3(x0 + 1, 0, 0), new Vector3(x0 + 1, 0, 1), new Vector3(x0, 0, 1), Vector3.UnitY, new Vector2(x0, 0), new Vector2(x0 + 1, 1));
        return b.Build("Quad");
    }

    /// <summary>
    /// Each row gives a name, whether texture coordinates are kept, the second quad's colour and
    /// bone, and the corners expected. Two quads have 4 + 4 = 8 corners; when all else matches, the
    /// two on the shared edge fall together and leave 6.
    /// </summary>
    public static TheoryData<string, bool, Color, int, int> Pairs => new()
    {
        { "alike", false, Color.White, 0, 6 },
        { "another colour", false, new Color(1f, 0f, 0f), 0, 8 },
        { "another bone", false, Color.White, 1, 8 },
        { "texture coordinates kept", true, Color.White, 0, 8 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Corners_alike_in_all_the_GPU_reads_are_sent_once(string pair, bool keepUVs, Color second, int secondBone, int corners)
    {
        var builder = new MergedMeshBuilder(keepUVs);
        // The second quad's own texture coordinates differ along the shared edge (1 against 0 on the left).
        builder.Add(Quad(0f), Matrix4x4.Identity, Color.White, 0);
        builder.Add(Quad(0f), Matrix4x4.CreateTranslation(1f, 0, 0), second, secondBone);
        var mesh = builder.Build(pair);
        Assert.Equal(corners, mesh.Vertices.Length);
        Assert.Equal(12, mesh.Indices.Length);
        // Every triangle still covers the same place.
        Assert.Equal(new Vector3(0, 0, 0), mesh.BoundsMin);
        Assert.Equal(new Vector3(2, 0, 1), mesh.BoundsMax);
    }

    [Fact]
    public void Triangles_without_area_and_those_the_filter_rejects_are_left_out_with_their_corners()
    {
        // Triangle 0, 1, 2 has two corners on the same point and so no area; 0, 3, 2 is the one to
        // keep; 4, 5, 6 starts at x = 5 and fails the filter below. Corners that belong only to
        // dropped triangles must go as well, leaving 3.
        var triangles = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(5, 0, 0), new Vector3(5, 0, 1), new Vector3(6, 0, 0) },
            Normals = Enumerable.Repeat(Vector3.UnitY, 7).ToArray(),
            Indices = new[] { 0, 1, 2, 0, 3, 2, 4, 5, 6 },
        };
        var builder = new MergedMeshBuilder(keepUVs: false);
        builder.Add(triangles, Matrix4x4.Identity, Color.White, keep: (a, b, c) => a.X < 4f);
        var mesh = builder.Build("Kept");
        Assert.Equal(3, mesh.Indices.Length);
        Assert.Equal(3, mesh.Vertices.Length);
    }
}

/// <summary>
/// Covers bones that sit below other bones, where a part has more than one candidate above it.
/// </summary>
public sealed class NestedMergeTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_part_under_a_moving_piece_inside_another_follows_the_inner_piece()
    {
        // A bike: the frame leans, the fork under it steers, the wheel under the fork spins.
        var root = _t.Create("Bike");
        SceneObject Piece(string name, SceneObject parent, Vector3 at)
        {
            var o = _t.Create(name);
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = at;
            o.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(0.2f, 0.2f, 0.2f), Material = new Material(Color.White) });
            return o;
        }
        var frame = Piece("Frame", root, new Vector3(0, 0.5f, 0));
        var fork = Piece("Fork", frame, new Vector3(0, 0.2f, 0.6f));
        var wheel = Piece("Wheel", fork, new Vector3(0, -0.4f, 0.1f));
        // Each piece is a bone and also carries a mesh. The wheel sits below all three bones, and
        // it must follow the nearest, itself; taking the outermost would put all the vertices on
        // bone 0.
        var skin = DrawMerger.MergeSkinned(root, new[] { frame.Transform, fork.Transform, wheel.Transform })!;

        Assert.Empty(root.GetComponentsInChildren<MeshRenderer>());
        // Counts distinct positions, because a box repeats its corners for each face and the
        // builder may share some. Each bone must own exactly one box's worth.
        var box = MeshFactory.Box(0.2f, 0.2f, 0.2f).Vertices.Distinct().Count();
        for (byte b = 0; b < 3; b++)
            Assert.Equal(box, skin.Mesh!.Vertices.Where((_, i) => skin.Mesh.BoneIndices![i] == b).Distinct().Count());
    }
}
