/*
 * Pins the day and night clock: how fast time moves, when the street lamps switch, how indoor play
 * freezes it, and what sun and ambient light result. Time of day is a fraction from 0 at midnight
 * through 0.5 at noon, and it moves in jumps about every five seconds, so the tests run slightly
 * longer than five seconds to see one jump. Being indoors is a static flag on the game manager,
 * which is why the tests that run a clock set it first.
 */
using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class DayNightCycleTests
{
    /// <summary>
    /// Wires a clock to three lamps and an interior light in the given world. It can be called
    /// twice in one world to compare clocks.
    /// </summary>
    private static (DayNightCycle Clock, SceneObject[] Lamps) Clock(TestWorld w, float start = 0.45f)
    {
        var lamps = Enumerable.Range(0, 3).Select(i => w.Create("Lamp" + i)).ToArray();
        var clock = w.Create("Sun").AddComponent<DayNightCycle>(c =>
        {
            c.currentTimeOfDay = start;
            c.streetLights = lamps;
            c.interiorLight = w.Create("Interior");
        });
        return (clock, lamps);
    }

    [Fact]
    public void Starts_at_the_default_time_and_advances_only_every_five_seconds()
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w);
        w.Step();
        Assert.Equal(0.45f, clock.currentTimeOfDay);
        w.RunFor(4.9f);
        Assert.Equal(0.45f, clock.currentTimeOfDay);
        // 4.9 s pass without a change, and 0.2 s more carry the clock over the five-second mark.
        w.RunFor(0.2f);
        // By day a step is (frame + 5) / 120 / 1.5.
        Assert.Equal(0.45f + (5f + 1f / 60f) / 120f / 1.5f, clock.currentTimeOfDay, 4);
        // The expected hour fits the time before the jump: 0.45 x 24 is 10.8, while the new time
        // of about 0.478 would give 11.5.
        Assert.Equal(10, DayNightCycle.currentHour);
    }

    [Fact]
    public void Nights_pass_faster_than_days()
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w, 0.9f);
        w.RunFor(5.05f);
        // The night factor multiplies by 1.5 where the day divides by it, so nights run 2.25 times
        // as fast. Here the jump is about 0.063, from 0.9 to 0.963.
        Assert.Equal(0.9f + (5f + 1f / 60f) / 120f * 1.5f, clock.currentTimeOfDay, 4);
    }

    /// <summary>
    /// The dawn edge belongs to the night: 0.3 is still lit and 0.301 is not. Dusk is pinned to
    /// somewhere between 0.7399 and 0.741.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.7399f, false)]
    [InlineData(0.741f, true)]
    [InlineData(0.9f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.301f, false)]
    [InlineData(0.4f, false)]
    public void Street_lights_burn_from_dusk_to_dawn(float time, bool on)
    {
        Assert.Equal(on, DayNightCycle.StreetLightsWanted(time));
    }

    [Fact]
    public void A_whole_day_switches_the_lamps_on_at_dusk_and_off_at_dawn()
    {
        GameManager.inHouse = false;
        // Longer frames of 0.05 s let the loop cover up to 200 s of game time in 4000 steps.
        using var w = new TestWorld(frameDelta: 0.05f);
        var (clock, lamps) = Clock(w);
        w.Step();
        Assert.All(lamps, l => Assert.False(l.ActiveSelf));
        // -1 means not seen yet; the loop ends as soon as the switch-off time is known.
        float onAt = -1, offAt = -1;
        bool wrapped = false;
        float last = clock.currentTimeOfDay;
        for (int i = 0; i < 4000 && offAt < 0; i++)
        {
            w.Step();
            // Time can drop only by passing midnight. Requiring that keeps lamps that go out
            // during the evening from being taken for dawn.
            if (clock.currentTimeOfDay < last) wrapped = true;
            last = clock.currentTimeOfDay;
            if (onAt < 0 && lamps[0].ActiveSelf) onAt = clock.currentTimeOfDay;
            if (onAt >= 0 && wrapped && !lamps[0].ActiveSelf) offAt = clock.currentTimeOfDay;
        }
        // The ranges are wide because lamps are caught at the first jump past a threshold: a day
        // jump is about 0.028 and a night jump about 0.063.
        Assert.InRange(onAt, 0.74f, 0.8f);
        Assert.InRange(offAt, 0.3f, 0.4f);
        Assert.True(clock.StreetLightsOn == lamps[1].ActiveSelf);
    }

    [Fact]
    public void The_sunrise_cheat_does_not_leave_the_lamps_on()
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, lamps) = Clock(w, 0.9f);
        w.Step();
        Assert.True(lamps[0].ActiveSelf);
        clock.currentTimeOfDay = 0.4f;
        // Time is overwritten directly, as the cheat does, so the lamps get until the next
        // five-second jump to go out.
        w.RunFor(5.1f);
        Assert.All(lamps, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void Indoors_the_clock_stands_still_under_the_interior_light()
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w, 0.5f);
        // Switched off by hand, so finding it lit later proves that the clock turned it on.
        clock.interiorLight!.SetActive(false);
        w.RunFor(5.1f);
        float before = clock.currentTimeOfDay;
        GameManager.inHouse = true;
        // Fifteen seconds would be three jumps outdoors; indoors the time must stay exactly equal.
        w.RunFor(15f);
        Assert.Equal(before, clock.currentTimeOfDay);
        Assert.False(clock.SunOn);
        Assert.True(clock.interiorLight.ActiveSelf);
        GameManager.inHouse = false;
        w.RunFor(5f);
        Assert.True(clock.SunOn);
        Assert.False(clock.interiorLight.ActiveSelf);
        Assert.True(clock.currentTimeOfDay > before);
    }

    [Fact]
    public void The_day_wraps_to_midnight()
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w, 0.99f);
        w.RunFor(5.1f);
        // 0.99 plus a night jump of 0.063 would be about 1.053. The expected value is exactly 0,
        // so the excess is dropped and not carried into the new day.
        Assert.Equal(0f, clock.currentTimeOfDay);
    }

    [Theory]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void Noon_is_brightest_and_midnight_darkest(float time, float sun, float ambient)
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w, time);
        // The sun's own curve; the moon's floor on top of it is pinned below.
        clock.moonIntensity = 0f;
        clock.nightAmbientFloor = 0f;
        // One frame is too short for a jump, so the light is computed for the starting time in the
        // row.
        w.Step();
        Assert.Equal(sun, clock.State.SunIntensity, 3);
        Assert.Equal(ambient, clock.State.AmbientIntensity, 3);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.0f)]
    [InlineData(0.15f)]
    public void Deep_night_is_moonlit_from_above_with_an_ambient_floor(float time)
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        var (clock, _) = Clock(w, time);
        w.Step();
        var s = clock.State;
        // The direction is the way the light travels, so a negative Y shines downwards.
        Assert.True(s.SunDirection.Y < -0.2f, "the night light must come down from the sky");
        Assert.InRange(s.SunIntensity, clock.moonIntensity * 0.99f, clock.moonIntensity * 1.01f);
        Assert.True(s.AmbientIntensity >= clock.nightAmbientFloor * 0.99f);
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.6f)]
    public void The_moon_leaves_the_day_alone(float time)
    {
        GameManager.inHouse = false;
        using var w = new TestWorld();
        // Both clocks run the same frame from the same time and differ only in the two moon
        // settings, so any difference in State has to come from the moon.
        var (withMoon, _) = Clock(w, time);
        var (noMoon, _) = Clock(w, time);
        noMoon.moonIntensity = 0f;
        noMoon.nightAmbientFloor = 0f;
        w.Step();
        Assert.Equal(noMoon.State, withMoon.State);
    }
}
