using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>Static geometry merged into world-space meshes: one per material and grid cell.</summary>
public sealed class StaticBatch
{
    public StaticBatch(Material material, Mesh mesh)
    {
        Material = material;
        Mesh = mesh;
    }

    public Material Material { get; }
    public Mesh Mesh { get; }
    public Vector3 BoundsMin => Mesh.BoundsMin;
    public Vector3 BoundsMax => Mesh.BoundsMax;
}

public static class StaticBatcher
{
    /// <summary>16-bit indices on the GPU side: a batch must stay under this many vertices.</summary>
    public const int MaxVertices = 65000;

    /// <summary>
    /// Merges the enabled static renderers. Cells of <paramref name="cellSize"/> metres keep
    /// batches small enough for frustum culling to still skip most of a city.
    /// </summary>
    public static List<StaticBatch> Build(IEnumerable<MeshRenderer> renderers, float cellSize = 64f)
    {
        var groups = new Dictionary<(Material, int, int), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.Static || !r.Enabled || r.Mesh == null || r.Material == null || r.Mesh.Vertices.Length == 0) continue;
            var p = r.Transform.Position;
            var key = (r.Material, (int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var result = new List<StaticBatch>();
        foreach (var (key, list) in groups)
        {
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var idx = new List<int>();
            void Flush()
            {
                if (v.Count == 0) return;
                var m = new Mesh { Name = "Static " + key.Item1.Name, Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray() };
                m.MarkChanged();
                result.Add(new StaticBatch(key.Item1, m));
                v.Clear(); n.Clear(); uv.Clear(); idx.Clear();
            }
            foreach (var r in list)
            {
                var mesh = r.Mesh!;
                if (v.Count + mesh.Vertices.Length > MaxVertices) Flush();
                var world = r.Transform.LocalToWorld;
                int baseIndex = v.Count;
                // A mirrored transform (negative scale) turns triangles inside out: swap two corners.
                bool flip = world.GetDeterminant() < 0;
                for (int i = 0; i < mesh.Vertices.Length; i++)
                {
                    v.Add(Vector3.Transform(mesh.Vertices[i], world));
                    n.Add(i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world)) : Vector3.UnitY);
                    uv.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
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
        return result;
    }
}
