using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>
/// The gun store: the first shop's counter opens a menu with a button per weapon, each selling a
/// box of ammunition after a yes/no question.
/// </summary>
public static class GunStore
{
    /// <summary>Slot, rounds per box, price of a box.</summary>
    public static readonly (int Slot, int Rounds, int Price)[] Boxes =
    {
        (WeaponSlots.Pistol, 60, 100),
        (WeaponSlots.Shotgun, 30, 150),
        (WeaponSlots.AssaultRifle, 120, 250),
        (WeaponSlots.Uzi, 100, 200),
        (WeaponSlots.Sniper, 20, 300),
        (WeaponSlots.RocketLauncher, 4, 500),
        (WeaponSlots.Grenade, 5, 300),
    };

    /// <summary>The menu, and its counter in the city's first walk-in shop; the gun shop by the start gets its own counter.</summary>
    public static StoreMenu Build(World world, CityObjects city, SceneObject canvas)
    {
        var menu = Menu(canvas);
        if (city.Interiors.Count == 0 || city.Layout.Interiors.Count == 0) return menu;
        var spot = city.Layout.Interiors[0];
        var c = (spot.Min + spot.Max) * 0.5f;
        StoreMenus.Counter(world, city.Interiors[0].Transform, new Vector3(c.X, spot.Min.Y + 1f, spot.Max.Z - 4.2f), Quaternion.Identity,
            new Vector3(5f, 2f, 1.6f), menu, "GunCounter");
        return menu;
    }

    private static StoreMenu Menu(SceneObject canvas)
    {
        var menu = StoreMenus.Panel(canvas, "GunStore", "GUN STORE", "Ammunition by the box");
        var till = ShopSounds.FlatSource(menu.Root, ShopSounds.Till());
        for (int i = 0; i < Boxes.Length; i++)
        {
            var (slot, rounds, price) = Boxes[i];
            var b = StoreMenus.Tile(menu, i, "Buy_" + WeaponSlots.Names[slot], out var label);
            b.Object.AddComponent<ButtonWeapon>(w =>
            {
                w.gunName = WeaponSlots.Names[slot];
                w.addInSlot = slot;
                w.giveAmmo = rounds;
                w.ammoPrice = price;
                w.txtGunInfo = label;
                w.button = b;
                w.cashSound = till;
            });
        }
        return menu;
    }
}
