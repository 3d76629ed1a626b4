using System.Numerics;
using Valtrix.Engine.Threading;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// A frame's posed meshes (people, wheels), queued by the <see cref="DynamicBatcher"/> and written
/// into their batches together. Each mesh's bone matrices are read on the caller's thread as it is
/// queued (transforms work out their world pose lazily, so they are not read from several threads);
/// the facing test, the renumbering and the placing of the corners then run on a worker team, one
/// mesh per item, each into its own scratch and then its own range of the batch. The result is the
/// same as posing them one after another. Nothing is allocated once the scratch has grown.
/// </summary>
internal sealed class PoseQueue
{
    private struct Job
    {
        public DynamicBatch Batch;
        public BatchMeshData Data;
        public uint[] Colours;
        public Vector3 Eye;
        public bool HasEye;
        public float Distance;
        // Where the job's bones and scratch start.
        public int Bones, BoneCount, Scratch, ScratchIndices;
        // What the facing test kept, and where in the batch it goes.
        public int Vertices, Indices, VertexOffset, IndexOffset;
    }

    /// <summary>Fewer meshes than this are posed on the calling thread alone.</summary>
    public const int HelpedFrom = 32;

    private Job[] _jobs = new Job[64];
    private int _count, _bonesUsed, _scratchUsed, _scratchIndicesUsed;
    private Matrix4x4[] _bones = new Matrix4x4[512];
    private Vector3[] _eyes = new Vector3[512];
    private int[] _remap = new int[8192], _sources = new int[8192];
    private ushort[] _indices = new ushort[16384];
    private readonly NumberPass _number;
    private readonly PlacePass _place;

    public PoseQueue()
    {
        _number = new NumberPass(this);
        _place = new PlacePass(this);
    }

    /// <summary>Queues <paramref name="r"/>'s <paramref name="data"/> for <paramref name="batch"/>, its bones as they stand now.</summary>
    public void Add(DynamicBatch batch, SkinnedMeshRenderer r, BatchMeshData data, uint[] colours, Vector3? eye, float distance)
    {
        int boneCount = r.Bones.Length;
        Grow(ref _bones, _bonesUsed + boneCount + 1);
        Grow(ref _eyes, _bones.Length);
        r.WriteBoneMatrices(_bones.AsSpan(_bonesUsed, boneCount));
        // Past the last bone, the renderer's own place: where a corner naming no bone it has stays.
        _bones[_bonesUsed + boneCount] = r.Transform.LocalToWorld;
        int vertices = data.Mesh.Vertices.Length, indices = data.TriangleBones.Length * 3;
        Grow(ref _remap, _scratchUsed + vertices);
        Grow(ref _sources, _remap.Length);
        Grow(ref _indices, _scratchIndicesUsed + indices);
        if (_count == _jobs.Length) Array.Resize(ref _jobs, _count * 2);
        _jobs[_count++] = new Job
        {
            Batch = batch, Data = data, Colours = colours, Eye = eye ?? default, HasEye = eye.HasValue, Distance = distance,
            Bones = _bonesUsed, BoneCount = boneCount, Scratch = _scratchUsed, ScratchIndices = _scratchIndicesUsed,
        };
        _bonesUsed += boneCount + 1;
        _scratchUsed += vertices;
        _scratchIndicesUsed += indices;
    }

    /// <summary>Grows the scratch now for a frame of <paramref name="jobs"/> meshes with these totals, so that frame allocates nothing.</summary>
    public void Reserve(int jobs, int bones, int vertices, int indices)
    {
        if (jobs > _jobs.Length) Array.Resize(ref _jobs, jobs);
        Grow(ref _bones, bones);
        Grow(ref _eyes, _bones.Length);
        Grow(ref _remap, vertices);
        Grow(ref _sources, _remap.Length);
        Grow(ref _indices, indices);
    }

    /// <summary>Writes every queued mesh into its batch, in the order queued, and empties the queue.</summary>
    public void Flush(WorkerTeam team)
    {
        if (_count == 0) return;
        // A street's few posed meshes take less than waking helpers costs: they are posed here.
        if (_count < HelpedFrom) team = WorkerTeam.Alone;
        team.Run(_number, _count);
        for (int i = 0; i < _count; i++)
        {
            ref var j = ref _jobs[i];
            j.Batch.Claim(j.Vertices, j.Indices, j.Distance, out j.VertexOffset, out j.IndexOffset);
        }
        team.Run(_place, _count);
        Clear();
    }

    /// <summary>Drops what is queued without writing it.</summary>
    public void Clear()
    {
        // Cleared so the queue keeps no meshes of a scene that has gone.
        Array.Clear(_jobs, 0, _count);
        _count = _bonesUsed = _scratchUsed = _scratchIndicesUsed = 0;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>
    /// Keeps the triangles that face the eye of their bone (all of them without an eye) and numbers
    /// the corners they use in the order first used, into the job's scratch.
    /// </summary>
    private void Number(int item)
    {
        ref var j = ref _jobs[item];
        var data = j.Data;
        int vc = data.Mesh.Vertices.Length;
        var eyes = Span<Vector3>.Empty;
        if (j.HasEye)
        {
            ReadOnlySpan<Matrix4x4> bones = _bones.AsSpan(j.Bones, j.BoneCount + 1);
            eyes = _eyes.AsSpan(j.Bones, j.BoneCount + 1);
            for (int b = 0; b <= j.BoneCount; b++)
                // A bone that cannot be inverted gets no eye (NaN): its triangles are all sent.
                eyes[b] = Matrix4x4.Invert(bones[b], out var inverse) ? Vector3.Transform(j.Eye, inverse) : new Vector3(float.NaN);
        }
        data.NumberFacing(eyes, flip: false, first: 0, _remap.AsSpan(j.Scratch, vc), _sources.AsSpan(j.Scratch, vc),
            _indices.AsSpan(j.ScratchIndices, data.TriangleBones.Length * 3), out j.Vertices, out j.Indices);
    }

    /// <summary>
    /// Writes the job's kept triangles and corners into its range of the batch, each corner placed by
    /// its bone. Bones are rigid and evenly scaled, so normals go through the same matrix; the vertex
    /// stage normalises them.
    /// </summary>
    private void Place(int item)
    {
        ref var j = ref _jobs[item];
        var batch = j.Batch;
        var mesh = j.Data.Mesh;
        int vc = mesh.Vertices.Length, boneCount = j.BoneCount;
        ReadOnlySpan<ushort> local = _indices.AsSpan(j.ScratchIndices, j.Indices);
        Span<ushort> indices = batch.Indices.AsSpan(j.IndexOffset, j.Indices);
        int offset = j.VertexOffset;
        for (int k = 0; k < local.Length; k++) indices[k] = (ushort)(offset + local[k]);
        ReadOnlySpan<int> sources = _sources.AsSpan(j.Scratch, j.Vertices);
        ReadOnlySpan<Matrix4x4> bones = _bones.AsSpan(j.Bones, boneCount + 1);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<Vector3> normals = mesh.Normals.Length == vc ? mesh.Normals : null;
        ReadOnlySpan<byte> boneOf = mesh.BoneIndices;
        ReadOnlySpan<uint> colours = j.Colours;
        Span<Vector3> positions = batch.Positions.AsSpan(offset, j.Vertices), outNormals = batch.Normals.AsSpan(offset, j.Vertices);
        Span<uint> outColours = batch.Colours.AsSpan(offset, j.Vertices);
        for (int k = 0; k < sources.Length; k++)
        {
            int v = sources[k], b = boneOf[v];
            ref readonly var m = ref bones[b < boneCount ? b : boneCount];
            positions[k] = Vector3.Transform(vertices[v], m);
            outNormals[k] = normals.IsEmpty ? Vector3.UnitY : Vector3.TransformNormal(normals[v], m);
            outColours[k] = colours[v];
        }
    }

    private sealed class NumberPass(PoseQueue queue) : IParallelWork
    {
        public void Run(int item) => queue.Number(item);
    }

    private sealed class PlacePass(PoseQueue queue) : IParallelWork
    {
        public void Run(int item) => queue.Place(item);
    }
}
