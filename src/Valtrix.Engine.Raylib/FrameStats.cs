namespace Valtrix.Engine.Raylib;

/// <summary>Per-frame work times in milliseconds, without the wait for the frame-rate target.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public int Count => _ms.Count;

    public void Add(double ms)
    {
        // Long runs keep the most recent window only.
        if (_ms.Count == 100_000) _ms.RemoveRange(0, 50_000);
        _ms.Add(ms);
    }

    public double Median => Percentile(0.5);

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>The same, skipping the first frames (shader compile, first uploads).</summary>
    public double MedianAfterWarmup(int warmup)
    {
        if (_ms.Count <= warmup) return Median;
        var rest = _ms.Skip(warmup).ToArray();
        Array.Sort(rest);
        return rest[rest.Length / 2];
    }
}
