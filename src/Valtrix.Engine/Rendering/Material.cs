using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Surface settings for a renderer: a colour, an optional texture and named properties
/// ("_Color", "_HueShift", "_MainTex" offset, "_Blend", "_CloudColor" ...). The lit shader reads
/// the ones it knows; the rest are there for the game to keep state in.
/// </summary>
public sealed class Material
{
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(Color color) => Color = color;

    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string HueShiftProperty = "_HueShift";

    public string Name { get; set; } = "Material";
    public Color Color { get; set; }

    /// <summary>Light it gives off on its own (windows at night, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public bool Unlit { get; set; }

    /// <summary>
    /// A surface the rest of the scene stands on or in front of (the ground): drawn after the other
    /// opaque meshes, so the depth test skips the parts they cover instead of shading them twice.
    /// </summary>
    public bool Underlay { get; set; }

    /// <summary>
    /// Set on a building's material: <see cref="MainTexture"/> is then a window pattern (red marks
    /// glass, green the windows lit at night) drawn over the vertex colours, instead of windows as geometry.
    /// </summary>
    public FacadeLook? Facade { get; set; }
    public bool Transparent => Color.A < 0.999f;

    /// <summary>Bumped by every property change so the host can re-send uniforms only when needed.</summary>
    public int Revision { get; private set; }

    public bool HasProperty(string name)
        => name == ColorProperty || name == MainTexProperty || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _offsets.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Revision++;
    }

    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else _colors[name] = value;
        Revision++;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 value)
    {
        _offsets[name] = value;
        Revision++;
    }

    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        m._colors = new Dictionary<string, Color>(_colors, StringComparer.Ordinal);
        m._offsets = new Dictionary<string, Vector2>(_offsets, StringComparer.Ordinal);
        return m;
    }
}

/// <summary>How a facade's windows look: the glass by day, the glow of the lit ones at night.</summary>
public sealed record FacadeLook(Color Glass, Color Lit);
