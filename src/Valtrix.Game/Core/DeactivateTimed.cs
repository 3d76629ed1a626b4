using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Core;

/// <summary>Turns its object off <see cref="timer"/> seconds after every activation; pooled effects return this way.</summary>
public sealed class DeactivateTimed : Behaviour
{
    public float timer = 1f;

    // Pooled effects turn on with every shot: the wait is made once, not per activation.
    [NonSerialized] private WaitForSeconds? _wait;

    protected override void OnEnable() => StartRoutine(DeactivateLater());

    private IEnumerator DeactivateLater()
    {
        if (_wait == null || _wait.Seconds != timer) _wait = new WaitForSeconds(timer);
        yield return _wait;
        Object.SetActive(false);
    }
}
