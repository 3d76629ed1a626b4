/*
 * Checks how a police car's officer goes from sitting at the wheel to fighting on foot, by three
 * ways out: the car stops near a wanted player, the player pulls him out, or the car is wrecked.
 * The tests call Police before they make a car, so that a driver template is there to seat, then
 * SeatedOfficer to fetch him and zero the shot count, then cause the event itself. The two that
 * end in a fight share AssertFightsOnFoot. Police level, officer count and driver template are
 * static, so they are reset around the tests.
 */
using System.Numerics;
using Valtrix.Content.Police;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Game.AI.Police;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Vehicles;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>The officer a police car seats at its wheel, and how he gets out to fight on foot.</summary>
[Collection(nameof(TrafficCollection))]
public sealed class PoliceCarOfficerTests : IDisposable
{
    /// <summary>
    /// These values are static and carry over from whatever test ran before, so a leftover star or
    /// shot would upset the exact counts asserted below.
    /// </summary>
    public PoliceCarOfficerTests()
    {
        GameManager.wanted = 0f;
        GameManager.shotFired = 0f;
        GameManager.copsOnScreen = 0;
        GameManager.Health = 100f;
        ShotProbe.Fired = 0;
    }

    public void Dispose()
    {
        GameManager.wanted = 0f;
        GameManager.copsOnScreen = 0;
        // The template belongs to a world that ends with the test, so it must not stay behind for
        // a later car to seat.
        NpcDriverTemplates.Current = null;
    }

    /// <summary>Walkable ground under the whole test, the officers' shot in a pool, and the officer for police cars.</summary>
    private static void Police(TestKit.TestWorld t, SceneObject templates)
    {
        Navigation.Mesh = NavMeshBuilder.Bake(new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.3f, TileCells = 32 },
            new[] { NavWalkableArea.FromCenter(new Vector3(100f, 0f, 100f), new Vector2(500f, 500f)) });
        var shot = t.Create("Attack_Enemy");
        shot.Transform.SetParent(templates.Transform);
        shot.AddComponent<ShotProbe>();
        t.Create("ObjectPool").AddComponent<ObjectPooler>(p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = shot, amountToPool = 4, shouldExpand = true }));
        NpcDriverTemplates.Current = new NpcDriverTemplates { cop = OfficerTemplates.BuildDriver(t.World, templates.Transform, 3) };
    }

    private static CopController SeatedOfficer(Car car)
    {
        var driver = car.Record.driver;
        Assert.NotNull(driver);
        var cop = driver!.GetComponent<CopController>()!;
        Assert.True(cop.driving);
        Assert.Same(car.Record.sitPoint, driver.Transform.Parent);
        Assert.Equal(0, GameManager.copsOnScreen); // in his seat he is not on the street
        ShotProbe.Fired = 0; // the pool's own copies wake once as they are made
        return cop;
    }

    /// <summary>
    /// Takes the run as a delegate because the two callers step different worlds; it gets seconds
    /// and tells whether a shot came within them. The release from the seat is checked first, since
    /// it must hold at once, and the weapon after the shot, when he has had time to draw.
    /// </summary>
    private static void AssertFightsOnFoot(CopController cop, Func<float, bool> runFor, Car car)
    {
        Assert.False(cop.driving);
        Assert.Null(cop.Transform.Parent);
        Assert.Null(car.Record.driver);
        Assert.Equal(1, GameManager.copsOnScreen);
        Assert.True(cop.m_Capsule!.Enabled);
        Assert.False(cop.rb!.IsKinematic);
        Assert.True(runFor(6f), "never fired");
        Assert.True(cop.weaponObject!.ActiveSelf);
        Assert.Equal(SceneContract.GameTags.Enemy, cop.Object.Tag);
    }

    [Fact]
    public void A_police_car_that_stops_near_a_wanted_player_lets_its_officer_out_to_fight_on_foot()
    {
        GameRandom.Seed(5);
        using var f = new TrafficFixture();
        Police(f.Cars.Test, f.Cars.Templates);
        var player = f.Cars.Test.Create("Player");
        player.Tag = SceneContract.GameTags.Player;
        player.Transform.Position = new Vector3(60f, 0f, -3f);
        var (nodes, _) = f.Street(1, 0, 1, 1);
        var ai = f.Place(f.Template(CarCatalog.PoliceCar), nodes[0], forward: true);
        ai.player = player.Transform;
        f.Cars.Test.RunFor(1f);
        var car = new Car(ai.Object);
        var cop = SeatedOfficer(car);

        // Shots nearby while he sits: he hears nothing.
        GameManager.shotFired = 1f;
        f.Cars.Test.Step(3);
        GameManager.shotFired = 0f;
        Assert.Equal(0f, GameManager.wanted);

        GameManager.wanted = 2f;
        // The car needs time to come to a stop, so the wait allows up to 2000 steps; on failure
        // the message gives its distance and speed, which tell whether it was too far away or
        // still rolling.
        Assert.True(f.Cars.Test.StepUntil(() => !cop.driving, 2000), $"the car never let him out: d {ai.playerDistance} v {ai.vehicleSpeed}");
        Assert.Equal(2f, GameManager.wanted); // getting out to give chase costs no star
        Assert.True(Vector3.Distance(cop.Transform.Position, player.Transform.Position) < AIVehicle.ChaseDistance + 10f);
        AssertFightsOnFoot(cop, s => f.Cars.Test.StepUntil(() => ShotProbe.Fired > 0, (int)(s / CarFixture.Step)), car);
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, ai.vehicleStatus); // the car stays where he left it
    }

    /// <summary>
    /// The rows show that pulling him out raises the level to at least one star instead of adding
    /// one: 0 becomes 1, but 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 3f)]
    public void An_officer_pulled_out_of_his_police_car_makes_the_player_wanted_and_fights_on_foot(float wantedBefore, float wantedAfter)
    {
        using var f = new EntryFixture(CarCatalog.PoliceCar);
        Police(f.Services.Test, f.Cars.Templates);
        GameManager.wanted = wantedBefore;
        var car = f.Cars.Spawn(CarCatalog.PoliceCar, new Vector3(40f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOn);
        f.Services.Step(2);
        var cop = SeatedOfficer(car);

        // The player stands at the door handle's trigger for a few steps before the click, so that
        // the trigger can register him. Stars and release are then checked as soon as the door
        // roll begins.
        f.Player.Transform.Position = car.Record.handleTrigger!.Position;
        f.Services.Step(5);
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.RollDoor);
        Assert.Equal(wantedAfter, GameManager.wanted);
        AssertFightsOnFoot(cop, s => f.Services.Test.StepUntil(() => ShotProbe.Fired > 0, (int)(s / CarFixture.Step)), car);
    }

    [Fact]
    public void A_police_car_wrecked_by_no_one_throws_its_officer_clear_without_making_the_player_wanted()
    {
        using var f = new EntryFixture(CarCatalog.PoliceCar);
        Police(f.Services.Test, f.Cars.Templates);
        var car = f.Cars.Spawn(CarCatalog.PoliceCar, new Vector3(40f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOn);
        f.Services.Step(2);
        var cop = SeatedOfficer(car);
        // Set before Destruct so that the wreck goes off with a blast of zero radius. The level
        // must stay at 0, where pulling him out would have made it 1.
        car.Record.blast = new WreckBlast { radius = 0f };
        car.Record.Destruct();
        f.Services.Step(2);
        Assert.Equal(0f, GameManager.wanted);
        Assert.False(cop.driving);
        Assert.Null(cop.Transform.Parent);
    }
}
