namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// What one compiled variant of the lit shader does. Each feature is compiled in or out rather
/// than branched on per pixel: under software GL a branch costs as much as both sides.
/// </summary>
[Flags]
internal enum ShaderFeatures
{
    None = 0,
    /// <summary>Vertices carry a bone index and are placed by the bone palette.</summary>
    Skinned = 1,
    /// <summary>The per-pixel point-light loop; left out when no point light is near.</summary>
    PointLights = 2,
    /// <summary>Drawn at its own colours, whatever the sun does.</summary>
    Unlit = 4,
    HueShift = 8,
    /// <summary>A facade: the texture marks windows (red) and which of them are lit at night (green).</summary>
    Facade = 16,
    /// <summary>Samples the material's texture; without it the per-pixel fetch of a white texel is left out.</summary>
    Textured = 32,
    All = 63,
}
