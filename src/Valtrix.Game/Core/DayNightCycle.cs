using System.Numerics;
using Valtrix.Engine;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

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
        State = new WorldLightingState(
            SunDirection: Transform.Forward,
            SunIntensity: minIntensity + t1 * (maxIntensity - minIntensity),
            BounceIntensity: minBounceIntensity + t1 * (maxBounceIntensity - minBounceIntensity),
            AmbientIntensity: minAmbient + t2 * (maxAmbient - minAmbient),
            SunColor: sunColour,
            AmbientColor: sunColour,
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
