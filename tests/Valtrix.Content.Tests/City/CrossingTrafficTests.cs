using System.Globalization;
using Valtrix.TestKit;
using Xunit;
using Xunit.Abstractions;

namespace Valtrix.Content.Tests.City;

/// <summary>
/// The traffic a new player sees from the start: cars come through the crossing beside him and
/// few stand stuck. VALTRIX_TRAFFIC_SEEDS (comma-separated) and VALTRIX_TRAFFIC_SECONDS change
/// the runs taken; each run's figures and its stuck cars' traces go to the test output
/// (VALTRIX_TRAFFIC_HISTORY=1 adds each stuck car's last minute and a half).
/// </summary>
public sealed class CrossingTrafficTests
{
    private readonly ITestOutputHelper _out;
    public CrossingTrafficTests(ITestOutputHelper output) => _out = output;

    private static int[] Seeds() =>
        (Environment.GetEnvironmentVariable("VALTRIX_TRAFFIC_SEEDS") ?? "1,2,3")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    private static float Seconds() =>
        float.TryParse(Environment.GetEnvironmentVariable("VALTRIX_TRAFFIC_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 180f;

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Traffic_comes_through_the_crossing_by_the_start_and_seldom_sticks()
    {
        var runs = new List<CrossingTrafficCount>();
        foreach (int seed in Seeds())
        {
            var run = CrossingTrafficCount.Run(seed, Seconds());
            runs.Add(run);
            _out.WriteLine(run.ToString());
            foreach (var t in run.Traces) _out.WriteLine("  stuck: " + t);
        }
        double through = Median(runs.Select(r => (double)r.Through));
        double stuck = Median(runs.Select(r => r.StuckShare));
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "median: {0} cars through, stuck {1:P1}", through, stuck));
        // Seeds 1-3 gave 8 cars through and 0 % stuck (medians); before the crossing's faults were
        // mended, 8 and 13 %, with whole runs of 3 cars.
        Assert.True(through >= 6, $"median {through} cars through the crossing");
        Assert.True(stuck < 0.03, $"median {stuck:P1} of the traffic's time stuck");
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
    }
}
