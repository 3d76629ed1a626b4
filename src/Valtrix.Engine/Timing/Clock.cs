using System.Diagnostics;

namespace Valtrix.Engine.Timing;

/// <summary>The one source of real time. Tests inject a manual clock and set time instead of waiting.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Seconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}
