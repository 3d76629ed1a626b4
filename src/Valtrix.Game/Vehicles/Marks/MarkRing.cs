using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>
/// A ring buffer of tyre-mark sections and the one mesh they make: each section joins the one before
/// it on its strip into a quad. Every quad has its place in the arrays from the start, so a rebuild only
/// rewrites them; the holders rebuild at most once a frame, and only in a frame that added a mark.
/// Vertices are world positions.
/// </summary>
public sealed class MarkRing
{
    public struct MarkSection
    {
        public Vector3 pos, normal, posl, posr;
        public Vector4 tangent;
        public float intensity;
        public int lastIndex;
    }

    private readonly Vector3[] _vertices, _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[] _colours;
    private readonly int[] _indices;

    public MarkRing(int maxMarks, Mesh? mesh, string name)
    {
        maxMarks = Math.Max(2, maxMarks);
        Sections = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) Sections[i].lastIndex = -1;
        _vertices = new Vector3[maxMarks * 4];
        _normals = new Vector3[maxMarks * 4];
        _uvs = new Vector2[maxMarks * 4];
        _colours = new Color[maxMarks * 4];
        _indices = new int[maxMarks * 6];
        Mesh = mesh ?? new Mesh();
        Mesh.Name = name;
        Mesh.Vertices = _vertices;
        Mesh.Normals = _normals;
        Mesh.UVs = _uvs;
        Mesh.Colors = _colours;
        Mesh.Indices = _indices;
        // Live quads are packed at the front: only those are drawn.
        Mesh.DrawnIndexCount = 0;
        // The marks fade through their vertex alpha: the renderer reads that, and the bounds, from here on.
        Mesh.MarkChanged();
    }

    public MarkSection[] Sections { get; }
    public Mesh Mesh { get; }
    /// <summary>Sections added so far (unwrapped: the slot is this modulo the size).</summary>
    public int Count { get; private set; }
    /// <summary>A section was added since the last rebuild.</summary>
    public bool Updated { get; set; }
    public int Rebuilds { get; private set; }
    /// <summary>Quads in the mesh after the last rebuild.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Adds a section and returns its index, or -1 for a negative intensity.</summary>
    public int Add(Vector3 pos, Vector3 normal, float intensity, int lastIndex, float markWidth, float groundOffset)
    {
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f) return -1;
        int size = Sections.Length;
        ref var s = ref Sections[Count % size];
        s.pos = pos + normal * groundOffset;
        s.normal = normal;
        s.intensity = intensity;
        s.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            // The index stays unwrapped (the rebuild tells overwritten predecessors by it); the slot is read wrapped.
            ref var last = ref Sections[lastIndex % size];
            var along = Vector3.Cross(s.pos - last.pos, normal);
            var dir = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.UnitX;
            var half = dir * (markWidth * 0.5f);
            s.posl = s.pos + half;
            s.posr = s.pos - half;
            s.tangent = new Vector4(dir, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = s.tangent;
                last.posl = s.pos + half;
                last.posr = s.pos - half;
            }
        }
        Updated = true;
        return Count++;
    }

    /// <summary>Writes every live quad into the mesh; quads whose predecessor was overwritten collapse.</summary>
    public void Rebuild()
    {
        int size = Sections.Length;
        int count = Math.Min(Count, size);
        int oldest = Count - size;
        Array.Clear(_indices);
        int q = 0;
        for (int i = 0; i < count; i++)
        {
            ref var cur = ref Sections[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= oldest) continue;
            ref var prev = ref Sections[cur.lastIndex % size];
            int v = q * 4;
            _vertices[v] = prev.posl;
            _vertices[v + 1] = prev.posr;
            _vertices[v + 2] = cur.posl;
            _vertices[v + 3] = cur.posr;
            _normals[v] = _normals[v + 1] = prev.normal;
            _normals[v + 2] = _normals[v + 3] = cur.normal;
            var a = Colour(prev.intensity);
            var b = Colour(cur.intensity);
            _colours[v] = _colours[v + 1] = a;
            _colours[v + 2] = _colours[v + 3] = b;
            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(1f, 0f);
            _uvs[v + 2] = new Vector2(0f, 1f);
            _uvs[v + 3] = new Vector2(1f, 1f);
            int t = q * 6;
            _indices[t] = v;
            _indices[t + 1] = v + 2;
            _indices[t + 2] = v + 1;
            _indices[t + 3] = v + 2;
            _indices[t + 4] = v + 3;
            _indices[t + 5] = v + 1;
            q++;
        }
        // Unused places repeat a live vertex, so the mesh's bounds hold the marks only (not the origin too).
        int used = q * 4;
        var rest = used > 0 ? _vertices[0] : Vector3.Zero;
        Array.Fill(_vertices, rest, used, _vertices.Length - used);
        QuadCount = q;
        Mesh.DrawnIndexCount = q * 6;
        Rebuilds++;
        Updated = false;
        Mesh.MarkChanged();
    }

    // Rubber on asphalt: darker the harder the slide; the intensity is also the mark's opacity.
    private static Color Colour(float intensity)
    {
        float g = 0.3f - 0.26f * intensity;
        return new Color(g, g, g, intensity);
    }
}
