using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Routines;

/// <summary>
/// Runs iterator routines. A routine runs to its first yield when started, then resumes in the
/// phase its yield asks for. Waiting costs one check per frame and allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineHandle> _routines = new();
    private bool _holes;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    internal RoutineHandle Start(Behaviour? owner, IEnumerator routine, RoutineKind kind)
    {
        var h = new RoutineHandle(owner, kind);
        if (owner != null && kind == RoutineKind.Normal && !owner.Object.ActiveInHierarchy)
        {
            DebugLog.LogWarning($"Routine not started: '{owner.Object.Name}' is inactive.");
            h.IsRunning = false;
            return h;
        }
        h.Stack.Add(routine);
        _routines.Add(h);
        Step(h);
        return h;
    }

    /// <summary>Starts a routine that belongs to no behaviour; only its handle or <see cref="StopAll"/> stops it.</summary>
    public RoutineHandle StartGlobal(IEnumerator routine) => Start(null, routine, RoutineKind.Normal);

    public void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.Stack.Clear();
        _holes = true;
    }

    internal void StopOwnedBy(Behaviour owner, RoutineKind kind)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var h = _routines[i];
            if (h.IsRunning && h.Owner == owner && h.Kind == kind) Stop(h);
        }
    }

    internal bool HasOwnedBy(Behaviour owner, RoutineKind kind)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var h = _routines[i];
            if (h.IsRunning && h.Owner == owner && h.Kind == kind) return true;
        }
        return false;
    }

    public void StopAll()
    {
        for (int i = 0; i < _routines.Count; i++) Stop(_routines[i]);
    }

    internal void Resume(RoutinePhase phase)
    {
        var time = _world.Time;
        int frame = time.FrameCount;
        // Routines started during this pass are appended and checked too; they already
        // ran to their first yield, and their wait stamps keep them from running twice.
        for (int i = 0; i < _routines.Count; i++)
        {
            var h = _routines[i];
            if (!h.IsRunning) continue;
            bool ready = h.Wait switch
            {
                RoutineWait.NextFrame => phase == RoutinePhase.Frame && h.WaitFrame < frame,
                RoutineWait.ScaledTime => phase == RoutinePhase.Frame && time.TimeSinceStart >= h.WaitUntilTime,
                RoutineWait.RealTime => phase == RoutinePhase.Frame && time.UnscaledTime >= h.WaitUntilTime,
                RoutineWait.EndOfFrame => phase == RoutinePhase.EndOfFrame,
                RoutineWait.FixedStep => phase == RoutinePhase.FixedStep,
                RoutineWait.Condition => phase == RoutinePhase.Frame && h.WaitFrame < frame && ConditionMet(h),
                RoutineWait.Other => phase == RoutinePhase.Frame && !h.WaitOn!.IsRunning,
                _ => false,
            };
            if (!ready) continue;
            if (!AllocationBlame.Enabled) { Step(h); continue; }
            AllocationBlame.Enter();
            Step(h);
            AllocationBlame.Exit((object?)h.Owner?.GetType() ?? "routine");
        }
    }

    /// <summary>A wait condition is routine code too: when it throws, only its routine stops.</summary>
    private bool ConditionMet(RoutineHandle h)
    {
        try
        {
            return h.Condition!() == h.ConditionValue;
        }
        catch (Exception e)
        {
            DebugLog.LogError($"Routine of '{(h.Owner?.IsAttached == true ? h.Owner.Object.Name : "?")}' failed in its wait condition: {e}");
            Stop(h);
            if (World.HasCurrent && World.Current.RethrowComponentExceptions) throw;
            return false;
        }
    }

    private void Step(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                DebugLog.LogError($"Routine of '{(h.Owner?.IsAttached == true ? h.Owner.Object.Name : "?")}' failed: {e}");
                Stop(h);
                if (World.HasCurrent && World.Current.RethrowComponentExceptions) throw;
                return;
            }
            if (!h.IsRunning) return; // it stopped itself
            if (!more)
            {
                h.Stack.RemoveAt(h.Stack.Count - 1);
                if (h.Stack.Count == 0) { Stop(h); return; }
                continue; // the parent resumes at once
            }
            if (SetWait(h, top.Current)) return;
        }
    }

    /// <summary>Reads what the routine yielded. Returns false when it is a nested iterator to run now.</summary>
    private bool SetWait(RoutineHandle h, object? yielded)
    {
        var time = _world.Time;
        h.Condition = null;
        h.WaitOn = null;
        switch (yielded)
        {
            case null:
                h.Wait = RoutineWait.NextFrame;
                // Between frames, "the next frame" is the one about to run.
                h.WaitFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
                return true;
            case WaitForSeconds w:
                h.Wait = RoutineWait.ScaledTime;
                h.WaitUntilTime = time.TimeSinceStart + w.Seconds - TimeTolerance;
                return true;
            case WaitUntilScaledTime at:
                h.Wait = RoutineWait.ScaledTime;
                h.WaitUntilTime = at.At - TimeTolerance;
                return true;
            case WaitForSecondsRealtime r:
                h.Wait = RoutineWait.RealTime;
                h.WaitUntilTime = time.UnscaledTime + r.Seconds - TimeTolerance;
                return true;
            case WaitForEndOfFrame:
                h.Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                h.Wait = RoutineWait.FixedStep;
                return true;
            case WaitUntil u:
                h.Wait = RoutineWait.Condition;
                h.Condition = u.Condition;
                h.ConditionValue = true;
                h.WaitFrame = time.FrameCount - 1; // may resume this very frame
                return true;
            case WaitWhile ww:
                h.Wait = RoutineWait.Condition;
                h.Condition = ww.Condition;
                h.ConditionValue = false;
                h.WaitFrame = time.FrameCount - 1;
                return true;
            case RoutineHandle other:
                h.Wait = RoutineWait.Other;
                h.WaitOn = other;
                return true;
            case IEnumerator nested:
                h.Stack.Add(nested);
                return false;
            default:
                // Anything else counts as "wait one frame", like a bare yield.
                h.Wait = RoutineWait.NextFrame;
                h.WaitFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
                return true;
        }
    }

    // Frame times are sums of float deltas; without slack a wait of exactly N frames can slip by one.
    private const double TimeTolerance = 1e-5;

    internal void Compact()
    {
        if (!_holes) return;
        _routines.RemoveAll(static h => !h.IsRunning);
        _holes = false;
    }
}
