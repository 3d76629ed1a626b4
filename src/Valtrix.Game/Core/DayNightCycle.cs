using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

/// <summary>
/// The world clock: a day in about two minutes, moving the sun (this object), setting light, fog
/// and sky, and switching street lights at dusk and dawn. Indoors the clock stands still and an
/// interior light replaces the sun. It updates every few seconds, not every frame.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    public const float DuskStart = 0.74f, DuskEnd = 0.8f, DawnStart = 0.3f, DawnEnd = 0.4f;

    /// <summary>Hour shown on the phone.</summary>
    public static int currentHour;

    /// <summary>The light object turned on indoors.</summary>
    public SceneObject? interiorLight;
    public float secondsInFullDay = 120f;
    public float updateRateInSeconds = 5f;
    public float currentTimeOfDay = 0.45f;
    public float timeMultiplier = 1f;
    public float maxIntensity = 2f, minIntensity, minPoint = -0.2f;
    public float maxBounceIntensity = 1f, minBounceIntensity = 0.5f;
    public float maxAmbient = 1f, minAmbient, minAmbientPoint = -0.2f;
    public ColorGradient nightDayColor = new((0f, new Color(0.1f, 0.12f, 0.25f)), (0.5f, new Color(1f, 0.75f, 0.55f)), (1f, new Color(1f, 0.97f, 0.9f)));
    public ColorGradient nightDayFogColor = new((0f, new Color(0.03f, 0.04f, 0.1f)), (0.5f, new Color(0.8f, 0.55f, 0.45f)), (1f, new Color(0.7f, 0.8f, 0.92f)));
    public FloatCurve fogDensityCurve = new((0f, 0.008f), (1f, 0.0035f));
    public float fogScale = 1f;
    public float exposureMultiplier = 1f;
    public float dayAtmosphereThickness = 0.4f;
    public float nightAtmosphereThickness = 0.87f;

    // Night must stay readable: the moon takes over the sun's light (from above) and the ambient
    // never drops below a floor. Both fade in only once the sun is under the horizon, so the day is untouched.
    public float moonIntensity = 0.75f;
    public Color moonColor = new(0.55f, 0.65f, 0.95f);
    public float nightAmbientFloor = 0.45f;
    public Color nightAmbientColor = new(0.42f, 0.48f, 0.7f);
    /// <summary>How far below the horizon (as the sun's downward dot) the moon reaches full strength.</summary>
    public float moonFadeDepth = 0.25f;

    /// <summary>The street lamps: their light objects are switched on and off.</summary>
    public SceneObject[] streetLights = Array.Empty<SceneObject>();

    /// <summary>Where the lighting goes (the renderer's sun, ambient, fog and sky).</summary>
    public IWorldLighting? lighting;

    [NonSerialized] private bool _sunOn = true;
    [NonSerialized] private bool _interiorOn;
    [NonSerialized] private bool _streetLightsOn;
    [NonSerialized] private bool _streetLightsKnown;

    /// <summary>The latest lighting the clock computed.</summary>
    public WorldLightingState State { get; private set; }

    public bool SunOn => _sunOn;
    public bool InteriorLightOn => _interiorOn;
    public bool StreetLightsOn => _streetLightsOn;

    protected override void OnStart()
    {
        if (interiorLight != null) _interiorOn = interiorLight.ActiveSelf;
        ApplyDaylight();
        ApplyStreetLights();
        InvokeRepeating(UpdateCycle, updateRateInSeconds, updateRateInSeconds);
    }

    /// <summary>One clock step; runs every <see cref="updateRateInSeconds"/>.</summary>
    public void UpdateCycle()
    {
        if (GameManager.inHouse)
        {
            if (!_interiorOn) SetLights(sun: false, interior: true);
        }
        else
        {
            if (!_sunOn) SetLights(sun: true, interior: false);
            ApplyDaylight();
            float step = (Time.DeltaTime + updateRateInSeconds) / secondsInFullDay;
            bool night = currentTimeOfDay > DuskStart || currentTimeOfDay < DawnStart;
            currentTimeOfDay += night ? step * timeMultiplier * 1.5f : step * timeMultiplier / 1.5f;
        }
        if (currentTimeOfDay >= 1f) currentTimeOfDay = 0f;
        ApplyStreetLights();
    }

    /// <summary>
    /// Lamps burn from dusk to dawn. Decided from the time itself, not only inside the switching
    /// windows, so a clock that jumps (the sunrise cheat, a fast multiplier, a start at night)
    /// never leaves them in the wrong state.
    /// </summary>
    public static bool StreetLightsWanted(float time) => time > DuskStart || time <= DawnStart;

    private void ApplyStreetLights()
    {
        bool on = StreetLightsWanted(currentTimeOfDay);
        if (_streetLightsKnown && on == _streetLightsOn) return;
        _streetLightsKnown = true;
        _streetLightsOn = on;
        foreach (var lamp in streetLights) if (lamp.IsAlive()) lamp.SetActive(on);
        lighting?.SetStreetLights(on);
    }

    private void SetLights(bool sun, bool interior)
    {
        _sunOn = sun;
        _interiorOn = interior;
        interiorLight?.SetActive(interior);
        lighting?.SetSunEnabled(sun);
    }

    private void ApplyDaylight()
    {
        Transform.LocalRotation = QuaternionX.Euler(currentTimeOfDay * 360f - 90f, 170f, 0f);
        currentHour = (int)MathF.Floor(currentTimeOfDay * 24f);

        float d = Vector3.Dot(Transform.Forward, VectorX.Down);
        float t1 = Math.Clamp((d - minPoint) / (1f - minPoint), 0f, 1f);
        float t2 = Math.Clamp((d - minAmbientPoint) / (1f - minAmbientPoint), 0f, 1f);
        var sunColour = nightDayColor.Evaluate(t2);
        var fogColour = nightDayFogColor.Evaluate(t2);
        float sunIntensity = minIntensity + t1 * (maxIntensity - minIntensity);
        float ambient = minAmbient + t2 * (maxAmbient - minAmbient);
        var lightDir = Transform.Forward;
        var lightColour = sunColour;
        var ambientColour = sunColour;
        float moon = Math.Clamp(-d / MathF.Max(1e-3f, moonFadeDepth), 0f, 1f);
        if (moon > 0f)
        {
            // The sun points up from below; the moon shines from the opposite side of the sky.
            float moonLight = moonIntensity * moon;
            if (moonLight > sunIntensity)
            {
                sunIntensity = moonLight;
                lightDir = -Transform.Forward;
                lightColour = moonColor;
            }
            ambient = MathF.Max(ambient, nightAmbientFloor * moon);
            ambientColour = Color.Lerp(sunColour, nightAmbientColor, moon);
        }
        State = new WorldLightingState(
            SunDirection: lightDir,
            SunIntensity: sunIntensity,
            BounceIntensity: minBounceIntensity + t1 * (maxBounceIntensity - minBounceIntensity),
            AmbientIntensity: ambient,
            SunColor: lightColour,
            AmbientColor: ambientColour,
            FogColor: fogColour,
            FogDensity: fogDensityCurve.Evaluate(t2) * fogScale,
            SkyBlend: (exposureMultiplier + 0.3f) * (nightAtmosphereThickness + t2 * (dayAtmosphereThickness - nightAtmosphereThickness)),
            CloudColor: fogColour,
            Daylight: t2);
        lighting?.Apply(State);
    }
}

/// <summary>The lighting the clock sets at one moment.</summary>
public readonly record struct WorldLightingState(
    Vector3 SunDirection, float SunIntensity, float BounceIntensity, float AmbientIntensity,
    Color SunColor, Color AmbientColor, Color FogColor, float FogDensity, float SkyBlend, Color CloudColor,
    float Daylight);

/// <summary>The renderer side of the world clock.</summary>
public interface IWorldLighting
{
    void Apply(in WorldLightingState state);
    void SetSunEnabled(bool on);

    /// <summary>Lamps and lit windows of the city.</summary>
    void SetStreetLights(bool on);
}
