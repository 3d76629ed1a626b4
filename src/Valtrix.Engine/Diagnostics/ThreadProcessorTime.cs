using System.Globalization;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// Processor time the calling thread has used, where the system tells it (Linux). On a shared
/// machine the main thread's own time is the steadiest measure of a frame's critical path: time
/// spent waiting for a core does not count, where it stretches the wall clock.
/// </summary>
public static class ThreadProcessorTime
{
    // The kernel reports thread times in these ticks a second, whatever the hardware.
    private const double TicksPerSecond = 100.0;

    /// <summary>User and system time of the calling thread, or null where it cannot be read.</summary>
    public static TimeSpan? Current()
    {
        try
        {
            return Parse(File.ReadAllText("/proc/thread-self/stat"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Reads the user and system ticks out of a thread's stat line; null if it does not look like one.</summary>
    public static TimeSpan? Parse(string stat)
    {
        // The name in brackets may hold spaces and brackets of its own: fields are counted after the last one.
        int close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name come state (field 3) ... utime (14) and stime (15).
        if (fields.Length < 13) return null;
        if (!long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out long user)
            || !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out long system)) return null;
        return TimeSpan.FromSeconds((user + system) / TicksPerSecond);
    }
}
