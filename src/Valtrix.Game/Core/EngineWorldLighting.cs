using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core;

/// <summary>The world clock's lighting applied to the engine: the sun light, ambient colour, fog and sky.</summary>
public sealed class EngineWorldLighting : IWorldLighting
{
    private static readonly Color NightSky = new(0.02f, 0.03f, 0.08f);
    private static readonly Color DaySky = new(0.25f, 0.48f, 0.85f);

    // Street lamps and lit windows stand in for the bounce light a night street gets.
    private static readonly Color NightFloor = new(0.1f, 0.11f, 0.15f);

    private readonly Light _sun;
    private readonly RenderSettings _settings;

    public EngineWorldLighting(Light sun, World world)
    {
        _sun = sun;
        _settings = RenderSettings.Of(world);
    }

    public void Apply(in WorldLightingState s)
    {
        // The clock's range (0..2) is for a brighter pipeline; our shader saturates past 1 with ambient on top.
        _sun.Intensity = s.SunIntensity * 0.42f;
        _sun.Color = s.SunColor;
        var ambient = s.AmbientColor * (0.12f + 0.38f * s.AmbientIntensity);
        _settings.AmbientColor = new Color(MathF.Max(ambient.R, NightFloor.R), MathF.Max(ambient.G, NightFloor.G), MathF.Max(ambient.B, NightFloor.B));
        _settings.FogColor = s.FogColor;
        // The clock gives a density; the shader's linear fog takes distances from it.
        float density = MathF.Max(1e-4f, s.FogDensity);
        _settings.FogStart = 0.4f / density;
        _settings.FogEnd = 2.4f / density;
        _settings.FogDensity = density;
        _settings.SkyTopColor = Color.Lerp(NightSky, DaySky, s.Daylight);
        _settings.SkyHorizonColor = s.FogColor;
    }

    public void SetSunEnabled(bool on) => _sun.Enabled = on;

    public void SetStreetLights(bool on) => _settings.LitWindows = on;
}
