/*
 * Caches which behaviours on the animator's object take root motion or the IK pass, rescanning the
 * components only when their count differs from the last scan. RefreshReceivers fills both lists,
 * so it has to run before they are read.
 */
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Animation;

public sealed partial class Animator
{
    [NonSerialized] internal readonly List<Behaviour> MoveReceivers = new();
    [NonSerialized] internal readonly List<Behaviour> IKReceivers = new();
    /// <summary>
    /// No list has a count of -1, so the first call always scans.
    /// </summary>
    [NonSerialized] private int _receiverComponentCount = -1;

    /// <summary>Behaviours on this object that take root motion or run the IK pass themselves.</summary>
    internal void RefreshReceivers(List<Behaviour> scratch)
    {
        var comps = Object.Components;
        if (comps.Count == _receiverComponentCount) return;
        _receiverComponentCount = comps.Count;
        MoveReceivers.Clear();
        IKReceivers.Clear();
        scratch.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (b.TypeInfo.AnimatorMove) MoveReceivers.Add(b);
            if (b.TypeInfo.AnimatorIK) IKReceivers.Add(b);
        }
    }
}
