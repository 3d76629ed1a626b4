using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Draws one mesh whose vertices follow bones: each vertex names one bone in
/// <see cref="Mesh.BoneIndices"/> and is stored in that bone's own space, so the bone's world
/// matrix places it. A whole character is one draw, its colours in the vertices; the bones stay
/// ordinary transforms that animation, IK, ragdolls and attached props move as before.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IActivationAware
{
    public Mesh? Mesh;
    public Material? Material;
    public bool Enabled = true;

    /// <summary>A coarser mesh over the same bones, drawn instead of <see cref="Mesh"/> from <see cref="FarFrom"/> metres off.</summary>
    public Mesh? FarMesh;
    /// <summary>
    /// The mesh <see cref="FarMesh"/> stands in for: once another mesh is put in <see cref="Mesh"/>
    /// (a change of clothes), that one has no far version and is drawn at every distance.
    /// </summary>
    public Mesh? FarMeshOf;
    public float FarFrom = float.PositiveInfinity;

    /// <summary>The mesh a camera at this squared distance from the bounds draws.</summary>
    public Mesh? MeshAt(float distanceSquared) =>
        FarMesh != null && ReferenceEquals(FarMeshOf, Mesh) && distanceSquared >= FarFrom * FarFrom ? FarMesh : Mesh;

    /// <summary>
    /// The nearest any camera drew it from in the last frame drawn, squared (float.MaxValue when in
    /// view of none); 0 until drawn, so a world that draws nothing treats everyone as near.
    /// </summary>
    public float ViewDistanceSquared { get; private set; }
    private int _viewFrame = -1;

    /// <summary>Drawing frame <paramref name="frame"/>, a camera found it this far off, squared.</summary>
    public void NoteView(float distanceSquared, int frame)
    {
        if (_viewFrame != frame)
        {
            _viewFrame = frame;
            ViewDistanceSquared = distanceSquared;
        }
        else if (distanceSquared < ViewDistanceSquared) ViewDistanceSquared = distanceSquared;
    }

    /// <summary>Last drawn with its far mesh, or out of view while it has one: its pose may rest every other frame.</summary>
    public bool SeenFromAfar => FarMesh != null && ReferenceEquals(FarMeshOf, Mesh) && ViewDistanceSquared >= FarFrom * FarFrom;

    /// <summary>The transforms the bone indices refer to; a missing one leaves its vertices at the renderer's object.</summary>
    public Transform?[] Bones = Array.Empty<Transform?>();

    /// <summary>Half the size of the box around the bones' origins that holds the whole mesh, for culling.</summary>
    public float BoundsPadding = 0.6f;

    /// <summary>Three rows of each bone's affine world matrix (column-vector order), as the vertex shader reads them.</summary>
    public void WritePalette(Span<Vector4> rows)
    {
        var fallback = Transform.LocalToWorld;
        int n = Math.Min(Bones.Length, rows.Length / 3);
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i];
            var m = t != null && t.Object.IsAlive() ? t.LocalToWorld : fallback;
            rows[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            rows[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            rows[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }

    /// <summary>Each bone's world matrix (engine order); a missing bone gets the renderer's own.</summary>
    public void WriteBoneMatrices(Span<Matrix4x4> matrices)
    {
        var fallback = Transform.LocalToWorld;
        int n = Math.Min(Bones.Length, matrices.Length);
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i];
            matrices[i] = t != null && t.Object.IsAlive() ? t.LocalToWorld : fallback;
        }
    }

    /// <summary>World bounds from the bones' positions, padded (a ragdoll's limbs may lie apart).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Transform.Position;
        for (int i = 0; i < Bones.Length; i++)
        {
            var t = Bones[i];
            if (t == null || !t.Object.IsAlive()) continue;
            var p = t.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var pad = new Vector3(BoundsPadding);
        min -= pad;
        max += pad;
    }

    void IActivationAware.OnActivated() => RenderScene.AddOnce(RenderScene.Of(Object.World).SkinnedRenderers, this);
    void IActivationAware.OnDeactivated() => RenderScene.Of(Object.World).SkinnedRenderers.Remove(this);
}
