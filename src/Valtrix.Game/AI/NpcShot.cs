using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Combat.Projectiles;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI;

/// <summary>The shot every armed NPC fires at the player: a pooled enemy projectile from the muzzle.</summary>
public static class NpcShot
{
    /// <summary>On foot the shot goes for the chest; in a car for the car itself.</summary>
    public const float ChestHeight = 1.5f;

    public static Vector3 AimPoint(Vector3 target) => target + (GameManager.inCar ? Vector3.Zero : Vector3.UnitY * ChestHeight);

    /// <summary>
    /// Turns <paramref name="shooter"/> toward <paramref name="aim"/> on the ground plane and sends a
    /// projectile from <paramref name="muzzle"/> at it. False (and no sound) when the pool has none free.
    /// </summary>
    public static bool Fire(Transform shooter, Vector3 muzzle, Vector3 aim, float damage, AudioSource? sound)
    {
        var shot = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.AttackEnemy);
        if (shot == null) return false;
        var projectile = shot.GetComponent<EnemyProjectile>();
        if (projectile != null) projectile.damage = damage;
        sound?.Play();
        Face(shooter, aim - shooter.Position);
        shot.Transform.Position = muzzle;
        var look = aim - muzzle;
        if (look.LengthSquared() > 1e-6f) shot.Transform.Rotation = QuaternionX.LookRotation(Vector3.Normalize(look));
        shot.SetActive(true);
        return true;
    }

    /// <summary>Turns <paramref name="body"/> to face along <paramref name="direction"/>, kept upright.</summary>
    public static void Face(Transform body, Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        body.Rotation = QuaternionX.LookRotation(Vector3.Normalize(direction));
    }
}
