using System.Numerics;
using System.Runtime.CompilerServices;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// What appending a mesh to a <see cref="DynamicBatch"/> needs beyond the mesh, worked out once:
/// each triangle's plane in its mesh's (or its bone's) space, front side positive, for leaving out
/// the triangles that face away from the camera; scratch for renumbering the corners that are sent;
/// and for a posed mesh its colours packed as the GPU reads them, times the material's tint.
/// </summary>
internal sealed class BatchMeshData
{
    /// <summary>The bone slot of a triangle whose corners follow different bones: it is never left out.</summary>
    public const byte SpansBones = 255;

    public Mesh Mesh { get; }
    public int Revision { get; }
    public Vector4[] Planes { get; }
    /// <summary>The bone each triangle follows (0 for a rigid mesh).</summary>
    public byte[] TriangleBones { get; }
    public int[] Remap { get; }
    public int[] Seen { get; }
    private int _stamp;
    private const int KeptTints = 8;
    private (Color Tint, uint[] Colours)[] _tinted = Array.Empty<(Color, uint[])>();
    private int _nextTint;

    public BatchMeshData(Mesh mesh)
    {
        Mesh = mesh;
        Revision = mesh.Revision;
        int vc = mesh.Vertices.Length, tc = mesh.Indices.Length / 3;
        Remap = new int[vc];
        Seen = new int[vc];
        Planes = new Vector4[tc];
        TriangleBones = new byte[tc];
        var v = mesh.Vertices;
        var bones = mesh.BoneIndices;
        for (int t = 0; t < tc; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var front = MeshFactory.FrontNormal(v[a], v[b], v[c]);
            Planes[t] = new Vector4(front, -Vector3.Dot(front, v[a]));
            if (bones != null)
                TriangleBones[t] = bones[a] == bones[b] && bones[a] == bones[c] ? bones[a] : SpansBones;
        }
    }

    /// <summary>
    /// The colours times <paramref name="tint"/>, packed. Each tint's are made once and never changed
    /// after, so a mesh queued for posing keeps its colours while another copy with another tint is
    /// queued; the last few tints are kept.
    /// </summary>
    public uint[] ColoursFor(Color tint)
    {
        for (int i = 0; i < _tinted.Length; i++)
            if (_tinted[i].Tint == tint) return _tinted[i].Colours;
        int vc = Remap.Length;
        var made = new uint[vc];
        var colours = Mesh.Colors;
        bool coloured = colours != null && colours.Length == vc;
        for (int i = 0; i < vc; i++)
        {
            var c = coloured ? colours![i] : Color.White;
            made[i] = DynamicBatch.Pack(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        if (_tinted.Length < KeptTints) Array.Resize(ref _tinted, _tinted.Length + 1);
        _tinted[_nextTint] = (tint, made);
        _nextTint = (_nextTint + 1) % KeptTints;
        return made;
    }

    /// <summary>A new mark for <see cref="Seen"/>: a corner is sent once an append.</summary>
    public int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(Seen);
            _stamp = 1;
        }
        return _stamp;
    }
}

/// <summary>One batcher's <see cref="BatchMeshData"/> per mesh, made again when the mesh changes.</summary>
internal sealed class BatchMeshCache
{
    private readonly ConditionalWeakTable<Mesh, BatchMeshData> _data = new();

    public BatchMeshData For(Mesh mesh)
    {
        if (_data.TryGetValue(mesh, out var d) && d.Revision == mesh.Revision) return d;
        d = new BatchMeshData(mesh);
        _data.AddOrUpdate(mesh, d);
        return d;
    }
}
