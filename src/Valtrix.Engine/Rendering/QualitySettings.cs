using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>One named set of drawing trade-offs.</summary>
public sealed record QualityLevel(string Name, float DrawDistance, int MaxParticles, bool Fog, int PointLights);

/// <summary>Quality levels by name; the host reads the current one each frame.</summary>
public sealed class QualitySettings
{
    private int _level = 2;

    public IReadOnlyList<QualityLevel> Levels { get; } = new QualityLevel[]
    {
        new("Low", 150f, 200, false, 0),
        new("Medium", 300f, 600, true, 2),
        new("High", 600f, 1500, true, 4),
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

    public static QualitySettings Of(World world) => world.Feature<QualitySettings>();
}
