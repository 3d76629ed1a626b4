using System.Numerics;
using Valtrix.Content.Props;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.City;

/// <summary>
/// Where the combat content stands: a first cluster a few steps up the sidewalk from the player's
/// start (pistol ammunition, a hydrant, crates, a bin and a barrel, health and cash, then one pickup
/// for every other weapon), and loose props along the kerbs of the blocks next to it, a ball and
/// a bench in a park among them. Deterministic from the city's seed.
/// </summary>
public static class CombatPlacements
{
    public const string RootName = "CombatProps";
    /// <summary>Blocks this many roads from the start get street props; farther ones stay bare to keep draws down.</summary>
    public const int PropBlockReach = 1;
    public const float KerbInset = 0.55f;

    public static SceneObject Place(World world, CityObjects city)
    {
        var layout = city.Layout;
        // Beside the city's root, not under it: these move, the city's merged meshes do not.
        var root = new SceneObject(RootName, world);
        var spawn = layout.PlayerSpawn;
        var s = layout.Settings;
        var start = layout.Blocks.First(b => Contains(b, spawn.Position));
        float kerbX = start.Min.X + KerbInset, y = start.Max.Y;
        Vector3 Ahead(float x, float z) => new(x, y, spawn.Position.Z + z);

        // The first things a new player walks into; the props stand past the first parked car so its door stays clear.
        PickupTemplates.Weapon(world, WeaponCatalog.Pistol, 36, Ahead(spawn.Position.X + 0.2f, 4f), root.Transform);
        PropTemplates.Build(world, PropTemplates.Kind.Hydrant, Ahead(kerbX, 17f), 0f, root.Transform);
        // The crates by the buildings' side, clear of the line the walkers keep to down the middle.
        PropTemplates.Build(world, PropTemplates.Kind.Crate, Ahead(start.Min.X + 2.9f, 18f), 8f, root.Transform);
        PropTemplates.Build(world, PropTemplates.Kind.Crate, Ahead(start.Min.X + 3.0f, 19.3f), -5f, root.Transform);
        PropTemplates.Build(world, PropTemplates.Kind.Crate, Ahead(start.Min.X + 2.7f, 20.4f), 20f, root.Transform);
        PropTemplates.Build(world, PropTemplates.Kind.Barrel, Ahead(kerbX + 0.2f, 19.8f), 0f, root.Transform);
        PropTemplates.Build(world, PropTemplates.Kind.Bin, Ahead(kerbX + 0.1f, 22f), 0f, root.Transform);
        PickupTemplates.Health(world, Ahead(spawn.Position.X, 26f), root.Transform);
        PickupTemplates.Cash(world, Ahead(spawn.Position.X, 28f), 50, root.Transform);
        float z = 31f;
        foreach (var weapon in WeaponCatalog.Guns.Skip(1))
        {
            PickupTemplates.Weapon(world, weapon, AmmoOnTheStreet(weapon), Ahead(spawn.Position.X, z), root.Transform);
            z += 4f;
        }

        // Loose props along the kerbs near the start, a bin or a hydrant every so often.
        var rng = new SeededRandom(layout.Seed * 31 + 7);
        foreach (var block in layout.Blocks)
        {
            // The start's block and the four across the roads from it: each prop is a draw of its own.
            if (Math.Abs(block.I - start.I) + Math.Abs(block.J - start.J) > PropBlockReach) continue;
            if (block.Kind == BlockKind.Park)
            {
                PropTemplates.Build(world, PropTemplates.Kind.Ball, block.Center with { Y = block.Max.Y } + new Vector3(3f, 0f, 2f), 0f, root.Transform);
                PropTemplates.Build(world, PropTemplates.Kind.Bench, block.Center with { Y = block.Max.Y } + new Vector3(-6f, 0f, 0f), 90f, root.Transform);
                continue;
            }
            PlaceAlongKerbs(world, block, rng, root.Transform, skipNear: block == start ? spawn.Position : null);
        }
        return root;
    }

    private static void PlaceAlongKerbs(World world, CityBlock block, SeededRandom rng, Transform parent, Vector3? skipNear)
    {
        float y = block.Max.Y, i = KerbInset;
        var corners = new[]
        {
            new Vector3(block.Min.X + i, y, block.Min.Z + i), new Vector3(block.Min.X + i, y, block.Max.Z - i),
            new Vector3(block.Max.X - i, y, block.Max.Z - i), new Vector3(block.Max.X - i, y, block.Min.Z + i),
        };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            // One spot a side, clear of the corners (crossings) and of the lamp posts.
            {
                var p = Vector3.Lerp(a, b, 1f / 3f + 0.06f);
                if (skipNear is { } near && Vector3.Distance(p, near) < 45f) continue;
                var kind = rng.Range(0, 4) switch
                {
                    0 => PropTemplates.Kind.Hydrant,
                    1 => PropTemplates.Kind.Barrel,
                    _ => PropTemplates.Kind.Bin,
                };
                PropTemplates.Build(world, kind, p, rng.Range(0f, 360f), parent);
            }
        }
    }

    /// <summary>What a pickup in the street holds: about a third of the weapon's starting reserve.</summary>
    public static int AmmoOnTheStreet(WeaponTuning weapon) => Math.Max(1, Game.Combat.Weapons.WeaponSlots.DefaultAmmo[weapon.Slot] / 3);

    private static bool Contains(CityBlock b, Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
