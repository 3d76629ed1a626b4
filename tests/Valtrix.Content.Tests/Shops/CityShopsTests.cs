/*
 * Exercises the shops of the loaded city: going through each outside door and back, the stock and
 * the clothes rack, and the question panel over the gun store menu. The tests find their objects
 * by scene-wide searches and call the game's own methods, such as Enter, Wear and OnSubmit, in
 * place of player input. The door test takes the doors in turn within one world, so each pass must
 * leave the player outside again before the next begins.
 */
using System.Numerics;
using Valtrix.Content.Player;
using Valtrix.Content.Scenes;
using Valtrix.Content.Shops;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Shops;

public class CityShopsTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, as the tests do with using. The
    /// one step after the load gives the new objects a frame to start before they are looked up.
    /// </summary>
    private static TestWorld City()
    {
        var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow("Scene_City 2");
        w.Step();
        return w;
    }

    [Fact]
    public void Each_shop_by_the_start_is_past_the_crowded_sidewalk_and_its_door_leads_into_a_lit_room_and_back_out()
    {
        using var w = City();
        var spawn = CityScene.Current!.Layout.PlayerSpawn.Position;
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var doors = SceneObject.FindObjectsOfType<DoorEnter>().Where(d => d.isOutside).ToArray();
        // The order is checked as well as the set, which is why doors[0] can be taken as the gun
        // shop below. The slice drops the prefix, so a parent named Shop_X yields X.
        Assert.Equal(new[] { CityShops.Guns, CityShops.Clothes, CityShops.Motors }, doors.Select(d => d.Transform.Parent!.Object.Name["Shop_".Length..]));
        Assert.Equal(DoorEnter.GunStore, doors[0].gun);
        foreach (var door in doors)
        {
            var at = door.Transform.Position;
            // Not on the first stretch of the spawn's sidewalk, and within a minute's walk.
            Assert.True(MathF.Abs(at.X - spawn.X) > 5f || at.Z - spawn.Z >= CityShops.NearestAhead, door.Transform.Parent!.Object.Name);
            Assert.InRange(Vector3.Distance(at, spawn), 10f, 60f);
            // A blip without a colour does not count, even if it points at the door.
            Assert.NotNull(MapBlip.All.FirstOrDefault(b => b.target == door.Transform && b.color != null));

            Assert.True(door.Enter(player.Transform));
            w.Step(3);
            var room = door.otherDoor!.Transform.Parent!;
            // The camera is measured in the room's own axes, so the same limits fit each shop
            // wherever it stands: Z runs from the door to the room's depth, and X is centred, with
            // half the width to either side.
            var local = room.InverseTransformPoint(Camera.Main!.Transform.Position);
            // The view is in the room at once, not left outside its walls while the controls are locked.
            Assert.InRange(local.Z, -0.1f, ShopBuildings.RoomDepth);
            Assert.InRange(MathF.Abs(local.X), 0f, ShopBuildings.RoomWidth * 0.5f);
            Assert.True(GameManager.inHouse);
            Assert.True(room.Find("Inside")!.Object.ActiveSelf);
            Assert.NotEmpty(room.Object.GetComponentsInChildren<Engine.Rendering.Light>());

            w.RunFor(1.1f);
            Assert.True(door.otherDoor.Enter(player.Transform));
            w.Step(3);
            Assert.False(GameManager.inHouse);
            Assert.False(room.Find("Inside")!.Object.ActiveSelf);
            Assert.True(Vector3.Distance(player.Transform.Position, at) < ShopBuildings.ArrivalDistance + 0.5f);
            w.RunFor(1.1f);
        }
    }

    [Fact]
    public void The_shops_are_stocked_the_clothes_rack_sells_every_look_and_the_player_can_wear_them()
    {
        using var w = City();
        var skins = SceneObject.FindObjectsOfType<BtnSkin>(includeInactive: true);
        // Compared in order, so the rack must list the looks as the catalogue does, with none
        // missing or added. Inactive buttons are searched as well, so looks not on display still
        // count.
        Assert.Equal(PlayerSkinCatalog.All.Select(e => e.Name), skins.Select(s => s.skinName));
        var wardrobe = SceneObject.FindObjectOfType<PlayerSkins>()!;
        Assert.Equal(PlayerSkinCatalog.Default, wardrobe.Worn);
        // Two looks given the same mesh would bring the distinct count below the catalogue's
        // length.
        Assert.Equal(PlayerSkinCatalog.All.Length, wardrobe.skins.Select(s => s.Body).Distinct().Count());
        Assert.True(wardrobe.Wear("Biker"));
        // Single throws unless exactly one skin has the name, and the mesh now on the body must be
        // that skin's own.
        Assert.Same(wardrobe.skins.Single(s => s.Name == "Biker").Body, wardrobe.body!.Mesh);

        var item = Assert.Single(SceneObject.FindObjectsOfType<BuyItem>());
        Assert.NotNull(item.itemTemplate);
        Assert.True(item.spawnPoint!.Position.Y < 1f); // at the kerb, not up in the room
        Assert.Equal(ShopStock.Guns.Length, SceneObject.FindObjectsOfType<BuyGun>().Length);
        Assert.NotNull(SceneObject.FindObjectOfType<UiBuyItem>());
        // The gun shop's counter opens the same gun store menu as the one across town.
        var counters = SceneObject.FindObjectsOfType<StoreMenuHandler>(includeInactive: true);
        Assert.Equal(2, counters.Count(c => c.Object.Name == "GunCounter"));
        Assert.Single(counters.Where(c => c.Object.Name == "GunCounter").Select(c => c.menuRootObj).Distinct());
    }

    [Fact]
    public void No_on_the_question_panel_over_the_store_menu_answers_no_so_the_asking_button_can_be_used_again()
    {
        using var w = City();
        var counter = SceneObject.FindObjectsOfType<StoreMenuHandler>(includeInactive: true).First(c => c.Object.Name == "GunCounter");
        // Switching the menu root on opens the store without walking the player to the counter.
        counter.menuRootObj!.SetActive(true);
        w.Step();
        // A known balance lets the check further down show that answering no costs nothing.
        GameManager.money = 5000;
        var buy = counter.menuRootObj.GetComponentsInChildren<ButtonWeapon>().First();
        buy.SelectedWeapon();
        var panel = GameManager.instance!.questionPanel!;
        Assert.True(panel.ActiveSelf);
        // The question asks over the menu: drawn after it.
        Assert.True(counter.menuRootObj.Transform.SiblingIndex < panel.Transform.SiblingIndex);
        // Submitting the button runs its handler without a pointer having to be placed over it.
        panel.Transform.Find("No")!.Object.GetComponent<Button>()!.OnSubmit();
        w.Step();
        // Answering no must clear triggered, and the second press below must set it again, which
        // shows that the weapon button is not left stuck after a refusal.
        Assert.False(buy.triggered);
        Assert.Equal(5000, GameManager.money);
        buy.SelectedWeapon();
        Assert.True(buy.triggered);
    }
}
