using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;

namespace Valtrix.Content.Characters;

/// <summary>
/// A laid-out body in its rest pose: the bones (where each sits and which carries it) and the parts
/// on them, collected first so each part's mesh can leave out what the other parts bury.
/// </summary>
internal sealed class BodyShape
{
    /// <summary>A part's unit shape, its colour and its placement in its bone's space.</summary>
    /// <param name="Far">Its shape in the far mesh, or null when it is left out there.</param>
    public sealed record Piece(HumanBodyBones Bone, string Name, Mesh Mesh, Mesh? Far, Color Colour, Matrix4x4 Place);

    private readonly Vector3[] _rest = new Vector3[HumanoidPose.BoneCount];
    private readonly int[] _parent = Enumerable.Repeat(-1, HumanoidPose.BoneCount).ToArray();
    private readonly List<Piece> _parts = new();
    private readonly BodySolids _near = new(), _far = new();

    public IReadOnlyList<Piece> Parts => _parts;

    public void Bone(HumanBodyBones id, HumanBodyBones? parent, Vector3 at)
    {
        _parent[(int)id] = parent is { } p ? (int)p : -1;
        _rest[(int)id] = (parent is { } q ? _rest[(int)q] : Vector3.Zero) + at;
    }

    public void Part(HumanBodyBones bone, string name, Mesh mesh, Color colour, Vector3 center, Vector3 size)
    {
        var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        var far = HumanoidBuilder.FarVersionOf(mesh, size);
        _parts.Add(new Piece(bone, name, mesh, far, colour, place));
        var rest = place * Matrix4x4.CreateTranslation(_rest[(int)bone]);
        _near.Add((int)bone, mesh, rest);
        if (far != null) _far.Add((int)bone, far, rest);
    }

    /// <summary>
    /// Keeps the triangles of a part on <paramref name="bone"/> that lie inside no other part on the same
    /// bone, nor, with <paramref name="neighbours"/>, inside a part on the bone above or below it at rest.
    /// </summary>
    public MergedMeshBuilder.TriangleFilter KeepOutsideOthersOn(HumanBodyBones bone, bool neighbours)
    {
        int own = (int)bone;
        var offset = _rest[own];
        var solids = neighbours ? _far : _near;
        bool Counts(int other) => other == own || (neighbours && (_parent[own] == other || _parent[other] == own));
        return (a, b, c) => !solids.Hidden(a + offset, b + offset, c + offset, Counts);
    }
}
