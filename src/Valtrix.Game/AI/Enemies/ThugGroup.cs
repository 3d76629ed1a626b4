using Valtrix.Engine.Core;

namespace Valtrix.Game.AI.Enemies;

/// <summary>A street gang with no quest: its members stand together and fight together.</summary>
public sealed class ThugGroup : Behaviour, IEnemyGroup
{
    public List<EnemyController> members = new();

    public void PlayerAttacked()
    {
        var player = Core.GameManager.instance?.player;
        if (player == null) return;
        foreach (var m in members)
            if (m.IsAlive() && m.state != EnemyState.DIE) m.SetTarget(player.Object);
    }
}
