using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Characters;

/// <summary>
/// A person's mesh leaves out what its parts bury in each other: checked by looking at the person
/// from all round and comparing what each ray meets first with the mesh of whole parts.
/// </summary>
public sealed class BodyMeshTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    // One seed per hair style: cap, long, bald, short.
    public static TheoryData<int> Looks => new() { 100, 107, 114, 135 };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Leaving_out_buried_faces_changes_nothing_seen_from_anywhere_at_rest(int seed)
    {
        var look = HumanoidAppearance.FromSeed(seed);
        var person = HumanoidBuilder.Build(_t.World, "Person", look).GetComponent<SkinnedMeshRenderer>()!;
        var whole = HumanoidBuilder.BodyMeshes(look, "Whole", leaveOutHidden: false);
        var bones = new Matrix4x4[person.Bones.Length];
        person.WriteBoneMatrices(bones);

        int left = 0;
        foreach (var (kept, reference, name) in new[] { (person.Mesh!, whole.Near, "near"), (person.FarMesh!, whole.Far, "far") })
        {
            var shown = Placed(kept, bones);
            var all = Placed(reference, bones);
            left += all.Count - shown.Count;
            // Aim at every corner of the whole mesh from eye points all round the person.
            foreach (var eye in EyesAround(new Vector3(0f, 1f, 0f), 3f))
                foreach (var (a, b, c) in all)
                {
                    var dir = Vector3.Normalize((a + b + c) / 3f - eye);
                    float expected = FirstHit(all, eye, dir), got = FirstHit(shown, eye, dir);
                    Assert.True(MathF.Abs(expected - got) < 1e-4f, $"{name}: seen from {eye}, the ray toward {a} meets {got} instead of {expected}");
                }
        }
        Assert.True(left > 0, "something buried should have been left out");
    }

    public static TheoryData<string> PartShapes => new() { "box", "sphere", "coarse sphere" };

    [Theory]
    [MemberData(nameof(PartShapes))]
    public void Every_part_shape_shows_its_outside(string shape)
    {
        var mesh = shape switch { "box" => CharacterMeshes.UnitBox, "sphere" => CharacterMeshes.UnitSphere, _ => CharacterMeshes.CoarseSphere };
        // The side the GPU draws is the front by the engine's rule: it must face away from the centre.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            var front = MeshFactory.FrontNormal(a, b, c);
            if (front.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, $"{shape} triangle {i / 3} shows its inside");
        }
    }

    private static List<(Vector3, Vector3, Vector3)> Placed(Mesh mesh, Matrix4x4[] bones)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        Vector3 P(int i) => Vector3.Transform(mesh.Vertices[i], bones[mesh.BoneIndices![i]]);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            list.Add((P(mesh.Indices[i]), P(mesh.Indices[i + 1]), P(mesh.Indices[i + 2])));
        return list;
    }

    private static IEnumerable<Vector3> EyesAround(Vector3 centre, float radius)
    {
        for (int up = -1; up <= 2; up++)
            for (int round = 0; round < 8; round++)
            {
                float yaw = MathF.Tau * round / 8f + up * 0.3f, pitch = up * 0.45f;
                yield return centre + radius * new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
            }
    }

    /// <summary>Distance to the first front face the ray meets (back faces are culled when drawn), or infinity.</summary>
    private static float FirstHit(List<(Vector3 A, Vector3 B, Vector3 C)> triangles, Vector3 from, Vector3 dir)
    {
        float best = float.PositiveInfinity;
        foreach (var (a, b, c) in triangles)
        {
            if (Vector3.Dot(MeshFactory.FrontNormal(a, b, c), dir) >= 0f) continue;
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < -1e-5f || u > 1f + 1e-5f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < -1e-5f || u + v > 1f + 1e-5f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0f && t < best) best = t;
        }
        return best;
    }
}
