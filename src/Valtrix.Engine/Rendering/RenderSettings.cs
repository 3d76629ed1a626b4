using Valtrix.Engine.Loop;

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

    /// <summary>Whether facades show their lit windows (dusk to dawn, with the street lamps).</summary>
    public bool LitWindows { get; set; }

    public Color SkyTopColor { get; set; } = new(0.28f, 0.5f, 0.86f);
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.82f, 0.94f);
    public Color SkyGroundColor { get; set; } = new(0.36f, 0.36f, 0.34f);

    /// <summary>The scene's sky: "_Blend" scales its brightness (atmosphere thickness by time of day).</summary>
    public Material SkyMaterial { get; set; } = NewSky();

    /// <summary>The clouds: "_CloudColor" tints the band above the horizon.</summary>
    public Material CloudMaterial { get; set; } = new(Color.White) { Name = "Clouds" };

    private static Material NewSky()
    {
        var m = new Material(Color.White) { Name = "Sky" };
        m.SetFloat("_Blend", 1f);
        return m;
    }

    /// <summary>The sky colours as drawn: brightness from "_Blend", horizon tinted by the clouds.</summary>
    public void GetSkyColors(out Color top, out Color horizon, out Color ground)
    {
        float k = SkyMaterial.HasProperty("_Blend") ? Math.Clamp(SkyMaterial.GetFloat("_Blend"), 0.05f, 1.5f) : 1f;
        top = Scale(SkyTopColor, k);
        var cloud = CloudMaterial.HasProperty("_CloudColor") ? CloudMaterial.GetColor("_CloudColor") : Color.White;
        horizon = Scale(Color.Lerp(SkyHorizonColor, new Color(SkyHorizonColor.R * cloud.R, SkyHorizonColor.G * cloud.G, SkyHorizonColor.B * cloud.B), 0.5f), k);
        ground = SkyGroundColor;
    }

    private static Color Scale(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);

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
