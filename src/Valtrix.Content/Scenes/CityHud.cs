/*
 * Builds the city's whole user interface in code and hands it to the game manager. Build creates
 * one canvas, lays the widgets out under it, and calls a private builder for each larger screen:
 * pause menu, game over, cheat box and question. Widgets whose content changes during play are
 * collected in one GameHudWidgets object that is passed along and filled step by step. The screens
 * go straight into fields of the GameManager, which also receives most of the button clicks.
 * Everything hangs on order: handlers capture objects built earlier, and the manager gets its
 * references after all the screens exist.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;

using Valtrix.Game.Services.AppFlow;

namespace Valtrix.Content.Scenes;

/// <summary>
/// The city's canvas: the on-foot HUD (health, money, wanted stars, minimap, messages, hold
/// prompt, phone button), the pause menu with its settings, controls and about tabs, the game-over
/// screen, the cheat box, the question panel, the phone and the fade overlay, wired to the game manager.
/// </summary>
public static class CityHud
{
    public const string AboutLink = "https://valtrix.example/about";

    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    /// <summary>
    /// Runs while the manager is still being configured, and reads from it as well as writing to
    /// it. The caller must have set gm.dayNightCtrl first, because the phone takes its clock from
    /// there, and CityScene.Current must already hold the city if the minimap is to get its
    /// picture.
    /// </summary>
    public static void Build(World world, GameManager gm)
    {
        // Scene setup looks this canvas up by the name "GameCanvas" after Build to attach mission,
        // shop and player screens, so renaming it breaks those lookups.
        var canvas = UIFactory.CreateCanvas(world, "GameCanvas", sortOrder: 10).Object;
        new SceneObject(SceneContract.Names.EventSystem, world);
        var widgets = new GameHudWidgets();

        var main = Panel(canvas, "MainUI", Color.Clear);
        // Panel stretches an image over its whole parent. These layers are fully transparent but
        // would still catch the pointer, so ray casting is turned off on each to let clicks reach
        // what lies behind.
        main.GetComponent<Image>()!.RaycastTarget = false;
        var onFoot = Panel(main, "DefaultUI", Color.Clear);
        onFoot.GetComponent<Image>()!.RaycastTarget = false;
        var vehicleUi = Panel(main, "VehicleUI", Color.Clear);
        vehicleUi.GetComponent<Image>()!.RaycastTarget = false;
        vehicleUi.SetActive(false);
        // Status, messages and the hold prompt are parented to main itself, so they stay when
        // DefaultUI is switched off. The minimap, phone button and pause button sit under
        // DefaultUI and vanish with it.
        main.AddComponent<GameplayUI>(g => { g.defaultUI = onFoot; g.vehicleUI = vehicleUi; });

        // Health, money, wanted.
        var status = Box(main, "Status", new Vector2(0, 0), new Vector2(20, 20), new Vector2(300, 96), Dim);
        var healthBack = UIFactory.CreateImage(status, "HealthBack", new Color(0.3f, 0.05f, 0.05f));
        healthBack.RectTransform.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(280, 16));
        // The bar is stretched over its dark backing and is of the filled type, so a loss of
        // health shows as a smaller fill amount, with the backing visible behind it, and the
        // layout never has to change.
        var health = UIFactory.CreateImage(healthBack.Object, "HealthBar", new Color(0.2f, 0.85f, 0.3f));
        health.RectTransform.Stretch();
        health.Type = ImageType.Filled;
        widgets.healthBar = health;
        // Placeholder text, shown until something writes an amount through widgets.txtMoney.
        var money = UIFactory.CreateText(status, "Money", "$00000000", 30, TextAnchor.MiddleLeft);
        money.Color = new Color(0.45f, 0.95f, 0.45f);
        money.Bold = true;
        money.Shadow = 2f;
        money.RectTransform.Place(new Vector2(0, 0), new Vector2(10, 30), new Vector2(280, 34));
        widgets.txtMoney = money;
        var wantedPanel = UIFactory.Child(status, "WantedPanel");
        wantedPanel.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(10, 68), new Vector2(200, 20));
        // One sprite serves the five slots and their five fills, so the gold shape covers its
        // faint slot exactly.
        var star = new Sprite(Texture.Polygon(64, Color.White, StarPoints(), "Star")) { Name = "Star" };
        widgets.wantedStars = new Image[5];
        // Each slot is a faint star with a gold one stretched over it, and the gold one is what
        // goes into widgets.wantedStars. Slots are 26 wide at a step of 30, so the fifth ends at 4
        // * 30 + 26 = 146, inside the 200 wide panel.
        for (int k = 0; k < 5; k++)
        {
            var slot = UIFactory.CreateImage(wantedPanel, "StarSlot" + k, new Color(1f, 1f, 1f, 0.18f));
            slot.Sprite = star;
            slot.RectTransform.Place(new Vector2(0, 0), new Vector2(k * 30, -4), new Vector2(26, 26));
            var fill = UIFactory.CreateImage(slot.Object, "Star", Gold);
            fill.Sprite = star;
            fill.RectTransform.Stretch();
            fill.Type = ImageType.Filled;
            // Starts empty, so no star looks earned before the wanted level is first shown.
            fill.FillAmount = 0f;
            widgets.wantedStars[k] = fill;
        }

        // Minimap, north up, top right.
        // Opaque: a see-through map lets bright facades wash out the dots.
        var map = Box(onFoot, "Minimap", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 200), new Color(0.1f, 0.16f, 0.12f));
        map.AddComponent<MinimapView>(v =>
        {
            v.playerArrow = new Sprite(Texture.Polygon(64, Color.White, ArrowPoints, "HeadingArrow")) { Name = "HeadingArrow" };
            // The picture is drawn for the range the view has at this moment; a later change of
            // range does not redraw it here. With no current city the picture is left unset.
            if (CityScene.Current != null) v.picture = CityMinimapTexture.Build(CityScene.Current.Layout, v.range);
        });
        var north = UIFactory.CreateText(map, "North", "N", 20);
        north.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(30, 24), new Vector2(0.5f, 0));

        // Timed messages stack under the top centre.
        var messages = UIFactory.Child(main, "Messages");
        messages.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(800, 36), new Vector2(0.5f, 0));
        var line = UIFactory.CreateText(messages, "MessageText", "", 28);
        line.Shadow = 2f;
        line.RectTransform.Stretch();
        var lineMessage = line.Object.AddComponent<UIMessage>();
        lineMessage.txtMessage = new TextView(line);
        // The line is switched off, not its parent, and the line is also what gm.messageText
        // receives. Messages itself stays active, so turning the line on is enough to show it.
        line.Object.SetActive(false);

        // Hold-to-confirm prompt, lower centre.
        var hold = Box(main, "HoldPrompt", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(360, 90), Dim, new Vector2(0.5f, 1));
        var loaderBack = UIFactory.CreateImage(hold, "LoaderBack", new Color(1, 1, 1, 0.2f));
        loaderBack.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var loader = UIFactory.CreateImage(loaderBack.Object, "Loader", Gold);
        loader.RectTransform.Stretch();
        loader.Type = ImageType.Filled;
        // Fills round the circle as the key is held, starting from the empty state set below.
        loader.FillMethod = FillMethod.Radial360;
        loader.FillAmount = 0f;
        var holdText = UIFactory.CreateText(hold, "Caption", "", 24, TextAnchor.MiddleLeft);
        holdText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(260, 60), new Vector2(0, 0.5f));
        // Plain text, not read from the key bindings, so it has to be edited by hand if the key
        // changes.
        var holdHint = UIFactory.CreateText(hold, "Hint", "hold F", 16, TextAnchor.MiddleLeft);
        holdHint.RectTransform.Place(new Vector2(0, 1), new Vector2(92, -4), new Vector2(200, 20), new Vector2(0, 1));
        widgets.holdRedialLoader = loader;
        widgets.holdRedialText = holdText;
        hold.SetActive(false);

        // The phone and its button.
        // Below the phone button (which sits under the minimap), so the button stays clickable to put the phone away.
        var phone = Box(canvas, "PhoneMenu", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(260, 420), new Color(0.05f, 0.05f, 0.07f, 0.95f), new Vector2(1, 1));
        var screen = UIFactory.CreateImage(phone, "Wallpaper", new Color(0.2f, 0.4f, 0.7f));
        screen.RectTransform.Stretch(12);
        var clockText = UIFactory.CreateText(phone, "Time", "12:00", 44);
        clockText.Bold = true;
        clockText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(220, 56), new Vector2(0.5f, 0));
        var wallpaperText = UIFactory.CreateText(phone, "WallpaperText", "", 20);
        wallpaperText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(220, 30), new Vector2(0.5f, 0));
        var phoneMenu = phone.AddComponent<PhoneMenu>(p =>
        {
            // The first colour equals the one the Wallpaper image was created with, so the screen
            // already matches the first entry before any change. Keep the two equal.
            p.phoneWallpapers = new() { new Color(0.2f, 0.4f, 0.7f), new Color(0.6f, 0.25f, 0.45f), new Color(0.2f, 0.55f, 0.35f) };
            p.imageWallpaper = new ImageView(screen);
            p.textTime = new TextView(clockText);
            p.textWallpaper = new TextView(wallpaperText);
            p.timeManager = gm.dayNightCtrl;
        });
        var nextWallpaper = UIFactory.CreateButton(phone, "WallpaperButton", "Wallpaper");
        nextWallpaper.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(200, 44), new Vector2(0.5f, 1));
        nextWallpaper.Clicked += phoneMenu.ChangeWallpaper;
        var photo = UIFactory.CreateButton(phone, "PhotoButton", "Photo");
        photo.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 44), new Vector2(0.5f, 1));
        photo.Clicked += gm.TakeScreenshot;
        phone.SetActive(false);
        var phoneButton = UIFactory.CreateButton(onFoot, "PhoneButton", "Phone", new Color(0.15f, 0.15f, 0.2f, 0.8f));
        // The minimap ends at 20 + 200 = 220 from the top, so 230 leaves a gap of 10 below it.
        phoneButton.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 230), new Vector2(200, 40), new Vector2(1, 0));
        // The next state is the opposite of the phone's own active flag, and the control lock is
        // set to the same value. A closed phone gives show = true: it opens and the controls lock;
        // the next click reverses both. Code that hides the phone some other way has to release
        // the lock itself.
        phoneButton.Clicked += () =>
        {
            bool show = !phone.ActiveSelf;
            phone.SetActive(show);
            GameManager.lockControls = show;
        };

        var pauseButton = UIFactory.CreateButton(onFoot, "PauseButton", "II", new Color(0.15f, 0.15f, 0.2f, 0.8f));
        pauseButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(56, 40), new Vector2(0.5f, 0));
        pauseButton.Clicked += gm.Pause;

        // Must come before the pause menu, whose "Rate us" button captures this view.
        var rate = CityAppScreens.BuildRatePrompt(world);
        // The second value from each of these builders is the object to select or focus when its
        // screen opens. BuildPauseMenu and BuildQuestion also add their own entries to widgets.
        var (pause, firstButton) = BuildPauseMenu(canvas, gm, widgets, rate);
        var (gameOver, gameOverButton) = BuildGameOver(canvas, gm);
        var (cheats, cheatInput) = BuildCheatBox(canvas, gm);
        var (question, yes) = BuildQuestion(canvas, gm, widgets);

        var fade = UIFactory.CreateImage(canvas, "FadeScreen", Color.Black);
        // The overlay covers the whole canvas, so it must not take pointer hits, or it would block
        // the buttons while it is active.
        fade.RaycastTarget = false;
        fade.RectTransform.Stretch();
        fade.Object.AddComponent<ScreenFade>(f => { f.overlay = fade; f.duration = 1.2f; });
        fade.Object.SetActive(false);

        // The hand-over waits until here because it needs the results of all the builders above.
        gm.mainUi = main;
        gm.wantedPanel = wantedPanel;
        gm.messageText = line.Object;
        gm.holdRedialObj = hold;
        gm.menuPhone = phone;
        gm.pauseMenu = pause;
        gm.firstSelectedMenuButton = firstButton;
        gm.gameOverScreen = gameOver;
        gm.gameOverSelectedButton = gameOverButton;
        gm.menuCheats = cheats;
        gm.inputCheats = cheatInput;
        gm.questionPanel = question;
        gm.questionSelection = yes;
        gm.fadeScreenObject = fade.Object;
        gm.hud = widgets;
        gm.display = new EngineDisplaySettings(world);
        // Comes last, when gm.hud already carries the resolution dropdown and gm.display is set.
        // The dropdown is created without options, so keep this call after those two assignments.
        gm.AddResolutions();
    }

    /// <summary>
    /// Builds the menu switched off and returns it with the Resume button as its first selection.
    /// It fills the quality, display mode, resolution, aim and render scale entries of widgets on
    /// the way.
    /// </summary>
    private static (SceneObject Menu, SceneObject First) BuildPauseMenu(SceneObject canvas, GameManager gm, GameHudWidgets widgets, RateView rate)
    {
        var menu = Panel(canvas, "PauseMenu", new Color(0.04f, 0.05f, 0.08f, 0.88f));
        var title = UIFactory.CreateText(menu, "Title", "PAUSED", 52);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 70), new Vector2(0.5f, 0));

        // The actions stand in a column of their own; the tabs sit in a row on top of the page
        // they switch, so the smaller unselected tabs read as tabs, not as ragged buttons.
        var column = UIFactory.Child(menu, "Buttons");
        // The height is four buttons at the row step of 64 used by MenuButton. A fifth button
        // needs the factor raised too, or the column is no longer centred on its buttons.
        column.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(260, 4 * 64), new Vector2(0, 0.5f));
        var resume = MenuButton(column, "Resume", 0, gm.Resume);
        MenuButton(column, "Restart", 1, gm.RestartGame);
        MenuButton(column, "Quit", 2, gm.QuitGame);
        MenuButton(column, "Rate us", 3, () => rate.Object.SetActive(true));
        var panels = UIFactory.Child(menu, "SubMenus");
        panels.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-80, 50), new Vector2(760, 440), new Vector2(1, 0.5f));
        var tabs = UIFactory.Child(menu, "Tabs");
        // Derived from the page area above: its centre is 50 below the middle and half its height
        // is 220, so its top is at 50 - 220 = -170. The tabs' pivot is their bottom edge, placed 6
        // higher at -176. Moving or resizing the pages means changing these numbers as well.
        tabs.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-80, 50 - 220 - 6), new Vector2(760, MenuButtonSize.Y), new Vector2(1, 1));
        // Has to exist before the tabs, whose clicks capture it. It gets the two parents while
        // they are still empty; the tabs and pages are added below. Pages are picked by index, so
        // Settings, Controls and About must be created in the same order under both parents.
        var select = menu.AddComponent<SelectPanels>(s => { s.BtnsParent = tabs.Transform; s.PanelsParent = panels.Transform; });
        TabButton(tabs, "Settings", 0, () => select.Select(0));
        TabButton(tabs, "Controls", 1, () => select.Select(1));
        TabButton(tabs, "About", 2, () => select.Select(2));

        // Settings.
        var settings = Panel(panels, "Settings", Dim);
        var quality = Row(settings, "Quality", 0);
        var qualityButton = UIFactory.CreateButton(quality, "QualityButton", "");
        qualityButton.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 44), new Vector2(1, 0.5f));
        // Relies on CreateButton giving the button a child named "Text"; without it the Find
        // result is null and this line throws. The label is created empty and gets the current
        // level's name on the next line.
        widgets.txtQualityLevels = qualityButton.Object.Transform.Find("Text")!.Object.GetComponent<Text>();
        widgets.txtQualityLevels!.Content = QualitySettings.Of(canvas.World).Current.Name;
        qualityButton.Clicked += gm.SetQuality;
        var display = Row(settings, "Display mode", 1);
        var displayButton = UIFactory.CreateButton(display, "DisplayButton", GameManager.WindowedText);
        displayButton.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 44), new Vector2(1, 0.5f));
        widgets.txtDisplayMode = displayButton.Object.Transform.Find("Text")!.Object.GetComponent<Text>();
        displayButton.Clicked += gm.SetDisplayMode;
        var resolution = Row(settings, "Resolution", 2);
        var dropdown = UIFactory.CreateDropdown(resolution, "ResolutionDropdown");
        dropdown.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 44), new Vector2(1, 0.5f));
        dropdown.ValueChanged += gm.SetResolution;
        widgets.resolutionDropdown = dropdown;
        var aim = Row(settings, "Aim speed", 3);
        var slider = UIFactory.CreateSlider(aim, "AimSlider", 0.2f, 3f, GameManager.aimSpeed);
        slider.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 24), new Vector2(1, 0.5f));
        // Subscribed after the slider has taken its starting value from GameManager.aimSpeed, so
        // building the menu does not itself call SetAimspeed.
        slider.ValueChanged += gm.SetAimspeed;
        widgets.aimSlider = slider;
        // The 3D pass's share of the window (the HUD stays sharp): the quality level sets it until the player moves this.
        var scaleRow = Row(settings, "Render scale", 4);
        var quality3d = QualitySettings.Of(canvas.World);
        var scaleSlider = UIFactory.CreateSlider(scaleRow, "RenderScaleSlider", 0.5f, 1f, quality3d.RenderScale);
        scaleSlider.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 24), new Vector2(1, 0.5f));
        // Subscribed after creation for a stronger reason than the aim slider: setting the
        // starting value must not count as the player's own choice of scale.
        scaleSlider.ValueChanged += gm.SetRenderScale;
        widgets.renderScaleSlider = scaleSlider;

        // Controls.
        var controls = Panel(panels, "Controls", Dim);
        // A fixed list, not generated from the bindings, so a changed key must be changed here
        // too.
        var table = UIFactory.CreateText(controls, "Table",
            "Move  W A S D / left stick\nLook  hold right mouse and move / right stick\nSprint  Shift\nJump  Space\nFire  left mouse / Ctrl\n" +
            "Aim  right mouse\nEnter or leave a vehicle  F\nReload  R\nWeapon wheel  Tab\nCamera  V\nPause  Esc\nCheats  F10",
            24, TextAnchor.UpperLeft);
        table.RectTransform.Stretch(24);

        // About.
        var about = Panel(panels, "About", Dim);
        var aboutText = UIFactory.CreateText(about, "Text",
            Application.ProductName + " " + Application.Version + "\nAn open city to roam on foot and at the wheel.", 26, TextAnchor.UpperLeft);
        aboutText.RectTransform.Stretch(24);
        var link = UIFactory.CreateButton(about, "Website", "Website");
        link.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(220, 44), new Vector2(0, 1));
        link.Clicked += () => gm.OpenUrl(AboutLink);

        menu.SetActive(false);
        return (menu, resume.Object);
    }

    /// <summary>
    /// Built switched off, with Restart as the first selection. The two buttons are centred 130 to
    /// either side of the middle and are 220 wide, which leaves 40 between them.
    /// </summary>
    private static (SceneObject Screen, SceneObject First) BuildGameOver(SceneObject canvas, GameManager gm)
    {
        var screen = Panel(canvas, "GameOver", new Color(0.25f, 0f, 0f, 0.6f));
        var title = UIFactory.CreateText(screen, "Title", "GAME OVER", 72);
        title.Bold = true;
        title.Shadow = 3f;
        title.RectTransform.Place(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(800, 100), new Vector2(0.5f, 0.5f));
        var restart = UIFactory.CreateButton(screen, "Restart", "Restart");
        restart.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(-130, 0), new Vector2(220, 56), new Vector2(0.5f, 0.5f));
        restart.Clicked += gm.RestartGame;
        var quit = UIFactory.CreateButton(screen, "Quit", "Quit");
        quit.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(130, 0), new Vector2(220, 56), new Vector2(0.5f, 0.5f));
        quit.Clicked += gm.QuitGame;
        screen.SetActive(false);
        return (screen, restart.Object);
    }

    private static (SceneObject Box, SceneObject Input) BuildCheatBox(SceneObject canvas, GameManager gm)
    {
        var box = Box(canvas, "CheatBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 230), new Color(0.05f, 0.06f, 0.1f, 0.95f), new Vector2(0.5f, 0.5f));
        var title = UIFactory.CreateText(box, "Title", "Enter a code", 28);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(480, 36), new Vector2(0.5f, 0));
        var input = UIFactory.CreateInputField(box, "CheatInput", "code");
        input.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(440, 48), new Vector2(0.5f, 0));
        input.ContentType = ContentType.Standard;
        // The field keeps the focus after Enter so the next code can be typed straight away.
        input.KeepFocusOnSubmit = true;
        var answer = UIFactory.CreateText(box, "Answer", "", 22);
        answer.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 116), new Vector2(480, 28), new Vector2(0.5f, 0));
        // The code is trimmed, so " abc " is tried as "abc". Blank text returns early, which keeps
        // the last answer on show and never reaches UseCheat. Otherwise UseCheat's result picks
        // the reply and the field is emptied for the next code.
        input.EndEdit += text =>
        {
            string code = text.Trim();
            if (code.Length == 0) return;
            answer.Content = gm.UseCheat(code) ? GameManager.CodeAcceptedText : GameManager.UnknownCodeText;
            input.Text = "";
        };
        input.ValueChanged += text =>
        {
            // Typing a new code clears the old reply. The length check matters because the handler
            // above empties the field right after setting the reply; a change to empty text must
            // not wipe it.
            if (text.Length > 0) answer.Content = "";
        };
        var close = UIFactory.CreateButton(box, "Close", "Close");
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(200, 44), new Vector2(0.5f, 1));
        // Goes through the manager's Resume, as the pause menu does, and does not just hide the
        // box.
        close.Clicked += gm.Resume;
        box.SetActive(false);
        return (box, input.Object);
    }

    /// <summary>
    /// Title and content start empty and are exposed through widgets, so one panel serves any yes
    /// or no question. The click reports 1 for Yes and 2 for No to AnswerQuestion; code that
    /// handles the answer depends on these numbers.
    /// </summary>
    private static (SceneObject Panel, SceneObject Yes) BuildQuestion(SceneObject canvas, GameManager gm, GameHudWidgets widgets)
    {
        var panel = Box(canvas, "QuestionPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 260), new Color(0.05f, 0.06f, 0.1f, 0.95f), new Vector2(0.5f, 0.5f));
        var title = UIFactory.CreateText(panel, "Title", "", 32);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(520, 40), new Vector2(0.5f, 0));
        var content = UIFactory.CreateText(panel, "Content", "", 24);
        content.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(520, 90), new Vector2(0.5f, 0));
        var yes = UIFactory.CreateButton(panel, "Yes", "Yes");
        yes.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-110, -20), new Vector2(180, 50), new Vector2(0.5f, 1));
        yes.Clicked += () => gm.AnswerQuestion(1);
        var no = UIFactory.CreateButton(panel, "No", "No", new Color(0.4f, 0.4f, 0.45f));
        no.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, -20), new Vector2(180, 50), new Vector2(0.5f, 1));
        no.Clicked += () => gm.AnswerQuestion(2);
        widgets.questionTitleText = title;
        widgets.questionContentText = content;
        panel.SetActive(false);
        return (panel, yes.Object);
    }

    /// <summary>
    /// The height is shared by the tabs and their row, while tabs have their own width. MenuButton
    /// steps by a separate 64, so a height above 64 would make the menu buttons overlap.
    /// </summary>
    private static readonly Vector2 MenuButtonSize = new(260, 54);

    /// <summary>
    /// The label doubles as the object's name. The offset is that of the button's centre, hence the
    /// half sizes: row 1 is centred at (130, 64 + 27 = 91), so its top edge is at 64.
    /// </summary>
    private static Button MenuButton(SceneObject parent, string label, int row, Action click)
    {
        var b = UIFactory.CreateButton(parent, label, label);
        // Pivot at the centre: a tab shown smaller shrinks in place instead of towards its corner.
        b.RectTransform.Place(new Vector2(0, 0), new Vector2(MenuButtonSize.X * 0.5f, row * 64 + MenuButtonSize.Y * 0.5f), MenuButtonSize, new Vector2(0.5f, 0.5f));
        b.Clicked += click;
        return b;
    }

    private static void TabButton(SceneObject row, string label, int column, Action click)
    {
        // Centres fall at 120, 380 and 640, with 20 between tabs. The third ends at 640 + 120 =
        // 760, the full width of the tab row, so a fourth tab needs a smaller width and step.
        const float width = 240f, step = 260f;
        var b = UIFactory.CreateButton(row, label, label);
        // Pivot at the centre, as for the menu buttons: a smaller tab shrinks in place.
        b.RectTransform.Place(new Vector2(0, 0), new Vector2(column * step + width * 0.5f, MenuButtonSize.Y * 0.5f), new Vector2(width, MenuButtonSize.Y), new Vector2(0.5f, 0.5f));
        b.Clicked += click;
    }

    // The minimap's player mark, pointing up (north) before it is turned.
    private static readonly Vector2[] ArrowPoints = { new(0.5f, 0.04f), new(0.92f, 0.94f), new(0.5f, 0.72f), new(0.08f, 0.94f) };

    /// <summary>
    /// Walks round the centre in ten steps of 36 degrees, clockwise from the top, switching between
    /// an outer radius of 0.5 and an inner one of 0.2. Step 0 gives the top tip (0.5, 0.04) and
    /// step 1 the first inner corner, about (0.62, 0.38).
    /// </summary>
    private static Vector2[] StarPoints()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * i / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            // The centre is at 0.54 and not 0.5 because a five-pointed star reaches less far down
            // than up: the lower tips end at about 0.54 + 0.40 = 0.94, so the margins above and
            // below come out nearly equal.
            p[i] = new Vector2(0.5f + r * MathF.Sin(a), 0.54f - r * MathF.Cos(a));
        }
        return p;
    }

    /// <summary>
    /// Returns the row so that the caller can add its control at the right end. Rows are 50 high at
    /// a step of 70, so row 4 spans 310 to 360 of the 440 high page. The label takes 300 on the
    /// left and the controls 260 on the right of 700.
    /// </summary>
    private static SceneObject Row(SceneObject panel, string label, int row)
    {
        var o = UIFactory.Child(panel, label);
        o.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(30, 30 + row * 70), new Vector2(700, 50));
        var t = UIFactory.CreateText(o, "Label", label, 26, TextAnchor.MiddleLeft);
        t.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 50), new Vector2(0, 0.5f));
        return o;
    }

    /// <summary>
    /// Returns the scene object, not the image, so callers that need the image fetch it with
    /// GetComponent. Ray casting is left as CreateImage sets it.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Color colour)
    {
        var img = UIFactory.CreateImage(parent, name, colour);
        img.RectTransform.Stretch();
        return img.Object;
    }

    /// <summary>
    /// Unlike Panel, this has a fixed size at an anchor. A missing pivot is passed on as null,
    /// which leaves the choice to Place.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, Vector2? pivot = null)
    {
        var img = UIFactory.CreateImage(parent, name, colour);
        img.RectTransform.Place(anchor, offset, size, pivot);
        return img.Object;
    }
}
