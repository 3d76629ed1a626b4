namespace Valtrix.Engine.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
}

/// <summary>Sky, ambient light and fog of a world; the game sets the sky colours by time of day.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);
    public bool Fog { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;
    public float FogDensity { get; set; } = 0.01f;

    public Color SkyTopColor { get; set; } = new(0.28f, 0.5f, 0.86f);
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.82f, 0.94f);
    public Color SkyGroundColor { get; set; } = new(0.36f, 0.36f, 0.34f);

    /// <summary>Most point lights the shader takes; nearest to the camera win.</summary>
    public const int MaxPointLights = 4;

    public static RenderSettings Of(World world) => world.Feature<RenderSettings>();

    /// <summary>0 at the camera, 1 where fog hides everything.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        return FogMode == FogMode.Linear
            ? Math.Clamp((distance - FogStart) / MathF.Max(1e-3f, FogEnd - FogStart), 0f, 1f)
            : 1f - MathF.Exp(-FogDensity * distance);
    }
}
