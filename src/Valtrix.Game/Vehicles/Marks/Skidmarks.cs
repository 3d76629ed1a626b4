using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>
/// The tyre marks of every wheel in one mesh: a ring buffer of mark sections, each joined to the
/// section before it on the same strip. The mesh is rebuilt at most once a frame, and only in a frame
/// in which a mark was added. Vertices are world positions, so the holder sits at the origin.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public const string NoHolderMessage = "No skidmarks object found. Skidmarks will not be drawn";

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;

    [NonSerialized] public int numMarks;
    [NonSerialized] public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    [NonSerialized] public bool updated;
    [NonSerialized] public bool skidmake;
    /// <summary>How often the mesh was rebuilt; read by tests and the benchmark.</summary>
    [NonSerialized] public int rebuilds;

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Vector3[] _vertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _normals = Array.Empty<Vector3>();
    [NonSerialized] private Vector2[] _uvs = Array.Empty<Vector2>();
    [NonSerialized] private Color[] _colours = Array.Empty<Color>();
    [NonSerialized] private int[] _indices = Array.Empty<int>();

    public struct MarkSection
    {
        public Vector3 pos, normal, posl, posr;
        public Vector4 tangent;
        public float intensity;
        public int lastIndex;
    }

    public Mesh? Mesh => _mesh;

    protected override void OnCreate()
    {
        maxMarks = Math.Max(2, maxMarks);
        skidmarks = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i].lastIndex = -1;
        // Every quad has its place in the arrays from the start: a rebuild only rewrites them.
        _vertices = new Vector3[maxMarks * 4];
        _normals = new Vector3[maxMarks * 4];
        _uvs = new Vector2[maxMarks * 4];
        _colours = new Color[maxMarks * 4];
        _indices = new int[maxMarks * 6];
        var renderer = GetComponent<MeshRenderer>();
        _mesh = renderer?.Mesh ?? new Mesh();
        _mesh.Name = "Skidmarks";
        if (renderer != null && renderer.Mesh == null) renderer.Mesh = _mesh;
        _mesh.Vertices = _vertices;
        _mesh.Normals = _normals;
        _mesh.UVs = _uvs;
        _mesh.Colors = _colours;
        _mesh.Indices = _indices;
        // The marks fade through their vertex alpha: the renderer reads that, and the bounds, from here on.
        _mesh.MarkChanged();
    }

    protected override void OnStart()
    {
        if (Transform.Position.LengthSquared() >= 1e-10f) Transform.Position = Vector3.Zero;
    }

    /// <summary>Adds a section and returns its index, or -1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f || skidmarks.Length == 0) return -1;
        int size = skidmarks.Length;
        ref var s = ref skidmarks[numMarks % size];
        s.pos = pos + normal * groundOffset;
        s.normal = normal;
        s.intensity = intensity;
        s.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            // The index stays unwrapped (the rebuild tells overwritten predecessors by it); the slot is read wrapped.
            ref var last = ref skidmarks[lastIndex % size];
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
        updated = true;
        return numMarks++;
    }

    protected override void OnLateUpdate()
    {
        if (!skidmake)
        {
            skidmake = true;
            foreach (var wheel in Object.World.FindObjectsOfType<WheelCollider>())
                if (wheel.Object.GetComponent<WheelSkidmarks>() == null) wheel.Object.AddComponent<WheelSkidmarks>();
        }
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>Writes every live quad into the mesh; quads whose predecessor was overwritten collapse.</summary>
    public void Rebuild()
    {
        int size = skidmarks.Length;
        int count = Math.Min(numMarks, size);
        int oldest = numMarks - size;
        Array.Clear(_indices);
        int q = 0;
        for (int i = 0; i < count; i++)
        {
            ref var cur = ref skidmarks[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= oldest) continue;
            ref var prev = ref skidmarks[cur.lastIndex % size];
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
        rebuilds++;
        _mesh?.MarkChanged();
    }

    /// <summary>Quads in the mesh after the last rebuild.</summary>
    [field: NonSerialized] public int QuadCount { get; private set; }

    // Rubber on asphalt: darker the harder the slide; the intensity is also the mark's opacity.
    private static Color Colour(float intensity)
    {
        float g = 0.3f - 0.26f * intensity;
        return new Color(g, g, g, intensity);
    }
}
