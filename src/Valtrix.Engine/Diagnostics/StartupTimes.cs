using System.Diagnostics;
using System.Globalization;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// How long the steps of getting to the first picture took (scene build, navigation bake, first
/// frame ...), recorded by whoever does them and printed after a run. The latest time of a step wins.
/// </summary>
public sealed class StartupTimes
{
    public const string SceneBuild = "scene build";
    public const string NavigationBake = "navigation bake";
    public const string FirstFrame = "first frame";

    private readonly List<(string Step, double Ms)> _steps = new();

    public IReadOnlyList<(string Step, double Ms)> Steps => _steps;

    public void Record(string step, double ms)
    {
        int i = _steps.FindIndex(s => s.Step == step);
        if (i >= 0) _steps[i] = (step, ms);
        else _steps.Add((step, ms));
    }

    /// <summary>Runs <paramref name="work"/> and records its wall time under <paramref name="step"/>.</summary>
    public T Time<T>(string step, Func<T> work)
    {
        long start = Stopwatch.GetTimestamp();
        var result = work();
        Record(step, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result;
    }

    /// <summary>"start-up: scene build 812 ms, navigation bake 95 ms, first frame 140 ms".</summary>
    public string Describe()
    {
        if (_steps.Count == 0) return "start-up: nothing recorded";
        var c = CultureInfo.InvariantCulture;
        return "start-up: " + string.Join(", ", _steps.Select(s => string.Format(c, "{0} {1:F0} ms", s.Step, s.Ms)));
    }

    public static StartupTimes Of(World world) => world.Feature<StartupTimes>();
}
