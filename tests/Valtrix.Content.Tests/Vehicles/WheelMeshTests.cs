/*
 * Checks the wheel mesh that CarModels builds and the coarse version it carries. One test runs on
 * both versions and looks at the stored normals, then at each triangle's area and facing; the
 * other compares the two for triangle count and bounds.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Rendering;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class WheelMeshTests
{
    public static TheoryData<string> Versions => new() { "near", "coarse" };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Every_face_of_a_wheel_has_a_real_normal_and_shows_its_outside(string version)
    {
        var near = CarModels.Wheel(0.34f, 0.24f);
        var mesh = version == "near" ? near : near.Coarse!;
        // A face with no area would light its corners with a normal of NaN.
        Assert.All(mesh.Normals, n => Assert.True(float.IsFinite(n.X + n.Y + n.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"normal {n}"));
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            var front = MeshFactory.FrontNormal(a, b, c);
            // Area is checked before facing, because a zero normal would also fail the dot product
            // below and be reported as an inside-out triangle.
            Assert.True(front.LengthSquared() > 1e-12f, $"triangle {i / 3} has no area");
            // Takes the origin as the wheel's centre, so a triangle's centroid points outward from
            // it and a positive dot product means the front faces away from the centre.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, $"triangle {i / 3} shows its inside");
        }
    }

    [Fact]
    public void The_coarse_wheel_costs_under_half_the_triangles_and_keeps_the_size()
    {
        var near = CarModels.Wheel(0.34f, 0.24f);
        var coarse = near.Coarse!;
        // Both counts are three indices to a triangle, so comparing indices compares triangles:
        // 340 against 700 passes, 350 against 700 does not.
        Assert.True(coarse.Indices.Length * 2 < near.Indices.Length, $"{coarse.Indices.Length / 3} against {near.Indices.Length / 3} triangles");
        near.MarkChanged();
        coarse.MarkChanged();
        Assert.True(Vector3.Distance(near.BoundsMax, coarse.BoundsMax) < 0.03f && Vector3.Distance(near.BoundsMin, coarse.BoundsMin) < 0.03f,
            $"{coarse.BoundsMin}..{coarse.BoundsMax} against {near.BoundsMin}..{near.BoundsMax}");
    }
}
