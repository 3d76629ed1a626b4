using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component, IActivationAware
{
    private bool _static;
    private bool _enabled = true;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Batches hold the enabled static renderers: switching one rebuilds its cell.
            if (_static && IsAttached && Object.ActiveInHierarchy) RenderScene.Of(Object.World).StaticChanged();
        }
    }

    /// <summary>Static renderers never move; the host merges them into batches by material.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (IsAttached && Object.ActiveInHierarchy) RenderScene.Of(Object.World).StaticChanged();
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Beyond this distance from the camera (to the nearest point of its bounds) it is not drawn:
    /// small detail (lane marks, poles, trees) drops out where it would be a few pixels anyway.
    /// </summary>
    public float CullDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Nearer than this (measured as <see cref="CullDistance"/> is) it is not drawn: a coarse stand-in
    /// for a detailed mesh whose <see cref="CullDistance"/> ends where this begins.
    /// </summary>
    public float NearCullDistance { get; set; }

    /// <summary>Drawn after the opaque meshes, blended over them: a see-through material or see-through vertex colours.</summary>
    public bool DrawsTransparent => Material is { } m && (m.Transparent || Mesh is { HasTranslucentColours: true });

    /// <summary>Whether a camera at this squared distance from the bounds draws it.</summary>
    public bool InDrawRange(float distanceSquared) =>
        distanceSquared <= CullDistance * CullDistance && distanceSquared >= NearCullDistance * NearCullDistance;

    /// <summary>World-space bounds of the mesh at the transform (a box around the transformed local box).</summary>
    public void GetWorldBounds(out System.Numerics.Vector3 min, out System.Numerics.Vector3 max)
    {
        if (Mesh == null) { min = max = Transform.Position; return; }
        BoundsMath.Transform(Mesh.BoundsMin, Mesh.BoundsMax, Transform.LocalToWorld, out min, out max);
    }

    void IActivationAware.OnActivated() => RenderScene.Of(Object.World).Add(this);
    void IActivationAware.OnDeactivated() => RenderScene.Of(Object.World).Remove(this);
}
