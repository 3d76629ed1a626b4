using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Shops;

/// <summary>
/// The shops on the start's block: a gun shop and a clothes shop up the spawn's sidewalk, past
/// its crowded first stretch, and a car showroom round the corner on the southern street.
/// </summary>
public static class CityShops
{
    public const string Guns = "GUNS", Clothes = "CLOTHES", Motors = "MOTORS";

    /// <summary>No door nearer the start than this along its sidewalk: the first stretch is full of pickups and props.</summary>
    public const float NearestAhead = 28f;

    public static readonly Color GunsColour = new(0.72f, 0.12f, 0.1f);
    public static readonly Color ClothesColour = new(0.78f, 0.25f, 0.62f);
    public static readonly Color MotorsColour = new(0.15f, 0.38f, 0.78f);

    /// <summary>Where each shop's door goes on this layout; a layout without room for one leaves it out.</summary>
    public static List<ShopFront> Fronts(CityLayout layout)
    {
        var s = layout.Settings;
        var spawn = layout.PlayerSpawn.Position;
        var block = layout.Blocks.FirstOrDefault(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);
        var fronts = new List<ShopFront>();
        if (block == null) return fronts;
        int index = layout.Blocks.IndexOf(block);
        var mine = layout.Buildings.Where(b => b.BlockIndex == index && !b.HasInterior).ToList();
        float lotStart = s.SidewalkWidth + 0.8f;

        // Facing the spawn's street (west), up the sidewalk: one door a building.
        var west = mine.Where(b => MathF.Abs(b.Min.X - (block.Min.X + lotStart)) < 0.5f).OrderBy(b => b.Min.Z);
        var names = new Queue<(string, Color)>(new[] { (Guns, GunsColour), (Clothes, ClothesColour) });
        foreach (var b in west)
        {
            if (names.Count == 0) break;
            float z = MathF.Max((b.Min.Z + b.Max.Z) * 0.5f, spawn.Z + NearestAhead);
            if (z > b.Max.Z - 2.5f) continue;
            var (name, colour) = names.Dequeue();
            fronts.Add(new ShopFront(name, name, colour, new Vector3(b.Min.X, block.Max.Y, z), -Vector3.UnitX));
        }

        // Facing the southern street, on the corner building.
        var south = mine.Where(b => MathF.Abs(b.Min.Z - (block.Min.Z + lotStart)) < 0.5f).OrderBy(b => b.Min.X).FirstOrDefault();
        if (south != null)
            fronts.Add(new ShopFront(Motors, Motors, MotorsColour, new Vector3((south.Min.X + south.Max.X) * 0.5f, block.Max.Y, south.Min.Z), -Vector3.UnitZ));
        return fronts;
    }

    public static void Build(World world, CityLayout layout, SceneObject canvas, StoreMenu gunMenu, IReadOnlyDictionary<string, SceneObject> cars)
    {
        var root = new SceneObject("Shops", world);
        var dialog = BuyDialog.Build(world, canvas);
        foreach (var front in Fronts(layout))
        {
            var shop = ShopBuildings.Build(world, root.Transform, front);
            switch (front.Name)
            {
                case Guns:
                    shop.StreetDoor.gun = Game.Shops.DoorEnter.GunStore;
                    StoreMenus.Counter(world, shop.Inside.Transform, shop.CounterFront.Position + Vector3.UnitY, shop.CounterFront.Rotation,
                        new Vector3(4.5f, 2f, 1.2f), gunMenu, "GunCounter");
                    ShopStock.GunRacks(world, shop, dialog);
                    break;
                case Clothes:
                    ClothesShop.Stock(world, shop, canvas);
                    break;
                case Motors:
                    ShopStock.Showroom(world, shop, dialog, cars, front, layout);
                    break;
            }
        }
    }
}
