/*
 * States that EnemyController steps through; it treats DIE as final.
 */
namespace Valtrix.Game.AI.Enemies;

public enum EnemyState { IDLE = 0, MOVE = 1, ATTACK = 2, DIE = 3 }
