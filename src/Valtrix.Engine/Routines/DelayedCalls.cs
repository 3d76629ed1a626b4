using System.Collections;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Routines;

/// <summary>The iterators behind delayed and repeating calls.</summary>
internal static class DelayedCalls
{
    public static IEnumerator After(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>Keeps to a fixed schedule (start + n × interval) so calls do not drift by a frame each time.</summary>
    public static IEnumerator Repeating(Action action, float delay, float interval)
    {
        var time = World.Current.Time;
        var wait = new WaitUntilScaledTime { At = time.TimeSinceStart + MathF.Max(delay, 0f) };
        if (delay > 0f) yield return wait;
        while (true)
        {
            action();
            if (interval <= 0f) { yield return null; continue; }
            wait.At += interval;
            if (wait.At < time.TimeSinceStart) wait.At = time.TimeSinceStart; // after a pause, do not fire a burst
            yield return wait;
        }
    }
}
