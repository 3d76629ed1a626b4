using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Static geometry merged into world-space meshes: one per look, layer and grid cell. A cell
/// holding a single renderer keeps that renderer's mesh and draws it at <see cref="World"/>: an
/// already merged mesh is not copied again.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material material, int layer, Mesh mesh, in Matrix4x4 world, bool ownsMesh, BatchSources sources, float cullDistance = float.PositiveInfinity, float nearCullDistance = 0f)
    {
        CullDistance = cullDistance;
        NearCullDistance = nearCullDistance;
        Material = material;
        Layer = layer;
        Mesh = mesh;
        World = world;
        OwnsMesh = ownsMesh;
        Sources = sources;
        BoundsMath.Transform(mesh.BoundsMin, mesh.BoundsMax, world, out var min, out var max);
        BoundsMin = min;
        BoundsMax = max;
    }

    public Material Material { get; }
    /// <summary>The layer its renderers share, for cameras' culling masks.</summary>
    public int Layer { get; }
    public Mesh Mesh { get; }
    /// <summary>Its renderers' <see cref="MeshRenderer.CullDistance"/> (they share one).</summary>
    public float CullDistance { get; }
    /// <summary>Its renderers' <see cref="MeshRenderer.NearCullDistance"/> (they share one).</summary>
    public float NearCullDistance { get; }

    /// <summary>Drawn after the opaque meshes, blended over them (see <see cref="MeshRenderer.DrawsTransparent"/>).</summary>
    public bool DrawsTransparent => Material.Transparent || Mesh.HasTranslucentColours;

    /// <summary>Whether a camera at this squared distance from the bounds draws it.</summary>
    public bool InDrawRange(float distanceSquared) =>
        distanceSquared <= CullDistance * CullDistance && distanceSquared >= NearCullDistance * NearCullDistance;
    /// <summary>Identity for merged meshes; the renderer's transform for a mesh used as it is.</summary>
    public Matrix4x4 World { get; }
    /// <summary>True when the batcher built the mesh (the host may free it once the batch is dropped).</summary>
    public bool OwnsMesh { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    internal BatchSources Sources { get; }

    /// <summary>Whether <paramref name="renderer"/> is one of those this batch was built from.</summary>
    public bool Merges(MeshRenderer renderer)
    {
        var items = Sources.Items;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].Renderer, renderer)) return true;
        return false;
    }

    /// <summary>True once a source renderer's mesh was swapped or rebuilt, or its material changed look: the batch is out of date.</summary>
    public bool SourcesChanged()
    {
        var items = Sources.Items;
        for (int i = 0; i < items.Count; i++)
            if (!items[i].Current()) return true;
        return false;
    }
}

/// <summary>What a cell's batches were built from: the renderers, their meshes, those meshes' revisions and the materials' looks.</summary>
internal sealed class BatchSources
{
    public readonly List<Item> Items = new();

    internal readonly record struct Item(MeshRenderer Renderer, Mesh Mesh, int Revision, BatchLook Look)
    {
        public bool Current() => ReferenceEquals(Renderer.Mesh, Mesh) && Mesh.Revision == Revision && Renderer.Material != null && BatchLook.Of(Renderer.Material) == Look;
    }

    public bool Matches(List<MeshRenderer> renderers)
    {
        if (renderers.Count != Items.Count) return false;
        for (int i = 0; i < renderers.Count; i++)
            if (!ReferenceEquals(renderers[i], Items[i].Renderer) || !Items[i].Current()) return false;
        return true;
    }
}

/// <summary>
/// What decides whether two static meshes can share a draw. Plain materials (no texture, not
/// see-through, no hue shift) that would draw alike are one look whichever object they are, so the
/// separately built pieces of a street (a shop, a race arch, a depot) join the district's meshes;
/// any other material is a look of its own.
/// </summary>
internal readonly record struct BatchLook(Material? Exact, Color Color, Color Emission, bool Unlit, bool Underlay)
{
    public static BatchLook Of(Material m) =>
        m.MainTexture == null && m.Facade == null && !m.Transparent && m.GetFloat(Material.HueShiftProperty) == 0f
            ? new BatchLook(null, m.Color, m.Emission, m.Unlit, m.Underlay)
            : new BatchLook(m, default, default, false, false);
}

public static class StaticBatcher
{
    /// <summary>16-bit indices on the GPU side: a batch must stay under this many vertices.</summary>
    public const int MaxVertices = 65000;

    public const float DefaultCellSize = 64f;

    /// <summary>
    /// Merges the enabled static renderers. Cells of <paramref name="cellSize"/> metres from
    /// <paramref name="cellOrigin"/> keep batches small enough for frustum culling to still skip
    /// most of a city; a renderer belongs to the cell under the centre of its bounds. Cells whose
    /// renderers are unchanged since <paramref name="previous"/> keep their batches, so turning a
    /// few static objects on or off does not rebuild the rest.
    /// </summary>
    public static List<StaticBatch> Build(IEnumerable<MeshRenderer> renderers, float cellSize = DefaultCellSize, IReadOnlyList<StaticBatch>? previous = null, Vector3 cellOrigin = default)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) cellSize = DefaultCellSize;
        var groups = new Dictionary<(BatchLook, int, int, int, float, float), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!IsBatched(r)) continue;
            r.GetWorldBounds(out var min, out var max);
            var p = (min + max) * 0.5f - cellOrigin;
            var key = (BatchLook.Of(r.Material!), r.Object.Layer, (int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize), r.CullDistance, r.NearCullDistance);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        var old = new Dictionary<BatchSources, List<StaticBatch>>();
        if (previous != null)
            foreach (var b in previous)
            {
                if (!old.TryGetValue(b.Sources, out var l)) old[b.Sources] = l = new List<StaticBatch>();
                l.Add(b);
            }
        var oldBySources = old.Keys.ToList();

        var result = new List<StaticBatch>();
        foreach (var (key, list) in groups)
        {
            var reused = oldBySources.Find(s => s.Matches(list));
            if (reused != null && old[reused][0].Layer == key.Item2 && old[reused][0].CullDistance == key.Item5 && old[reused][0].NearCullDistance == key.Item6)
            {
                result.AddRange(old[reused]);
                oldBySources.Remove(reused);
                continue;
            }
            // The first renderer's material draws the cell: the others' look the same.
            BuildCell(list[0].Material!, key.Item2, key.Item5, key.Item6, list, result);
        }
        return result;
    }

    /// <summary>Whether the batcher draws this renderer (the host draws the others one by one).</summary>
    public static bool IsBatched(MeshRenderer r) =>
        r.Static && r.Enabled && r.Mesh != null && r.Material != null && r.Mesh.Vertices.Length > 0 && r.Mesh.Vertices.Length <= MaxVertices
        && r.Mesh.DrawnIndexCount == null;

    private static void BuildCell(Material material, int layer, float cullDistance, float nearCullDistance, List<MeshRenderer> list, List<StaticBatch> result)
    {
        var sources = new BatchSources();
        foreach (var r in list) sources.Items.Add(new BatchSources.Item(r, r.Mesh!, r.Mesh!.Revision, BatchLook.Of(r.Material!)));

        if (list.Count == 1 && list[0].Transform.LocalToWorld.GetDeterminant() > 0)
        {
            result.Add(new StaticBatch(material, layer, list[0].Mesh!, list[0].Transform.LocalToWorld, false, sources, cullDistance, nearCullDistance));
            return;
        }

        bool anyColours = false;
        foreach (var r in list) anyColours |= HasColours(r.Mesh!);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = anyColours ? new List<Color>() : null;
        var idx = new List<int>();
        void Flush()
        {
            if (v.Count == 0) return;
            var m = new Mesh { Name = "Static " + material.Name, Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Colors = col?.ToArray(), Indices = idx.ToArray() };
            m.MarkChanged();
            result.Add(new StaticBatch(material, layer, m, Matrix4x4.Identity, true, sources, cullDistance, nearCullDistance));
            v.Clear(); n.Clear(); uv.Clear(); col?.Clear(); idx.Clear();
        }
        foreach (var r in list)
        {
            var mesh = r.Mesh!;
            if (v.Count + mesh.Vertices.Length > MaxVertices) Flush();
            var world = r.Transform.LocalToWorld;
            int baseIndex = v.Count;
            // A mirrored transform (negative scale) turns triangles inside out: swap two corners.
            bool flip = world.GetDeterminant() < 0;
            bool coloured = HasColours(mesh);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(mesh.Vertices[i], world));
                n.Add(i < mesh.Normals.Length ? SafeNormal(Vector3.TransformNormal(mesh.Normals[i], world)) : Vector3.UnitY);
                uv.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
                // Meshes without colours draw as if white; they keep that beside coloured ones.
                col?.Add(coloured ? mesh.Colors![i] : Color.White);
            }
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                idx.Add(baseIndex + mesh.Indices[i]);
                idx.Add(baseIndex + mesh.Indices[flip ? i + 2 : i + 1]);
                idx.Add(baseIndex + mesh.Indices[flip ? i + 1 : i + 2]);
            }
        }
        Flush();
    }

    private static bool HasColours(Mesh m) => m.Colors is { } c && c.Length == m.Vertices.Length;

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
}
