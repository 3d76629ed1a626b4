/*
 * Checks how pedestrians stroll, flee from gunfire, take damage, vanish at a distance and get
 * knocked down by cars. Each test places one person in the fixture's world, changes the player's
 * situation or the person's, and steps the world before looking. Gunfire, wanted level and being
 * indoors are static fields of GameManager, so the tests set them directly and have to put them
 * back.
 */
using System.Numerics;
using Valtrix.Content.Population;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.AI;

public sealed class PedestrianTests : IDisposable
{
    private readonly PopulationFixture _f = new();

    public void Dispose()
    {
        // Static, so a test that failed between raising and clearing it would otherwise leave the
        // next one hearing a shot.
        GameManager.shotFired = 0f;
        _f.Dispose();
    }

    private NPCwandering Person(Vector3 at)
    {
        var p = PedestrianTemplates.BuildWanderer(_f.T.World, _f.T.Create("People").Transform, 9);
        p.Transform.Position = at;
        return p.GetComponent<NPCwandering>()!;
    }

    [Fact]
    public void A_calm_person_strolls_about_and_a_shot_nearby_sends_them_running_from_the_player()
    {
        // Set here because it is static and could hold a value from another test.
        GameManager.Health = 100f;
        var person = Person(new Vector3(20f, 0.05f, 0f));
        _f.T.RunFor(8f);
        Assert.True(Vector3.Distance(person.startPos, person.Transform.Position) > 1f, "never moved");
        float before = Vector3.Distance(person.Transform.Position, _f.Player.Transform.Position);
        // Raised for a single step and cleared by hand, so the person hears one shot and not
        // continuous fire.
        GameManager.shotFired = 1f;
        _f.T.Step();
        GameManager.shotFired = 0f;
        Assert.True(person.scareTimer > 30f);
        _f.T.RunFor(4f);
        Assert.True(Vector3.Distance(person.Transform.Position, _f.Player.Transform.Position) > before + 3f, "did not run away");
    }

    [Theory]
    [InlineData(75f, true, false)]  // heard, but too far to flee
    [InlineData(60f, true, true)]
    [InlineData(90f, false, false)] // out of earshot
    public void Gunfire_panics_within_80_and_the_flight_starts_within_70(float distance, bool panics, bool flees)
    {
        var person = Person(new Vector3(distance, 0.05f, 0f));
        _f.T.Step(5);
        GameManager.shotFired = 1f;
        _f.T.Step();
        GameManager.shotFired = 0f;
        // At 60 the goal must lie between 80 and 121, about twice the distance away. At 75 the
        // flight does not take over, so the first goal stands, beyond 375. At 90 no goal is set at
        // all.
        Assert.Equal(panics, person.scareTimer > 0f);
        // The shot sends a panicking person five times their distance away; within 70 the flight
        // takes over every frame with a goal once their distance away, on the walkable ground.
        if (!panics) Assert.Equal(Vector3.Zero, person.newPos);
        else if (flees) Assert.InRange(person.newPos.X, distance + 20f, distance * 2f + 1f);
        else Assert.True(person.newPos.X > distance * 5f, $"goal {person.newPos}");
    }

    [Fact]
    public void Two_hits_close_together_count_once_and_a_death_adds_one_star_and_removes_the_body_later()
    {
        var person = Person(new Vector3(10f, 0.05f, 0f));
        _f.T.Step(3);
        person.TakeDamage(20);
        // Comes in the same instant as the hit before it and is ignored: the health of 30 is 50
        // less one hit of 20, not two.
        person.TakeDamage(20);
        Assert.Equal(30f, person.health);
        // Lets the pause after a hit run out; otherwise the fatal 40 against the remaining 30
        // would be ignored too.
        _f.T.RunFor(0.2f);
        // Read after the first hits, so only what the death adds is compared.
        float wanted = GameManager.wanted;
        person.TakeDamage(40);
        _f.T.Step();
        Assert.True(person.isDead);
        Assert.Equal(wanted + 1f, GameManager.wanted);
        Assert.Equal(SceneContract.GameTags.Untagged, person.Tag);
        _f.T.RunFor(6.5f);
        Assert.True(person.IsDestroyed);
        Assert.Equal(0, _f.Manager.currentHumans); // never counted, never counted out below zero
    }

    [Fact]
    public void Beyond_100_the_person_goes_unless_the_player_is_indoors()
    {
        var person = Person(new Vector3(100.5f, 0.05f, 0f));
        // Must be set before the first step, because at 100.5 the person is already over the limit
        // and would be removed at once.
        GameManager.inHouse = true;
        _f.T.Step(3);
        Assert.False(person.IsDestroyed);
        GameManager.inHouse = false;
        _f.T.Step(2);
        Assert.True(person.IsDestroyed);
    }

    [Fact]
    public void A_fast_car_knocks_the_person_into_a_ragdoll()
    {
        var person = Person(new Vector3(10f, 0.05f, 0f));
        _f.T.Step(20);
        // Read after the steps, since the person may have strolled away from the starting point
        // and the car has to be lined up with where they are now.
        var pos = person.Transform.Position;
        var car = _f.T.Create("Car");
        car.Tag = SceneContract.GameTags.Vehicle;
        car.Transform.Position = pos + new Vector3(-4f, 0.8f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 1.8f);
        var body = car.AddComponent<Rigidbody>(b => { b.Mass = 1400f; b.UseGravity = false; });
        // Along +x, straight at the person from 4 units away.
        body.Velocity = new Vector3(16f, 0f, 0f);
        _f.T.Step(30);
        Assert.True(person.GetComponentInChildren<HumanoidRagdoll>()!.IsRagdoll);
        Assert.True(person.isDead);
    }
}
