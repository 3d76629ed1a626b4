/*
 * Checks the rules behind money, health, the wanted level, shot noise, game over and restart. Much
 * of this state is static on GameManager and outlives a fixture, so the tests rely on the first
 * Step to reset it or load it from preferences. After that they set values, let simulated time
 * pass with RunFor and compare fields or HUD values. The wanted tests assign the Wanted property,
 * which restarts the decay countdown, and read the wanted field.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class GameManagerStateTests
{
    [Fact]
    public void Fresh_install_starts_with_two_thousand_and_shows_it_padded()
    {
        using var f = new CoreFixture();
        // A leftover static value that the first step must replace with the starting sum, since
        // the store holds no money yet.
        GameManager.money = 500;
        f.Step();
        Assert.Equal(2000, GameManager.Money);
        Assert.Equal("$00002000", f.Manager.MoneyText);
    }

    [Fact]
    public void Money_is_stored_at_once_and_read_back_by_the_next_scene()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        // The block disposes the first fixture before a new PreferenceStore opens the same path.
        // The amount must therefore have reached the file by then, as no object is shared between
        // the two halves.
        using (var f = new CoreFixture(new PreferenceStore(path)))
        {
            f.Step();
            GameManager.Money = 12345;
            // Read before any further step, so the Money setter itself has to write the
            // preference.
            Assert.Equal(12345, f.Test.World.Preferences.GetInt("Money"));
            f.Step();
        }
        // A new process reading the same file.
        using var g = new CoreFixture(new PreferenceStore(path));
        g.Step();
        Assert.Equal(12345, GameManager.money);
        Assert.Equal("$00012345", g.Manager.MoneyText);
    }

    [Fact]
    public void Scene_start_resets_the_class_wide_state()
    {
        // The statics are made dirty before the fixture exists, as a previous scene would leave
        // them.
        GameManager.Health = 3f;
        GameManager.inCar = GameManager.inHouse = GameManager.inTank = true;
        GameManager.missionStarted = GameManager.paused = GameManager.lockControls = true;
        GameManager.copsOnScreen = 4;
        GameManager.shotFired = 1f;
        GameManager.wanted = 3f;
        GameManager.aimSpeed = 1.7f;
        using var f = new CoreFixture();
        f.Step();
        Assert.Equal(100f, GameManager.Health);
        Assert.False(GameManager.inCar || GameManager.inHouse || GameManager.inTank);
        Assert.False(GameManager.missionStarted || GameManager.paused || GameManager.lockControls);
        Assert.Equal(0, GameManager.copsOnScreen);
        Assert.Equal(0f, GameManager.wanted);
        // The exception to the reset: the aim speed keeps its value across scene starts.
        Assert.Equal(1.7f, GameManager.aimSpeed);
        Assert.Same(f.Player!.Transform, f.Manager.player);
        Assert.Same(f.Manager, GameManager.instance);
    }

    /// <summary>
    /// The rows sit just before and just after each limit: level 7 lasts 7 x 10 + 20 = 90 seconds,
    /// level 5 lasts 70 and level 1 lasts 30. Level 0.5 lasts 25 seconds and then stops at 0
    /// instead of falling to -0.5.
    /// </summary>
    [Theory]
    [InlineData(7f, 89.5f, 7f)]
    [InlineData(7f, 90.2f, 6f)]
    [InlineData(1f, 29.5f, 1f)]
    [InlineData(1f, 30.2f, 0f)]
    [InlineData(5f, 70.2f, 4f)]
    [InlineData(0.5f, 25.2f, 0f)]
    public void Wanted_level_drops_by_one_after_level_times_ten_plus_twenty_seconds(float level, float after, float expected)
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.Wanted = level;
        f.RunFor(after);
        Assert.Equal(expected, GameManager.wanted);
    }

    [Fact]
    public void Raising_the_level_restarts_the_countdown()
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.Wanted = 2f;
        f.RunFor(20f);
        // Level 2 would drop after 40 seconds and 20 have passed. Raising to 3 discards them and
        // starts a full 50 seconds, so the level holds at 49.5 and drops by 50.2.
        GameManager.Wanted = GameManager.Wanted + 1f;
        f.RunFor(49.5f);
        Assert.Equal(3f, GameManager.wanted);
        f.RunFor(0.7f);
        Assert.Equal(2f, GameManager.wanted);
        // The next step counts from the drop: 2 stars last 40 s.
        f.RunFor(39.5f);
        Assert.Equal(2f, GameManager.wanted);
        f.RunFor(0.7f);
        Assert.Equal(1f, GameManager.wanted);
    }

    [Fact]
    public void Nothing_raised_stays_zero_and_a_later_kill_starts_a_fresh_decay()
    {
        using var f = new CoreFixture();
        f.Step();
        // These idle seconds must not count towards a later countdown. If they did, the star added
        // next would vanish after about 5 seconds instead of 30.
        f.RunFor(25f);
        Assert.Equal(0f, GameManager.wanted);
        GameManager.Wanted = GameManager.Wanted + 1f;
        f.RunFor(29.5f);
        Assert.Equal(1f, GameManager.wanted);
        f.RunFor(0.7f);
        Assert.Equal(0f, GameManager.wanted);
    }

    [Fact]
    public void The_hud_shows_at_most_five_stars()
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.Wanted = 7f;
        f.Step();
        // The fill is level / 5, capped at 1: 7 / 5 would be 1.4 and shows as full, while 2 / 5
        // gives 0.4. The level itself may exceed five.
        Assert.Equal(1f, f.Manager.WantedFill);
        GameManager.Wanted = 2f;
        f.Step();
        Assert.Equal(0.4f, f.Manager.WantedFill, 4);
        GameManager.Health = 35f;
        f.Step();
        Assert.Equal(0.35f, f.Manager.HealthFill, 4);
    }

    [Fact]
    public void Game_over_starts_once_and_shows_its_screen_after_four_seconds()
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.Wanted = 3f;
        GameManager.Health = -5f;
        f.Step();
        Assert.True(f.Manager.gameOver);
        Assert.Equal(0f, GameManager.Health);
        Assert.Equal(0f, GameManager.wanted);
        f.RunFor(2f);
        // A second hit two seconds into the delay must not restart it. The screen is still off at
        // 3.9 seconds and on at 4.1, whereas a restart would put it off until about 6.
        GameManager.Health = -20f;
        f.RunFor(1.9f);
        Assert.False(f.Manager.gameOverScreen!.ActiveSelf);
        f.RunFor(0.2f);
        Assert.True(f.Manager.gameOverScreen.ActiveSelf);
        f.RunFor(5f);
        Assert.Single(AnalyticsNames(), n => n == "game_fail");
    }

    [Fact]
    public void Pause_and_cheat_box_are_refused_once_dead()
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.Health = 0f;
        // No step runs between the death and these calls, so the refusal has to hold from the
        // moment health is 0.
        f.Manager.Pause();
        f.Manager.EnterCheat();
        Assert.False(GameManager.paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_asks_for_the_ad_and_reloads_the_first_scene()
    {
        using var f = new CoreFixture();
        int built = 0;
        // Replaces the work of loading the scene with a counter, so one reload is seen as exactly
        // one build.
        f.Test.World.Scenes.Register("First", _ => built++);
        f.Step();
        f.Manager.RestartGame();
        f.Step();
        Assert.Equal(new[] { "game_restart" }, AnalyticsNames());
        Assert.Equal(1, built);
    }

    [Fact]
    public void Shot_noise_falls_by_two_per_second()
    {
        using var f = new CoreFixture();
        f.Step();
        GameManager.shotFired = 1f;
        f.RunFor(0.25f);
        // 1 - 2 x 0.25 = 0.5, compared to one decimal to allow for whole frames. Another half
        // second takes it to zero or below.
        Assert.Equal(0.5f, GameManager.shotFired, 1);
        f.RunFor(0.5f);
        Assert.True(GameManager.shotFired <= 0f);
    }

    /// <summary>
    /// The cast works only with the simulated analytics service in place. Comparing the whole list
    /// also needs that list to be empty when a test begins.
    /// </summary>
    private static string[] AnalyticsNames() =>
        ((Valtrix.Platform.Simulation.JsonLinesAnalytics)Valtrix.Platform.PlatformServices.Current.Analytics)
            .Events.Select(e => e.Name).ToArray();
}
