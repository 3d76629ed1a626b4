using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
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

    private static readonly Color Back = new(0.06f, 0.06f, 0.08f, 0.95f);
    private static readonly Color Tile = new(0.22f, 0.2f, 0.16f);

    public static void Build(World world, CityObjects city, SceneObject canvas)
    {
        if (city.Interiors.Count == 0 || city.Layout.Interiors.Count == 0) return;
        var spot = city.Layout.Interiors[0];
        var menu = Menu(canvas, out var back);
        var counter = new SceneObject("GunCounter", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        counter.Transform.SetParent(city.Interiors[0].Transform);
        var c = (spot.Min + spot.Max) * 0.5f;
        counter.Transform.Position = new Vector3(c.X, spot.Min.Y + 1f, spot.Max.Z - 4.2f);
        counter.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(5f, 2f, 1.6f) });
        counter.AddComponent<StoreMenuHandler>(h => { h.menuRootObj = menu; h.backButton = back; });
    }

    private static SceneObject Menu(SceneObject canvas, out Button back)
    {
        var panel = UIFactory.CreateImage(canvas, "GunStore", Back);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 400));
        var title = UIFactory.CreateText(panel.Object, "Title", "GUN STORE", 32);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 44), new Vector2(0.5f, 0));
        var hint = UIFactory.CreateText(panel.Object, "Hint", "Ammunition by the box", 18);
        hint.Color = new Color(0.75f, 0.75f, 0.8f);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 24), new Vector2(0.5f, 0));
        for (int i = 0; i < Boxes.Length; i++)
        {
            var (slot, rounds, price) = Boxes[i];
            int col = i % 4, row = i / 4;
            var b = UIFactory.CreateButton(panel.Object, "Buy_" + WeaponSlots.Names[slot], "", Tile);
            b.RectTransform.Place(new Vector2(0, 0), new Vector2(30 + col * 178, 100 + row * 120), new Vector2(166, 106));
            var label = b.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!;
            label.FontSize = 22;
            b.Object.AddComponent<ButtonWeapon>(w =>
            {
                w.gunName = WeaponSlots.Names[slot];
                w.addInSlot = slot;
                w.giveAmmo = rounds;
                w.ammoPrice = price;
                w.txtGunInfo = label;
                w.button = b;
            });
        }
        back = UIFactory.CreateButton(panel.Object, "Back", "Back", new Color(0.3f, 0.3f, 0.36f));
        back.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(180, 44), new Vector2(0.5f, 1));
        panel.Object.SetActive(false);
        return panel.Object;
    }
}
