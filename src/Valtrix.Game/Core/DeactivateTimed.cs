using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

/// <summary>Turns its object off <see cref="timer"/> seconds after every activation; pooled effects return this way.</summary>
public sealed class DeactivateTimed : Behaviour
{
    public float timer = 1f;

    // A countdown, not a routine: pooled effects turn on with every shot, and a routine would
    // allocate its iterator each time.
    [NonSerialized] private float _left;

    protected override void OnEnable() => _left = timer;

    protected override void OnUpdate()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f) Object.SetActive(false);
    }
}
