/*
 * Covers how a bike holds its rider and loses him, and how much damage destroys it. Bike assembles
 * a rider template and a motorbike by hand, links them through BikeComponents and steps the world
 * until the rider is in place. The tests then hit the bike with a driven car, with damage, and
 * with a trigger tagged as an explosion. OccupantProbe on the rider records whether he drives and
 * how often he was dragged out.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class BikeComponentsTests
{
    /// <summary>
    /// Returns the rider found in the record's driver after the world has stepped. He is no longer
    /// the template assigned there at first, which is why the first test can check that his parent
    /// is not Templates.
    /// </summary>
    private static (BikeComponents Bike, SceneObject Rider) Bike(CarFixture f, Vector3 at, bool officer = false)
    {
        var riderTemplate = Content.Characters.HumanoidBuilder.Build(f.Test.World, "Rider", new Content.Characters.HumanoidAppearance());
        riderTemplate.AddComponent(new CapsuleCollider { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0f, 0.9f, 0f) });
        riderTemplate.AddComponent(new Rigidbody { Mass = 70f, Constraints = RigidbodyConstraints.FreezeRotation });
        riderTemplate.AddComponent<OccupantProbe>(o => o.officer = officer);
        riderTemplate.Transform.SetParent(f.Templates.Transform);

        var bike = f.Test.Create("Motorbike");
        bike.Tag = SceneContract.GameTags.Vehicle;
        bike.Transform.Position = at;
        bike.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, 0f), Size = new Vector3(0.7f, 1.2f, 2.1f) });
        bike.AddComponent(new Rigidbody { Mass = 250f, Constraints = RigidbodyConstraints.FreezeRotation });
        // Starts as EmptyOn, so the EmptyOff expected after the knock is a real change of state.
        bike.AddComponent<AIVehicle>(a => a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOn);
        var seat = f.Test.Create("Seat");
        seat.Transform.SetParent(bike.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.2f);
        var handle = f.Test.Create("Handle");
        handle.Transform.SetParent(bike.Transform, false);
        handle.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var record = bike.AddComponent<BikeComponents>(b =>
        {
            b.driver = riderTemplate.Transform;
            b.sitPoint = seat.Transform;
            b.handleTrigger = handle.Transform;
        });
        // The driver is read after these steps, since the rider is put in place while they run.
        f.Test.Step(2);
        return (record, record.driver!.Object);
    }

    [Fact]
    public void A_bike_starts_with_its_rider_who_is_knocked_off_by_a_fast_car()
    {
        using var f = new CarFixture();
        var (bike, rider) = Bike(f, new Vector3(0f, 0.05f, 20f));
        Assert.NotSame(f.Templates, rider.Transform.Parent?.Object);
        Assert.Equal(BikeComponents.DefaultHealth, bike.health);
        Assert.True(rider.GetComponent<OccupantProbe>()!.driving);

        // A car coming up from 60 m back at full throttle.
        var car = f.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, -40f));
        car.Drive(1f);
        // The loop ends when the record lets go of its driver or after 600 steps. A car that
        // misses then fails the next check, with both positions in the message, instead of looping
        // for ever.
        int n = 0;
        while (bike.driver != null && n++ < 600) f.Test.Step();
        Assert.True(bike.driver == null, $"car at {car.Position}, bike at {bike.Transform.Position}");
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, bike.GetComponent<AIVehicle>()!.vehicleStatus);
        // A count and not a flag, so a rider thrown off twice by one collision would fail.
        Assert.Equal(1, rider.GetComponent<OccupantProbe>()!.draggedOut);
    }

    [Fact]
    public void Shots_destroy_a_bike_at_600_and_an_explosion_at_once()
    {
        using var f = new CarFixture();
        var (shot, _) = Bike(f, new Vector3(0f, 0.05f, 0f));
        shot.TakeDamage(599);
        f.Test.Step();
        Assert.False(shot.Object.IsDestroyed);
        // Sent as a message where the first 599 came by a direct call. Both routes must draw on
        // the same health, as 599 + 1 makes the 600 that destroys the bike.
        shot.Object.SendMessage(WreckBlast.DamageMessage, 1);
        f.Test.Step(2);
        Assert.True(shot.Object.IsDestroyed);

        // A fresh bike with full health, 20 m to the side of where the first one stood.
        var (blasted, rider) = Bike(f, new Vector3(20f, 0.05f, 0f));
        var blast = f.Test.Create("Blast");
        blast.Tag = SceneContract.GameTags.ExplosionTag;
        // One metre above the bike's origin with a radius of 2, the sphere reaches from -1 to 3 m
        // in height relative to it. The bike's box spans 0 to 1.2 m, so they overlap from the
        // first step.
        blast.Transform.Position = blasted.Transform.Position + Vector3.UnitY;
        blast.AddComponent(new SphereCollider { IsTrigger = true, Radius = 2f });
        f.Test.Step(3);
        Assert.True(blasted.Object.IsDestroyed);
        Assert.False(rider.IsDestroyed); // thrown off, not gone with the bike
    }
}
