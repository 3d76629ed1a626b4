using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.City;

/// <summary>
/// Collects coloured boxes and quads into meshes. Static city geometry is merged this way because
/// software GL is bound by draw calls; a mesh is cut before it passes 16-bit index range, which
/// the window host's meshes use.
/// </summary>
public sealed class MeshBuilder
{
    public const int MaxVertices = 60_000;

    private readonly string _name;
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();
    private readonly List<Mesh> _done = new();

    public MeshBuilder(string name) => _name = name;

    public bool IsEmpty => _v.Count == 0 && _done.Count == 0;

    public int TriangleCount { get; private set; }

    /// <summary>
    /// Every quad gets texture coordinate 0 (for a facade: plain wall) unless given its own; the
    /// texture's corner then shows everywhere.
    /// </summary>
    public bool PlainUVs { get; set; }

    /// <summary>A quad whose face points along cross(b - a, c - a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        if (PlainUVs) Quad(a, b, c, d, colour, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        else Quad(a, b, c, d, colour, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
    }

    /// <summary>A quad with texture coordinates per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (_v.Count + 4 > MaxVertices) Flush();
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int start = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(normal); _c.Add(colour); }
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
        // The engine's front faces wind clockwise seen from the front (left-handed world): the
        // corners are given counter-clockwise about the normal, so the triangles run backwards.
        _i.Add(start); _i.Add(start + 2); _i.Add(start + 1);
        _i.Add(start); _i.Add(start + 3); _i.Add(start + 2);
        TriangleCount += 2;
    }

    /// <summary>A triangle whose face points along cross(b - a, c - a).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        if (_v.Count + 3 > MaxVertices) Flush();
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int start = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int k = 0; k < 3; k++) { _n.Add(normal); _c.Add(colour); _uv.Add(Vector2.Zero); }
        // Wound backwards, as the quads are.
        _i.Add(start); _i.Add(start + 2); _i.Add(start + 1);
        TriangleCount++;
    }

    /// <summary>Longest side of a ground tile: fog is worked out per vertex, so a long quad must be cut.</summary>
    public const float MaxFlatTile = 40f;

    /// <summary>A flat rectangle facing up, cut into tiles of at most <see cref="MaxFlatTile"/> metres.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color colour)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(x1 - x0) / MaxFlatTile));
        int nz = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(z1 - z0) / MaxFlatTile));
        for (int i = 0; i < nx; i++)
        {
            float a0 = x0 + (x1 - x0) * i / nx, a1 = x0 + (x1 - x0) * (i + 1) / nx;
            for (int j = 0; j < nz; j++)
            {
                float b0 = z0 + (z1 - z0) * j / nz, b1 = z0 + (z1 - z0) * (j + 1) / nz;
                Quad(new Vector3(a0, y, b0), new Vector3(a0, y, b1), new Vector3(a1, y, b1), new Vector3(a1, y, b0), colour);
            }
        }
    }

    /// <summary>
    /// A flat disc facing up, from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the
    /// rim: a lamp's pool of light faked in geometry, since the shader has few lights. The corners are
    /// shared and the colour runs smoothly through a middle ring at a quarter of the way, so the
    /// brightness falls off about quadratically and the rim melts into the street.
    /// </summary>
    public void GlowDisc(Vector3 centre, float radius, Color inner, Color outer, int segments = 10)
    {
        segments = Math.Max(3, segments);
        if (_v.Count + 1 + 2 * segments > MaxVertices) Flush();
        int mid = _v.Count + 1, rim = mid + segments;
        int c = Corner(centre, inner);
        var middle = Color.Lerp(outer, inner, 0.25f);
        for (int k = 0; k < segments; k++) Corner(centre + Around(k, segments) * (radius * 0.5f), middle);
        for (int k = 0; k < segments; k++) Corner(centre + Around(k, segments) * radius, outer);
        for (int k = 0; k < segments; k++)
        {
            int n = (k + 1) % segments;
            UpTriangle(c, mid + k, mid + n);
            UpTriangle(mid + k, rim + k, rim + n);
            UpTriangle(mid + k, rim + n, mid + n);
        }
    }

    private static Vector3 Around(int k, int segments)
    {
        float a = MathF.Tau * k / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>A corner facing up, to be shared by the triangles around it.</summary>
    private int Corner(Vector3 p, Color colour)
    {
        _v.Add(p);
        _n.Add(Vector3.UnitY);
        _c.Add(colour);
        _uv.Add(Vector2.Zero);
        return _v.Count - 1;
    }

    /// <summary>A triangle of existing corners, wound to face up whichever way they run.</summary>
    private void UpTriangle(int a, int b, int c)
    {
        // As in <see cref="Quad"/>: the face points along cross(b - a, c - a) when wound a, c, b.
        if (Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]).Y >= 0f) { _i.Add(a); _i.Add(c); _i.Add(b); }
        else { _i.Add(a); _i.Add(b); _i.Add(c); }
        TriangleCount++;
    }

    /// <summary>An axis-aligned box; the bottom is left out for things that stand on the ground.</summary>
    public void Box(Vector3 min, Vector3 max, Color colour, bool bottom = false)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), colour); // top
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), colour); // -Z
        Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), colour); // +Z
        Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), colour); // -X
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), colour); // +X
        if (bottom) Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), colour);
    }

    public void BoxAround(Vector3 centre, Vector3 size, Color colour) => Box(centre - size * 0.5f, centre + size * 0.5f, colour);

    /// <summary>Vertices are stored relative to this point, where the mesh's object will stand.</summary>
    public Vector3 Origin { get; set; }

    private void Flush()
    {
        if (_v.Count == 0) return;
        var vertices = _v.ToArray();
        if (Origin != Vector3.Zero)
            for (int k = 0; k < vertices.Length; k++) vertices[k] -= Origin;
        var mesh = new Mesh
        {
            Name = _done.Count == 0 ? _name : _name + "_" + _done.Count,
            Vertices = vertices,
            Normals = _n.ToArray(),
            UVs = _uv.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
        };
        mesh.MarkChanged();
        _done.Add(mesh);
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear();
    }

    /// <summary>The finished meshes; the builder starts empty again.</summary>
    public IReadOnlyList<Mesh> Build()
    {
        Flush();
        var result = _done.ToArray();
        _done.Clear();
        TriangleCount = 0;
        return result;
    }
}
