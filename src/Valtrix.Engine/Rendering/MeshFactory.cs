using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Primitive meshes built in code, centred on the origin. Triangles wind counter-clockwise as
/// seen on screen from outside the shape (the GPU's default front face once the camera's view
/// mirror is applied); <see cref="FixWinding"/> enforces it from the normals.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size (default 1 m cube).</summary>
    public static Mesh Box(float x = 1, float y = 1, float z = 1)
    {
        var b = new Builder();
        var h = new Vector3(x, y, z) * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            b.Quad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box");
    }

    /// <summary>A flat ground facing +Y, width along X and depth along Z, optionally subdivided.</summary>
    public static Mesh Plane(float width = 10, float depth = 10, int subdivisions = 1, float uvTiles = 1)
    {
        var b = new Builder();
        int n = Math.Max(1, subdivisions);
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x0 = -width / 2 + width * ix / n, x1 = -width / 2 + width * (ix + 1) / n;
                float z0 = -depth / 2 + depth * iz / n, z1 = -depth / 2 + depth * (iz + 1) / n;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY,
                    new Vector2((float)ix / n, (float)iz / n) * uvTiles, new Vector2((float)(ix + 1) / n, (float)(iz + 1) / n) * uvTiles);
            }
        return b.Build("Plane");
    }

    /// <summary>An upright cylinder: smooth sides and flat caps, each corner shared by the faces it belongs to.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 20)
    {
        var b = new Builder();
        segments = Math.Max(3, segments);
        float hy = height / 2;
        var down = new Vector3(0, -hy, 0);
        var up = new Vector3(0, hy, 0);
        int topCentre = b.Corner(up, Vector3.UnitY), bottomCentre = b.Corner(down, -Vector3.UnitY);
        int first = b.VertexCount;
        // Four corners a step round: the side's bottom and top (radial normals), the caps' rims (flat ones).
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Corner(d * radius + down, d);
            b.Corner(d * radius + up, d);
            b.Corner(d * radius + up, Vector3.UnitY);
            b.Corner(d * radius + down, -Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = first + 4 * i, next = first + 4 * ((i + 1) % segments);
            b.Face(k, next, next + 1);
            b.Face(k, next + 1, k + 1);
            b.Face(topCentre, k + 2, next + 2);
            b.Face(bottomCentre, k + 3, next + 3);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 20) => Capsule(radius, 2 * radius, rings, segments, "Sphere");

    /// <summary>A capsule along Y; total height includes the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 12, int segments = 20) => Capsule(radius, height, rings, segments, "Capsule");

    private static Mesh Capsule(float radius, float height, int rings, int segments, string name)
    {
        var b = new Builder();
        rings = Math.Max(2, rings / 2 * 2);
        segments = Math.Max(3, segments);
        float half = MathF.Max(0, height / 2 - radius);
        // Rows from the top pole to the bottom pole; the middle row is doubled to open the body.
        var rowsY = new List<(float Polar, float Shift)>();
        for (int r = 0; r <= rings / 2; r++) rowsY.Add((MathF.PI * r / rings, half));
        for (int r = rings / 2; r <= rings; r++) rowsY.Add((MathF.PI * r / rings, -half));
        Vector3 P(int row, int seg, out Vector3 n)
        {
            var (polar, shift) = rowsY[row];
            float az = MathF.Tau * seg / segments;
            n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
            return n * radius + new Vector3(0, shift, 0);
        }
        for (int row = 0; row < rowsY.Count - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(row, s, out var na);
                var c = P(row, s + 1, out var nc);
                var d = P(row + 1, s + 1, out var nd);
                var e = P(row + 1, s, out var ne);
                // Poles and the seam of a sphere (no body) give zero-area triangles: skip them.
                if (FrontNormal(a, c, d).LengthSquared() > 1e-12f) b.Tri(a, c, d, na, nc, nd);
                if (FrontNormal(a, d, e).LengthSquared() > 1e-12f) b.Tri(a, d, e, na, nd, ne);
            }
        return b.Build(name);
    }

    /// <summary>Makes every triangle face the way its vertex normals point.</summary>
    public static void FixWinding(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        if (n.Length != v.Length) return;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = FrontNormal(v[a], v[b], v[c]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) { idx[i + 1] = c; idx[i + 2] = b; }
        }
    }

    /// <summary>The side a triangle shows its front to, under this engine's winding rule.</summary>
    public static Vector3 FrontNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>Collects triangles; used by the primitives and by meshes rebuilt at run time.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int VertexCount => _v.Count;

        /// <summary>A corner that several triangles may share (see <see cref="Face"/>); its index.</summary>
        public int Corner(Vector3 p, Vector3 normal)
        {
            _v.Add(p);
            _n.Add(Vector3.Normalize(normal));
            _uv.Add(new Vector2(p.X + p.Z, p.Y));
            return _v.Count - 1;
        }

        /// <summary>A triangle over corners made by <see cref="Corner"/>; its winding is put right from the normals.</summary>
        public void Face(int a, int b, int c)
        {
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(Vector3.Normalize(na)); _n.Add(Vector3.Normalize(nb)); _n.Add(Vector3.Normalize(nc));
            _uv.Add(new Vector2(a.X + a.Z, a.Y)); _uv.Add(new Vector2(b.X + b.Z, b.Y)); _uv.Add(new Vector2(c.X + c.Z, c.Y));
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2? uv0 = null, Vector2? uv1 = null)
        {
            var u0 = uv0 ?? Vector2.Zero;
            var u1 = uv1 ?? Vector2.One;
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            for (int k = 0; k < 4; k++) _n.Add(Vector3.Normalize(normal));
            _uv.Add(u0); _uv.Add(new Vector2(u1.X, u0.Y)); _uv.Add(u1); _uv.Add(new Vector2(u0.X, u1.Y));
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), UVs = _uv.ToArray(), Indices = _i.ToArray() };
            FixWinding(m);
            m.MarkChanged();
            return m;
        }
    }
}
