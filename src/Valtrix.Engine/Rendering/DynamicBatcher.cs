using System.Numerics;
using Valtrix.Engine.Threading;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Folds the small moving renderers of a frame (bins, barrels, pickups, parked bikes ...) into one
/// mesh per look, rebuilt every frame in world space: a street's props are then a few draws
/// instead of one each. Only plain colour meshes take part; their material colour is baked into
/// the vertex colours, so props of different colours still share a draw. Meshes that follow bones
/// (people, a car's wheels) are posed here too, each corner placed by its bone, into batches of their
/// own that draw first: a crowd is then one draw, and the vertex stage does no skinning. Nothing is
/// allocated once the buffers have grown to the scene's needs.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Larger meshes are drawn on their own: transforming them every frame costs more than a draw.</summary>
    public const int MaxSourceVertices = 400;

    /// <summary>A batch stays within 16-bit indices.</summary>
    public const int MaxBatchVertices = 60_000;

    /// <summary>A posed mesh larger than this draws on its own (skinned by the vertex stage).</summary>
    public const int MaxPosedVertices = 2000;

    private readonly List<DynamicBatch> _batches = new();
    private readonly BatchMeshCache _meshes = new();
    private readonly PoseQueue _poses = new();
    private readonly WorkerTeam _team;

    /// <param name="team">Who poses the queued meshes alongside the caller (the process's team when not given).</param>
    public DynamicBatcher(WorkerTeam? team = null) => _team = team ?? WorkerTeam.Shared;

    /// <summary>
    /// The batches of this frame: those with <see cref="DynamicBatch.IndexCount"/> 0 draw nothing.
    /// Reading them first writes the posed meshes queued since the last read.
    /// </summary>
    public IReadOnlyList<DynamicBatch> Batches
    {
        get
        {
            _poses.Flush(_team);
            return _batches;
        }
    }

    /// <summary>Whether <paramref name="r"/>'s look lets it share a batch (the caller has culled it already).</summary>
    public static bool Eligible(MeshRenderer r) =>
        !r.Static && r.Mesh is { } mesh && r.Material is { } m
        && mesh.Vertices.Length is > 0 and <= MaxSourceVertices && mesh.Indices.Length >= 3 && mesh.BoneIndices == null
        && PlainColour(m, mesh);

    /// <summary>Whether <paramref name="r"/> drawing <paramref name="mesh"/> (its near or far one) can be posed into a batch.</summary>
    public static bool Eligible(SkinnedMeshRenderer r, Mesh mesh) =>
        r.Material is { } m && mesh.BoneIndices is { } bones && bones.Length == mesh.Vertices.Length
        && mesh.Vertices.Length is > 0 and <= MaxPosedVertices && mesh.Indices.Length >= 3 && PlainColour(m, mesh);

    private static bool PlainColour(Material m, Mesh mesh) =>
        m.MainTexture == null && m.Facade == null && !m.Transparent && !mesh.HasTranslucentColours && !m.Underlay
        && mesh.DrawnIndexCount == null
        && m.GetFloat(Material.HueShiftProperty) == 0f;

    /// <summary>Empties every batch for a new frame (their buffers are kept).</summary>
    public void Clear()
    {
        _poses.Clear();
        for (int i = 0; i < _batches.Count; i++) _batches[i].Clear();
    }

    /// <summary>
    /// Appends <paramref name="r"/>'s mesh at <paramref name="world"/> to the batch of its look, without the
    /// triangles that face away from <paramref name="eye"/> when given. False when it must be drawn alone (not <see cref="Eligible"/>, or its batch is full).
    /// </summary>
    public bool Add(MeshRenderer r, in Matrix4x4 world, float distance, Vector3? eye = null)
    {
        if (!Eligible(r)) return false;
        var m = r.Material!;
        var batch = BatchFor(m.Unlit, m.Emission, r.Object.Layer, posed: false);
        if (batch.VertexCount + r.Mesh!.Vertices.Length > MaxBatchVertices) return false;
        batch.Append(_meshes.For(r.Mesh), world, m.Color, distance, eye);
        return true;
    }

    /// <summary>
    /// Queues <paramref name="mesh"/> (the renderer's near or far mesh), posed by the renderer's bones as
    /// they stand now, for the posed batch of its look, without the triangles that face away from
    /// <paramref name="eye"/> when given; it is written when <see cref="Batches"/> is next read.
    /// False when it must be drawn alone (not <see cref="Eligible(SkinnedMeshRenderer, Mesh)"/>, or the batch is full).
    /// </summary>
    public bool Add(SkinnedMeshRenderer r, Mesh mesh, float distance, Vector3? eye = null)
    {
        if (!Eligible(r, mesh)) return false;
        var m = r.Material!;
        var batch = BatchFor(m.Unlit, m.Emission, r.Object.Layer, posed: true);
        if (batch.VertexCount + batch.Pending + mesh.Vertices.Length > MaxBatchVertices) return false;
        var data = _meshes.For(mesh);
        _poses.Add(batch, r, data, data.ColoursFor(m.Color), eye, distance);
        batch.Pending += mesh.Vertices.Length;
        return true;
    }

    /// <summary>
    /// Starts working out ahead what batching will need (a scene load walks every renderer it built,
    /// pooled ones too): <see cref="Prepare(MeshRenderer)"/> each, then <see cref="EndPrepare"/>.
    /// A renderer prepared this way allocates nothing the frame it first comes into view.
    /// </summary>
    public void BeginPrepare()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].ClearPrepared();
        _preparedPoses = _preparedBones = _preparedPosedVertices = _preparedPosedIndices = 0;
    }

    private int _preparedPoses, _preparedBones, _preparedPosedVertices, _preparedPosedIndices;

    /// <summary>Prepares <paramref name="r"/>'s mesh data and counts it towards its batch's size; false when it is drawn on its own.</summary>
    public bool Prepare(MeshRenderer r)
    {
        if (!Eligible(r)) return false;
        var m = r.Material!;
        var data = _meshes.For(r.Mesh!);
        data.ColoursFor(m.Color);
        BatchFor(m.Unlit, m.Emission, r.Object.Layer, posed: false).CountPrepared(data);
        return true;
    }

    /// <summary>As <see cref="Prepare(MeshRenderer)"/> for the posed <paramref name="mesh"/> (a skinned renderer's near or far one).</summary>
    public bool Prepare(SkinnedMeshRenderer r, Mesh mesh)
    {
        if (!Eligible(r, mesh)) return false;
        var m = r.Material!;
        var data = _meshes.For(mesh);
        data.ColoursFor(m.Color);
        BatchFor(m.Unlit, m.Emission, r.Object.Layer, posed: true).CountPrepared(data);
        _preparedPoses++;
        _preparedBones += r.Bones.Length + 1;
        _preparedPosedVertices += mesh.Vertices.Length;
        _preparedPosedIndices += data.TriangleBones.Length * 3;
        return true;
    }

    /// <summary>
    /// Sizes each batch for everything prepared into it (within 16-bit indices), so it never grows in
    /// play: one that grew as the view filled up took a new set of buffers each time, mid-drive.
    /// </summary>
    public void EndPrepare()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].ReservePrepared();
        // The queue's scratch as well, for every posed mesh in one frame (no more fit the batches).
        _poses.Reserve(_preparedPoses, _preparedBones, Math.Min(_preparedPosedVertices, MaxBatchVertices * 2), Math.Min(_preparedPosedIndices, MaxBatchVertices * 12));
    }

    private DynamicBatch BatchFor(bool unlit, Color emission, int layer, bool posed)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Layer == layer && b.Posed == posed && b.Material.Unlit == unlit && b.Material.Emission == emission) return b;
        }
        var material = new Material(Color.White) { Name = posed ? "Posed" : "Props", Unlit = unlit, Emission = emission };
        var made = new DynamicBatch(material, layer, posed);
        _batches.Add(made);
        return made;
    }
}

/// <summary>One look's merged props for the frame: world-space corners, colours as RGBA bytes, 16-bit indices.</summary>
public sealed class DynamicBatch
{
    internal DynamicBatch(Material material, int layer, bool posed)
    {
        Material = material;
        Layer = layer;
        Posed = posed;
    }

    /// <summary>Holds meshes posed by their bones (people, wheels), which stand nearest and are drawn first.</summary>
    public bool Posed { get; }

    /// <summary>White, with the shared unlit flag and emission: the colours are in the vertices.</summary>
    public Material Material { get; }
    public int Layer { get; }

    public Vector3[] Positions { get; private set; } = new Vector3[256];
    public Vector3[] Normals { get; private set; } = new Vector3[256];
    /// <summary>Packed red, green, blue, alpha bytes, red lowest: the layout GPU colour attributes read.</summary>
    public uint[] Colours { get; private set; } = new uint[256];
    public ushort[] Indices { get; private set; } = new ushort[512];
    /// <summary>For each corner of the batch, the corner of its mesh it was made from (scratch for the append).</summary>
    private int[] _sources = new int[256];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>The nearest member's distance from the camera, for the draw order.</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;

    private int _preparedVertices, _preparedIndices;

    internal void ClearPrepared() => _preparedVertices = _preparedIndices = 0;

    internal void CountPrepared(BatchMeshData data)
    {
        _preparedVertices += data.Mesh.Vertices.Length;
        _preparedIndices += data.TriangleBones.Length * 3;
    }

    internal void ReservePrepared() =>
        Reserve(Math.Min(_preparedVertices, DynamicBatcher.MaxBatchVertices), Math.Min(_preparedIndices, DynamicBatcher.MaxBatchVertices * 6));

    /// <summary>Vertices the buffers hold now; the GPU copy is made again when this grows.</summary>
    public int Capacity => Positions.Length;

    internal void Clear()
    {
        VertexCount = IndexCount = Pending = 0;
        Distance = float.PositiveInfinity;
    }

    /// <param name="eye">When given, the triangles facing away from it are left out, and the corners only they use.</param>
    internal void Append(BatchMeshData data, in Matrix4x4 world, Color tint, float distance, Vector3? eye)
    {
        var mesh = data.Mesh;
        int vc = mesh.Vertices.Length;
        Reserve(VertexCount + vc, IndexCount + data.TriangleBones.Length * 3);
        var colours = data.ColoursFor(tint);
        // Normals go through the inverse transpose, so a stretched box keeps square ones.
        bool invertible = Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = invertible ? Matrix4x4.Transpose(inverse) : world;
        // The facing test runs in the mesh's own space. A mirrored transform keeps the same side in
        // front (its corners are swapped), so the test needs no turning round.
        ReadOnlySpan<Vector3> eyes = default;
        if (eye.HasValue && invertible)
        {
            _oneEye[0] = Vector3.Transform(eye.Value, inverse);
            eyes = _oneEye;
        }
        bool flip = world.GetDeterminant() < 0f;
        int first = VertexCount;
        data.NumberFacing(eyes, flip, first, data.Remap, _sources.AsSpan(first), Indices.AsSpan(IndexCount), out int sent, out int indices);
        VertexCount += sent;
        IndexCount += indices;
        ReadOnlySpan<int> sources = _sources;
        for (int at = first; at < VertexCount; at++)
        {
            int v = sources[at];
            Positions[at] = Vector3.Transform(mesh.Vertices[v], world);
            var n = v < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[v], normalMatrix) : Vector3.UnitY;
            Normals[at] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            Colours[at] = colours[v];
        }
        if (distance < Distance) Distance = distance;
    }

    private readonly Vector3[] _oneEye = new Vector3[1];

    /// <summary>
    /// Makes room for <paramref name="vertices"/> corners and <paramref name="indices"/> indices at the
    /// batch's end and counts them in, for a posed mesh written there afterwards.
    /// </summary>
    internal void Claim(int vertices, int indices, float distance, out int vertexOffset, out int indexOffset)
    {
        Reserve(VertexCount + vertices, IndexCount + indices);
        vertexOffset = VertexCount;
        indexOffset = IndexCount;
        VertexCount += vertices;
        IndexCount += indices;
        Pending = 0;
        if (distance < Distance) Distance = distance;
    }

    /// <summary>Corners queued for this batch and not yet claimed, at most: what a full batch must refuse.</summary>
    internal int Pending;

    private void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            int size = Math.Min(DynamicBatcher.MaxBatchVertices, Math.Max(vertices, Positions.Length * 2));
            var p = Positions; var n = Normals; var c = Colours;
            Array.Resize(ref p, size); Array.Resize(ref n, size); Array.Resize(ref c, size); Array.Resize(ref _sources, size);
            Positions = p; Normals = n; Colours = c;
        }
        if (indices > Indices.Length)
        {
            var i = Indices;
            Array.Resize(ref i, Math.Max(indices, Indices.Length * 2));
            Indices = i;
        }
    }

    internal static uint Pack(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

