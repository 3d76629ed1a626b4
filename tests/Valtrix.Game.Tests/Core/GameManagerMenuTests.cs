/*
 * Drives a GameManager inside a CoreFixture and checks what its menus, prompts, messages and
 * display settings do. A test typically builds the fixture, steps once so the manager starts, then
 * presses keys or calls methods and looks at panels, Time.TimeScale and static GameManager fields.
 * Key presses and timers need a further Step or RunFor to take effect, while direct calls such as
 * Pause are checked at once. The display tests plug in a recording FakeDisplay or the engine's own
 * settings before the first step, because that is when stored choices are applied. A restart is
 * played by two fixtures sharing one preference store.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class GameManagerMenuTests
{
    /// <summary>
    /// With the phone open, Pause neither pauses nor closes it, and Cancel closes it. The last row
    /// shows that a question outranks the pause menu: Cancel leaves the game paused while the
    /// question is up, yet the same key without a question resumes it.
    /// </summary>
    [Theory]
    // key pressed, phone open, question open, already paused -> paused after, phone open after
    [InlineData("Pause", false, false, false, true, false)]
    [InlineData("Pause", true, false, false, false, true)]
    [InlineData("Pause", false, true, false, false, false)]
    [InlineData("Cancel", true, false, false, false, false)]
    [InlineData("Cancel", false, false, true, false, false)]
    [InlineData("Cancel", false, true, true, true, false)]
    public void MenuKeysFollowTheirPrecedence(string key, bool phone, bool question, bool paused, bool pausedAfter, bool phoneAfter)
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.menuPhone!.SetActive(phone);
        // The panel is switched on directly rather than through ShowQuestion, so time is not
        // stopped by it. That is why the row with Pause over an open question still expects a time
        // scale of 1.
        f.Manager.questionPanel!.SetActive(question);
        if (paused) f.Manager.Pause();
        // Locked before the key press for two reasons: the menu keys have to work while controls
        // are locked, and the phone row can then prove that closing the phone releases the lock.
        GameManager.lockControls = true;
        f.Input.Press(key);
        f.Step();
        Assert.Equal(pausedAfter, GameManager.paused);
        Assert.Equal(phoneAfter, f.Manager.menuPhone.ActiveSelf);
        Assert.Equal(pausedAfter ? 0f : 1f, Time.TimeScale);
        if (key == "Cancel" && phone) Assert.False(GameManager.lockControls);
    }

    [Fact]
    public void Pause_swaps_the_hud_for_the_menu_and_resume_swaps_back()
    {
        using var f = new CoreFixture();
        f.Step();
        // No step follows Pause or Resume here, so the panels and the time scale must change
        // inside the calls themselves and not on the next frame.
        f.Manager.Pause();
        Assert.True(f.Manager.pauseMenu!.ActiveSelf);
        Assert.False(f.Manager.mainUi!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.Manager.Resume();
        Assert.False(f.Manager.pauseMenu.ActiveSelf);
        Assert.True(f.Manager.mainUi.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void F10_opens_the_cheat_box_and_cancel_closes_it()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Input.Press("F10");
        f.Step();
        Assert.True(GameManager.paused);
        Assert.True(f.Manager.menuCheats!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.Input.Press("Cancel");
        // Time stands still at this point, so the Cancel key has to be read on a frame whose time
        // scale is 0; otherwise the cheat box could not be left.
        f.Step();
        Assert.False(GameManager.paused);
        Assert.False(f.Manager.menuCheats.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void F1_clears_the_wanted_level()
    {
        using var f = new CoreFixture();
        f.Step();
        // Four stars would take 4 x 10 + 20 = 60 seconds to lose even the first one by waiting, so
        // a level of 0 after a single step can only come from the key.
        GameManager.Wanted = 4f;
        f.Input.Press("F1");
        f.Step();
        Assert.Equal(0f, GameManager.wanted);
    }

    [Fact]
    public void A_full_hold_confirms_and_hides_the_prompt()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.ShowHoldInteraction("Buy pistol", true);
        Assert.Equal("Buy pistol", f.Manager.HoldCaption);
        f.Input.Hold("EnterCar");
        // The hold is still unanswered at 0.8 seconds and confirmed at 0.9, so the needed time
        // lies between the two. Confirming sets the answer to 1, hides the prompt and empties the
        // caption together.
        f.RunFor(0.8f);
        Assert.Equal(0, f.Manager.questionAnswer);
        Assert.True(f.Manager.holdRedialObj!.ActiveSelf);
        f.RunFor(0.1f);
        Assert.Equal(1, f.Manager.questionAnswer);
        Assert.False(f.Manager.holdRedialObj.ActiveSelf);
        Assert.Equal("", f.Manager.HoldCaption);
    }

    [Fact]
    public void Releasing_early_starts_over()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.ShowHoldInteraction("Buy", true);
        f.Input.Hold("EnterCar");
        f.RunFor(0.8f);
        Assert.True(f.Manager.HoldFill > 0.9f);
        f.Input.Release("EnterCar");
        // The release is noticed on the next frame, which puts both the timer and the fill back to
        // exactly 0 while the prompt stays unanswered.
        f.Step();
        Assert.Equal(0f, f.Manager.holdActionTimer);
        Assert.Equal(0f, f.Manager.HoldFill);
        f.Input.Hold("EnterCar");
        // Kept progress would add up to 0.8 + 0.5 = 1.3 seconds and confirm. Only a hold that
        // restarted from zero is still unanswered after this half second.
        f.RunFor(0.5f);
        Assert.Equal(0, f.Manager.questionAnswer);
    }

    [Fact]
    public void Showing_an_open_prompt_again_keeps_its_progress()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.ShowHoldInteraction("Buy", true);
        f.Input.Hold("EnterCar");
        f.RunFor(0.5f);
        float before = f.Manager.holdActionTimer;
        // A call while the prompt is open is ignored as a whole: the timer and the first caption
        // both stay. Without that, code that asks for the prompt on each frame would reset the
        // hold and it could not complete.
        f.Manager.ShowHoldInteraction("Other", true);
        Assert.Equal(before, f.Manager.holdActionTimer);
        Assert.Equal("Buy", f.Manager.HoldCaption);
    }

    [Fact]
    public void Question_stops_time_until_answered()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.ShowQuestion("Shop", "Buy it?");
        Assert.True(f.Manager.questionPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Answering stores the value, closes the panel and lets time run again within the one
        // call, so a caller can read questionAnswer straight away.
        f.Manager.AnswerQuestion(1);
        Assert.Equal(1, f.Manager.questionAnswer);
        Assert.False(f.Manager.questionPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The two rows place the slow-down on either side of ShowQuestion. When it comes first,
    /// answering must bring back 0.01 and not 1. When it comes while the question is open,
    /// answering must leave the newer value alone instead of putting back the 1 from before the
    /// question.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Answering_keeps_the_crawl_another_dialog_holds(bool crawlBeforeQuestion)
    {
        using var f = new CoreFixture();
        f.Step();
        if (crawlBeforeQuestion) Time.TimeScale = 0.01f;
        f.Manager.ShowQuestion("Q", "?");
        if (!crawlBeforeQuestion) Time.TimeScale = 0.01f; // a full-screen ad comes up over the panel
        f.Manager.AnswerQuestion(1);
        Assert.Equal(0.01f, Time.TimeScale);
    }

    [Fact]
    public void Answering_while_paused_keeps_the_game_paused()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.Pause();
        // The question opens over a game that already stands still. If answering set the scale to
        // 1, the game would run on behind the pause menu.
        f.Manager.ShowQuestion("Q", "?");
        f.Manager.AnswerQuestion(0);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Two_messages_are_both_visible_and_each_goes_after_its_own_time()
    {
        using var f = new CoreFixture();
        f.Step();
        f.Manager.ShowBrief("first");
        // Timeline: "first" appears at 0 s and "second" at 1 s, where both show. At about 1.55 s
        // the first has gone while the second is only 0.55 s old, and at about 2.55 s the second
        // has gone too. Each message therefore counts from its own start, and a new one does not
        // replace or prolong an older one.
        f.RunFor(1f);
        f.Manager.ShowBrief("second");
        f.Step();
        Assert.Equal(new[] { "first", "second" }, f.Messages());
        f.RunFor(0.55f);
        Assert.Equal(new[] { "second" }, f.Messages());
        f.RunFor(1f);
        Assert.Empty(f.Messages());
    }

    [Fact]
    public void Messages_still_go_while_time_is_stopped()
    {
        using var f = new CoreFixture();
        f.Step();
        // The open question holds the time scale at 0, so the message can only disappear if its
        // lifetime is counted in unscaled time.
        f.Manager.ShowQuestion("Q", "?");
        f.Manager.ShowBrief("Not enough money.");
        f.RunFor(1.6f);
        Assert.Empty(f.Messages());
    }

    [Fact]
    public void Display_mode_toggles_between_windowed_and_full_screen()
    {
        using var f = new CoreFixture();
        f.Step();
        // Set after the first step because starting the manager overwrites setDisplay from the
        // real window state.
        GameManager.setDisplay = 0;
        f.Manager.SetDisplayMode();
        Assert.Equal(1, GameManager.setDisplay);
        f.Manager.SetDisplayMode();
        Assert.Equal(0, GameManager.setDisplay);
    }

    [Fact]
    public void Screenshot_names_carry_the_local_date_and_time()
    {
        // Each part is padded to two digits, so 1:40:05 becomes 014005 and names sort by time. The
        // method is static and takes the time as an argument, so no fixture is needed.
        Assert.Equal("Valtrix_20261223_014005.png", GameManager.ScreenshotFileName(new DateTime(2026, 12, 23, 1, 40, 5)));
    }

    [Fact]
    public void Captures_in_the_same_second_get_their_own_files()
    {
        using var folder = new Valtrix.TestKit.TempFolder();
        // Points the data folder at a temporary directory for the whole process. The folder is
        // declared outside the try block, so it is removed only after the finally block has lifted
        // the override.
        Valtrix.Engine.Storage.DataPaths.Override(folder.Path);
        try
        {
            var at = new DateTime(2026, 12, 23, 1, 40, 5);
            var dir = System.IO.Path.Combine(folder.Path, "Screenshots");
            System.IO.Directory.CreateDirectory(dir);
            // Occupies the plain name on disk, so the first new capture has to move on to the
            // suffix _2.
            System.IO.File.WriteAllText(System.IO.Path.Combine(dir, "Valtrix_20261223_014005.png"), "from an earlier run");
            var fromMenu = GameManager.NewScreenshotPath(at);          // the pause menu
            // Nothing has been written under the _2 name yet, so looking at the disk alone would
            // hand it out a second time. Getting _3 shows that names already given out are
            // remembered as well.
            var fromPhone = GameManager.NewScreenshotPath(at.AddMilliseconds(400)); // the phone, before the first is written
            Assert.Equal(System.IO.Path.Combine(dir, "Valtrix_20261223_014005_2.png"), fromMenu);
            Assert.Equal(System.IO.Path.Combine(dir, "Valtrix_20261223_014005_3.png"), fromPhone);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would keep using a folder
            // that has been deleted.
            Valtrix.Engine.Storage.DataPaths.Override(null);
        }
    }
}

public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Stands in for the window and records what the manager asks of it. SetResolution fills only
    /// Applied and leaves Size and FullScreen as they were, so a test can tell a resolution request
    /// from a change of the FullScreen property.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public IReadOnlyList<string> QualityNames { get; } = new[] { "Low", "Medium", "High" };
        /// <summary>
        /// The value -1 is no valid index and means that SetQualityLevel has not been called.
        /// </summary>
        public int Quality = -1;
        public void SetQualityLevel(int index, bool applyExpensiveChanges) => Quality = index;
        public float RenderScale { get; set; } = 1f;
        public bool QualityChosenAtLaunch { get; set; }
        public bool RenderScaleChosenAtLaunch { get; set; }
        public bool FullScreen { get; set; }
        public IReadOnlyList<(int Width, int Height)> Resolutions { get; } = new[] { (1280, 720), (1920, 1080) };
        public (int Width, int Height) Size { get; set; } = (1280, 720);
        /// <summary>
        /// Null until SetResolution is called, which lets a test assert that no resolution was
        /// applied.
        /// </summary>
        public (int, int, bool)? Applied;
        public void SetResolution(int width, int height, bool fullScreen) => Applied = (width, height, fullScreen);
        public string? Shot;
        /// <summary>
        /// Keeps the path only and writes no image.
        /// </summary>
        public void CaptureScreenshot(string path, int superSize) => Shot = path;
    }

    [Fact]
    public void The_display_toggle_starts_from_the_real_window_state()
    {
        using var f = new CoreFixture();
        var display = new FakeDisplay { FullScreen = false };
        f.Manager.display = display;
        // A leftover 0 stands for full screen, which contradicts the windowed display. The first
        // step must replace it with 1; toggling from the stale value would ask for windowed mode
        // and change nothing the player can see.
        GameManager.setDisplay = 0;
        f.Step();
        Assert.Equal(1, GameManager.setDisplay);
        f.Manager.SetDisplayMode();
        Assert.True(display.FullScreen);
        f.Manager.SetDisplayMode();
        Assert.False(display.FullScreen);
    }

    [Fact]
    public void Quality_cycles_and_wraps()
    {
        using var f = new CoreFixture();
        var display = new FakeDisplay();
        f.Manager.display = display;
        f.Step();
        // With nothing stored the manager starts at index 2, "High", the last of three names. The
        // next call therefore wraps to 0 and the one after gives 1.
        Assert.Equal(2, GameManager.setQuality);
        f.Manager.SetQuality();
        Assert.Equal(0, display.Quality);
        f.Manager.SetQuality();
        Assert.Equal(1, display.Quality);
    }

    [Fact]
    public void Display_choices_come_back_after_a_restart_and_defaults_stand_without()
    {
        var store = Valtrix.Engine.Storage.PreferenceStore.InMemory();
        // The inner block disposes the first fixture before the second is built, so only the
        // shared store can carry the choices across.
        using (var first = new CoreFixture(store))
        {
            var display = new FakeDisplay();
            first.Manager.display = display;
            first.Step();
            Assert.Equal(-1, display.Quality); // nothing chosen yet: the defaults stand
            Assert.Null(display.Applied);
            first.Manager.SetQuality();          // High -> Low
            // Fills the list that SetResolution indexes, so it comes first; index 1 then means
            // 1920 x 1080.
            first.Manager.AddResolutions();
            first.Manager.SetResolution(1);      // 1920 x 1080
            first.Manager.SetDisplayMode();      // to full screen
        }
        using var second = new CoreFixture(store);
        var again = new FakeDisplay();
        second.Manager.display = again;
        second.Step();
        Assert.Equal(0, again.Quality);
        Assert.Equal(0, GameManager.setQuality);
        // Size and mode were picked in separate calls but return as one SetResolution call. The
        // new display starts windowed, so the true can only come from the store.
        Assert.Equal((1920, 1080, true), again.Applied);
    }

    /// <summary>The menu's render scale over the engine's quality settings, with the slider the city's pause menu shows.</summary>
    private static (EngineDisplaySettings Display, Slider Slider) RealDisplay(CoreFixture f)
    {
        var display = new EngineDisplaySettings(f.Test.World);
        var canvas = f.Panel("Settings", active: true);
        // The slider takes its starting value before the handler is attached, so creating it does
        // not count as the player picking a scale.
        var slider = UIFactory.CreateSlider(canvas, "RenderScaleSlider", 0.5f, 1f, display.RenderScale);
        slider.ValueChanged += f.Manager.SetRenderScale;
        // Must happen before the fixture's first step, which applies the stored scale to this
        // display and moves the slider to match.
        f.Manager.display = display;
        f.Manager.hud = new GameHudWidgets { renderScaleSlider = slider };
        return (display, slider);
    }

    [Theory]
    [InlineData(0.6f, false, 0.6f)]
    [InlineData(0.6f, true, 0.8f)]  // the command line's choice holds for its run
    public void The_render_scale_picked_in_the_menu_is_back_after_a_restart(float picked, bool chosenAtLaunch, float expected)
    {
        var store = Valtrix.Engine.Storage.PreferenceStore.InMemory();
        using (var first = new CoreFixture(store))
        {
            var (display, slider) = RealDisplay(first);
            first.Step();
            Assert.Equal(1f, display.RenderScale); // High's own until the player picks one
            // Moving the slider raises ValueChanged, which calls SetRenderScale. That one path
            // changes the engine's setting and also stores the pick for the next run.
            slider.Value = picked;
            Assert.Equal(picked, QualitySettings.Of(first.Test.World).RenderScale);
        }
        using var second = new CoreFixture(store);
        var q = QualitySettings.Of(second.Test.World);
        if (chosenAtLaunch)
        {
            // Set before the first step, as a command line would be. The stored 0.6 must then lose
            // to 0.8, and the slider has to show the value in force and not the stored one.
            q.RenderScale = 0.8f;
            q.RenderScaleChosenAtLaunch = true;
        }
        var (_, again) = RealDisplay(second);
        second.Step();
        Assert.Equal(expected, q.RenderScale);
        Assert.Equal(expected, again.Value);
    }

    /// <summary>
    /// Too small a value rises to the minimum and 7 falls to 1. NaN needs its own handling because
    /// comparisons with it are false, so an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.05f, QualitySettings.MinRenderScale)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)] // not a number: the level's own scale
    public void A_bad_stored_render_scale_is_kept_within_range(float stored, float expected)
    {
        var store = Valtrix.Engine.Storage.PreferenceStore.InMemory();
        // Written straight into the store, since the slider's own range of 0.5 to 1 would not let
        // such values through.
        store.SetFloat(SceneContract.PreferenceKeys.RenderScale, stored);
        using var f = new CoreFixture(store);
        var (display, _) = RealDisplay(f);
        f.Step();
        Assert.Equal(expected, display.RenderScale);
    }

    [Fact]
    public void Without_a_picked_render_scale_the_slider_follows_the_quality_level()
    {
        using var f = new CoreFixture();
        var (display, slider) = RealDisplay(f);
        f.Step();
        f.Manager.SetQuality(); // High -> Low
        Assert.Equal(0.5f, display.RenderScale);
        Assert.Equal(0.5f, slider.Value);
        // Following the level moves the slider, which must not be mistaken for a pick. A stored
        // key would pin the scale at 0.5 and stop it from following later level changes.
        Assert.False(f.Test.World.Preferences.HasKey(SceneContract.PreferenceKeys.RenderScale));
    }

    [Fact]
    public void A_quality_level_given_at_launch_is_not_replaced_by_the_stored_one()
    {
        var store = Valtrix.Engine.Storage.PreferenceStore.InMemory();
        store.SetInt(SceneContract.PreferenceKeys.Quality, 0);
        using var f = new CoreFixture(store);
        var display = new FakeDisplay { QualityChosenAtLaunch = true };
        f.Manager.display = display;
        f.Step();
        // Still -1, so the stored level 0 was not applied over the one chosen at launch.
        Assert.Equal(-1, display.Quality);
    }

    [Fact]
    public void Only_sizes_that_fit_the_monitor_are_offered()
    {
        var screen = new Valtrix.Engine.Rendering.ScreenSettings();
        Assert.Equal(5, screen.Resolutions.Count); // headless: the monitor is unknown
        screen.Monitor = new Valtrix.Engine.Rendering.Resolution(1280, 720);
        Assert.Equal(new[] { new Valtrix.Engine.Rendering.Resolution(1280, 720) }, screen.Resolutions);
        screen.Monitor = new Valtrix.Engine.Rendering.Resolution(1920, 1200);
        Assert.Equal(4, screen.Resolutions.Count);
        // This monitor is smaller than the listed sizes. Its own size is then offered alone, so
        // the list does not end up empty.
        screen.Monitor = new Valtrix.Engine.Rendering.Resolution(1024, 600);
        Assert.Equal(new[] { new Valtrix.Engine.Rendering.Resolution(1024, 600) }, screen.Resolutions);
    }

    [Fact]
    public void Resolutions_are_listed_and_applied_keeping_full_screen()
    {
        using var f = new CoreFixture();
        var display = new FakeDisplay { FullScreen = true };
        f.Manager.display = display;
        f.Step();
        f.Manager.AddResolutions();
        Assert.Equal(2, f.Manager.resolutions.Length);
        f.Manager.SetResolution(1);
        Assert.Equal((1920, 1080, true), display.Applied);
        // Only indexes 0 and 1 exist. An index past the end is ignored without an exception, and
        // the last applied resolution stands.
        f.Manager.SetResolution(7);
        Assert.Equal((1920, 1080, true), display.Applied);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a file where the screenshot folder should be: nothing is saved, the HUD still returns
    public void A_screenshot_hides_the_hud_for_half_a_second(bool folderBlocked)
    {
        using var folder = new Valtrix.TestKit.TempFolder();
        // A file with the folder's name makes creating the folder fail, which plays a save error
        // without touching permissions.
        if (folderBlocked) System.IO.File.WriteAllText(System.IO.Path.Combine(folder.Path, "Screenshots"), "");
        Valtrix.Engine.Storage.DataPaths.Override(folder.Path);
        try
        {
            using var f = new CoreFixture();
            var display = new FakeDisplay();
            f.Manager.display = display;
            f.Step();
            f.Manager.TakeScreenshot();
            Assert.False(f.Manager.mainUi!.ActiveSelf);
            // With the folder blocked the capture is not requested at all. Otherwise only the
            // start of the path is compared, because the rest depends on the clock.
            if (folderBlocked) Assert.Null(display.Shot);
            else Assert.StartsWith(System.IO.Path.Combine(folder.Path, "Screenshots", "Valtrix_"), display.Shot);
            // Slightly more than the half second, so the HUD must be back in both cases; an error
            // that skipped the restore would leave the player without one.
            f.RunFor(0.55f);
            Assert.True(f.Manager.mainUi.ActiveSelf);
        }
        finally
        {
            Valtrix.Engine.Storage.DataPaths.Override(null);
        }
    }
}
