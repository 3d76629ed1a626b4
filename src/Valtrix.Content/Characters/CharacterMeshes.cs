using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Characters;

/// <summary>
/// Unit primitives the character parts are scaled from, built once and shared by every
/// character (a crowd of copies then holds a handful of meshes, not thousands).
/// Same shapes and signatures as the engine's mesh factory, so switching to it is a rename.
/// </summary>
internal static class CharacterMeshes
{
    private static Mesh? _box, _sphere, _coarseSphere;

    /// <summary>A 1 x 1 x 1 box centred on the origin.</summary>
    public static Mesh UnitBox => _box ??= Box();

    /// <summary>A low-poly sphere of diameter 1.</summary>
    public static Mesh UnitSphere => _sphere ??= Sphere();

    /// <summary>The same sphere in a third of the triangles (a six-sided band and two caps), for people seen from afar.</summary>
    public static Mesh CoarseSphere => _coarseSphere ??= Sphere(rings: 3, segments: 6);

    public static Mesh Box(float x = 1, float y = 1, float z = 1)
    {
        var h = new Vector3(x, y, z) * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
            // Corners in order round the face; the winding is put to the engine's front below.
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        // The engine's rule for which side is the front, so the outside is what is drawn.
        MeshFactory.FixWinding(mesh);
        mesh.MarkChanged();
        return mesh;
    }

    public static Mesh Sphere(float radius = 0.5f, int rings = 6, int segments = 8)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var mesh = new Mesh { Name = "Sphere", Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        // The engine's rule for which side is the front, so the outside is what is drawn.
        MeshFactory.FixWinding(mesh);
        mesh.MarkChanged();
        return mesh;
    }
}
