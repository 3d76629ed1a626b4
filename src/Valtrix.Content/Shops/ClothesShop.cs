/*
 * Fills the clothes shop's room with dummies and a counter, and builds the menu that the counter
 * opens. Stock makes the menu first because the counter's trigger needs it. Both the dummies and
 * the tiles are read from PlayerSkinCatalog.All, so a new look there appears in both.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.Player;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>The clothes shop: a look on each dummy along the walls and a counter that sells them.</summary>
public static class ClothesShop
{
    public static StoreMenu Stock(World world, ShopRoom shop, SceneObject canvas)
    {
        var menu = Menu(canvas);
        StoreMenus.Counter(world, shop.Inside.Transform, shop.CounterFront.Position + Vector3.UnitY, shop.CounterFront.Rotation,
            new Vector3(4.5f, 2f, 1.2f), menu, "ClothesCounter");
        // The looks for sale on dummies, two a side wall, facing the middle of the room.
        var forSale = PlayerSkinCatalog.All.Skip(1).ToArray();
        // Even indexes go to the left wall and odd ones to the right, and the integer division
        // moves on a row after each pair: 0 and 1 stand at z 4.5, 2 and 3 at 7.7. The room is 12
        // deep, so a seventh dummy, at 14.1, would be outside it.
        for (int i = 0; i < forSale.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 4.5f + (i / 2) * 3.2f;
            var dummy = HumanoidBuilder.Build(world, "Dummy_" + forSale[i].Name, forSale[i].Look);
            dummy.Transform.SetParent(shop.Inside.Transform);
            dummy.Transform.Position = shop.At(side * (ShopBuildings.RoomWidth * 0.5f - 1.2f), 0f, z);
            dummy.Transform.Rotation = shop.Facing(side > 0 ? -90f : 90f);
        }
        return menu;
    }

    private static StoreMenu Menu(SceneObject canvas)
    {
        var menu = StoreMenus.Panel(canvas, "ClothesStore", "CLOTHES", "Pick a look: what you own you can put on again for free");
        var till = ShopSounds.FlatSource(menu.Root, ShopSounds.Till());
        var all = PlayerSkinCatalog.All;
        // The menu runs over the whole catalogue, including the first look, which Stock skips when
        // it places dummies.
        for (int i = 0; i < all.Length; i++)
        {
            var entry = all[i];
            var b = StoreMenus.Tile(menu, i, "Skin_" + entry.Name, out var label);
            b.Object.AddComponent<BtnSkin>(s =>
            {
                s.skinName = entry.Name;
                s.price = entry.Price;
                s.txtSkinInfo = label;
                s.button = b;
                s.cashSound = till;
            });
        }
        return menu;
    }
}
