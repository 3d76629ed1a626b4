using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Triangle geometry built in code. The window host uploads it on first draw and again after
/// <see cref="MarkChanged"/>; headless runs never touch the GPU.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>
    /// How many of <see cref="Indices"/> are drawn, from the start; null draws them all. A mesh kept
    /// at its full size and filled from the front (tyre marks) sets it so the empty rest costs nothing.
    /// </summary>
    public int? DrawnIndexCount { get; set; }

    /// <summary>The number of indices a draw of this mesh submits.</summary>
    public int IndicesDrawn => DrawnIndexCount is { } n ? Math.Clamp(n - n % 3, 0, Indices.Length - Indices.Length % 3) : Indices.Length - Indices.Length % 3;

    /// <summary>
    /// A coarser version of the same shape (a wheel with fewer sides). Where parts are merged into a
    /// posed mesh, the merge builds a far mesh of these and the renderer draws it from
    /// <see cref="Merging.DrawMerger.CoarseFrom"/> metres off.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>For a skinned mesh: the bone each vertex follows (an index into its renderer's bones).</summary>
    public byte[]? BoneIndices { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host re-uploads when it differs from what it holds.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Some vertex colour is see-through (recomputed by <see cref="MarkChanged"/>): the mesh fades
    /// out through its corners and must blend over what lies behind it, whatever its material says.
    /// </summary>
    public bool HasTranslucentColours { get; private set; }

    /// <summary>Local-space bounds; recomputed by <see cref="MarkChanged"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Area-weighted vertex normals from the triangles (front faces per the engine's winding).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = MeshFactory.FrontNormal(Vertices[a], Vertices[b], Vertices[c]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Empties the mesh for rebuilding.</summary>
    public void Clear()
    {
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        UVs = Array.Empty<Vector2>();
        Colors = null;
        BoneIndices = null;
        Indices = Array.Empty<int>();
        MarkChanged();
    }

    public void MarkChanged()
    {
        Revision++;
        HasTranslucentColours = false;
        if (Colors is { } colours)
            foreach (var c in colours)
                if (c.A < 0.999f) { HasTranslucentColours = true; break; }
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
