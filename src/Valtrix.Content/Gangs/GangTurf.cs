using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Props;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;

namespace Valtrix.Content.Gangs;

/// <summary>
/// Gang turf: a few members of each gang hanging about on a corner of the city's far blocks,
/// marked on the minimap. They leave a passer-by alone until he comes close or hurts one.
/// </summary>
public static class GangTurf
{
    public const int MembersPerGroup = 3;
    public const string DroppedGun = "DroppedPistol";

    public static void Build(World world, CityObjects city, Transform templates, ObjectPooler pool)
    {
        AddDroppedGunToPool(world, templates, pool);
        var root = new SceneObject("GangTurf", world);
        root.Transform.SetParent(city.Root.Transform);
        var spawn = city.Layout.PlayerSpawn.Position;
        // The two building blocks farthest from the spawn: the rough end of town.
        var far = city.Layout.Blocks.Where(b => b.Kind == BlockKind.Buildings)
            .OrderByDescending(b => Vector3.DistanceSquared(b.Center, spawn)).Take(2).ToList();
        for (int g = 0; g < far.Count; g++)
        {
            var block = far[g];
            var gang = g == 0 ? GangTemplates.Gang.Purple : GangTemplates.Gang.Green;
            var corner = new Vector3(block.Min.X + 1.5f, block.Max.Y + 0.05f, block.Min.Z + 1.5f);
            var group = new SceneObject("Gang_" + gang, world).AddComponent<ThugGroup>();
            group.Transform.SetParent(root.Transform);
            group.Transform.Position = corner;
            for (int k = 0; k < MembersPerGroup; k++)
            {
                var at = corner + new Vector3(k * 1.6f, 0f, k % 2 * 1.4f);
                var member = GangTemplates.Member(world, group.Transform, gang, g * 10 + k + 3, at, DroppedGun);
                member.questController = group;
                group.members.Add(member);
            }
            AddBlip(world, group.Object, corner);
        }
    }

    /// <summary>The pistol a gang member may drop: a pickup the pool hands out on demand.</summary>
    private static void AddDroppedGunToPool(World world, Transform templates, ObjectPooler pool)
    {
        var pick = PickupTemplates.Weapon(world, WeaponCatalog.Pistol, 24, Vector3.Zero, templates);
        pick.Name = DroppedGun;
        var weapon = pick.GetComponent<Game.Combat.Pickups.WeaponPick>();
        if (weapon != null) weapon.autoDeactivate = true;
        pick.SetActive(false);
        pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = pick, amountToPool = 2, shouldExpand = true });
    }

    private static void AddBlip(World world, SceneObject group, Vector3 at)
    {
        var anchor = new SceneObject("TurfMark", world);
        anchor.Transform.SetParent(group.Transform);
        anchor.Transform.Position = at;
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(anchor.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = false);
    }
}
