/*
 * Types cheat codes into the game manager and checks their effect on health, money, wanted level,
 * ammo, time of day and spawned vehicles. Simple codes are judged by the manager's static values.
 * Vehicle codes need a fixture with six template objects and a traffic stub, whose counters and
 * parked list show whether a spawn was registered. The refusal tests then separate a silent
 * refusal from one that puts a message on screen.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class CheatTests
{
    /// <summary>
    /// A row expects at most one value to move from the starting 40 health, 100 money and wanted
    /// level 3. The lower-case code and the one with a trailing space must change nothing, so input
    /// is neither trimmed nor case-folded.
    /// </summary>
    [Theory]
    [InlineData("VITALSPARKRENEW", 100f, 100, 3f)]
    [InlineData("GOLDENPOCKET", 40f, 1000000, 3f)]
    [InlineData("QUIETSTREETS", 40f, 100, 0f)]
    [InlineData("SIRENSEVERYWAY", 40f, 100, 5f)]
    [InlineData("vitalsparkrenew", 40f, 100, 3f)]
    [InlineData("VITALSPARKRENEW ", 40f, 100, 3f)]
    [InlineData("", 40f, 100, 3f)]
    public void Codes_match_exactly(string code, float health, int money, float wanted)
    {
        using var f = new CoreFixture();
        f.Step();
        // Set after the first frame, so that start-up work cannot replace the values the rows are
        // compared with.
        GameManager.Health = 40f;
        GameManager.Money = 100;
        GameManager.Wanted = 3f;
        f.Manager.EnterCheat();
        f.Manager.UseCheat(code);
        Assert.Equal(health, GameManager.Health);
        Assert.Equal(money, GameManager.money);
        Assert.Equal(wanted, GameManager.wanted);
        // The box stays open and time stays stopped until its own buttons close it.
        Assert.True(GameManager.paused);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Golden_pocket_leaves_the_rich_alone()
    {
        using var f = new CoreFixture();
        f.Step();
        // The code turns 100 into 1,000,000 above, not 1,000,100, so it sets a sum instead of
        // adding one. A richer player must therefore be left alone, or he would lose 500,000.
        GameManager.Money = 1_500_000;
        f.Manager.UseCheat("GOLDENPOCKET");
        Assert.Equal(1_500_000, GameManager.money);
    }

    [Fact]
    public void Ammo_and_sunrise_reach_their_owners()
    {
        using var f = new CoreFixture();
        // The clock starts at 0.9, so a reading of 0.4 can come from the sunrise code and not from
        // the starting value.
        var clock = f.Test.Create("Sun").AddComponent<DayNightCycle>(c => c.currentTimeOfDay = 0.9f);
        f.Manager.dayNightCtrl = clock;
        int ammo = 0;
        // Ammo is handled outside the manager, so the test subscribes to the static hook and
        // counts the requests.
        GameServicesHooks.AmmoCheatRequested += () => ammo++;
        f.Step();
        f.Manager.UseCheat("PACKTHEARSENAL");
        f.Manager.UseCheat("SUNRISENOW");
        Assert.Equal(1, ammo);
        Assert.Equal(0.4f, clock.currentTimeOfDay);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The stub is assigned after the
    /// fixture is built, because the fixture's constructor resets the service hooks. The six
    /// templates are inactive, so an active vehicle cannot be mistaken for one of them.
    /// </summary>
    private static (CoreFixture F, TrafficStub Traffic) WithVehicles()
    {
        var f = new CoreFixture();
        var traffic = new TrafficStub();
        GameServicesHooks.Traffic = traffic;
        for (int i = 0; i < 6; i++)
        {
            var t = f.Test.Create("CheatCar" + i);
            t.SetActive(false);
            f.Manager.cheatVehicles[i] = t;
        }
        f.Step();
        return (f, traffic);
    }

    [Theory]
    [InlineData("HAILTAXIS", 0)]
    [InlineData("MUSCLECARWITHBLOWER", 1)]
    [InlineData("QUICKSHADOWS", 2)]
    [InlineData("ROUGHTERRAINRIDER", 3)]
    [InlineData("ROTORSINTHESKY", 4)]
    [InlineData("HEAVYTRACKEDBEAST", 5)]
    public void Vehicle_codes_spawn_their_vehicle_ahead_of_the_player(string code, int index)
    {
        var (f, traffic) = WithVehicles();
        using var _ = f;
        f.Player!.Transform.Position = new Vector3(10, 0, 5);
        f.Manager.UseCheat(code);
        var car = f.Manager.AiVehicleCreated;
        Assert.NotNull(car);
        Assert.Equal("AIVehicle", car!.Name);
        Assert.True(car.ActiveInHierarchy);
        // The spawn point is 6 ahead on Z and 2 up: the player at (10, 0, 5) gives (10, 2, 11).
        Assert.Equal(new Vector3(10, 2, 11), car.Transform.Position);
        Assert.Equal(1, traffic.CurrentVehicles);
        Assert.Same(car, traffic.Parked.Single());
        // The spawned car must be a separate object, which leaves the template free for the next
        // use of the code.
        Assert.NotSame(f.Manager.cheatVehicles[index], car);
    }

    /// <summary>
    /// Each row blocks the spawn for one reason. The last one sets 14 vehicles against the stub's
    /// maximum of 10, so it does not show what happens exactly at the limit.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 14)]
    public void Vehicle_codes_are_ignored_silently_in_a_car_indoors_or_in_full_traffic(bool inCar, bool inHouse, int current)
    {
        var (f, traffic) = WithVehicles();
        using var _ = f;
        GameManager.inCar = inCar;
        GameManager.inHouse = inHouse;
        traffic.CurrentVehicles = current;
        f.Manager.UseCheat("HAILTAXIS");
        f.Step();
        Assert.Null(f.Manager.AiVehicleCreated);
        Assert.Equal(current, traffic.CurrentVehicles);
        // Message lines live beside the template under one parent, so no active child there means
        // the refusal was silent.
        Assert.DoesNotContain(f.Manager.messageText!.Transform.Parent!.Children, c => c.Object.ActiveSelf);
    }

    [Fact]
    public void Scenery_off_the_spawn_layers_does_not_block()
    {
        var (f, _) = WithVehicles();
        using var _f = f;
        var wall = f.Test.Create("Wall");
        // With the player left at his starting place, this is the spawn point itself; the wall is
        // ignored because of its layer, not its distance.
        wall.Transform.Position = new Vector3(0f, 2f, 6f);
        wall.AddComponent<BoxCollider>();
        f.Step();
        f.Manager.UseCheat("HAILTAXIS");
        Assert.NotNull(f.Manager.AiVehicleCreated);
    }

    [Fact]
    public void An_obstructed_spawn_says_so_and_spawns_nothing()
    {
        var (f, traffic) = WithVehicles();
        using var _ = f;
        // A parked car 3 m beside the spawn point (6 ahead, 2 up): inside the 4 m clearance.
        var parked = f.Test.Create("Parked");
        // The layer is what makes this box count as an obstacle; the wall below sits closer and
        // does not.
        parked.Layer = SceneContract.GameLayers.VehicleIndex;
        parked.Transform.Position = new Vector3(3f, 2f, 6f);
        parked.AddComponent<BoxCollider>();
        // Scenery on other layers does not block.
        var wall = f.Test.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 6f);
        wall.AddComponent<BoxCollider>();
        f.Step();
        f.Manager.UseCheat("HAILTAXIS");
        f.Step();
        Assert.Null(f.Manager.AiVehicleCreated);
        Assert.Equal(0, traffic.CurrentVehicles);
        // The template is a child of the same parent but inactive, so the filter drops it. Single
        // also fails if the refusal is reported twice.
        var line = f.Manager.messageText!.Transform.Parent!.Children
            .Select(c => c.Object.GetComponent<UIMessage>()).Single(m => m != null && m.Object.ActiveSelf);
        Assert.Equal("Can't spawn right now", line!.Message);
    }
}
