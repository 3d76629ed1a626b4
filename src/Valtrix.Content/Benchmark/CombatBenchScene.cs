using System.Numerics;
using Valtrix.Content.Templates;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Content.Benchmark;

/// <summary>
/// A firefight to measure: 200 crates and drums on a yard (three in four light enough to be thrown),
/// 40 bullets kept in flight and five explosions a second among them, all from the game's pool.
/// </summary>
public static class CombatBenchScene
{
    public const int Props = 200;
    public const int Projectiles = 40;
    public const int ExplosionsPerSecond = 5;

    public static CombatBenchDriver Build(World world)
    {
        var ground = new SceneObject("Yard", world);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });

        var templates = new SceneObject("Templates", world);
        templates.SetActive(false);
        var pool = new SceneObject("ObjectPool", world).AddComponent<ObjectPooler>(p => EffectTemplates.Build(world, templates.Transform, p));

        var rng = new SeededRandom(11);
        for (int i = 0; i < Props; i++)
        {
            var o = new SceneObject("Prop" + i, world) { Layer = SceneContract.GameLayers.MidRangeIndex };
            o.Transform.Position = new Vector3((i % 20 - 10) * 2.2f, 0.25f + rng.Range(0f, 0.1f), (i / 20 - 5) * 2.2f);
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            o.AddComponent(new Rigidbody { Mass = i % 4 == 0 ? 60f : 2f });
        }
        return new SceneObject("Driver", world).AddComponent<CombatBenchDriver>(d => d.pool = pool);
    }
}

/// <summary>Keeps the bullets flying and sets off the explosions on a fixed beat.</summary>
public sealed class CombatBenchDriver : Behaviour
{
    public ObjectPooler? pool;
    public int bullets = CombatBenchScene.Projectiles;
    public int blasts = CombatBenchScene.ExplosionsPerSecond;
    [NonSerialized] private int _frame;
    [NonSerialized] private readonly SeededRandom _rng = new(3);

    protected override void OnUpdate()
    {
        if (pool == null) return;
        _frame++;
        int flying = 0;
        var all = pool.pooledObjects;
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveSelf && all[i].Name == SceneContract.Pooled.AttackEnemy) flying++;
        for (; flying < bullets; flying++)
        {
            var b = pool.GetPooledObject(SceneContract.Pooled.AttackEnemy);
            if (b == null) break;
            var from = new Vector3(_rng.Range(-25f, 25f), 1.2f, -30f);
            b.Transform.SetPositionAndRotation(from, QuaternionX.Euler(_rng.Range(-8f, 2f), _rng.Range(-30f, 30f), 0f));
            b.SetActive(true);
        }
        // At 50 frames a second, one blast every ten frames.
        if (blasts <= 0 || _frame % (50 / blasts) != 0) return;
        var e = pool.GetPooledObject(SceneContract.Pooled.SmallExplosion);
        if (e == null) return;
        e.Transform.Position = new Vector3(_rng.Range(-20f, 20f), 0.5f, _rng.Range(-10f, 10f));
        e.SetActive(true);
    }
}
