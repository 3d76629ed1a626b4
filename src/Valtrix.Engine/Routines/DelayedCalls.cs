using System.Collections;

namespace Valtrix.Engine;

/// <summary>The iterators behind delayed and repeating calls.</summary>
internal static class DelayedCalls
{
    public static IEnumerator After(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    public static IEnumerator Repeating(Action action, float delay, float interval)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(MathF.Max(interval, 0f));
        while (true)
        {
            action();
            yield return interval > 0f ? wait : null;
        }
    }
}
