/*
 * Supplies local time, either from the system clock or from one that moves only when Now is set or
 * Advance is called.
 */
namespace Valtrix.Platform.Lifecycle;

/// <summary>Local calendar time; tests use a manual one.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now) => Now = now;
    public DateTime Now { get; set; }
    /// <summary>
    /// A negative span moves the clock back.
    /// </summary>
    public void Advance(TimeSpan by) => Now += by;
}
