using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Characters;

/// <summary>
/// A body's parts as closed convex solids in the rest pose, for leaving out of its mesh the
/// triangles that lie wholly inside another part: the back of an eye sunk in the face, the crown of
/// a head under its hair. A triangle inside another solid is inside the body, so it never shows
/// whatever remains of the other parts' surfaces.
/// </summary>
internal sealed class BodySolids
{
    private readonly record struct Solid(int Bone, Matrix4x4 ToUnit, Plane[] Faces);

    private readonly List<Solid> _solids = new();
    private static readonly Dictionary<Mesh, Plane[]> FacesOf = new();

    /// <summary>Slack inside a solid's faces, in its unit shape's size: a face lying on another part's face is kept.</summary>
    private const float Slack = 1e-3f;

    /// <param name="unitMesh">A convex closed mesh (the unit box or a unit sphere).</param>
    /// <param name="placeAtRest">The part's unit shape to the body's space in the rest pose.</param>
    public void Add(int bone, Mesh unitMesh, in Matrix4x4 placeAtRest)
    {
        if (!Matrix4x4.Invert(placeAtRest, out var toUnit)) return;
        _solids.Add(new Solid(bone, toUnit, Faces(unitMesh)));
    }

    /// <summary>
    /// Whether the triangle (corners in the body's rest space) lies strictly inside a solid whose bone
    /// <paramref name="counts"/> takes: a solid on the triangle's own bone moves with it in every pose.
    /// </summary>
    public bool Hidden(Vector3 a, Vector3 b, Vector3 c, Func<int, bool> counts)
    {
        foreach (var s in _solids)
        {
            if (!counts(s.Bone)) continue;
            if (Inside(s, a) && Inside(s, b) && Inside(s, c)) return true;
        }
        return false;
    }

    private static bool Inside(in Solid s, Vector3 p)
    {
        var q = Vector3.Transform(p, s.ToUnit);
        foreach (var f in s.Faces)
            if (Plane.DotCoordinate(f, q) > -Slack) return false;
        return true;
    }

    /// <summary>The outward face planes of a convex mesh (its triangles without area left out).</summary>
    private static Plane[] Faces(Mesh mesh)
    {
        lock (FacesOf)
        {
            if (FacesOf.TryGetValue(mesh, out var known)) return known;
            var centre = Vector3.Zero;
            foreach (var v in mesh.Vertices) centre += v;
            centre /= Math.Max(1, mesh.Vertices.Length);
            var planes = new List<Plane>();
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[idx[i]], b = mesh.Vertices[idx[i + 1]], c = mesh.Vertices[idx[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                if (Vector3.Dot(n, a - centre) < 0f) n = -n;
                planes.Add(new Plane(n, -Vector3.Dot(n, a)));
            }
            var faces = planes.ToArray();
            FacesOf.Add(mesh, faces);
            return faces;
        }
    }
}
