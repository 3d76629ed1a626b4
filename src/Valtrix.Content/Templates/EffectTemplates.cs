using System.Numerics;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.Templates;

/// <summary>
/// The pooled short-lived objects: effects, projectiles and dropped cash. Each template is an
/// inactive object named as the pool's callers expect (copies get "(Clone)"); effects carry
/// <see cref="DeactivateTimed"/> so they return to the pool by themselves, projectiles and
/// pickups return themselves.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Template name, copies made up front, whether the pool may grow, seconds shown (0: the owner returns it), fallback look.</summary>
    public static readonly IReadOnlyList<(string Name, int Amount, bool Expand, float Lifetime, Color Colour, float Size)> Table = new[]
    {
        ("PickCash", 10, true, 0f, new Color(0.2f, 0.75f, 0.3f), 0.4f),
        ("Attack_Enemy", 20, true, 0f, new Color(1f, 0.85f, 0.3f), 0.12f),
        ("Prtcl_Blood", 10, true, 1f, new Color(0.6f, 0.02f, 0.02f), 0.35f),
        ("Prtcl_Bullethit", 15, true, 0.8f, new Color(0.7f, 0.65f, 0.55f), 0.2f),
        ("Prtcl_BulletMetalhit", 10, true, 0.6f, new Color(1f, 0.8f, 0.4f), 0.2f),
        ("SmallSplash", 6, true, 1.5f, new Color(0.75f, 0.88f, 1f, 0.8f), 0.8f),
        ("BigSplash", 3, true, 2f, new Color(0.75f, 0.88f, 1f, 0.8f), 2.5f),
        ("SmallExplosion", 5, true, 2.5f, new Color(1f, 0.55f, 0.1f), 2f),
        ("BigExplosion", 3, true, 3f, new Color(1f, 0.45f, 0.05f), 5f),
        ("MediumFlames", 3, true, 12f, new Color(1f, 0.35f, 0.05f), 1.6f),
        (ProjectileTemplates.Grenade, 4, true, 0f, new Color(0.25f, 0.3f, 0.2f), 0.2f),
        (ProjectileTemplates.HelicopterRocket, 6, true, 0f, new Color(0.8f, 0.8f, 0.8f), 0.3f),
        (ProjectileTemplates.Rocket, 4, true, 0f, new Color(0.8f, 0.8f, 0.8f), 0.3f),
        (ProjectileTemplates.TankShell, 4, true, 0f, new Color(0.72f, 0.6f, 0.25f), 0.2f),
        ("WaterShower_hydrant", 3, true, 8f, new Color(0.75f, 0.88f, 1f, 0.8f), 1.2f),
    };

    /// <summary>Builds every template under <paramref name="parent"/> (inactive) and fills the pool's items.</summary>
    public static void Build(World world, Transform parent, ObjectPooler pool)
    {
        foreach (var (name, amount, expand, lifetime, colour, size) in Table)
        {
            var t = new SceneObject(name, world);
            t.Transform.SetParent(parent);
            if (!ProjectileTemplates.Dress(world, t, name) && !EffectLooks.Dress(world, t, name)) Plain(world, t, name, colour, size);
            if (lifetime > 0f) t.AddComponent<DeactivateTimed>(d => d.timer = lifetime);
            t.SetActive(false);
            pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = t, amountToPool = amount, shouldExpand = expand });
        }
    }

    // A template with no look of its own yet: a small glowing cube so it is seen.
    private static void Plain(World world, SceneObject t, string name, Color colour, float size)
    {
        var look = new SceneObject("Visual", world);
        look.Transform.SetParent(t.Transform);
        look.Transform.LocalScale = new Vector3(size);
        look.AddComponent(new MeshRenderer { Mesh = CubeMesh(), Material = new Material(colour) { Name = name, Emission = colour * 0.6f }, CastShadows = false });
    }

    private static Mesh? _cube;

    /// <summary>A unit cube centred on its origin.</summary>
    public static Mesh CubeMesh()
    {
        if (_cube != null) return _cube;
        var b = new City.MeshBuilder("Cube");
        b.Box(new Vector3(-0.5f), new Vector3(0.5f), Color.White, bottom: true);
        return _cube = b.Build()[0];
    }
}
