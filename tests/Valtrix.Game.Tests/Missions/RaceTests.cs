/*
 * Drives a three-gate street race end to end in a headless test world. The constructor wires a
 * race object that starts inactive, a start zone, the HUD view and a daily mission manager. Tests
 * then go through the same stages: Accept opens and takes the offer, Countdown steps until the HUD
 * shows, and Pass sends a gate its trigger message by hand. Money, time scale, the car flag and
 * the daily date are statics, so the constructor and Dispose set them around each test.
 */
using System.Numerics;
using Valtrix.Content.Missions;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Tests.Services;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

/// <summary>A race of three gates up a street, its start trigger, the HUD and a daily "win a race" mission.</summary>
public sealed class RaceTests : IDisposable
{
    private readonly ServicesFixture _f = new(frameDelta: 1f / 50f);
    private readonly MissionScreens.Built _screens;
    private readonly SceneObject _player;
    private readonly Collider _body;
    private readonly RacingQuest _race;
    private readonly SpawnRacing _start;
    private readonly MissionTarget _path;
    private readonly DailyMissionManager _daily;

    public RaceTests()
    {
        // The date is pinned before the mission manager exists, so its daily draw cannot change
        // with the day the test runs. Dispose puts the real clock back.
        DailyMissionManager.Today = () => new DateTime(2026, 12, 24);
        _player = _f.Test.Create("Player");
        _player.Tag = SceneContract.GameTags.Player;
        _body = (Collider)_player.AddComponent(new BoxCollider());
        _f.Test.Create("GameManage").AddComponent<GameManager>(m => m.player = _player.Transform);
        var canvas = _f.Test.Create("GameCanvas");
        _screens = MissionScreens.Build(canvas);
        _path = _f.Test.Create<MissionTarget>("MissionPath");
        // A goal of 1 means one race in time completes the racing mission. The other two
        // definitions have types a race must not advance.
        _daily = _f.Test.Create("Missions").AddComponent<DailyMissionManager>(m => m.availableMissions = new List<MissionSO>
        {
            new() { id = "race", type = MissionType.Racing_Quest, goal = 1 },
            new() { id = "fire", type = MissionType.FireRescue, goal = 1 },
            new() { id = "gang", type = MissionType.Mafia_Quest, goal = 1 },
        });

        var raceObject = _f.Test.Create("RacingQuest");
        // The race is switched off before its children and component are added, so it does not
        // start running while half wired. Accepting the offer is what activates it.
        raceObject.SetActive(false);
        var car = _f.Test.Create("RaceCar");
        car.Transform.SetParent(raceObject.Transform);
        car.Transform.Position = new Vector3(0f, 0.05f, 10f);
        car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.2f, 4.4f) });
        // This car only serves as the model for a run. It stays inactive, so RaceCars does not
        // count it beside the car that is in play.
        car.SetActive(false);
        var start = _f.Test.Create("StartPoint");
        start.Transform.SetParent(raceObject.Transform);
        start.Transform.Position = new Vector3(-2f, 0.1f, 10f);
        var gates = new List<RacingPoint>();
        for (int i = 0; i < 3; i++)
        {
            var g = _f.Test.Create("Checkpoint" + i);
            g.Transform.SetParent(raceObject.Transform);
            g.Transform.Position = new Vector3(0f, 0f, 100f + 100f * i);
            // Gates lie at z = 100, 200 and 300 and begin with their colliders off; the running
            // race enables one when the player comes near.
            g.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(14f, 6f, 4f), Enabled = false });
            var marker = _f.Test.Create("Marker");
            // With worldPositionStays false the marker keeps its local offset, so it sits at its
            // gate and not at the world origin.
            marker.Transform.SetParent(g.Transform, worldPositionStays: false);
            gates.Add(g.AddComponent<RacingPoint>(p => p.effect = marker));
        }
        var view = UIFactory.CreateImage(canvas, "RaceView", Engine.Rendering.Color.Black);
        var title = UIFactory.CreateText(view.Object, "Title", "");
        var step = UIFactory.CreateText(view.Object, "Step", "");
        var raceView = view.Object.AddComponent<RacingQuestView>(v => { v.textTitle = title; v.textStep = step; });
        view.Object.SetActive(false);
        var count = UIFactory.CreateText(canvas, "Count", "");
        count.Object.SetActive(false);
        _race = raceObject.AddComponent<RacingQuest>(q =>
        {
            q.startPoint = start.Transform;
            q.car = car;
            q.listRacingPoints = gates;
            q.textCount = count;
            q.view = raceView;
            q.pathDraw = _path;
        });
        _start = _f.Test.Create("RaceStartZone").AddComponent<SpawnRacing>(s => s.rewardTemplate = raceObject);
        // One frame lets the new components start up. Money and time scale are set after it, so a
        // test begins from known values whatever startup did to them.
        _f.Test.Step();
        GameManager.money = 0;
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        // xUnit builds a new instance for each test and each data row, but statics outlive it.
        // Without these resets a slowed clock or the pinned date would leak into later tests.
        Time.TimeScale = 1f;
        GameManager.inCar = false;
        DailyMissionManager.Today = () => DateTime.Now;
        _f.Dispose();
    }

    private RacingQuestView View => _race.view!;
    private string Title => View.textTitle!.Content;
    private string Step => View.textStep!.Content;
    /// <summary>
    /// Single throws if the racing mission was not drawn or was drawn twice, so a wrong draw shows
    /// as an error and not as a progress of 0.
    /// </summary>
    private int RaceWins => _daily.activeMissions.Single(m => m.type == MissionType.Racing_Quest).progress;

    /// <summary>
    /// Sends the trigger message straight to the start zone, so no physics overlap is needed. The
    /// collider must be on the object tagged as the player.
    /// </summary>
    private void Accept()
    {
        _start.Object.SendMessage("OnTriggerEnter", _body);
        Assert.True(_screens.Offer.IsOpen);
        _screens.Offer.OnAcceptClick();
    }

    /// <summary>From the acceptance to the "START" that shows the race's HUD.</summary>
    private void Countdown() => Assert.True(_f.Test.StepUntil(() => View.Object.ActiveSelf, 2000));

    private void Pass(int gate) => _race.listRacingPoints[gate].Object.SendMessage("OnTriggerEnter", _body);

    /// <summary>
    /// The ActiveInHierarchy filter leaves out the inactive model, which bears the same name, so
    /// the result holds just the cars out in the city.
    /// </summary>
    private SceneObject[] RaceCars() => SceneObject.FindObjectsOfType<BoxCollider>()
        .Select(c => c.Object).Where(o => o.Name == "RaceCar" && o.ActiveInHierarchy).ToArray();

    [Fact]
    public void A_race_starts_from_the_offer_counts_its_gates_in_any_order_and_pays_once_with_the_time_it_took()
    {
        Accept();
        Assert.True(_race.Object.ActiveSelf);
        // Accepting moves the player to the race's StartPoint, whose position was set to these
        // same numbers in the constructor.
        Assert.Equal(new Vector3(-2f, 0.1f, 10f), _player.Transform.Position);
        _f.Test.Step();
        Assert.Single(RaceCars());
        Assert.Single(_f.Events("mission_start"));
        Assert.True(_race.textCount!.Object.ActiveSelf);
        Countdown();
        Assert.False(_race.textCount.Object.ActiveSelf);
        // The clock ran through the start (about 8 s): the race begins with some 37 s left.
        Assert.InRange(_race.timeCount, 36.5f, 37.5f);
        // The title is built from the floored clock, so 36.98 seconds left reads as 36.
        Assert.Equal(RacingQuestView.MakeTitle((int)MathF.Floor(_race.timeCount)), Title);
        Assert.Equal("0/3", Step);
        Assert.Same(_race.listRacingPoints[0].Transform, _path.destination);

        _f.Test.RunFor(5f);
        // Gate 1 is passed before gate 0 to show that order does not matter. The count rises to 1
        // while the path still leads to the lowest gate not yet passed.
        Pass(1);
        _f.Test.Step();
        Assert.Equal("1/3", Step);
        Assert.Same(_race.listRacingPoints[0].Transform, _path.destination); // the first gate not passed
        Assert.False(_race.listRacingPoints[1].effect!.ActiveSelf);
        Pass(1); // again: still one
        Pass(0);
        _f.Test.RunFor(15f);
        Assert.Equal("2/3", Step);
        Assert.Equal(0, GameManager.money);
        Pass(2);
        _f.Test.Step();

        Assert.False(_race.Object.ActiveSelf);
        Assert.False(View.Object.ActiveSelf);
        Assert.Equal(RacingQuest.Reward, GameManager.money);
        // The time raced (20 s since "START"), not the 17 s still on the clock.
        Assert.Equal(RacingQuest.FinishText + "20s", _screens.Reward.textReward!.Content);
        Assert.Equal("5,000", _screens.Reward.textValue!.Content);
        Assert.Null(_path.destination);
        Assert.Equal(1, RaceWins);
        // Three more seconds would expose a second payment or a second mission_end event from a
        // race that kept running after its finish.
        _f.Test.RunFor(3f);
        Assert.Equal(RacingQuest.Reward, GameManager.money);
        Assert.Single(_f.Events("mission_end"));
    }

    /// <summary>
    /// About 37 seconds remain at "START". Racing for 30 leaves some 7, which counts as a win;
    /// racing for 38 puts the clock near -1, so the reward is still paid but the daily mission
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 1)]
    [InlineData(38f, 0)]
    public void A_late_finish_still_pays_but_only_a_finish_in_time_wins_the_daily_race(float racedSeconds, int wins)
    {
        Accept();
        Countdown();
        _f.Test.RunFor(racedSeconds);
        // The three gates are passed within one frame, so the time raced is just what RunFor added
        // after the countdown.
        for (int i = 0; i < 3; i++) Pass(i);
        _f.Test.Step();
        Assert.Equal(RacingQuest.Reward, GameManager.money);
        Assert.Equal(RacingQuest.FinishText + (int)racedSeconds + "s", _screens.Reward.textReward!.Content);
        Assert.Equal(wins, RaceWins);
    }

    [Fact]
    public void Each_start_takes_away_the_car_of_the_run_before_so_one_race_car_is_in_the_city()
    {
        Accept();
        Countdown();
        var first = RaceCars().Single();
        first.Transform.Position = new Vector3(50f, 0f, 50f); // driven off and left
        for (int run = 0; run < 3; run++)
        {
            // Init restarts the race without the offer. Finding the car back at the model's
            // position, and not at (50, 0, 50), shows that the abandoned one was not reused.
            _race.Init();
            _f.Test.Step(2);
            var cars = RaceCars();
            Assert.Single(cars);
            Assert.Equal(new Vector3(0f, 0.05f, 10f), cars[0].Transform.Position);
        }
        Assert.True(first.IsDestroyed);
        Assert.True(_start.Object.ActiveSelf); // the start stays for the next run
    }

    /// <summary>
    /// Gate 0 is at z = 100 and gate 1 at z = 200. At 119.5 the player is 19.5 from gate 0, so it
    /// is on; at 120.5 he is 20.5 away, so it is off; at 200 he stands on gate 1, 100 from gate 0.
    /// </summary>
    [Theory]
    [InlineData(119.5f, true, false)]
    [InlineData(120.5f, false, false)]
    [InlineData(200f, false, true)]
    public void A_gate_listens_only_while_the_player_is_within_twenty_metres(float playerZ, bool firstOn, bool secondOn)
    {
        Accept();
        _f.Test.Step();
        _player.Transform.Position = new Vector3(0f, 0f, playerZ);
        _f.Test.Step();
        Assert.Equal(firstOn, _race.listRacingPoints[0].gate!.Enabled);
        Assert.Equal(secondOn, _race.listRacingPoints[1].gate!.Enabled);
    }

    /// <summary>
    /// The view is called directly with no race running, so these rows check only the text.
    /// Negative values matter because a late race goes on after its clock passes zero.
    /// </summary>
    [Theory]
    [InlineData(37, "Racing Quest (37s)")]
    [InlineData(0, "Racing Quest (0s)")]
    [InlineData(-4, "Racing Quest (-4s)")]
    [InlineData(-900, "Racing Quest (-900s)")]
    public void The_clock_title_shows_whole_seconds_left_even_below_zero(int seconds, string title)
    {
        View.UpdateStep(seconds, "1/3");
        Assert.Equal(title, Title);
        Assert.Equal("1/3", Step);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void A_running_race_allocates_nothing_per_frame()
    {
        Accept();
        Countdown();
        Pass(0);
        _f.Test.RunFor(1f); // warm: every clock title is made up front, the step texts at the start
        // The counter covers this thread alone. The loop moves the player from z = 60 to 359,
        // through the range of each of the three gates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Up the street past the gates, so they switch on and off.
            _player.Transform.Position = new Vector3(0f, 0f, 60f + i);
            _f.Test.Step();
        }
        // Integer division drops the remainder, so the check passes while the 300 frames together
        // allocate under 2400 bytes. That leaves room for a stray small allocation but not for one
        // object a frame.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame < 8, $"{perFrame} bytes a frame");
    }
}
