using Valtrix.Engine.Core;

namespace Valtrix.Engine.Routines;

/// <summary>A running routine; stop it through its owner or yield it to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Behaviour? owner, RoutineKind kind)
    {
        Owner = owner;
        Kind = kind;
    }

    public Behaviour? Owner { get; }
    internal RoutineKind Kind { get; }
    public bool IsRunning { get; internal set; } = true;

    // Nested routines run on the same handle: the innermost iterator is at the top.
    internal readonly List<System.Collections.IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal RoutineHandle? WaitOn;
}

internal enum RoutineKind { Normal, DelayedCall }

internal enum RoutineWait { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Condition, Other }

internal enum RoutinePhase { Frame, EndOfFrame, FixedStep }
