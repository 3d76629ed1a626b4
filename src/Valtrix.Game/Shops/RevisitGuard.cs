using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Game.Shops;

/// <summary>
/// Tells a new visit to a shop's trigger from the same one: a body that stands still falls asleep
/// and, waking, is reported entering the trigger again although it never left (no exit between). A menu or dialog
/// that opened for a player therefore opens again only once the player has stepped away from
/// where it opened.
/// </summary>
public struct RevisitGuard
{
    public const float StepAway = 0.6f;

    private Transform? _who;
    private Vector3 _at;

    public readonly bool Armed => _who != null;

    public void Arm(Transform who)
    {
        _who = who;
        _at = who.Position;
    }

    /// <summary>Call every frame while armed (cheap): the guard lets go once the player has walked off.</summary>
    public void Track()
    {
        if (_who == null) return;
        if (_who.Object.IsDestroyed || Vector3.DistanceSquared(_who.Position, _at) > StepAway * StepAway) _who = null;
    }

    /// <summary>True when this entry is the same visit still going on.</summary>
    public bool Holds(Transform who)
    {
        Track();
        return _who == who;
    }
}
