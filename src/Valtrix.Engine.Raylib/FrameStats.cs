namespace Valtrix.Engine.Raylib;

/// <summary>Per-frame work times in milliseconds, without the wait for the frame-rate target.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);
    private readonly List<long> _bytes = new(4096);

    public int Count => _ms.Count;

    public void Add(double ms, long bytesAllocated = 0)
    {
        // Long runs keep the most recent window only.
        if (_ms.Count == 100_000)
        {
            _ms.RemoveRange(0, 50_000);
            _bytes.RemoveRange(0, 50_000);
        }
        _ms.Add(ms);
        _bytes.Add(bytesAllocated);
    }

    /// <summary>Median managed bytes allocated per frame after the warm-up frames.</summary>
    public long MedianBytesAfterWarmup(int warmup)
    {
        if (_bytes.Count == 0) return 0;
        var rest = _bytes.Skip(Math.Min(warmup, _bytes.Count - 1)).ToArray();
        Array.Sort(rest);
        return rest[rest.Length / 2];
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
