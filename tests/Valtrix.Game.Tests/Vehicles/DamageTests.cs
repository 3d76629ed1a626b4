/*
 * Checks what damage does to a car and to those around it: smoke, the wreck, the traffic count,
 * neighbouring cars, the player and an NPC driver. Damage arrives in three ways, by message, by a
 * direct TakeDamage call or through a tagged trigger volume. The tests step the world before
 * hitting a car, so that it has started, and again afterwards before checking the outcome. Tests
 * with a player use EntryFixture and step through its Services, which share one world with its
 * cars.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Entry;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>A character's brain for the seat: records what the car told it.</summary>
public sealed class OccupantProbe : Behaviour, IVehicleOccupant
{
    public bool officer;
    public bool driving { get; set; }
    public bool IsOfficer => officer;
    /// <summary>
    /// Counters rather than flags, so a test can tell one call from two.
    /// </summary>
    [NonSerialized] public int seated, draggedOut;
    public void OnSeated() => seated++;
    public void OnDraggedOut() => draggedOut++;
}

public sealed class DamageTests
{
    /// <summary>
    /// Builds a driver template under the inactive root. The capsule is 1.8 tall and centred at
    /// 0.9, so its bottom is at the feet. The drag-out test needs both the collider and the body,
    /// because it checks that they work again once the driver is out.
    /// </summary>
    private static SceneObject Npc(CarFixture f, string name, bool officer)
    {
        var t = Content.Characters.HumanoidBuilder.Build(f.Test.World, name, new Content.Characters.HumanoidAppearance());
        t.AddComponent(new CapsuleCollider { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0f, 0.9f, 0f) });
        t.AddComponent(new Rigidbody { Mass = 70f, Constraints = RigidbodyConstraints.FreezeRotation });
        t.AddComponent<OccupantProbe>(o => o.officer = officer);
        t.Transform.SetParent(f.Templates.Transform);
        return t;
    }

    /// <summary>
    /// A full car has 1000 health and the limit is strict: 1000 - 760 = 240 shows no smoke, while
    /// 1000 - 761 = 239 does.
    /// </summary>
    [Theory]
    [InlineData(760, false)]  // 240 left
    [InlineData(761, true)]   // 239 left
    public void Smoke_shows_only_below_240(int damage, bool smoking)
    {
        using var f = new CarFixture();
        var car = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        f.Test.Step();
        car.Object.SendMessage(WreckBlast.DamageMessage, damage);
        // The smoke is read only after another step, which leaves the car a frame to react to the
        // message.
        f.Test.Step();
        Assert.Equal(smoking, car.Record.damageSmoke!.ActiveSelf);
        Assert.False(car.Object.IsDestroyed);
    }

    [Fact]
    public void Shots_wreck_a_parked_car_counting_out_only_what_was_counted_in()
    {
        using var f = new CarFixture();
        var traffic = f.Test.Create<Game.AI.Traffic.AIContoller>("Traffic");
        var placed = f.Spawn(CarCatalog.Taxi, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        var spawned = f.Spawn(CarCatalog.Taxi, new Vector3(30f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        // A second counted object keeps the total at 2. If wrecking the uncounted car wrongly took
        // one off, the total would show 1.
        var other = f.Test.Create("CountedElsewhere");
        traffic.CountVehicleIn(spawned.Object);
        traffic.CountVehicleIn(other);
        f.Test.Step();
        // A car can be in the traffic's list without being counted in, which is the case this test
        // is about.
        Assert.Contains(placed.Object, traffic.ListVehicle);
        // Eight hits take 960 and leave 40, the ninth uses up the health, and the tenth lands on a
        // car that has none left.
        for (int i = 0; i < 10; i++) placed.Object.SendMessage(WreckBlast.DamageMessage, 120);
        f.Test.Step(2);
        Assert.True(placed.Object.IsDestroyed);
        Assert.DoesNotContain(placed.Object, traffic.ListVehicle);
        Assert.Equal(2, traffic.currentVehicles); // the placed car was never counted
        Assert.NotNull(SceneObject.Find("TaxiWreck(Clone)"));

        // This car was counted in, so its loss takes the total from 2 to 1.
        spawned.Record.TakeDamage(5000);
        f.Test.Step(2);
        Assert.True(spawned.Object.IsDestroyed);
        Assert.Equal(1, traffic.currentVehicles);
        Assert.False(traffic.IsCounted(spawned.Object));
    }

    [Fact]
    public void The_blast_shoves_the_car_parked_next_to_it()
    {
        using var f = new CarFixture();
        var a = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        var b = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 5.5f), status: AIVehicle.VehicleStatus.EmptyOff);
        // 0.4 s for both cars to settle after the drop, so that the speed measured later comes
        // from the blast.
        f.Test.Step(20);
        a.Record.TakeDamage(2000);
        f.Test.Step(2);
        Assert.True(b.Body.Velocity.Length() > 0.5f, "pushed away");
    }

    [Fact]
    public void A_tank_ignores_explosion_volumes_but_not_bullets()
    {
        using var f = new CarFixture();
        var tank = f.Spawn(CarCatalog.OffRoad, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        // The flag alone makes this car a tank. The sedan 20 m away gets an identical blast and
        // shows that the volume does wreck an ordinary car.
        tank.Record.isTank = true;
        var car = f.Spawn(CarCatalog.Sedan, new Vector3(20f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        f.Test.Step(10);
        foreach (var at in new[] { tank.Position, car.Position })
        {
            var blast = f.Test.Create("Blast");
            // The tag goes on before the collider, so the volume is already marked as an explosion
            // when it first touches a car.
            blast.Tag = SceneContract.GameTags.ExplosionTag;
            blast.Transform.Position = at + Vector3.UnitY;
            blast.AddComponent(new SphereCollider { IsTrigger = true, Radius = 3f });
        }
        f.Test.Step(3);
        Assert.False(tank.Object.IsDestroyed);
        Assert.True(car.Object.IsDestroyed);
        // Ending at exactly 700 also proves that the blast before it took nothing from the 1000.
        tank.Record.TakeDamage(300);
        Assert.Equal(700f, tank.Record.health);
    }

    [Fact]
    public void A_car_destroyed_with_the_player_inside_kills_him_and_leaves_him_whole_beside_the_wreck()
    {
        using var f = new EntryFixture();
        f.GetIn();
        Assert.True(GameManager.inCar);
        f.Car.Record.TakeDamage(5000);
        f.Services.Step(2);
        Assert.True(f.Car.Object.IsDestroyed);
        Assert.False(f.Player.IsDestroyed);
        // The player must be unparented before the car goes, or he would be destroyed along with
        // it.
        Assert.Null(f.Player.Transform.Parent);
        Assert.Equal(SceneContract.GameTags.Player, f.Player.Tag);
        Assert.Equal(0f, GameManager.Health);
        Assert.False(GameManager.inCar);
        Assert.False(f.Drive.Busy);
        Assert.Equal(PlayerCarStatus.Idle, f.Drive.playerCarStatus);
        // Nothing keeps reading the destroyed car.
        f.Services.Step(30);
    }

    [Fact]
    public void A_car_destroyed_while_the_player_is_still_climbing_in_lets_him_go_alive()
    {
        using var f = new EntryFixture();
        f.Input.OnCarClick();
        // The hit comes before he sits. The same damage that kills a seated player must leave his
        // health at 100 here.
        f.StepUntil(PlayerCarStatus.OpenDoor);
        f.Car.Record.TakeDamage(5000);
        f.Services.Step(2);
        Assert.False(f.Player.IsDestroyed);
        Assert.Null(f.Player.Transform.Parent);
        Assert.False(f.Drive.Busy);
        Assert.Equal(100f, GameManager.Health);
    }

    /// <summary>
    /// The 3 to 3 case shows that a police driver raises the wanted level to at least 1 and does
    /// not add to it.
    /// </summary>
    [Theory]
    [InlineData("PoliceCar", true, 0f, 1f)]
    [InlineData("PoliceCar", true, 3f, 3f)]
    [InlineData("Sedan", false, 0f, 0f)]
    public void The_player_drags_the_driver_out_and_a_police_driver_makes_him_wanted(string kind, bool officer, float wantedBefore, float wantedAfter)
    {
        using var f = new EntryFixture(CarCatalog.All.First(k => k.Name == kind));
        GameManager.wanted = wantedBefore;
        // Set after the fixture is built, because CarFixture's constructor clears Current. Both
        // templates are on offer in each case, so the kind of car has to decide which one drives.
        NpcDriverTemplates.Current = new NpcDriverTemplates
        {
            peoples = new[] { Npc(f.Cars, "Walker", officer: false) },
            cop = Npc(f.Cars, "Officer", officer: true),
        };
        // A car waiting with its engine on gets a driver when it starts.
        var car = f.Cars.Spawn(CarCatalog.All.First(k => k.Name == kind), new Vector3(40f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOn);
        f.Services.Step(2);
        var driver = car.Record.driver;
        Assert.NotNull(driver);
        var brain = driver!.GetComponent<OccupantProbe>()!;
        Assert.Equal(officer, brain.officer);
        Assert.True(brain.driving);
        Assert.Same(car.Record.sitPoint, driver.Transform.Parent);
        // Kinematic while seated, so physics can't pull him off the seat; the checks below expect
        // a free body again after the drag-out.
        Assert.True(driver.GetComponent<Rigidbody>()!.IsKinematic);

        // Moves the player from the fixture's own car to this one, 40 m away. The steps that
        // follow let the handle trigger notice him before the click.
        f.Player.Transform.Position = car.Record.handleTrigger!.Position;
        f.Services.Step(5);
        f.Input.OnCarClick();
        f.StepUntil(PlayerCarStatus.RollDoor);
        Assert.Null(car.Record.driver);
        Assert.Null(driver.Transform.Parent);
        Assert.False(brain.driving);
        Assert.Equal(1, brain.draggedOut);
        Assert.False(driver.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(driver.GetComponent<Collider>()!.Enabled);
        Assert.Equal(wantedAfter, GameManager.wanted);
    }
}
