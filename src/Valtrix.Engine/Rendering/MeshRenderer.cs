namespace Valtrix.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Static renderers never move; the host may batch them.</summary>
    public bool Static { get; set; }

    public bool CastShadows { get; set; } = true;
}
