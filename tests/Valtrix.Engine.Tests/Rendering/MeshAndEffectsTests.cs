/*
 * Exercises the rendering parts that work without a window: mesh primitives, the static batcher,
 * particles, trails, materials and quality levels. The mesh tests build shapes with MeshFactory
 * and check them geometrically, comparing the normal from FrontNormal with a direction known to
 * point out of the shape. Tests that need scene objects create them in a TestWorld, disposed at
 * the end of the test, and move time on with Simulate or Step. Expected counts follow from the
 * rates, times and sizes set in each test, so changing one of those inputs means working the count
 * out again.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class MeshAndEffectsTests
{
    [Theory]
    [InlineData(null, 36)]
    [InlineData(12, 12)]
    [InlineData(13, 12)]   // whole triangles only
    [InlineData(1000, 36)] // never past the indices there are
    [InlineData(-6, 0)]
    public void A_mesh_draws_the_indices_it_says_from_the_front(int? drawn, int expected)
    {
        // The default box has 12 triangles, so 36 indices. A null count means all of them, 13 is
        // cut to 12 because the thirteenth index starts an unfinished triangle, 1000 stops at 36,
        // and -6 becomes 0.
        var mesh = MeshFactory.Box();
        mesh.DrawnIndexCount = drawn;
        Assert.Equal(expected, mesh.IndicesDrawn);
    }

    public static TheoryData<string> Primitives => new() { "Box", "Plane", "Cylinder", "Sphere", "Capsule" };

    /// <summary>
    /// The last arm catches every other name, so a new entry in Primitives needs an arm here too,
    /// or it would test the capsule again.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Box" => MeshFactory.Box(2, 1, 3),
        "Plane" => MeshFactory.Plane(10, 10, 4),
        "Cylinder" => MeshFactory.Cylinder(),
        "Sphere" => MeshFactory.Sphere(),
        _ => MeshFactory.Capsule(0.5f, 2f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_outwards_and_indices_are_in_range(string name)
    {
        var m = Make(name);
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Length % 3);
        // An index equal to the vertex count is already one too far, hence the minus one.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            var front = MeshFactory.FrontNormal(a, b, c);
            // The solid shapes are convex around the origin, so the middle of a triangle also
            // serves as its outward direction. A flat plane has no inside to point away from, so
            // its triangles must face up instead.
            var outward = name == "Plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(front, outward) > 0, $"{name} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Rebuilt_mesh_gets_outward_normals_and_a_new_revision()
    {
        var m = MeshFactory.Box();
        // Copied first, so the comparison still holds the old normals if the recalculation writes
        // into the same array.
        var before = m.Normals.ToArray();
        int rev = m.Revision;
        m.RecalculateNormals();
        m.MarkChanged();
        // For unit vectors a dot product above 0.999 allows an angle of about 2.5 degrees, enough
        // for rounding but not for a flipped or smoothed normal.
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Dot(before[i], m.Normals[i]) > 0.999f);
        Assert.NotEqual(rev, m.Revision);
        m.Clear();
        Assert.Empty(m.Vertices);
    }

    [Fact]
    public void Box_bounds_match_its_size()
    {
        var m = MeshFactory.Box(2, 1, 3);
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), m.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), m.BoundsMax);
    }

    [Fact]
    public void Capsule_is_as_tall_as_asked_and_sphere_is_round()
    {
        var c = MeshFactory.Capsule(0.5f, 3f);
        // The second argument is the whole height with both caps, not the straight part: 3 gives
        // 1.5 up and 1.5 down. The trailing 3 in the assertion is the number of decimals compared.
        Assert.Equal(1.5f, c.BoundsMax.Y, 3);
        Assert.Equal(-1.5f, c.BoundsMin.Y, 3);
        var s = MeshFactory.Sphere(1f);
        Assert.All(s.Vertices, v => Assert.Equal(1f, v.Length(), 3));
    }

    [Fact]
    public void Static_batch_merges_by_material_in_world_space()
    {
        using var w = new TestWorld();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var box = MeshFactory.Box();
        MeshRenderer Add(Vector3 p, Material m)
        {
            var r = w.Create<MeshRenderer>("B");
            r.Mesh = box; r.Material = m; r.Static = true;
            r.Transform.Position = p;
            return r;
        }
        Add(new Vector3(0, 0, 0), red);
        Add(new Vector3(10, 0, 0), red);
        Add(new Vector3(5, 0, 0), blue);
        // A negative scale on one axis reverses the winding of each triangle, so the batcher has
        // to turn the index order back when it bakes this box. At x 500 it also falls into another
        // cell than the first two red boxes.
        Add(new Vector3(500, 0, 0), red).Transform.LocalScale = new Vector3(-1, 1, 1);
        var batches = StaticBatcher.Build(RenderScene.Of(w.World).Renderers);
        // Red near the origin, blue, and red far away: material and cell both split batches.
        Assert.Equal(3, batches.Count);
        var near = batches.Single(b => b.Material == red && b.BoundsMax.X < 100);
        // Two boxes of 24 vertices each, four per face because the faces do not share normals.
        Assert.Equal(48, near.Mesh.Vertices.Length);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), near.BoundsMin);
        // Boxes of half size 0.5 at x 0 and x 10 span -0.5 to 10.5, which shows the vertices were
        // moved into world space.
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), near.BoundsMax);
        // The mirrored box keeps its faces outwards.
        var mirrored = batches.Single(b => b.BoundsMin.X > 100).Mesh;
        for (int i = 0; i < mirrored.Indices.Length; i += 3)
        {
            var a = mirrored.Vertices[mirrored.Indices[i]];
            var b = mirrored.Vertices[mirrored.Indices[i + 1]];
            var c = mirrored.Vertices[mirrored.Indices[i + 2]];
            // The middle of the triangle is in world space here, so the box centre at x 500 is
            // taken off to get the outward direction.
            Assert.True(Vector3.Dot(MeshFactory.FrontNormal(a, b, c), (a + b + c) / 3f - new Vector3(500, 0, 0)) > 0);
        }
    }

    [Fact]
    public void Particles_emit_by_rate_and_bursts_die_by_lifetime_and_respect_the_cap()
    {
        using var w = new TestWorld();
        var ps = w.Create<ParticleSystem>("Smoke");
        ps.PlayOnAwake = false;
        ps.EmissionRate = 10;
        ps.StartLifetime = 1;
        ps.Looping = false;
        ps.Duration = 10;
        ps.Bursts.Add(new ParticleBurst(0.5f, 20));
        ps.Play();
        ps.Simulate(0.4f);
        // 10 a second for 0.4 s gives 4, and the burst at 0.5 s is still to come.
        Assert.Equal(4, ps.ParticleCount);
        ps.Simulate(0.2f);
        // At 0.6 s the rate has given 6 and the burst 20. None has reached its lifetime of 1 s
        // yet.
        Assert.Equal(26, ps.ParticleCount);
        ps.Stop();
        // Stop ends the emission but leaves living particles to age; 1.1 s is longer than the
        // lifetime of the youngest.
        ps.Simulate(1.1f);
        Assert.Equal(0, ps.ParticleCount);
        ps.MaxParticles = 5;
        // Emit works on a stopped system as well, and the cap cuts the 50 asked for down to 5.
        ps.Emit(50);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(ps.StartColor, p.Color));
    }

    [Fact]
    public void Trail_drops_points_older_than_its_time()
    {
        using var w = new TestWorld();
        var trail = w.Create<TrailRenderer>("Tracer");
        // Lies between 12 and 13 frames of 1/60 s (0.200 and 0.217 s), so rounding cannot decide
        // whether the oldest point is kept.
        trail.Time = 0.21f;
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            w.Step();
        }
        Assert.Equal(13, trail.PointCount); // this frame's and the twelve of the last 0.2 s
        Assert.Equal(29f, trail.GetPoint(trail.PointCount - 1).Position.X);
    }

    [Fact]
    public void Material_named_properties_and_copies_are_independent()
    {
        var m = new Material(Color.White);
        m.SetColor("_Color", Color.Red);
        m.SetFloat("_HueShift", 0.3f);
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        var copy = m.Copy();
        // Changing the copy after it was made shows that the two do not share their property
        // values: the original must still read 0.3.
        copy.SetFloat("_HueShift", 0.9f);
        // The shader-style names and the typed members reach the same values: "_Color" is Color,
        // and the offset of "_MainTex" is MainTextureOffset.
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(0.3f, m.GetFloat("_HueShift"));
        Assert.Equal(new Vector2(0.5f, 0), copy.MainTextureOffset);
        Assert.True(m.HasProperty("_HueShift"));
        Assert.False(m.HasProperty("_Nope"));
    }

    [Fact]
    public void Quality_levels_by_name_and_clamped_index()
    {
        var q = new QualitySettings();
        // Names match without regard to case, and an unknown name is answered with false instead
        // of an exception.
        Assert.True(q.SetLevel("low"));
        Assert.Equal("Low", q.Current.Name);
        q.SetLevel(99);
        Assert.Equal(q.Levels.Count - 1, q.Level);
        Assert.False(q.SetLevel("Cinematic"));
    }
}
