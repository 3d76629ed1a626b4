namespace Valtrix.Engine.Rendering;

/// <summary>Surface settings for a renderer: a colour, an optional texture and named properties.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "Material";
    public Color Color { get; set; }

    /// <summary>Light it gives off on its own (windows at night, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool Unlit { get; set; }
    public bool Transparent => Color.A < 0.999f;

    public Material Copy() => (Material)MemberwiseClone();
}
