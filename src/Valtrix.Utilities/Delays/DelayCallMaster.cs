using System.Collections;
using Valtrix.Engine.Routines;

namespace Valtrix.Utilities.Delays;

/// <summary>
/// Factories for frame-driven routines. The caller runs the result with StartRoutine and may stop
/// it like any other routine. Every repeating form calls first and waits afterwards.
/// </summary>
public static class DelayCallMaster
{
    /// <summary>Waits <paramref name="time"/> seconds, then runs <paramref name="OnComplete"/> once.</summary>
    public static IEnumerator WaitAndDoIE(float time, Action? OnComplete, bool isUsingUnscaleTime = false)
    {
        yield return Wait(time, isUsingUnscaleTime);
        OnComplete?.Invoke();
    }

    /// <summary>Forever: runs the action with the call index (0, 1, 2 ...), then waits.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        // One wait object per routine: the loop itself allocates nothing.
        var wait = Wait(timeRate, isUsingUnscaleTime);
        for (int index = 0; ; index++)
        {
            action?.Invoke(index);
            yield return wait;
        }
    }

    /// <summary>Forever: runs the action, then waits.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action? action, bool isUsingUnscaleTime = false)
    {
        var wait = Wait(timeRate, isUsingUnscaleTime);
        while (true)
        {
            action?.Invoke();
            yield return wait;
        }
    }

    /// <summary>Runs the action with indices 0 .. callTimes-1, waiting after each; ends after the last wait.</summary>
    public static IEnumerator RepeatCall(float timeRate, int callTimes, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        var wait = Wait(timeRate, isUsingUnscaleTime);
        for (int index = 0; index < callTimes; index++)
        {
            action?.Invoke(index);
            yield return wait;
        }
    }

    /// <summary>Runs the action once at the end of the current frame, after drawing.</summary>
    public static IEnumerator WaitForEndOfFrame(Action? action)
    {
        yield return Engine.Routines.WaitForEndOfFrame.Instance;
        action?.Invoke();
    }

    /// <summary>Lets <paramref name="frame"/> frames pass, then runs the action; 0 or less runs it in the first step.</summary>
    public static IEnumerator WaitForFrame(Action? action, int frame)
    {
        for (int i = 0; i < frame; i++) yield return null;
        action?.Invoke();
    }

    private static YieldInstruction Wait(float seconds, bool unscaled)
        => unscaled ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
}
