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
    public int Revision { get; private set; }
    public Vector4[] Planes { get; }
    /// <summary>The bone each triangle follows (0 for a rigid mesh).</summary>
    public byte[] TriangleBones { get; }
    /// <summary>Scratch for renumbering corners on the thread that appends (the pose queue keeps its own).</summary>
    public int[] Remap { get; }
    private const int KeptTints = 8;
    private (Color Tint, uint[] Colours)[] _tinted = Array.Empty<(Color, uint[])>();
    private int _nextTint;

    public BatchMeshData(Mesh mesh)
    {
        Mesh = mesh;
        int vc = mesh.Vertices.Length, tc = mesh.Indices.Length / 3;
        Remap = new int[vc];
        Planes = new Vector4[tc];
        TriangleBones = new byte[tc];
        Refresh();
    }

    /// <summary>Whether the mesh still has the corner and triangle counts the scratch was made for.</summary>
    public bool FitsMesh => Mesh.Vertices.Length == Remap.Length && Mesh.Indices.Length / 3 == Planes.Length;

    /// <summary>
    /// Works the planes, bones and kept tints' colours out again for the mesh as it is now, in the
    /// arrays it has (the mesh must still <see cref="FitsMesh"/>): a mesh that only changes its colours
    /// (signal lamps) or moves its corners costs no new arrays. A mesh changes between frames, when
    /// nothing queued for posing still reads its colours.
    /// </summary>
    public void Refresh()
    {
        var mesh = Mesh;
        Revision = mesh.Revision;
        var v = mesh.Vertices;
        var bones = mesh.BoneIndices;
        for (int t = 0; t < Planes.Length; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var front = MeshFactory.FrontNormal(v[a], v[b], v[c]);
            Planes[t] = new Vector4(front, -Vector3.Dot(front, v[a]));
            TriangleBones[t] = bones == null ? (byte)0 : bones[a] == bones[b] && bones[a] == bones[c] ? bones[a] : SpansBones;
        }
        for (int i = 0; i < _tinted.Length; i++) Pack(_tinted[i].Colours, _tinted[i].Tint);
    }

    /// <summary>
    /// The colours times <paramref name="tint"/>, packed. Each tint's are made once and not changed
    /// within a frame, so a mesh queued for posing keeps its colours while another copy with another
    /// tint is queued; the last few tints are kept (and worked out again in place when the mesh changes).
    /// </summary>
    public uint[] ColoursFor(Color tint)
    {
        for (int i = 0; i < _tinted.Length; i++)
            if (_tinted[i].Tint == tint) return _tinted[i].Colours;
        var made = new uint[Remap.Length];
        Pack(made, tint);
        if (_tinted.Length < KeptTints) Array.Resize(ref _tinted, _tinted.Length + 1);
        _tinted[_nextTint] = (tint, made);
        _nextTint = (_nextTint + 1) % KeptTints;
        return made;
    }

    private void Pack(uint[] into, Color tint)
    {
        var colours = Mesh.Colors;
        bool coloured = colours != null && colours.Length == into.Length;
        for (int i = 0; i < into.Length; i++)
        {
            var c = coloured ? colours![i] : Color.White;
            into[i] = DynamicBatch.Pack(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
    }

    /// <summary>
    /// Writes the indices of the triangles that face the eye of their bone (all of them when
    /// <paramref name="eyes"/> is empty; a bone without an eye's slot, and one past the last, use the
    /// last eye) and numbers the corners they use from <paramref name="first"/> in the order first used;
    /// <paramref name="sources"/> says which mesh corner each is. <paramref name="remap"/> is scratch of
    /// the mesh's corner count. A mirrored transform turns triangles inside out: <paramref name="flip"/>
    /// swaps two corners of each.
    /// </summary>
    public void NumberFacing(ReadOnlySpan<Vector3> eyes, bool flip, int first, Span<int> remap, Span<int> sources, Span<ushort> indices,
        out int vertexCount, out int indexCount)
    {
        ReadOnlySpan<int> idx = Mesh.Indices;
        int vc = Remap.Length, tc = TriangleBones.Length, w = 0;
        if (eyes.IsEmpty)
        {
            for (int v = 0; v < vc; v++) sources[v] = v;
            for (int t = 0; t < tc; t++)
                for (int k = 0; k < 3; k++)
                    indices[w++] = (ushort)(first + idx[t * 3 + (flip && k > 0 ? 3 - k : k)]);
            vertexCount = vc;
            indexCount = w;
            return;
        }
        remap = remap[..vc];
        remap.Fill(-1);
        ReadOnlySpan<Vector4> planes = Planes;
        ReadOnlySpan<byte> triangleBones = TriangleBones;
        int last = eyes.Length - 1, next = 0, eyeBone = -1;
        var eyeHere = Vector4.Zero;
        for (int t = 0; t < tc; t++)
        {
            int tb = triangleBones[t];
            // A triangle whose corners follow different bones is always sent; so is one under a bone without an eye (NaN fails the test).
            if (tb != SpansBones)
            {
                if (tb != eyeBone)
                {
                    eyeBone = tb;
                    eyeHere = new Vector4(eyes[tb < last ? tb : last], 1f);
                }
                if (Vector4.Dot(planes[t], eyeHere) <= 0f) continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t * 3 + (flip && k > 0 ? 3 - k : k)];
                if (remap[v] < 0)
                {
                    remap[v] = next;
                    sources[next++] = v;
                }
                indices[w++] = (ushort)(first + remap[v]);
            }
        }
        vertexCount = next;
        indexCount = w;
    }
}

/// <summary>One batcher's <see cref="BatchMeshData"/> per mesh, worked out again when the mesh changes (made again when its counts do).</summary>
internal sealed class BatchMeshCache
{
    private readonly ConditionalWeakTable<Mesh, BatchMeshData> _data = new();

    public BatchMeshData For(Mesh mesh)
    {
        if (_data.TryGetValue(mesh, out var d))
        {
            if (d.Revision == mesh.Revision) return d;
            if (d.FitsMesh)
            {
                d.Refresh();
                return d;
            }
        }
        d = new BatchMeshData(mesh);
        _data.AddOrUpdate(mesh, d);
        return d;
    }
}
