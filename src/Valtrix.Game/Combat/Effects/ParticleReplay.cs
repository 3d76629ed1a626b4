using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Combat.Effects;

/// <summary>
/// Pooled effects are shown again and again: every activation clears what is left of the last
/// showing and plays the object's particle systems from the start.
/// </summary>
public sealed class ParticleReplay : Behaviour
{
    [NonSerialized] private ParticleSystem[]? _systems;

    protected override void OnEnable()
    {
        _systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        for (int i = 0; i < _systems.Length; i++)
        {
            _systems[i].Stop(clear: true);
            _systems[i].Play();
        }
    }
}
