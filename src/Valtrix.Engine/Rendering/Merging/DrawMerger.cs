using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Rendering.Merging;

/// <summary>
/// Collapses a model built as a tree of part renderers into few draws, keeping every part's
/// transform: the parts that never move against the root become one mesh on the root; the parts
/// under moving pieces (wheels, bones) become one skinned mesh whose vertices follow those pieces.
/// A car is then two draws (body, wheels) and a person one, however many parts they were built from.
/// Parts with a texture, a hue shift, transparency or their own shader needs keep their renderers,
/// so the merged meshes carry no texture coordinates and the corners parts share are sent once.
/// </summary>
public static class DrawMerger
{
    /// <summary>The shared material merged meshes draw with: white, so the vertex colours show as built.</summary>
    public static Material VertexColoured(string name) => new(Color.White) { Name = name };

    /// <summary>
    /// Merges the renderers under <paramref name="root"/> that hang under none of <paramref name="moving"/>
    /// into one <see cref="MeshRenderer"/> on <paramref name="root"/>. Returns null when nothing was merged.
    /// </summary>
    public static MeshRenderer? MergeRigid(SceneObject root, IReadOnlyList<Transform>? moving = null, Material? material = null)
    {
        var builder = new MergedMeshBuilder(keepUVs: false);
        var rootInverse = Inverse(root.Transform.LocalToWorld);
        var merged = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (!Mergeable(r) || (moving != null && MovingAncestor(r.Transform, moving) >= 0)) continue;
            if (builder.VertexCount + r.Mesh!.Vertices.Length > MergedMeshBuilder.MaxVertices) continue;
            builder.Add(r.Mesh, r.Transform.LocalToWorld * rootInverse, r.Material!.Color);
            merged.Add(r);
        }
        if (builder.IsEmpty) return null;
        Retire(merged);
        var renderer = new MeshRenderer { Mesh = builder.Build(root.Name + "_Body"), Material = material ?? VertexColoured(root.Name + " body") };
        root.AddComponent(renderer);
        return renderer;
    }

    /// <summary>From here on a merged posed mesh draws its parts' <see cref="Mesh.Coarse"/> versions: a wheel is then about twenty pixels across.</summary>
    public const float CoarseFrom = 18f;

    /// <summary>
    /// Merges the renderers under each of <paramref name="bones"/> (the nearest one above a part wins)
    /// into one <see cref="SkinnedMeshRenderer"/> on <paramref name="host"/>: the bones move as before and
    /// the mesh follows them; where a part has a <see cref="Mesh.Coarse"/> version, a far mesh of them
    /// is built too. Returns null when nothing was merged.
    /// </summary>
    public static SkinnedMeshRenderer? MergeSkinned(SceneObject host, IReadOnlyList<Transform> bones, Material? material = null)
    {
        var builder = new MergedMeshBuilder(keepUVs: false);
        var coarse = new MergedMeshBuilder(keepUVs: false);
        bool anyCoarse = false;
        var merged = new List<MeshRenderer>();
        var seen = new HashSet<MeshRenderer>();
        for (int b = 0; b < bones.Count; b++)
        {
            if (bones[b] == null) continue;
            var boneInverse = Inverse(bones[b].LocalToWorld);
            foreach (var r in bones[b].Object.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            {
                // A part under a moving piece that itself hangs under another is the inner piece's: it is met again there.
                if (!Mergeable(r) || MovingAncestor(r.Transform, bones) != b || !seen.Add(r)) continue;
                if (builder.VertexCount + r.Mesh!.Vertices.Length > MergedMeshBuilder.MaxVertices) continue;
                var place = r.Transform.LocalToWorld * boneInverse;
                builder.Add(r.Mesh, place, r.Material!.Color, b);
                coarse.Add(r.Mesh.Coarse ?? r.Mesh, place, r.Material.Color, b);
                anyCoarse |= r.Mesh.Coarse != null;
                merged.Add(r);
            }
        }
        if (builder.IsEmpty) return null;
        Retire(merged);
        var mesh = builder.Build(host.Name + "_Skinned");
        var renderer = new SkinnedMeshRenderer
        {
            Mesh = mesh,
            Material = material ?? VertexColoured(host.Name + " skinned"),
            Bones = bones.ToArray(),
        };
        if (anyCoarse)
        {
            renderer.FarMesh = coarse.Build(host.Name + "_SkinnedFar");
            renderer.FarMeshOf = mesh;
            renderer.FarFrom = CoarseFrom;
        }
        host.AddComponent(renderer);
        return renderer;
    }

    /// <summary>Only plain colour parts merge: anything the shader treats specially keeps its own draw.</summary>
    public static bool Mergeable(MeshRenderer r) =>
        r.Enabled && r.Mesh != null && r.Material is { } m && m.MainTexture == null && !m.Transparent && !m.Unlit
        && m.Facade == null && m.GetFloat(Material.HueShiftProperty) == 0f && m.Emission.R + m.Emission.G + m.Emission.B == 0f
        && r.Mesh.Vertices.Length > 0 && r.Mesh.BoneIndices == null;

    /// <summary>Index of the nearest of <paramref name="moving"/> at or above <paramref name="t"/>, or -1.</summary>
    private static int MovingAncestor(Transform t, IReadOnlyList<Transform> moving)
    {
        for (var x = t; x != null; x = x.Parent)
            for (int i = 0; i < moving.Count; i++)
                if (ReferenceEquals(moving[i], x)) return i;
        return -1;
    }

    // The merged parts lose their renderer at once; their objects and transforms stay.
    private static void Retire(List<MeshRenderer> merged)
    {
        foreach (var r in merged) r.Object.World.DestroyComponentImmediate(r);
    }

    private static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
