/*
 * Fires pooled enemy bullets at the player and at a wall, and knocks a car into a hydrant, to pin
 * down who gets hurt and what stays active. The tests place boxes through the combat fixture, let
 * its world run for a while, then read active flags, pool contents, velocity and the static player
 * health. Because that health is static, the bullet tests set it to 100 before they fire.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Combat.Destructibles;
using Valtrix.Game.Combat.Projectiles;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class ProjectileAndPropTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Position, aim and damage are written before the bullet is activated, so its first frame
    /// already has them. The two points must differ, because normalizing a zero vector gives NaN.
    /// </summary>
    private SceneObject Fire(Vector3 from, Vector3 towards, float damage)
    {
        var bullet = _f.Pool.GetPooledObject(SceneContract.Pooled.AttackEnemy)!;
        bullet.Transform.SetPositionAndRotation(from, QuaternionX.LookRotation(Vector3.Normalize(towards - from)));
        bullet.GetComponent<EnemyProjectile>()!.damage = damage;
        bullet.SetActive(true);
        return bullet;
    }

    [Fact]
    public void An_npc_bullet_passes_through_other_npcs_and_hurts_the_player()
    {
        GameManager.Health = 100f;
        var player = _f.PlayerObject.Transform.Position + new Vector3(0f, 1f, 0f);
        // The gangster stands 4 units from the player on the line of a bullet that starts 8 units
        // away, so the shot must cross him first.
        _f.Box("Gangster", player + new Vector3(0f, 0f, 4f), new Vector3(0.6f, 1.8f, 0.6f), SceneContract.GameTags.Enemy, layer: SceneContract.GameLayers.HumanIndex);
        var bullet = Fire(player + new Vector3(0f, 0f, 8f), player, 15f);
        _f.Test.RunFor(1f);
        // 100 - 15 = 85, so the bullet's damage landed exactly once.
        Assert.Equal(85f, GameManager.Health);
        Assert.False(bullet.ActiveSelf);
    }

    [Fact]
    public void An_npc_bullet_that_hits_a_wall_is_gone()
    {
        GameManager.Health = 100f;
        var wall = _f.Box("Wall", new Vector3(30f, 1f, 5f), new Vector3(4f, 3f, 0.3f));
        var bullet = Fire(new Vector3(30f, 1f, 0f), wall.Transform.Position, 15f);
        _f.Test.RunFor(0.5f);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(100f, GameManager.Health);
    }

    [Fact]
    public void A_car_knocking_a_hydrant_starts_one_fountain_and_a_second_car_adds_nothing()
    {
        var hydrant = _f.Box("Hydrant", new Vector3(-20f, 0.4f, 20f), new Vector3(0.3f, 0.8f, 0.3f), SceneContract.GameTags.DynamicObject);
        var loose = hydrant.AddComponent<DynamicObject>(d => d.isHydrant = true);
        var car = _f.Box("Car", new Vector3(-20f, 0.6f, 17f), new Vector3(1.8f, 1.2f, 4f), SceneContract.GameTags.Vehicle);
        // The handler is not public, so reflection calls it directly. Passing the same collider
        // twice stands for a repeated contact, and the fountain count must stay at one.
        var enter = typeof(DynamicObject).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        enter.Invoke(loose, new object[] { car.GetComponent<Collider>()! });
        enter.Invoke(loose, new object[] { car.GetComponent<Collider>()! });
        Assert.True(loose.gotHit);
        Assert.Single(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.HydrantShower && o.ActiveSelf);
        _f.Test.Step(3);
        // The car is at z 17 and the hydrant at z 20, so a push away from the car points along +Z.
        Assert.True(hydrant.GetComponent<Rigidbody>()!.Velocity.Z > 0.1f);
    }
}
