using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>Keeps its object on its target's position.</summary>
public sealed class FallowTarget : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        if (target != null && !target.Object.IsDestroyed) Transform.Position = target.Position;
    }
}
