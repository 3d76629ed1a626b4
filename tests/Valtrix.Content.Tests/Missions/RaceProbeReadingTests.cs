/*
 * Takes the player from standing on foot through a whole race and checks the text that the driving
 * and race readings give at each stage. Read turns a reading's line into a dictionary and F parses
 * one number from it. The stages build on each other: the race must be accepted and running before
 * gates are marked, and the car is pushed before the last gate ends the race. A world step follows
 * each change before the next reading.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Vehicles.Entry;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Missions;

/// <summary>The state probe's driving and race keys, which scripted window runs steer a race car by.</summary>
public sealed class RaceProbeReadingTests : IDisposable
{
    /// <summary>
    /// Steps of 0.02 s, so 50 steps make one second.
    /// </summary>
    private readonly TestWorld _w = new(0.02f);

    public RaceProbeReadingTests()
    {
        CityWorld.Load(_w, settle: 5);
    }

    public void Dispose()
    {
        // These statics outlive the world, so they are put back for the tests that run afterwards.
        GameManager.inCar = false;
        Engine.Timing.Time.TimeScale = 1f;
        _w.Dispose();
    }

    /// <summary>
    /// Splits "a=1 b=2" into keys and values. A silent reading gives an empty dictionary, while a
    /// repeated key or a word without "=" throws.
    /// </summary>
    private static Dictionary<string, string> Read(IStateReading reading)
    {
        var line = new StringBuilder();
        reading.AppendTo(line, CultureInfo.InvariantCulture);
        return line.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
    }

    private static float F(Dictionary<string, string> keys, string key) => float.Parse(keys[key], CultureInfo.InvariantCulture);

    [Fact]
    public void While_racing_the_probe_tells_where_the_car_points_how_fast_it_goes_and_where_the_next_two_gates_stand()
    {
        var start = SceneObject.FindObjectOfType<SpawnRacing>()!;
        var race = start.rewardTemplate!.GetComponent<RacingQuest>()!;
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        // Both readings are made once, on foot, and reused to the end, so they have to follow the
        // player and race as these change.
        var driving = new DrivenVehicleReading(player.GetComponent<DriveVehicle>()!);
        var racing = new RaceReading(race);
        // On foot, before the race: neither says anything.
        Assert.Empty(Read(driving));
        Assert.Empty(Read(racing));

        // Stands in for the player walking into the start's trigger; the job is then accepted
        // through the dialog's own handler.
        start.Object.SendMessage("OnTriggerEnter", player.GetComponent<Collider>()!);
        MissionController.instance!.OnAcceptClick();
        // At most 3,500 steps, or 70 seconds, for the player to be in the car and the race to be
        // under way.
        Assert.True(_w.StepUntil(() => GameManager.inCar && race.IsRacing, 70 * 50));
        var gates = race.listRacingPoints;
        var keys = Read(racing);
        Assert.Equal("0/8", keys["gates"]);
        Assert.Equal("1", keys["racing"]);
        Assert.InRange(F(keys, "raceleft"), 30f, RacingQuest.RaceSeconds);
        Assert.Equal(gates[0].Transform.Position.X, F(keys, "gatex"), 0.01f);
        Assert.Equal(gates[0].Transform.Position.Z, F(keys, "gatez"), 0.01f);
        Assert.Equal(gates[1].Transform.Position.X, F(keys, "thenx"), 0.01f);
        Assert.Equal(gates[1].Transform.Position.Z, F(keys, "thenz"), 0.01f);

        // Gates passed out of order are skipped over: the next is the first not passed, then the one after it.
        gates[1].isDone = true;
        gates[0].isDone = true;
        _w.Step();
        keys = Read(racing);
        Assert.Equal("2/8", keys["gates"]);
        Assert.Equal(gates[2].Transform.Position.X, F(keys, "gatex"), 0.01f);
        Assert.Equal(gates[3].Transform.Position.Z, F(keys, "thenz"), 0.01f);

        // The car as it moves: heading clockwise from north, speed along its nose (negative backwards).
        var car = race.raceCar!;
        var body = car.GetComponent<Rigidbody>()!;
        // Turns 6 units along the car's own +z into world space, so it moves straight ahead
        // whichever way it faces.
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 6f), car.Transform.Rotation);
        _w.Step();
        keys = Read(driving);
        Assert.Equal(car.Transform.Position.X, F(keys, "carx"), 0.01f);
        Assert.Equal(car.Transform.Position.Z, F(keys, "carz"), 0.01f);
        var nose = car.Transform.Forward;
        // With X first, Atan2 gives 0 degrees toward +z and 90 toward +x, which is a compass
        // heading.
        Assert.Equal(MathF.Atan2(nose.X, nose.Z) * 180f / MathF.PI, F(keys, "caryaw"), 0.1f);
        // The range is wide because the physics step may already have changed the 6 it was given.
        Assert.InRange(F(keys, "carspeed"), 4f, 7f);
        body.Velocity = -body.Velocity;
        _w.Step();
        Assert.True(F(Read(driving), "carspeed") < -3f);

        // The last gate has nothing after it; a finished race says nothing more.
        for (int i = 0; i < gates.Count - 1; i++) gates[i].isDone = true;
        _w.Step();
        keys = Read(racing);
        // All but the last gate are done, so that one is next and the keys for a gate after it
        // must vanish.
        Assert.Equal("7/8", keys["gates"]);
        Assert.False(keys.ContainsKey("thenx"));
        gates[^1].isDone = true;
        _w.Step(2);
        Assert.Empty(Read(racing));
    }
}
