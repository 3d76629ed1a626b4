using System.Collections;
using Valtrix.Engine;

namespace Valtrix.Game.Core;

/// <summary>Turns its object off <see cref="timer"/> seconds after every activation; pooled effects return this way.</summary>
public sealed class DeactivateTimed : Behaviour
{
    public float timer = 1f;

    protected override void OnEnable() => StartRoutine(DeactivateLater());

    private IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(timer);
        Object.SetActive(false);
    }
}
