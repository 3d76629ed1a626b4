/*
 * Loads the city scene into a test world with a scripted input backend and checks what the HUD,
 * pause menu, phone, cheat box, minimap and sky show. Tests start with City, then send keys,
 * clicks or typed text, step the world so the game can react, and read the result from UI objects
 * found by path or from GameManager's static members. Input has to be followed by a step before
 * its effect is checked. Tap and Click hold the order of steps for a whole key press and mouse
 * click.
 */
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

/// <summary>The city's HUD and menus driven through the engine's input, as a player would.</summary>
public sealed class CityHudTests
{
    /// <summary>
    /// The caller owns the returned world. A deconstructed tuple can't be declared with using, so
    /// each test binds the world to a second variable that disposes it at the end.
    /// </summary>
    private static (TestWorld W, TestInputBackend Keys) City(Action<World>? beforeLoad = null)
    {
        var w = new TestWorld();
        // Runs before the scene is loaded, for settings the scene must find already in place, such
        // as the window size.
        beforeLoad?.Invoke(w.World);
        var keys = new TestInputBackend();
        // The backend goes in before the load, so the scene reads scripted input from its first
        // frame.
        InputSystem.Of(w.World).Backend = keys;
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        w.Step(2);
        return (w, keys);
    }

    /// <summary>
    /// The step between press and release gives the game a frame with the key down. The last step
    /// gives it one with the key up, so a second Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(TestWorld w, TestInputBackend keys, KeyCode key)
    {
        keys.Press(key);
        w.Step();
        keys.Release(key);
        w.Step();
    }

    /// <summary>
    /// Expects the object and its Text to exist; a wrong path fails with a null reference and not
    /// with a failed assertion.
    /// </summary>
    private static Text Find(string path) => SceneObject.Find(path)!.GetComponent<Text>()!;

    [Fact]
    public void The_hud_shows_the_stored_money_padded()
    {
        var (w, _) = City();
        using var _w = w;
        Assert.Equal("$00002000", Find("GameCanvas/MainUI/Status/Money").Content);
        // The label doesn't follow the field by itself: it needs a frame to pick up the new
        // amount, padded to eight digits.
        GameManager.Money = 1234;
        w.Step();
        Assert.Equal("$00001234", Find("GameCanvas/MainUI/Status/Money").Content);
    }

    [Fact]
    public void The_minimap_covers_the_world_behind_it()
    {
        var (w, _) = City();
        using var _w = w;
        // A see-through map shows the street behind it: on a bright facade the map is unreadable.
        var map = SceneObject.Find("GameCanvas/MainUI/DefaultUI/Minimap")!.GetComponent<Image>()!;
        Assert.Equal(1f, map.Color.A);
    }

    [Fact]
    public void The_resolution_choice_shows_the_windows_own_size()
    {
        // The size is set through beforeLoad, so the dropdown has 1920 x 1080 to show when the
        // scene comes up.
        var (w, _) = City(world => Engine.Rendering.ScreenSettings.Of(world).ApplySize(1920, 1080, false));
        using var _w = w;
        // No menu has been opened at this point, so the search has to include inactive objects.
        var dropdown = SceneObject.FindObjectOfType<Dropdown>(includeInactive: true)!;
        Assert.Equal("1920 x 1080", dropdown.Options[dropdown.Value]);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_and_closes_it_again()
    {
        var (w, keys) = City();
        using var _w = w;
        var gm = GameManager.instance!;
        Tap(w, keys, KeyCode.Escape);
        Assert.True(GameManager.paused);
        Assert.True(gm.pauseMenu!.ActiveSelf);
        Assert.False(gm.mainUi!.ActiveSelf);
        // Pausing stops scaled time, yet the second Escape must still be read, so the menu's input
        // can't depend on time passing.
        Assert.Equal(0f, Time.TimeScale);
        Tap(w, keys, KeyCode.Escape);
        Assert.False(GameManager.paused);
        Assert.True(gm.mainUi.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Takes three frames: the pointer arrives, the button goes down, the button comes up. The
    /// pointer has to rest on the target before the press, or the press could land where the mouse
    /// was before.
    /// </summary>
    private static void Click(TestWorld w, TestInputBackend keys, System.Numerics.Vector2 at)
    {
        keys.MoveMouse(at);
        w.Step();
        keys.SetMouseButton(MouseButton.Left, true);
        w.Step();
        keys.SetMouseButton(MouseButton.Left, false);
        w.Step();
    }

    [Fact]
    public void A_shrunk_pause_tab_keeps_its_centre()
    {
        var (w, keys) = City();
        using var _w = w;
        Tap(w, keys, KeyCode.Escape);
        var tabs = SceneObject.Find("GameCanvas/PauseMenu/Tabs")!.Transform;
        var select = GameManager.instance!.pauseMenu!.GetComponent<SelectPanels>()!;
        for (int shown = 0; shown < tabs.ChildCount; shown++)
        {
            var tab = tabs.GetChild(shown).Object.GetComponent<RectTransform>()!;
            select.Select(shown);
            w.Step();
            var full = tab.ScreenRect;
            // Choosing another tab is what shrinks this one. The remainder wraps the last tab
            // round to the first, so each tab is measured both selected and unselected.
            select.Select((shown + 1) % tabs.ChildCount);
            w.Step();
            var small = tab.ScreenRect;
            Assert.True(small.Width < full.Width);
            Assert.Equal(full.Center.X, small.Center.X, 3);
            Assert.Equal(full.Center.Y, small.Center.Y, 3);
        }
    }

    /// <summary>
    /// Reads the object at the moment of the call, so anything on a page that opens later must be
    /// looked up after that page is open.
    /// </summary>
    private static RectTransform Rect(string path) => SceneObject.Find(path)!.GetComponent<RectTransform>()!;

    [Fact]
    public void An_instant_click_on_a_pause_tab_switches_it()
    {
        var (w, keys) = City();
        using var _w = w;
        Tap(w, keys, KeyCode.Escape);
        keys.MoveMouse(Rect("GameCanvas/PauseMenu/Tabs/Controls").ScreenRect.Center);
        w.Step();
        keys.ClickMouse(MouseButton.Left); // down and up before the next frame, as a touchpad tap
        w.Step(2);
        // A page is found by its path only while it is open, so finding Controls and missing
        // Settings shows that the click really switched pages.
        Assert.True(SceneObject.Find("GameCanvas/PauseMenu/SubMenus/Controls") != null);
        Assert.Null(SceneObject.Find("GameCanvas/PauseMenu/SubMenus/Settings"));
    }

    [Fact]
    public void The_pause_tabs_stand_in_a_row_of_their_own_above_their_page()
    {
        var (w, keys) = City();
        using var _w = w;
        Tap(w, keys, KeyCode.Escape);
        var column = Rect("GameCanvas/PauseMenu/Buttons").ScreenRect;
        var page = Rect("GameCanvas/PauseMenu/SubMenus").ScreenRect;
        float? rowCentre = null;
        foreach (var name in new[] { "Settings", "Controls", "About" })
        {
            var tab = Rect("GameCanvas/PauseMenu/Tabs/" + name).ScreenRect;
            // The first tab sets the height of the row and the others are held to it.
            rowCentre ??= tab.Center.Y;
            Assert.Equal(rowCentre.Value, tab.Center.Y, 3);
            Assert.True(tab.X >= column.XMax, $"{name} stands in the action column");
            // Screen Y grows downwards, so a tab stands above its page when its bottom edge isn't
            // past the page's top; half a unit is allowed for rounding.
            Assert.True(tab.YMax <= page.Y + 0.5f, $"{name} overlaps its page");
        }
        // The order counts as well as the names: the children must come exactly in this sequence.
        Assert.Equal(new[] { "Resume", "Restart", "Quit", "Rate us" },
            SceneObject.Find("GameCanvas/PauseMenu/Buttons")!.Transform.Children.Select(c => c.Object.Name).ToArray());
    }

    [Fact]
    public void The_website_button_opens_the_about_page_in_the_browser()
    {
        var (w, keys) = City();
        using var _w = w;
        Tap(w, keys, KeyCode.Escape);
        // The About page has to be opened first, because the Website button stands on it and its
        // rectangle is read only for the second click.
        Click(w, keys, Rect("GameCanvas/PauseMenu/Tabs/About").ScreenRect.Center);
        Click(w, keys, Rect("GameCanvas/PauseMenu/SubMenus/About/Website").ScreenRect.Center);
        // The test world uses a simulated browser that records links instead of opening them.
        // Comparing the whole list also catches a link opened twice.
        var browser = (Valtrix.Platform.Simulation.SafeBrowser)Valtrix.Platform.PlatformServices.For(w.World).Browser;
        Assert.Equal(new[] { CityHud.AboutLink }, browser.Opened);
    }

    [Fact]
    public void The_cheat_box_keeps_the_focus_and_answers_each_code()
    {
        var (w, keys) = City();
        using var _w = w;
        var gm = GameManager.instance!;
        Tap(w, keys, KeyCode.F10);
        var answer = SceneObject.Find("GameCanvas/CheatBox/Answer")!.GetComponent<Text>()!;
        // The wanted level is raised first, so that the zero checked after the second code is a
        // real change and not the starting value.
        keys.Type(GameManager.CheatCodes.MaxWanted);
        w.Step();
        Tap(w, keys, KeyCode.Enter);
        Assert.Equal(GameManager.CodeAcceptedText, answer.Content);
        // Focus must survive Enter, since the next code is typed without a click. The field must
        // also be empty by then, or the second code would be added to the first.
        Assert.True(UiFocus.IsTyping);
        keys.Type(GameManager.CheatCodes.ClearWanted); // straight away, no click on the field
        w.Step();
        Tap(w, keys, KeyCode.Enter);
        Assert.Equal(0f, GameManager.wanted);
        keys.Type("NOSUCHCODE");
        w.Step();
        Tap(w, keys, KeyCode.Enter);
        Assert.Equal(GameManager.UnknownCodeText, answer.Content);
        Assert.True(gm.menuCheats!.ActiveSelf);
    }

    [Fact]
    public void The_phone_button_stays_clear_of_the_phone_and_puts_it_away()
    {
        var (w, keys) = City();
        using var _w = w;
        var gm = GameManager.instance!;
        var button = SceneObject.Find("GameCanvas/MainUI/DefaultUI/PhoneButton")!.GetComponent<RectTransform>()!;
        // The centre is taken once and used for both clicks, so the same spot on the screen must
        // open the phone and put it away.
        var at = button.ScreenRect.Center;
        Click(w, keys, at);
        Assert.True(gm.menuPhone!.ActiveSelf);
        Assert.True(GameManager.lockControls);
        var phone = gm.menuPhone.GetComponent<RectTransform>()!.ScreenRect;
        var b = button.ScreenRect;
        // Two rectangles overlap only if their spans cross on both axes. The comparisons are
        // strict, so edges that merely touch don't count: a phone ending at X 200 is clear of a
        // button starting there.
        bool overlap = phone.X < b.XMax && b.X < phone.XMax && phone.Y < b.YMax && b.Y < phone.YMax;
        Assert.False(overlap);
        Click(w, keys, at);
        Assert.False(gm.menuPhone.ActiveSelf);
        Assert.False(GameManager.lockControls);
    }

    [Fact]
    public void The_cheat_box_applies_a_typed_code()
    {
        var (w, keys) = City();
        using var _w = w;
        var gm = GameManager.instance!;
        Tap(w, keys, KeyCode.F10);
        Assert.True(gm.menuCheats!.ActiveSelf);
        Assert.True(UiFocus.IsTyping);
        // The last letter is wrong on purpose: Backspace takes off the X and the Y typed below
        // completes the code.
        keys.Type("SIRENSEVERYWAX");
        w.Step();
        // A typo corrected with backspace: the box must stay open.
        Tap(w, keys, KeyCode.Backspace);
        Assert.True(gm.menuCheats.ActiveSelf);
        keys.Type("Y");
        w.Step();
        Tap(w, keys, KeyCode.Enter);
        Assert.Equal(5f, GameManager.wanted);
        // The level must reach the HUD too: a fill of 1 is a whole star.
        Assert.Equal(1f, SceneObject.Find("GameCanvas/MainUI/Status/WantedPanel/StarSlot4/Star")!.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void The_sun_moves_and_the_sky_darkens_at_night()
    {
        var (w, _) = City();
        using var _w = w;
        var clock = SceneObject.FindObjectOfType<DayNightCycle>()!;
        var settings = Engine.Rendering.RenderSettings.Of(w.World);
        // Both skies are read after the same 5.1 seconds of play, which gives the render settings
        // time to follow the clock, including the time set by hand below.
        w.RunFor(5.1f);
        var day = settings.SkyTopColor;
        clock.currentTimeOfDay = 0.95f;
        w.RunFor(5.1f);
        var night = settings.SkyTopColor;
        // Only blue and green are compared; the red part may go either way.
        Assert.True(night.B < day.B && night.G < day.G);
    }
}
