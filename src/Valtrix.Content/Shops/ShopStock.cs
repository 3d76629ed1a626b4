/*
 * Puts the goods into the gun shop and the car showroom. Each thing on sale is made of two halves:
 * a display under the room's Inside, which is hidden while the player is away, and an offer
 * trigger under the room itself, which is not. A BuyGun or BuyItem on the trigger joins them,
 * holding the price, the save key, the display and the one dialog all offers share. The display
 * has to be made first, since the offer hangs its floor glow on it.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Vehicles;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>The things on offer in the gun shop and the showroom, each sold or rented through the buy dialog.</summary>
public static class ShopStock
{
    /// <summary>
    /// Starts with a space because it is appended straight after an offer's own sentence.
    /// </summary>
    public const string RentNote = " Buy it to keep it, or watch an ad to rent it until you next play.";

    /// <summary>Weapon, rounds, price: on the gun shop's side walls.</summary>
    public static readonly (WeaponTuning Weapon, int Rounds, int Price)[] Guns =
    {
        (WeaponCatalog.RocketLauncher, 10, 3000),
        (WeaponCatalog.Sniper, 40, 2000),
    };

    /// <summary>
    /// Must match both a key of the cars dictionary given to Showroom and a Name in CarCatalog.All.
    /// A missing key leaves the showroom without a car, while a missing catalogue entry makes First
    /// throw.
    /// </summary>
    public const string CarForSale = "OffRoad";
    public const int CarPrice = 8000;

    /// <summary>
    /// The key is built from the weapon's name with its spaces removed, so renaming a weapon also
    /// changes the saveID its offer is given.
    /// </summary>
    public static string GunKey(WeaponTuning weapon) => "BuyGun_" + weapon.Name.Replace(" ", "");
    public static string CarKey(string kind) => "BuyItem_" + kind;

    private static readonly Color Rack = new(0.3f, 0.26f, 0.2f);
    private static readonly Color Spot = new(1f, 0.85f, 0.3f, 0.9f);
    /// <summary>
    /// The same colour as the middle with zero alpha, so the disc fades out at its rim instead of
    /// ending in a hard edge.
    /// </summary>
    private static readonly Color SpotEdge = new(1f, 0.85f, 0.3f, 0f);

    /// <summary>
    /// Sets up one rack and one offer per entry of Guns, on alternating side walls. Depth is 6 for
    /// all of them, so each wall has room for one: a third entry would land on top of the first.
    /// </summary>
    public static void GunRacks(World world, ShopRoom shop, UiBuyItem dialog)
    {
        for (int i = 0; i < Guns.Length; i++)
        {
            var (weapon, rounds, price) = Guns[i];
            float side = i % 2 == 0 ? -1f : 1f;
            float wall = side * (ShopBuildings.RoomWidth * 0.5f);
            // The yaw turns the display's +Z towards its wall, so larger z in the boxes below
            // means nearer the wall. For the first gun the wall is at x -6 and the display at
            // -5.1, which puts the back of the board, at local z 0.9, flush with the wall.
            var display = Display(world, shop, "Rack_" + weapon.Name, new Vector3(wall - side * 0.9f, 0f, 6f), side > 0 ? 90f : -90f);
            var m = new MeshBuilder("Rack");
            m.Box(new Vector3(-1.1f, 0.9f, 0.5f), new Vector3(1.1f, 2.1f, 0.9f), Rack); // the board on the wall behind
            m.Box(new Vector3(-0.6f, 0f, -0.1f), new Vector3(0.6f, 0.9f, 0.5f), Rack); // the stand
            ShopBuildings.Attach(world, display, m, CityPalette.VertexColoured("Rack"));
            var gun = new SceneObject(weapon.Name, world);
            gun.Transform.SetParent(display.Transform, worldPositionStays: false);
            // Half way up the board, which runs from 0.9 to 2.1, and just in front of its face at
            // z 0.5.
            gun.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.45f);
            gun.Transform.LocalRotation = QuaternionX.Euler(0f, 90f, 0f);
            gun.Transform.LocalScale = new Vector3(1.6f);
            gun.AddComponent(new MeshRenderer { Mesh = WeaponModels.MeshOf(weapon.Name, weapon.Boxes), Material = WeaponModels.Material, CastShadows = false });

            // Stands 2.3 from the wall, at x -3.7 for the first gun. The trigger is 1.4 wide and
            // so begins 0.6 clear of the stand, where the player can reach it.
            var offer = Offer(world, shop, "BuyGun_" + weapon.Name, new Vector3(wall - side * 2.3f, 0f, 6f), display);
            offer.AddComponent<BuyGun>(g =>
            {
                g.title = weapon.Name.ToUpperInvariant();
                g.des = $"{weapon.Name} with {rounds} rounds." + RentNote;
                g.price = price;
                g.saveID = GunKey(weapon);
                g.ammo = rounds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                g.addInSlot = weapon.Slot;
                g.buyDialog = dialog;
                g.display = display;
            });
        }
    }

    public static void Showroom(World world, ShopRoom shop, UiBuyItem dialog, IReadOnlyDictionary<string, SceneObject> cars, ShopFront front, CityLayout layout)
    {
        if (!cars.TryGetValue(CarForSale, out var template)) return;
        var kind = CarCatalog.All.First(k => k.Name == CarForSale);
        var display = Display(world, shop, "Showcar", new Vector3(0f, 0f, 6.6f), 150f);
        var plinth = new MeshBuilder("Turntable");
        plinth.Box(new Vector3(-2.8f, 0f, -2.8f), new Vector3(2.8f, 0.12f, 2.8f), new Color(0.2f, 0.2f, 0.24f));
        ShopBuildings.Attach(world, display, plinth, CityPalette.VertexColoured("Turntable"));
        var body = new SceneObject("Body", world);
        body.Transform.SetParent(display.Transform, worldPositionStays: false);
        // The height of the turntable's top, so the body rests on it rather than on the floor.
        body.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        body.AddComponent(new MeshRenderer { Mesh = CarModels.Body(kind), Material = new Material(Color.White) { Name = "Showcar" }, CastShadows = false });
        var wheel = CarModels.Wheel(kind.WheelRadius, CarTemplates.WheelWidth);
        // The pairs are signs for the four corners: half the track to either side, half the
        // wheelbase to front and back. One wheel mesh serves all four.
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var w = new SceneObject("Wheel", world);
            w.Transform.SetParent(body.Transform, worldPositionStays: false);
            w.Transform.LocalPosition = new Vector3(x * kind.Track * 0.5f, kind.WheelRadius + 0.1f, z * kind.WheelBase * 0.5f);
            w.AddComponent(new MeshRenderer { Mesh = wheel, Material = new Material(Color.White) { Name = "Wheel" }, CastShadows = false });
        }

        // Bought or rented, it stands at the kerb outside the door, nose along the street.
        var kerb = new SceneObject("ShowroomKerb", world);
        // Root is the raised room, so its parent is the shop's own object. The kerb point goes
        // there because it belongs to the street, not to the room's contents.
        kerb.Transform.SetParent(shop.Root.Transform.Parent);
        var outward = front.Facing;
        // Measured out from the wall: the sidewalk plus the 0.8 by which CityShops.Fronts expects
        // buildings to be set back, then the kerb gap, then half the car's width so that its near
        // side, not its middle, keeps the gap. Facing is used as it comes, so it must be level and
        // of length one.
        kerb.Transform.Position = new Vector3(front.Door.X, 0.05f, front.Door.Z) + outward * (layout.Settings.SidewalkWidth + 0.8f + VehiclePlacements.KerbGap + kind.Width * 0.5f);
        // The cross product gives the direction along the street: a door facing -Z puts the nose
        // towards -X.
        kerb.Transform.Rotation = QuaternionX.LookRotation(Vector3.Cross(Vector3.UnitY, outward));

        var offer = Offer(world, shop, "BuyItem_" + CarForSale, new Vector3(0f, 0f, 3.9f), display);
        offer.AddComponent<BuyItem>(b =>
        {
            b.itemTemplate = template;
            b.spawnPoint = kerb.Transform;
            b.title = "OFF-ROADER";
            b.des = "Four-wheel drive with a roof rack, parked at the kerb outside." + RentNote;
            b.price = CarPrice;
            b.saveID = CarKey(CarForSale);
            b.buyDialog = dialog;
            b.display = display;
        });
    }

    /// <summary>The model on show: in the room's contents, drawn only while the player is in.</summary>
    private static SceneObject Display(World world, ShopRoom shop, string name, Vector3 at, float yaw)
    {
        // The place and yaw are given in the room's frame and turned into world values by At and
        // Facing. They are set after parenting, so the parent's own pose does not matter.
        var o = new SceneObject(name, world);
        o.Transform.SetParent(shop.Inside.Transform);
        o.Transform.Position = shop.At(at.X, at.Y, at.Z);
        o.Transform.Rotation = shop.Facing(yaw);
        return o;
    }

    /// <summary>
    /// Where to stand to be offered something: a glowing spot on the floor and a trigger over it.
    /// The trigger stays switched on with the room's shell, so a bought thing is made at every
    /// start even before the player walks in.
    /// </summary>
    private static SceneObject Offer(World world, ShopRoom shop, string name, Vector3 at, SceneObject display)
    {
        var o = new SceneObject(name, world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        o.Transform.SetParent(shop.Root.Transform);
        o.Transform.Position = shop.At(at.X, at.Y, at.Z);
        o.Transform.Rotation = shop.Root.Transform.Rotation;
        // The box is centred at height 1 and 2 tall, so it stands on the floor, slightly wider
        // than the glowing disc of radius 0.6.
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, 0f), Size = new Vector3(1.4f, 2f, 1.4f) });
        var spot = new MeshBuilder("OfferSpot");
        spot.GlowDisc(new Vector3(0f, 0.02f, 0f), 0.6f, Spot, SpotEdge);
        var glow = new SceneObject("Spot", world);
        // The glow lies where the trigger is but belongs to the display, so hiding the display
        // hides the glow too and leaves the trigger on.
        glow.Transform.SetParent(display.Transform);
        glow.Transform.Position = o.Transform.Position;
        ShopBuildings.Attach(world, glow, spot, CityPalette.VertexGlowing("OfferSpot"));
        return o;
    }
}
