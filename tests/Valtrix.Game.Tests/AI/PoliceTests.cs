/*
 * Tests the police on foot, the officers the spawner sends and the helicopter, together with the
 * stars and counters they change. PoliceFixture wraps the population square, adds a pool of shots
 * that carry ShotProbe, and resets the static police values before and after a test. The tests
 * then place an officer or a spawner, set GameManager.wanted or shotFired by hand, step the world
 * and read the outcome from the same statics. Since hits, deaths and removals take effect partly
 * at once and partly in a later step, the number of steps before an assertion matters. The last
 * class compares the running officer count with a fresh count of the scene.
 */
using System.Numerics;
using Valtrix.Content.Police;
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Police;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>Counts the enemy shots the pool hands out.</summary>
public sealed class ShotProbe : Behaviour
{
    /// <summary>
    /// Counts activations, not objects: a pooled shot that is switched off and used again adds one
    /// more.
    /// </summary>
    public static int Fired;

    protected override void OnEnable() => Fired++;
}

/// <summary>The population square with a pool of enemy shots and the police counters reset.</summary>
public sealed class PoliceFixture : IDisposable
{
    public readonly PopulationFixture F = new();

    public PoliceFixture()
    {
        GameManager.wanted = 0f;
        GameManager.shotFired = 0f;
        GameManager.copsOnScreen = 0;
        GameManager.Health = 100f;
        CreateAI.copHelicopters = 0;
        ShotProbe.Fired = 0;
        var templates = F.T.Create("ShotTemplates");
        templates.SetActive(false);
        var shot = F.T.Create("Attack_Enemy");
        shot.Transform.SetParent(templates.Transform);
        shot.AddComponent<ShotProbe>();
        F.T.Create("ObjectPool").AddComponent<ObjectPooler>(p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = shot, amountToPool = 4, shouldExpand = true }));
        F.T.Step();
        ShotProbe.Fired = 0; // the pool's own copies wake once as they are made
    }

    public TestKit.TestWorld T => F.T;
    public SceneObject Player => F.Player;

    /// <summary>
    /// Each officer gets a parent of his own for his beat. A small beat keeps him close to his
    /// starting point, which the tests that need an exact distance rely on.
    /// </summary>
    public CopController Officer(Vector3 at, float beat = 10f)
        => OfficerTemplates.BuildOnFoot(T.World, T.Create("Beat").Transform, 3, at, 0f, beat);

    public void Dispose()
    {
        GameManager.wanted = 0f;
        GameManager.shotFired = 0f;
        GameManager.copsOnScreen = 0;
        CreateAI.copHelicopters = 0;
        F.Dispose();
    }
}

public sealed class CopControllerTests : IDisposable
{
    private readonly PoliceFixture _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The player stands at the origin, so the distance is simply the officer's X. The beat of 0.5
    /// m keeps him on his side of the 40 m line while he settles: 38.5 leaves 1.5 m to spare and
    /// 40.5 leaves 0.5 m.
    /// </summary>
    [Theory]
    [InlineData(38.5f, 1f)]
    [InlineData(40.5f, 0f)]
    public void An_officer_who_hears_a_shot_within_40_makes_the_player_wanted(float distance, float wanted)
    {
        var cop = _p.Officer(new Vector3(distance, 0.05f, 0f), beat: 0.5f);
        _p.T.Step(5);
        GameManager.shotFired = 1f;
        _p.T.Step();
        GameManager.shotFired = 0f;
        Assert.Equal(wanted, GameManager.wanted);
        if (wanted > 0f) Assert.Equal(_p.Player.Transform.Position, cop.newPos);
    }

    [Fact]
    public void A_hostile_officer_draws_closes_in_keeps_his_distance_and_fires()
    {
        var cop = _p.Officer(new Vector3(0f, 0.05f, 45f));
        _p.T.Step(5);
        Assert.False(cop.weaponObject!.ActiveSelf);
        Assert.True(cop.holsteredWeapon!.ActiveSelf);
        GameManager.wanted = 1f;
        // closest covers the whole run and proves that he came near; closestLate starts after step
        // 900 of 1800, when the approach should be over, and proves that he keeps more than 5 m
        // off.
        float closest = float.MaxValue, closestLate = float.MaxValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            _p.T.Step();
            float d = Vector3.Distance(cop.Transform.Position, _p.Player.Transform.Position);
            closest = MathF.Min(closest, d);
            if (i > 60 * 15) closestLate = MathF.Min(closestLate, d);
        }
        Assert.True(cop.weaponObject.ActiveSelf);
        Assert.False(cop.holsteredWeapon.ActiveSelf);
        Assert.True(closest < CopController.ChaseDistance, $"never closed in: {closest}");
        Assert.True(closestLate > 5f, $"stood on the player's toes: {closestLate}");
        Assert.True(ShotProbe.Fired >= 2, $"fired {ShotProbe.Fired}");
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(2f, true)] // with a wall at his back: he steps aside along it
    public void An_officer_who_finds_himself_on_the_players_toes_backs_off(float start, bool wall)
    {
        if (wall)
        {
            var w = _p.T.Create("Wall");
            w.Transform.Position = new Vector3(0f, 1.5f, 151f);
            w.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(60f, 3f, 2f);
        }
        // Worked for the wall: it is 2 m deep and centred on Z 151, so its face is at 150, where
        // the ground ends too. With a start of 2 the player stands at 147.4 and the officer at
        // 149.4, which leaves 0.6 m behind him, too little to retreat straight back.
        var at = wall ? new Vector3(0f, 0f, 149.4f - start) : Vector3.Zero;
        _p.Player.Transform.Position = at;
        var cop = _p.Officer(at + new Vector3(0f, 0.05f, start));
        GameManager.wanted = 1f;
        _p.T.RunFor(6f);
        Assert.True(Vector3.Distance(cop.Transform.Position, _p.Player.Transform.Position) > 6f, $"at {cop.Transform.Position} going to {cop.agent!.Destination}");
    }

    [Fact]
    public void A_seated_officer_does_nothing_until_he_is_dragged_out_and_then_comes_out_hostile()
    {
        var car = _p.T.Create("PoliceCar");
        car.Transform.Position = new Vector3(12f, 0f, 0f);
        var cop = _p.Officer(new Vector3(12f, 0.05f, 0f));
        // Switched off while he is seated, so that he leaves the count he joined when he was made
        // and wakes again with driving already set.
        cop.Object.SetActive(false);
        cop.driving = true;
        cop.Transform.SetParent(car.Transform);
        cop.Object.SetActive(true);
        GameManager.shotFired = 1f;
        _p.T.Step(3);
        GameManager.shotFired = 0f;
        Assert.Equal(0f, GameManager.wanted); // he heard nothing from his seat
        Assert.Equal(0, GameManager.copsOnScreen);
        // Star and officer count must change inside this call, as no step runs before they are
        // checked; drawing the weapon is given a second.
        cop.LeaveCar(draggedOut: true);
        Assert.Null(cop.Transform.Parent);
        Assert.Equal(1f, GameManager.wanted);
        Assert.Equal(1, GameManager.copsOnScreen);
        _p.T.RunFor(1f);
        Assert.True(cop.weaponObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(8f, false)] // under the line even with his own step toward it
    [InlineData(16f, true)]
    public void Only_a_car_faster_than_ten_runs_an_officer_down_and_the_push_lands_after_his_death(float speed, bool dies)
    {
        var cop = _p.Officer(new Vector3(30f, 0.05f, 30f), beat: 0.5f);
        _p.T.Step(5);
        // The box reaches 0.9 m ahead of the car's centre, so it starts about 2.1 m short of him
        // and drives along X. It carries no AIVehicle, and a hit by such a car is held against the
        // player.
        var (car, body) = SpeedingCar(cop.Transform.Position + new Vector3(-3f, 0.8f, 0f), speed, driver: null);
        var ragdoll = cop.GetComponentInChildren<Valtrix.Game.Characters.HumanoidRagdoll>()!;
        var head = ragdoll.Bodies[^1];
        var before = head.Transform.Position;
        _p.T.Step(40);
        Assert.Equal(dies, cop.isDead);
        Assert.Equal(dies, ragdoll.IsRagdoll);
        // Killed outright from zero he brings exactly two stars; the star for merely hurting an
        // officer does not come on top.
        Assert.Equal(dies ? 2f : 0f, GameManager.wanted);
        // The death stops every routine the frame after the hit; the limbs still flew.
        if (dies) Assert.True(Vector3.Distance(before, head.Transform.Position) > 0.5f, $"limb stayed at {head.Transform.Position}");
    }

    /// <summary>
    /// The same hit as the deadly row above, except that the car carries an AIVehicle with status
    /// AI. He dies all the same, but the level stays at 0 instead of going to 2.
    /// </summary>
    [Fact]
    public void An_officer_run_over_by_traffic_dies_without_a_star_for_the_player()
    {
        var cop = _p.Officer(new Vector3(30f, 0.05f, 30f), beat: 0.5f);
        _p.T.Step(5);
        SpeedingCar(cop.Transform.Position + new Vector3(-3f, 0.8f, 0f), 16f, Valtrix.Game.Vehicles.AIVehicle.VehicleStatus.AI);
        _p.T.Step(40);
        Assert.True(cop.isDead);
        Assert.Equal(0f, GameManager.wanted);
    }

    /// <summary>
    /// The level runs 0, 1, 3, 5: hurting the first officer gives one star, killing him two more,
    /// killing the second two more. Health starts at 50, as the first hit of 10 leaves 40 and the
    /// next is ignored. The 0.3 s wait lets the cool-down pass, or the deadly hit could be ignored
    /// too.
    /// </summary>
    [Fact]
    public void Hurting_an_officer_makes_the_player_wanted_and_each_officer_killed_adds_two_stars()
    {
        var a = _p.Officer(new Vector3(10f, 0.05f, 10f));
        var b = _p.Officer(new Vector3(-10f, 0.05f, 10f));
        _p.T.Step(3);
        Assert.Equal(2, GameManager.copsOnScreen);
        a.TakeDamage(10);
        Assert.Equal(1f, GameManager.wanted);
        a.TakeDamage(10); // within the hurt cool-down: no effect
        Assert.Equal(40f, a.health);
        _p.T.RunFor(0.3f);
        a.TakeDamage(100);
        _p.T.Step();
        Assert.True(a.isDead);
        Assert.Equal(3f, GameManager.wanted);
        Assert.Equal(SceneContract.GameTags.Untagged, a.Tag);
        b.TakeDamage(100);
        _p.T.Step();
        Assert.Equal(5f, GameManager.wanted);
        a.TakeDamage(100); // the dead take no more
        _p.T.Step();
        Assert.Equal(5f, GameManager.wanted);
        // A dead officer stays in the count until his body is removed, so it reaches 0 here and
        // not at the moment of death.
        _p.T.RunFor(6.2f);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, GameManager.copsOnScreen);
    }

    /// <summary>A car body moving along X; with a driver status it carries the traffic driver too.</summary>
    private (SceneObject Car, Engine.Physics.Rigidbody Body) SpeedingCar(Vector3 at, float speed, Valtrix.Game.Vehicles.AIVehicle.VehicleStatus? driver)
    {
        var car = _p.T.Create("Car");
        car.Tag = SceneContract.GameTags.Vehicle;
        car.Transform.Position = at;
        car.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        if (driver is { } status) car.AddComponent<Valtrix.Game.Vehicles.AIVehicle>(a => a.vehicleStatus = status);
        var body = car.AddComponent<Engine.Physics.Rigidbody>(b => { b.Mass = 1400f; b.UseGravity = false; });
        body.Velocity = new Vector3(speed, 0f, 0f);
        return (car, body);
    }
}

public sealed class HumanCopTests : IDisposable
{
    private readonly PoliceFixture _p = new();
    private readonly SceneObject _loop;
    private readonly SceneObject _template;

    public HumanCopTests()
    {
        _loop = _p.F.AddLoop(new Vector3(0f, 0f, 60f), 12f);
        var templates = _p.T.Create("CopTemplates");
        templates.SetActive(false);
        _template = OfficerTemplates.BuildSpawned(_p.T.World, templates.Transform, 4);
    }

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The copy is switched on before Init, which gives him the loop's first point at (-6, 0, 54).
    /// That is about 54 m from a player at the origin, so he starts outside the 40 m range.
    /// </summary>
    private HumanCopAI Cop()
    {
        var o = SceneObject.Instantiate(_template);
        o.SetActive(true);
        var cop = o.GetComponent<HumanCopAI>()!;
        cop.Init(_loop.Transform.GetChild(0));
        return cop;
    }

    [Theory]
    // He walks on during the frame, so a hair either side of the 40 m line.
    [InlineData(39.8f, true)]
    [InlineData(40.3f, false)]
    public void A_wanted_player_within_40_is_shot_at_and_beyond_it_is_run_after(float distance, bool shoots)
    {
        var cop = Cop();
        _p.T.Step(3);
        var here = cop.characterActor!.Position;
        // Measured from where the actor really stands after three steps. One step follows, so his
        // own walking shifts the distance by less than the 0.2 m and 0.3 m the rows leave.
        _p.Player.Transform.Position = new Vector3(here.X, here.Y, here.Z - distance);
        GameManager.wanted = 1f;
        _p.T.Step();
        Assert.True(cop.isTarget);
        Assert.Equal(shoots, cop.weaponObj!.ActiveSelf);
        Assert.Equal(shoots, cop.animator!.GetBool("Aiming"));
        if (!shoots) Assert.True(cop.agent!.Destination.Z < here.Z - 30f, $"heads for {cop.agent.Destination}");
    }

    /// <summary>
    /// The waits suit a three second rhythm: one shot by 3.7 s and two by 6.7 s hold when the first
    /// falls between about 0.7 s and 3.7 s, since a third would then come after 6.7 s.
    /// </summary>
    [Fact]
    public void An_officer_in_range_fires_every_three_seconds_and_holsters_and_walks_on_once_the_player_is_not_wanted()
    {
        var cop = Cop();
        _p.T.Step(3);
        _p.Player.Transform.Position = cop.characterActor!.Position + new Vector3(0f, 0f, -20f);
        GameManager.wanted = 2f;
        _p.T.RunFor(3.7f);
        Assert.Equal(1, ShotProbe.Fired);
        _p.T.RunFor(3f);
        Assert.Equal(2, ShotProbe.Fired);
        GameManager.wanted = 0f;
        _p.T.Step();
        Assert.False(cop.isTarget);
        Assert.False(cop.weaponObj!.ActiveSelf);
        Assert.True(cop.holsteredWeapon!.ActiveSelf);
        var before = cop.characterActor.Position;
        _p.T.RunFor(2f);
        Assert.True(Vector3.Distance(before, cop.characterActor.Position) > 1f, "stands about instead of walking his path");
    }

    [Fact]
    public void A_spawned_officer_killed_adds_one_star()
    {
        var cop = Cop();
        _p.T.Step(3);
        cop.TakeDamage(100);
        _p.T.Step();
        Assert.True(cop.isDead);
        Assert.Equal(1f, GameManager.wanted);
    }
}

public sealed class PoliceHelicopterTests : IDisposable
{
    private readonly PoliceFixture _p = new();
    private readonly CreateAI _spawner;

    public PoliceHelicopterTests()
    {
        var templates = _p.T.Create("HeliTemplates");
        templates.SetActive(false);
        var heli = PoliceHelicopter.BuildTemplate(_p.T.World, templates.Transform);
        _spawner = _p.Player.AddComponent<CreateAI>(c => { c.copHelicopterTemplate = heli; c.createHumans = false; });
    }

    public void Dispose() => _p.Dispose();

    private static CopHelicopterAI[] Flying() => SceneObject.FindObjectsOfType<CopHelicopterAI>().Where(h => !h.IsDestroyed).ToArray();

    [Fact]
    public void The_helicopter_comes_at_three_stars_one_at_a_time_follows_at_height_and_is_removed_far_away_once_the_level_is_0()
    {
        GameManager.wanted = 2f;
        _p.T.RunFor(1f);
        Assert.Empty(Flying());
        GameManager.wanted = 3f;
        _p.T.RunFor(12f);
        var heli = Assert.Single(Flying());
        Assert.Equal(1, CreateAI.copHelicopters);
        var to = heli.Transform.Position - _p.Player.Transform.Position;
        Assert.True(to.Y > 10f, $"flies at {heli.Transform.Position}");
        Assert.True(new Vector2(to.X, to.Z).Length() < 40f, $"did not follow: {heli.Transform.Position}");
        Assert.True(heli.mainRotor!.RotarSpeed > 1400f && heli.tailRotor!.RotarSpeed > 1300f);

        // Far away but still wanted: it stays, however far.
        _p.Player.Transform.Position = new Vector3(140f, 0f, 140f);
        // The player has jumped about 198 m from the origin, and the helicopter was within 40 m of
        // him sideways, so some 158 m or more now lie between them. Distance alone must not remove
        // it; that takes a level of 0 as well.
        _p.T.Step(2);
        Assert.True(heli.distance > CopHelicopterAI.RemoveDistance);
        Assert.False(heli.IsDestroyed);
        GameManager.wanted = 0f;
        _p.T.Step(2);
        Assert.True(heli.IsDestroyed);
        Assert.Equal(0, CreateAI.copHelicopters);
        _p.T.RunFor(2f);
        Assert.Empty(Flying());
        GameManager.wanted = 4f;
        _p.T.Step(2);
        Assert.Single(Flying());
    }

    [Fact]
    public void A_helicopter_disabled_and_then_destroyed_counts_out_once()
    {
        GameManager.wanted = 3f;
        _p.T.Step(2);
        var heli = Assert.Single(Flying());
        // Dropped first, so that the spawner does not send a replacement and hide the count.
        // Disabling must count the helicopter out before any step runs, and the later destruction
        // must not take the count to -1.
        GameManager.wanted = 0f;
        heli.Object.SetActive(false);
        Assert.Equal(0, CreateAI.copHelicopters);
        SceneObject.Destroy(heli.Object);
        _p.T.Step(2);
        Assert.Equal(0, CreateAI.copHelicopters);
    }
}

public sealed class PoliceCounterTests : IDisposable
{
    private readonly PoliceFixture _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Being made and switched off cancel out in the count, and he wakes again seated, so it stands
    /// at 0. Had either call to Remove counted him out, the result would be negative.
    /// </summary>
    [Fact]
    public void A_seated_officer_was_never_counted_so_removing_him_leaves_the_count_alone()
    {
        var seated = _p.Officer(new Vector3(5f, 0.05f, 5f));
        seated.Object.SetActive(false);
        seated.driving = true;
        seated.Object.SetActive(true); // in his car: not on screen
        _p.T.Step();
        Assert.Equal(0, GameManager.copsOnScreen);
        seated.Remove();
        seated.Remove();
        _p.T.Step();
        Assert.Equal(0, GameManager.copsOnScreen);
    }

    public static TheoryData<string> Orders => new() { "kill,despawn,destroy,disable", "destroy,disable,kill,despawn", "despawn,kill,disable,destroy", "disable,destroy,despawn,kill" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Officers_on_screen_stay_within_zero_and_the_limit_through_spawn_death_and_despawn_in_any_order(string order)
    {
        const int limit = 6;
        var spawner = _p.Player.AddComponent<CreateAI>(c => { c.AICScript = _p.F.Manager; c.InstantiateTime = 0.2f; });
        _p.F.Manager.maxHumans = limit;
        _p.F.AddLoop(new Vector3(75f, 0f, 0f), 10f);
        var templates = _p.T.Create("CopTemplates");
        templates.SetActive(false);
        var officer = OfficerTemplates.BuildSpawned(_p.T.World, templates.Transform, 4);
        for (int i = 0; i < CreateAI.OfficerIndex; i++) _p.F.Manager.humansTemplates.Add(_p.F.Template);
        _p.F.Manager.humansTemplates.Add(officer);
        var onFoot = new List<CopController> { _p.Officer(new Vector3(5f, 0.05f, 5f)), _p.Officer(new Vector3(-5f, 0.05f, 5f)) };
        GameManager.wanted = 1f;

        // Counted afresh from the scene, to compare with the running total. The dead still count
        // until they are destroyed; an officer placed on foot also has to be active and not
        // seated.
        int Live() => SceneObject.FindObjectsOfType<HumanCopAI>().Count(c => !c.IsDestroyed)
                      + onFoot.Count(c => !c.IsDestroyed && c.Object.ActiveInHierarchy && !c.driving);
        void Check()
        {
            // The limit applies to what the spawner makes; the two officers on foot were placed by
            // hand, so up to 6 + 2 = 8 is allowed.
            Assert.InRange(GameManager.copsOnScreen, 0, limit + onFoot.Count);
            Assert.Equal(Live(), GameManager.copsOnScreen);
        }

        for (int i = 0; i < 90; i++)
        {
            _p.T.Step();
            Check();
        }
        var spawned = SceneObject.FindObjectsOfType<HumanCopAI>().ToList();
        Assert.True(spawned.Count >= 2, $"spawned {spawned.Count}");
        // Otherwise the spawner would refill the places while the actions below empty them.
        spawner.createHumans = false;
        var steps = order.Split(',');
        for (int k = 0; k < steps.Length; k++)
        {
            // The rounds go through both lists and wrap. With two on foot, rounds 0 and 2 hit the
            // same man, so in the first order he is killed and later destroyed, while the other is
            // removed and then switched off.
            var cop = spawned[k % spawned.Count];
            var foot = onFoot[k % onFoot.Count];
            switch (steps[k])
            {
                case "kill":
                    cop.TakeDamage(100);
                    foot.TakeDamage(100);
                    break;
                case "despawn":
                    // The spawned officer is merely moved 1000 m off, while the one on foot is
                    // removed directly, and twice, to show that the second call changes nothing.
                    cop.Transform.Position = new Vector3(1000f, 0f, 0f);
                    foot.Remove();
                    foot.Remove();
                    break;
                case "destroy":
                    SceneObject.Destroy(cop.Object);
                    SceneObject.Destroy(foot.Object);
                    break;
                case "disable":
                    // The spawned officer is removed twice here and not switched off; the switch
                    // applies to the one on foot, unless an earlier round destroyed him.
                    cop.Remove();
                    cop.Remove();
                    if (!foot.IsDestroyed) foot.Object.SetActive(false);
                    break;
            }
            for (int i = 0; i < 10; i++)
            {
                _p.T.Step();
                Check();
            }
        }
        _p.T.RunFor(7f);
        Check();
    }
}
