using Valtrix.Engine.Rendering;

namespace Valtrix.Content.City;

/// <summary>The city's colours and its few shared materials.</summary>
public static class CityPalette
{
    public static readonly Color Asphalt = new(0.16f, 0.16f, 0.17f);
    public static readonly Color Sidewalk = new(0.58f, 0.57f, 0.55f);
    public static readonly Color Kerb = new(0.7f, 0.7f, 0.68f);
    public static readonly Color LaneLine = new(0.92f, 0.92f, 0.9f);
    public static readonly Color CentreLine = new(0.95f, 0.78f, 0.15f);
    public static readonly Color Grass = new(0.28f, 0.5f, 0.22f);
    public static readonly Color Countryside = new(0.33f, 0.45f, 0.25f);
    public static readonly Color Sand = new(0.82f, 0.76f, 0.58f);
    public static readonly Color Trunk = new(0.35f, 0.24f, 0.15f);
    public static readonly Color Leaves = new(0.18f, 0.42f, 0.16f);
    public static readonly Color Pole = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Roof = new(0.3f, 0.3f, 0.32f);
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    public static readonly Color WindowLight = new(1f, 0.85f, 0.5f);
    public static readonly Color LampLight = new(1f, 0.9f, 0.6f);
    public static readonly Color LampPool = new(0.62f, 0.52f, 0.33f);
    // About what the moonlit street looks like, so the pool's edge disappears into it.
    public static readonly Color LampPoolRim = new(0.05f, 0.05f, 0.06f);
    public static readonly Color Water = new(0.12f, 0.32f, 0.45f, 0.85f);
    public static readonly Color Wood = new(0.45f, 0.33f, 0.2f);
    public static readonly Color Interior = new(0.75f, 0.7f, 0.62f);

    /// <summary>Vertex-coloured geometry: the material stays white so the colours show as built.</summary>
    public static Material VertexColoured(string name) => new(Color.White) { Name = name };

    /// <summary>Vertex-coloured walls with the window pattern over them: dark glass by day, lit windows at night.</summary>
    public static Material Facades(string name, Texture pattern) => new(Color.White) { Name = name, MainTexture = pattern, Facade = new FacadeLook(Glass, WindowLight) };

    /// <summary>Light sources drawn at their own vertex colours, whatever the sun does.</summary>
    public static Material VertexGlowing(string name) => new(Color.White) { Name = name, Unlit = true };
}
