using System.Numerics;

namespace Valtrix.Engine.Rendering.Merging;

/// <summary>
/// Collects meshes into one vertex-coloured mesh: each part placed by a matrix, its material's
/// colour baked into its vertices (times its own vertex colours), and, for a skinned mesh, the
/// bone it follows. Software GL pays per draw call, so a model of many parts should draw as one.
/// </summary>
public sealed class MergedMeshBuilder
{
    /// <summary>16-bit indices on the GPU side.</summary>
    public const int MaxVertices = 65000;

    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<byte> _bones = new();
    private readonly List<int> _i = new();
    private bool _skinned;

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;
    public bool IsEmpty => _v.Count == 0;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="transform"/> (row-vector, as the engine's matrices).</summary>
    /// <param name="bone">The bone its vertices follow, or -1 for a rigid mesh.</param>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color colour, int bone = -1)
    {
        if (bone > 255) throw new ArgumentOutOfRangeException(nameof(bone), "A merged mesh takes at most 256 bones.");
        if (_v.Count + mesh.Vertices.Length > MaxVertices)
            throw new InvalidOperationException($"Merging '{mesh.Name}' would pass {MaxVertices} vertices: split the model.");
        if (bone >= 0) _skinned = true;
        int start = _v.Count;
        bool coloured = mesh.Colors is { } mc && mc.Length == mesh.Vertices.Length;
        // A mirrored placement turns triangles inside out: swap two corners.
        bool flip = transform.GetDeterminant() < 0f;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            var n = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], transform) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(k < mesh.UVs.Length ? mesh.UVs[k] : Vector2.Zero);
            var c = coloured ? mesh.Colors![k] : Color.White;
            _c.Add(new Color(c.R * colour.R, c.G * colour.G, c.B * colour.B, c.A * colour.A));
            _bones.Add((byte)Math.Max(0, bone));
        }
        var idx = mesh.Indices;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            _i.Add(start + idx[k]);
            _i.Add(start + idx[flip ? k + 2 : k + 1]);
            _i.Add(start + idx[flip ? k + 1 : k + 2]);
        }
    }

    /// <summary>The merged mesh (bone indices set when any part named a bone); the builder starts empty again.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            UVs = _uv.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
            BoneIndices = _skinned ? _bones.ToArray() : null,
        };
        mesh.MarkChanged();
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _bones.Clear(); _i.Clear();
        _skinned = false;
        return mesh;
    }
}
