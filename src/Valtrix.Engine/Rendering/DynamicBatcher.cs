using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Folds the small moving renderers of a frame (bins, barrels, pickups, parked bikes ...) into one
/// mesh per look, rebuilt every frame in world space: a street's props are then a few draws
/// instead of one each. Only plain colour meshes take part; their material colour is baked into
/// the vertex colours, so props of different colours still share a draw. Nothing is allocated
/// once the buffers have grown to the scene's needs.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Larger meshes are drawn on their own: transforming them every frame costs more than a draw.</summary>
    public const int MaxSourceVertices = 400;

    /// <summary>A batch stays within 16-bit indices.</summary>
    public const int MaxBatchVertices = 60_000;

    private readonly List<DynamicBatch> _batches = new();

    /// <summary>The batches of this frame: those with <see cref="DynamicBatch.IndexCount"/> 0 draw nothing.</summary>
    public IReadOnlyList<DynamicBatch> Batches => _batches;

    /// <summary>Whether <paramref name="r"/>'s look lets it share a batch (the caller has culled it already).</summary>
    public static bool Eligible(MeshRenderer r) =>
        !r.Static && r.Mesh is { } mesh && r.Material is { } m
        && mesh.Vertices.Length is > 0 and <= MaxSourceVertices && mesh.Indices.Length >= 3 && mesh.BoneIndices == null && mesh.DrawnIndexCount == null
        && m.MainTexture == null && m.Facade == null && !m.Transparent && !mesh.HasTranslucentColours && !m.Underlay
        && m.GetFloat(Material.HueShiftProperty) == 0f;

    /// <summary>Empties every batch for a new frame (their buffers are kept).</summary>
    public void Clear()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Clear();
    }

    /// <summary>
    /// Appends <paramref name="r"/>'s mesh at <paramref name="world"/> to the batch of its look.
    /// False when it must be drawn alone (not <see cref="Eligible"/>, or its batch is full).
    /// </summary>
    public bool Add(MeshRenderer r, in Matrix4x4 world, float distance)
    {
        if (!Eligible(r)) return false;
        var m = r.Material!;
        var batch = BatchFor(m.Unlit, m.Emission, r.Object.Layer);
        if (batch.VertexCount + r.Mesh!.Vertices.Length > MaxBatchVertices) return false;
        batch.Append(r.Mesh, world, m.Color, distance);
        return true;
    }

    private DynamicBatch BatchFor(bool unlit, Color emission, int layer)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Layer == layer && b.Material.Unlit == unlit && b.Material.Emission == emission) return b;
        }
        var material = new Material(Color.White) { Name = "Props", Unlit = unlit, Emission = emission };
        var made = new DynamicBatch(material, layer);
        _batches.Add(made);
        return made;
    }
}

/// <summary>One look's merged props for the frame: world-space corners, colours as RGBA bytes, 16-bit indices.</summary>
public sealed class DynamicBatch
{
    internal DynamicBatch(Material material, int layer)
    {
        Material = material;
        Layer = layer;
    }

    /// <summary>White, with the shared unlit flag and emission: the colours are in the vertices.</summary>
    public Material Material { get; }
    public int Layer { get; }

    public Vector3[] Positions { get; private set; } = new Vector3[256];
    public Vector3[] Normals { get; private set; } = new Vector3[256];
    /// <summary>Packed red, green, blue, alpha bytes, red lowest: the layout GPU colour attributes read.</summary>
    public uint[] Colours { get; private set; } = new uint[256];
    public ushort[] Indices { get; private set; } = new ushort[512];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>The nearest member's distance from the camera, for the draw order.</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;

    /// <summary>Vertices the buffers hold now; the GPU copy is made again when this grows.</summary>
    public int Capacity => Positions.Length;

    internal void Clear()
    {
        VertexCount = IndexCount = 0;
        Distance = float.PositiveInfinity;
    }

    internal void Append(Mesh mesh, in Matrix4x4 world, Color tint, float distance)
    {
        int vc = mesh.Vertices.Length, ic = mesh.Indices.Length / 3 * 3;
        Reserve(VertexCount + vc, IndexCount + ic);
        bool coloured = mesh.Colors is { } c && c.Length == vc;
        // Normals go through the inverse transpose, so a stretched box keeps square ones.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        int start = VertexCount;
        for (int i = 0; i < vc; i++)
        {
            Positions[start + i] = Vector3.Transform(mesh.Vertices[i], world);
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            Normals[start + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var v = coloured ? mesh.Colors![i] : Color.White;
            Colours[start + i] = Pack(new Color(v.R * tint.R, v.G * tint.G, v.B * tint.B, v.A * tint.A));
        }
        // A mirrored transform turns triangles inside out: swap two corners.
        bool flip = world.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (int i = 0; i < ic; i += 3)
        {
            Indices[IndexCount + i] = (ushort)(start + idx[i]);
            Indices[IndexCount + i + 1] = (ushort)(start + idx[flip ? i + 2 : i + 1]);
            Indices[IndexCount + i + 2] = (ushort)(start + idx[flip ? i + 1 : i + 2]);
        }
        VertexCount += vc;
        IndexCount += ic;
        if (distance < Distance) Distance = distance;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            int size = Math.Min(DynamicBatcher.MaxBatchVertices, Math.Max(vertices, Positions.Length * 2));
            var p = Positions; var n = Normals; var c = Colours;
            Array.Resize(ref p, size); Array.Resize(ref n, size); Array.Resize(ref c, size);
            Positions = p; Normals = n; Colours = c;
        }
        if (indices > Indices.Length)
        {
            var i = Indices;
            Array.Resize(ref i, Math.Max(indices, Indices.Length * 2));
            Indices = i;
        }
    }

    private static uint Pack(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
