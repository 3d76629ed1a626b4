/*
 * Sorts a mesh's triangles by vertex colour into two new meshes. Split reads the indices three at
 * a time and passes each corner to one of two Part collectors, which renumber the vertices they
 * receive and build a mesh at the end. A side that received no triangles comes back as null.
 */
using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>Cuts a built mesh in two by vertex colour: the triangles of one colour (made white) and the rest.</summary>
public static class MeshColourSplit
{
    public static (Mesh? Matching, Mesh? Others) Split(Mesh mesh, Color colour)
    {
        // Without vertex colours nothing can match, so the caller gets the same mesh object back,
        // not a copy.
        if (mesh.Colors is not { } colours) return (null, mesh);
        var match = new Part();
        var rest = new Part();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // A triangle with mixed corners goes whole to the rest and keeps its colours.
            bool same = Same(colours[idx[t]], colour) && Same(colours[idx[t + 1]], colour) && Same(colours[idx[t + 2]], colour);
            var into = same ? match : rest;
            for (int k = 0; k < 3; k++) into.Add(mesh, idx[t + k], same ? Color.White : colours[idx[t + k]]);
        }
        return (match.Build(mesh.Name + "Paint"), rest.Build(mesh.Name));
    }

    /// <summary>
    /// Alpha is ignored.
    /// </summary>
    private static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f;

    private sealed class Part
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _i = new();
        private readonly Dictionary<int, int> _map = new();

        public void Add(Mesh m, int index, Color colour)
        {
            // Shared corners are stored once: triangles 7,8,9 and 9,8,10 become 0,1,2 and 2,1,3.
            if (!_map.TryGetValue(index, out int at))
            {
                at = _v.Count;
                _map[index] = at;
                _v.Add(m.Vertices[index]);
                // Fallbacks keep the arrays equally long.
                _n.Add(m.Normals.Length > index ? m.Normals[index] : Vector3.UnitY);
                _uv.Add(m.UVs.Length > index ? m.UVs[index] : Vector2.Zero);
                _c.Add(colour);
            }
            _i.Add(at);
        }

        public Mesh? Build(string name)
        {
            if (_i.Count == 0) return null;
            var mesh = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), UVs = _uv.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
