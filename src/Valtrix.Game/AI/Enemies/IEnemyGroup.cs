namespace Valtrix.Game.AI.Enemies;

/// <summary>The enemies of one quest or one street gang: hurting one turns them all on the player.</summary>
public interface IEnemyGroup
{
    void PlayerAttacked();
}
