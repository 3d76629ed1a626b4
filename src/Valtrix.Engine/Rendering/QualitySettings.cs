using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>One named set of drawing trade-offs.</summary>
/// <param name="RenderScale">Share of the window's width and height the 3D pass is drawn at (then scaled up; the HUD stays sharp).</param>
public sealed record QualityLevel(string Name, float DrawDistance, int MaxParticles, bool Fog, int PointLights, float RenderScale = 1f);

/// <summary>Quality levels by name; the host reads the current one each frame.</summary>
public sealed class QualitySettings
{
    public const float MinRenderScale = 0.25f;
    private int _level = 2;
    private float? _renderScale;

    public IReadOnlyList<QualityLevel> Levels { get; } = new QualityLevel[]
    {
        new("Low", 150f, 200, false, 0, 0.5f),
        new("Medium", 300f, 600, true, 2, 0.75f),
        new("High", 600f, 1500, true, 4, 1f),
    };

    public string[] Names => Levels.Select(l => l.Name).ToArray();

    public int Level => _level;
    public QualityLevel Current => Levels[_level];

    /// <summary>Out-of-range levels are clamped: a stored value from another build must not crash.</summary>
    public void SetLevel(int index) => _level = Math.Clamp(index, 0, Levels.Count - 1);

    public bool SetLevel(string name)
    {
        for (int i = 0; i < Levels.Count; i++)
            if (string.Equals(Levels[i].Name, name, StringComparison.OrdinalIgnoreCase)) { _level = i; return true; }
        return false;
    }

    /// <summary>
    /// The 3D pass's scale: the player's own choice when set, else the level's. Kept within
    /// <see cref="MinRenderScale"/>..1 (a bad stored value must not blank the screen).
    /// </summary>
    public float RenderScale
    {
        get => _renderScale ?? Current.RenderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : null;
    }

    /// <summary>Back to the level's own render scale.</summary>
    public void ClearRenderScale() => _renderScale = null;

    public bool HasRenderScaleOverride => _renderScale.HasValue;

    /// <summary>
    /// Set by the launcher when its command line chose the level or the render scale for this run:
    /// the choices stored from earlier runs then leave that one alone.
    /// </summary>
    public bool LevelChosenAtLaunch { get; set; }
    public bool RenderScaleChosenAtLaunch { get; set; }

    public static QualitySettings Of(World world) => world.Feature<QualitySettings>();
}
