using System.Numerics;

namespace Valtrix.Engine.Rendering.Merging;

/// <summary>
/// Collects meshes into one vertex-coloured mesh: each part placed by a matrix, its material's
/// colour baked into its vertices (times its own vertex colours), and, for a skinned mesh, the
/// bone it follows. Software GL pays per draw call and per vertex, so a model of many parts should
/// draw as one, and corners that parts share (a wheel's rim, a head's poles) are sent once.
/// </summary>
public sealed class MergedMeshBuilder
{
    /// <summary>16-bit indices on the GPU side.</summary>
    public const int MaxVertices = 65000;

    /// <summary>Decides from its three placed corners whether a triangle is kept.</summary>
    public delegate bool TriangleFilter(Vector3 a, Vector3 b, Vector3 c);

    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<byte> _bones = new();
    private readonly List<int> _i = new();
    private readonly bool _keepUVs;
    private bool _skinned;

    /// <param name="keepUVs">
    /// False for a mesh no picture will ever be laid on (vertex colours only): texture seams then do
    /// not split corners, so more of them are shared.
    /// </param>
    public MergedMeshBuilder(bool keepUVs = true) => _keepUVs = keepUVs;

    /// <summary>Corners added so far (before shared ones are folded by <see cref="Build"/>): what the size limit counts.</summary>
    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;
    public bool IsEmpty => _v.Count == 0;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="transform"/> (row-vector, as the engine's matrices).</summary>
    /// <param name="bone">The bone its vertices follow, or -1 for a rigid mesh.</param>
    /// <param name="keep">When given, only the triangles it keeps are added (a part's hidden faces left out).</param>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color colour, int bone = -1, TriangleFilter? keep = null)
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
            _uv.Add(_keepUVs && k < mesh.UVs.Length ? mesh.UVs[k] : Vector2.Zero);
            var c = coloured ? mesh.Colors![k] : Color.White;
            _c.Add(new Color(c.R * colour.R, c.G * colour.G, c.B * colour.B, c.A * colour.A));
            _bones.Add((byte)Math.Max(0, bone));
        }
        var idx = mesh.Indices;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            int a = start + idx[k], b = start + idx[flip ? k + 2 : k + 1], c = start + idx[flip ? k + 1 : k + 2];
            // A triangle without area draws nothing (a sphere's pole rows are made of them).
            if (Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]).LengthSquared() < 1e-14f) continue;
            if (keep != null && !keep(_v[a], _v[b], _v[c])) continue;
            _i.Add(a); _i.Add(b); _i.Add(c);
        }
    }

    /// <summary>
    /// The merged mesh (bone indices set when any part named a bone); the builder starts empty again.
    /// Corners no triangle uses are dropped, and corners alike in every attribute the GPU reads are sent once.
    /// </summary>
    public Mesh Build(string name)
    {
        var remap = new int[_v.Count];
        Array.Fill(remap, -1);
        var shared = new Dictionary<CornerKey, int>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color>(); var bones = new List<byte>();
        var indices = new int[_i.Count];
        for (int k = 0; k < _i.Count; k++)
        {
            int old = _i[k];
            if (remap[old] < 0)
            {
                var key = new CornerKey(_v[old], _n[old], _uv[old], _c[old], _bones[old]);
                if (!shared.TryGetValue(key, out int at))
                {
                    at = v.Count;
                    shared.Add(key, at);
                    v.Add(_v[old]); n.Add(_n[old]); uv.Add(_uv[old]); c.Add(_c[old]); bones.Add(_bones[old]);
                }
                remap[old] = at;
            }
            indices[k] = remap[old];
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            UVs = uv.ToArray(),
            Colors = c.ToArray(),
            Indices = indices,
            BoneIndices = _skinned ? bones.ToArray() : null,
        };
        mesh.MarkChanged();
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _bones.Clear(); _i.Clear();
        _skinned = false;
        return mesh;
    }

    /// <summary>
    /// A corner as the GPU sees it: position to a hundredth of a millimetre, the normal and texture
    /// coordinate as finely, the colour in the bytes it is sent as, and the bone.
    /// </summary>
    private readonly record struct CornerKey(int X, int Y, int Z, int NX, int NY, int NZ, int U, int V, uint Colour, byte Bone)
    {
        public CornerKey(Vector3 p, Vector3 n, Vector2 uv, Color c, byte bone)
            : this(Q(p.X, 1e5f), Q(p.Y, 1e5f), Q(p.Z, 1e5f), Q(n.X, 1e4f), Q(n.Y, 1e4f), Q(n.Z, 1e4f), Q(uv.X, 1e5f), Q(uv.Y, 1e5f),
                (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24, bone) { }

        private static int Q(float x, float scale) => (int)MathF.Round(x * scale);
        private static int Byte(float x) => Math.Clamp((int)(x * 255f + 0.5f), 0, 255);
    }
}
