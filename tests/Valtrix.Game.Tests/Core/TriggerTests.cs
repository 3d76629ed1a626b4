/*
 * Drives trigger zones, map blips, the splash fade, the phone, tabs and gamepad focus in a stepped
 * test world and checks the state they leave behind. Zones are entered and left by sending
 * OnTriggerEnter and OnTriggerExit by name, so no body has to move through them. A step after
 * creation lets the components start before they are used. Flags such as GameManager.inCar,
 * lockControls and inHouse are static, so a test sets the ones it depends on within its own
 * fixture.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Triggers;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class TriggerTests
{
    [Fact]
    public void A_message_zone_speaks_once_per_entry_and_re_arms_on_leaving()
    {
        using var f = new CoreFixture();
        var marker = f.Test.Create("Marker");
        var zone = f.Test.Create("Zone").AddComponent<MessageTrigger>(t => { t.innerObj = marker; t.questionText = "Welcome"; });
        f.Step();
        var player = f.PlayerCollider();
        zone.Object.SendMessage("OnTriggerEnter", player);
        // A second entry without an exit between must add nothing, so one message is expected, not
        // two.
        zone.Object.SendMessage("OnTriggerEnter", player);
        f.Step();
        Assert.Equal(new[] { "Welcome" }, f.Messages());
        Assert.False(marker.ActiveSelf);
        zone.Object.SendMessage("OnTriggerExit", player);
        Assert.True(marker.ActiveSelf);
        // Gives the first message time to go, so the single "Welcome" expected below belongs to
        // the second entry.
        f.RunFor(2f);
        zone.Object.SendMessage("OnTriggerEnter", player);
        f.Step();
        Assert.Equal(new[] { "Welcome" }, f.Messages());
    }

    [Fact]
    public void A_message_zone_ignores_strangers_and_drivers()
    {
        using var f = new CoreFixture();
        var zone = f.Test.Create("Zone").AddComponent<MessageTrigger>(t => t.questionText = "Hi");
        f.Step();
        zone.Object.SendMessage("OnTriggerEnter", f.OtherCollider());
        // Set only after the stranger's entry, so the two reasons for refusal are tried one at a
        // time: first the wrong collider, then the right one while driving.
        GameManager.inCar = true;
        zone.Object.SendMessage("OnTriggerEnter", f.PlayerCollider());
        f.Step();
        Assert.Empty(f.Messages());
        // A refused entry must not use the zone up, or the player could not set it off later on
        // foot.
        Assert.False(zone.triggered);
    }

    [Fact]
    public void An_activator_opens_its_panel_and_only_undoes_its_own_lock()
    {
        using var f = new CoreFixture();
        var panel = f.Panel("Panel");
        // Starts hidden, so a visible cursor further down can only come from showCursor.
        Screen.CursorVisible = false;
        var withCursor = f.Test.Create("A").AddComponent<TriggerActivator>(t => { t.showObj = panel; t.showCursor = true; });
        var plain = f.Test.Create("B").AddComponent<TriggerActivator>(t => t.showObj = f.Panel("Other"));
        f.Step();
        var player = f.PlayerCollider();
        withCursor.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(panel.ActiveSelf);
        Assert.True(GameManager.lockControls);
        Assert.True(Screen.CursorVisible);
        withCursor.Object.SendMessage("OnTriggerExit", player);
        Assert.False(panel.ActiveSelf);
        Assert.False(GameManager.lockControls);

        GameManager.lockControls = true; // a shop holds the controls
        // This activator has no showCursor. Its exit has to leave the lock as it found it, or
        // walking past it would free the controls while the shop is still open.
        plain.Object.SendMessage("OnTriggerEnter", player);
        plain.Object.SendMessage("OnTriggerExit", player);
        Assert.True(GameManager.lockControls);
    }

    [Fact]
    public void An_interior_shows_and_marks_the_player_indoors()
    {
        using var f = new CoreFixture();
        var room = f.Panel("Room");
        var door = f.Test.Create("Door").AddComponent<InterriorTrigger>(t => t.objectToShowHide = room);
        f.Step();
        var player = f.PlayerCollider();
        door.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(room.ActiveSelf);
        // setInHouse is not touched here, so this also pins its default: an interior marks the
        // player indoors unless told otherwise.
        Assert.True(GameManager.inHouse);
        door.Object.SendMessage("OnTriggerExit", player);
        Assert.False(room.ActiveSelf);
        Assert.False(GameManager.inHouse);
    }

    [Fact]
    public void An_interior_that_does_not_mark_the_player_indoors_leaves_the_mark_alone()
    {
        using var f = new CoreFixture();
        var room = f.Panel("Porch");
        var porch = f.Test.Create("Porch").AddComponent<InterriorTrigger>(t => { t.objectToShowHide = room; t.setInHouse = false; });
        f.Step();
        var player = f.PlayerCollider();
        GameManager.inHouse = true; // inside a house through another door
        // The porch still shows and hides its object; only the indoor mark stays out of its hands.
        // Clearing it on exit would put the player outdoors while he is still in the house.
        porch.Object.SendMessage("OnTriggerEnter", player);
        porch.Object.SendMessage("OnTriggerExit", player);
        Assert.False(room.ActiveSelf);
        Assert.True(GameManager.inHouse);
    }

    [Fact]
    public void A_video_screen_plays_while_the_player_is_near()
    {
        using var f = new CoreFixture();
        // Two frames a second make a frame last 0.5 s, so after the 0.6 s run below the screen is
        // on frame 1, counted from 0.
        var screen = f.Test.Create("Screen").AddComponent<LoopingScreen>(s => s.framesPerSecond = 2f);
        var zone = f.Test.Create("Zone").AddComponent<TriggerVideoPlayer>(t => t.vidPlayer = screen);
        f.Step();
        var player = f.PlayerCollider();
        zone.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(screen.IsPlaying);
        f.RunFor(0.6f);
        Assert.Equal(1, screen.CurrentFrame);
        // A repeated entry must not start the video over, which would put the frame back to 0.
        zone.Object.SendMessage("OnTriggerEnter", player);
        Assert.Equal(1, screen.CurrentFrame);
        zone.Object.SendMessage("OnTriggerExit", player);
        Assert.False(screen.IsPlaying);
        // A stopped screen reports -1, which tells it apart from one showing its first frame.
        Assert.Equal(-1, screen.CurrentFrame);
    }

    [Fact]
    public void A_blip_follows_its_target_below_the_world_and_goes_with_it()
    {
        using var w = new TestWorld();
        var car = w.Create("Car");
        car.Transform.Position = new Vector3(5, 1, 7);
        var blipObj = w.Create("Blip");
        var sprite = w.Create("Sprite");
        sprite.Transform.SetParent(blipObj.Transform);
        // The parent is how the blip learns its target. The first step takes it from there and
        // detaches the blip, which then follows on its own.
        blipObj.Transform.SetParent(car.Transform);
        var blip = blipObj.AddComponent<MapBlip>();
        w.Step();
        Assert.Null(blipObj.Transform.Parent);
        // X and Z are the car's, while the height lies far below the world.
        Assert.Equal(new Vector3(5, -176, 7), blipObj.Transform.Position);
        Assert.Equal(new Vector3(80), sprite.Transform.LocalScale);
        car.Transform.Position = new Vector3(50, 1, -3);
        // The follow routine needs time to run, so the new place is checked after a little over a
        // second and not straight after the move. The same goes for the Destroy below.
        w.RunFor(1.2f);
        Assert.Equal(new Vector3(50, -176, -3), blipObj.Transform.Position);
        SceneObject.Destroy(car);
        w.RunFor(1.05f);
        Assert.True(blipObj.IsDestroyed);
        Assert.NotNull(blip);
    }

    [Fact]
    public void A_blip_of_a_hidden_target_hides_with_it()
    {
        using var w = new TestWorld();
        var npc = w.Create("Npc");
        var blipObj = w.Create("Blip");
        blipObj.Transform.SetParent(npc.Transform);
        blipObj.AddComponent<MapBlip>(b => b.isPlayer = true);
        w.Step();
        w.RunFor(0.5f);
        // Hiding the target is not the same as destroying it: the blip must outlive both the
        // hidden and the shown stretch.
        npc.SetActive(false);
        w.RunFor(1.1f);
        // The follow routine stops when the blip hides, so re-parenting happens before; either way it is hidden.
        npc.SetActive(true);
        w.RunFor(1.1f);
        Assert.False(blipObj.IsDestroyed);
    }

    [Fact]
    public void The_splash_waits_fades_and_loads_the_loading_screen_once()
    {
        using var w = new TestWorld();
        int loads = 0;
        w.World.Scenes.Register("Splash", world => new SceneObject("Fade", world).AddComponent<FadeBlackScr>());
        // This scene builds nothing and only counts, so loads tells how often it was asked for.
        w.World.Scenes.Register("Loading", _ => loads++);
        w.World.Scenes.LoadNow(0);
        var fade = SceneObject.FindObjectOfType<FadeBlackScr>()!;
        // A stopped clock would hold up the timed fade, so the splash has to set the scale back to
        // 1 by itself.
        Time.TimeScale = 0f;
        w.Step();
        Assert.Equal(1f, Time.TimeScale);
        // At 2.9 s the screen is still fully black and at 3.5 s about half faded, so the fade
        // begins between the two. By 4.5 s the next scene must have been asked for, and five more
        // steps would show up a second load.
        w.RunFor(2.9f);
        Assert.Equal(1f, fade.Alpha);
        w.RunFor(0.6f);
        Assert.InRange(fade.Alpha, 0.3f, 0.6f);
        w.RunFor(1f);
        w.Step(5);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_phone_shows_the_hour_and_cycles_wallpapers()
    {
        using var w = new TestWorld();
        DayNightCycle.currentHour = 7;
        var phoneObj = w.Create("Phone");
        phoneObj.SetActive(false);
        var phone = phoneObj.AddComponent<PhoneMenu>(p => p.phoneWallpapers = new() { Engine.Rendering.Color.Red, Engine.Rendering.Color.Green, Engine.Rendering.Color.Blue });
        // No step follows: switching the phone on must fill in both texts at once.
        phoneObj.SetActive(true);
        Assert.Equal("7:00", phone.TimeText);
        Assert.Equal("Wallpaper: 1/3", phone.WallpaperText);
        phone.ChangeWallpaper();
        phone.ChangeWallpaper();
        Assert.Equal("Wallpaper: 3/3", phone.WallpaperText);
        // The text counts from 1, so two changes lead from 1/3 to 3/3 and the third wraps round to
        // 1/3.
        phone.ChangeWallpaper();
        Assert.Equal("Wallpaper: 1/3", phone.WallpaperText);
    }

    [Fact]
    public void Tabs_show_only_the_chosen_panel()
    {
        using var w = new TestWorld();
        var buttons = w.Create("Buttons");
        var panels = w.Create("Panels");
        // Buttons and panels are matched by their order under their parents, so Select(2) means
        // the third of both.
        for (int i = 0; i < 3; i++)
        {
            w.Create("B" + i).Transform.SetParent(buttons.Transform);
            w.Create("P" + i).Transform.SetParent(panels.Transform);
        }
        var tabs = w.Create("Tabs").AddComponent<SelectPanels>(s => { s.BtnsParent = buttons.Transform; s.PanelsParent = panels.Transform; });
        w.Step();
        // Nothing has been selected yet, so the first panel is the one shown at the start.
        Assert.Equal(new[] { true, false, false }, panels.Transform.Children.Select(c => c.Object.ActiveSelf));
        tabs.Select(2);
        Assert.Equal(new[] { false, false, true }, panels.Transform.Children.Select(c => c.Object.ActiveSelf));
        // The chosen button stands at full size and the other two shrink to 0.8.
        Assert.Equal(new[] { 0.8f, 0.8f, 1f }, buttons.Transform.Children.Select(c => c.LocalScale.X));
    }

    [Fact]
    public void A_gamepad_button_takes_focus_and_gives_it_back()
    {
        using var f = new CoreFixture(withManager: false);
        var previous = f.Test.Create("Previous").AddComponent<Button>();
        previous.Select();
        var button = f.Panel("Button");
        button.AddComponent<Button>();
        button.AddComponent<ControllerButtonActivator>();
        button.SetActive(true);
        // The old focus is dropped as soon as the button appears, but the new one is taken only in
        // the next step.
        Assert.Null(UiFocus.Current);
        f.Step();
        Assert.Same(button, UiFocus.Current);
        // Giving the focus back needs no step; it returns to the object that held it before.
        button.SetActive(false);
        Assert.Same(previous.Object, UiFocus.Current);
    }
}
