using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.Templates;

/// <summary>
/// The pooled short-lived objects: effects, projectiles and dropped cash. Each template is an
/// inactive object named as the pool's callers expect (copies get "(Clone)"), and the effects
/// carry <see cref="DeactivateTimed"/> so they return to the pool by themselves.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Template name, copies made up front, whether the pool may grow, seconds shown (0: the owner returns it).</summary>
    public static readonly IReadOnlyList<(string Name, int Amount, bool Expand, float Lifetime, Color Colour, float Size)> Table = new[]
    {
        ("PickCash", 10, true, 30f, new Color(0.2f, 0.75f, 0.3f), 0.4f),
        ("Attack_Enemy", 20, true, 3f, new Color(1f, 0.85f, 0.3f), 0.12f),
        ("Prtcl_Blood", 10, true, 1f, new Color(0.6f, 0.02f, 0.02f), 0.35f),
        ("Prtcl_Bullethit", 15, true, 0.6f, new Color(0.7f, 0.65f, 0.55f), 0.2f),
        ("Prtcl_BulletMetalhit", 10, true, 0.6f, new Color(1f, 0.8f, 0.4f), 0.2f),
        ("SmallSplash", 6, true, 1.2f, new Color(0.75f, 0.88f, 1f, 0.8f), 0.8f),
        ("BigSplash", 3, true, 2f, new Color(0.75f, 0.88f, 1f, 0.8f), 2.5f),
        ("SmallExplosion", 4, true, 2f, new Color(1f, 0.55f, 0.1f), 2f),
        ("BigExplosion", 3, true, 3f, new Color(1f, 0.45f, 0.05f), 5f),
        ("MediumFlames", 3, true, 12f, new Color(1f, 0.35f, 0.05f), 1.6f),
        ("Throwable_Grenade", 4, true, 0f, new Color(0.25f, 0.3f, 0.2f), 0.2f),
        ("Bullet (Rocket)", 6, true, 0f, new Color(0.8f, 0.8f, 0.8f), 0.3f),
        ("WaterShower_hydrant", 2, true, 8f, new Color(0.75f, 0.88f, 1f, 0.8f), 1.2f),
    };

    private static readonly HashSet<string> Explosions = new() { "SmallExplosion", "BigExplosion" };

    /// <summary>Builds every template under <paramref name="parent"/> (inactive) and fills the pool's items.</summary>
    public static void Build(World world, Transform parent, ObjectPooler pool)
    {
        var cube = CubeMesh();
        foreach (var (name, amount, expand, lifetime, colour, size) in Table)
        {
            var t = new SceneObject(name, world);
            t.Transform.SetParent(parent);
            var look = new SceneObject("Visual", world);
            look.Transform.SetParent(t.Transform);
            look.Transform.LocalScale = new Vector3(size);
            look.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material(colour) { Name = name, Emission = colour * 0.6f }, CastShadows = false });
            if (lifetime > 0f) t.AddComponent<DeactivateTimed>(d => d.timer = lifetime);
            if (Explosions.Contains(name))
            {
                // The volume that hurts and pushes what is caught in the blast.
                var blast = new SceneObject("Blast", world) { Tag = SceneContract.GameTags.ExplosionTag, Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
                blast.Transform.SetParent(t.Transform);
            }
            if (name == "MediumFlames") t.Tag = SceneContract.GameTags.Fire;
            t.SetActive(false);
            pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = t, amountToPool = amount, shouldExpand = expand });
        }
    }

    /// <summary>A unit cube centred on its origin.</summary>
    public static Mesh CubeMesh()
    {
        var b = new City.MeshBuilder("Cube");
        b.Box(new Vector3(-0.5f), new Vector3(0.5f), Color.White, bottom: true);
        return b.Build()[0];
    }
}
