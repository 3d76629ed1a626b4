using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>Keeps its object turned toward its target.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        if (target != null && !target.Object.IsDestroyed) Transform.LookAt(target.Position);
    }
}
