/*
 * Tests the walkers of the population: how they are counted and spawned, how they follow a
 * sidewalk loop, and how they flee or die when hurt or run over. PopulationFixture builds the flat
 * square, the navigation mesh, the manager, the player at the origin and a civilian template;
 * AddLoop adds path points and Walker makes a walker from the template. The counter tests work on
 * the manager and the spawner, while the walker tests put one walker at a known point, disturb him
 * and step the world. The mesh, the police level and the stored kill counter outlive a test, so
 * they are reset where a result depends on them.
 */
using System.Numerics;
using Valtrix.Content.Population;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>A flat walkable square with a sidewalk loop of path points, the manager and a player.</summary>
public sealed class PopulationFixture : IDisposable
{
    public readonly TestWorld T = new();
    public readonly AIContoller Manager;
    public readonly SceneObject Player;
    public readonly SceneObject Template;

    public PopulationFixture(float size = 300f, int maxHumans = 8)
    {
        GameManager.wanted = 0f;
        GameManager.copsOnScreen = 0;
        var ground = T.Create("Ground");
        // A box 1 m thick centred at -0.5 has its top at Y 0, level with the area the navigation
        // mesh is baked from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        Navigation.Mesh = NavMeshBuilder.Bake(new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.3f, TileCells = 32 },
            new[] { NavWalkableArea.FromCenter(Vector3.Zero, new Vector2(size, size)) });
        Player = T.Create("Player");
        Player.Tag = SceneContract.GameTags.Player;
        Manager = T.Create("AIController").AddComponent<AIContoller>(m => { m.player = Player.Transform; m.maxHumans = maxHumans; });
        var templates = T.Create("Templates");
        templates.SetActive(false);
        Template = PedestrianTemplates.BuildCivilian(T.World, templates.Transform, 5);
    }

    /// <summary>A square loop of path points of side <paramref name="side"/> centred on <paramref name="centre"/>.</summary>
    public SceneObject AddLoop(Vector3 centre, float side, int perSide = 2)
    {
        var loop = T.Create("Sidewalk");
        var corners = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) };
        for (int k = 0; k < 4; k++)
            for (int s = 0; s < perSide; s++)
            {
                var p = T.Create("Path");
                p.Tag = SceneContract.GameTags.Path;
                p.Transform.SetParent(loop.Transform);
                // With side 10 round (80, 0, 0) and two points a side, the first corner gives (75,
                // 0, -5) and the next point, half way along, (75, 0, 0). That makes eight points,
                // and their order as children goes round the square, so a walker can follow them
                // by index.
                p.Transform.Position = centre + Vector3.Lerp(corners[k], corners[(k + 1) % 4], (float)s / perSide) * (side * 0.5f);
                Manager.paths.Add(p.Transform);
            }
        return loop;
    }

    /// <summary>
    /// Without a point Init is not called here, and the walker has to find a loop by himself in the
    /// steps that follow.
    /// </summary>
    public HumnaAI Walker(Transform? at = null)
    {
        var h = SceneObject.Instantiate(Template);
        h.SetActive(true);
        var ai = h.GetComponent<HumnaAI>()!;
        if (at != null) ai.Init(at);
        return ai;
    }

    public void Dispose()
    {
        // The mesh is static, so it is cleared lest a later test walk on this one's ground.
        Navigation.Mesh = null;
        T.Dispose();
    }
}

public sealed class PopulationCounterTests
{
    [Fact]
    public void Counts_only_what_was_counted_in_and_each_once()
    {
        using var f = new PopulationFixture();
        var a = f.T.Create("A");
        var b = f.T.Create("B");
        Assert.True(f.Manager.CountHumanIn(a));
        Assert.False(f.Manager.CountHumanIn(a));
        Assert.False(f.Manager.CountHumanOut(b)); // never counted: the count stays
        Assert.Equal(1, f.Manager.currentHumans);
        Assert.True(f.Manager.CountHumanOut(a));
        Assert.False(f.Manager.CountHumanOut(a));
        Assert.Equal(0, f.Manager.currentHumans);
        f.Manager.CountVehicleIn(b);
        // Put on the list by hand to show that counting a vehicle out also takes it off the list.
        f.Manager.ListVehicle.Add(b);
        Assert.True(f.Manager.CountVehicleOut(b));
        Assert.False(f.Manager.CountVehicleOut(b));
        Assert.Empty(f.Manager.ListVehicle);
        Assert.Equal(0, f.Manager.currentVehicles);
    }

    /// <summary>
    /// The pairs mark the limit: at two stars an officer is sent with 3 on screen but not with 4,
    /// at four stars with 7 but not with 8. Index 3 is the officer's, so a list of three templates
    /// or fewer holds none.
    /// </summary>
    [Theory]
    // wanted, officers on screen, templates -> index
    [InlineData(0f, 0, 4, 0)]
    [InlineData(2f, 3, 4, 3)]
    [InlineData(2f, 4, 4, 0)]
    [InlineData(4f, 7, 4, 3)]
    [InlineData(4f, 8, 4, 0)]
    [InlineData(6f, 2, 4, 3)]
    [InlineData(4f, 0, 3, 0)] // no officer template: a civilian, not an index out of range
    [InlineData(4f, 0, 1, 0)]
    public void The_spawner_sends_officers_only_while_wanted_and_while_they_are_few(float wanted, int cops, int templates, int expected)
        => Assert.Equal(expected, CreateAI.HumanTemplateIndex(wanted, cops, templates));

    /// <summary>
    /// One of the three loops can be used: its points lie 75 to about 85 m from the player at the
    /// origin, while the others lie within about 14 m and from 125 m on.
    /// </summary>
    [Fact]
    public void Walkers_spawn_only_in_the_ring_and_never_past_the_limit_however_they_leave()
    {
        using var f = new PopulationFixture(maxHumans: 3);
        f.AddLoop(Vector3.Zero, 20f);                      // too close: within 60
        f.AddLoop(new Vector3(80f, 0, 0), 10f);           // in the ring
        f.AddLoop(new Vector3(0, 0, 130f), 10f);          // too far
        var spawner = f.Player.AddComponent<CreateAI>(c => { c.AICScript = f.Manager; c.InstantiateTime = 0.5f; });
        f.Manager.humansTemplates.Add(f.Template);
        var seen = new List<HumnaAI>();
        for (int i = 0; i < 120; i++)
        {
            f.T.Step();
            Assert.InRange(f.Manager.currentHumans, 0, 3);
        }
        foreach (var h in SceneObject.FindObjectsOfType<HumnaAI>())
        {
            float d = Vector3.Distance(h.Transform.Position, f.Player.Transform.Position);
            Assert.True(d > 60f - 10f && d < 100f, $"{h.Name} at {h.Transform.Position} d={d} init={h.isInit}"); // the loop's points, and walking between them
            seen.Add(h);
        }
        Assert.Equal(3, seen.Count);
        // Killed, despawned and removed twice over: the count never goes below zero and refills.
        seen[0].TakeDamage(100);
        f.T.Step();
        // He is dead already and is now removed twice, so three events concern the same walker;
        // the count may fall by one for him and no more.
        seen[0].Remove();
        seen[0].Remove();
        seen[1].Transform.Position = new Vector3(1000f, 0, 0);
        // The steps from here on run without a GameManager instance, and the count still has to
        // fill up again to 3.
        GameManager.instance = null;
        f.T.Step();
        Assert.InRange(f.Manager.currentHumans, 0, 3);
        f.T.RunFor(3f);
        Assert.Equal(3, f.Manager.currentHumans);
    }
}

public sealed class WalkerTests : IDisposable
{
    private readonly PopulationFixture _f = new();
    private readonly SceneObject _loop;

    /// <summary>
    /// The points run from 4 to 16 on X and Z, with child 0 at (4, 0, 4) and child 1 at (4, 0, 10);
    /// positions set in the tests below depend on this.
    /// </summary>
    public WalkerTests() => _loop = _f.AddLoop(new Vector3(10f, 0, 10f), 12f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_walker_follows_its_loop_point_after_point_and_wraps_round()
    {
        // From the last of eight points a walker going up must wrap to index 0 at once, while one
        // going down takes 6 next. The run ends after 2400 steps, so a walker who gets stuck fails
        // the count.
        var start = _loop.Transform.GetChild(7);
        var walker = _f.Walker(start);
        int forward = walker.direction;
        var visited = new HashSet<int>();
        for (int i = 0; i < 60 * 40 && visited.Count < 8; i++)
        {
            _f.T.Step();
            visited.Add(walker.currentIndex);
        }
        Assert.Equal(8, visited.Count); // every point of the loop, across the wrap at either end
        Assert.Equal(forward, walker.direction);
        Assert.True(walker.characterActor!.Position.Y > -0.2f);
    }

    [Fact]
    public void A_walker_created_by_itself_picks_a_loop_near_the_player()
    {
        var walker = _f.Walker();
        _f.T.Step(2);
        Assert.True(walker.isInit);
        Assert.Equal(1, _f.Manager.currentHumans);
        Assert.Contains(walker.targetPoint!, Enumerable.Range(0, 8).Select(i => _loop.Transform.GetChild(i)));
    }

    /// <summary>
    /// Health starts at 50: the first hit leaves 40, and 45 more kills. No step passes between the
    /// two, so a walker has no hurt cool-down as officers do. The count is read 4.5 s and 5.5 s
    /// after the death to bracket the five seconds.
    /// </summary>
    [Fact]
    public void Hurt_it_runs_away_from_the_player_and_killed_it_adds_a_star_and_goes_after_five_seconds()
    {
        var walker = _f.Walker(_loop.Transform.GetChild(0));
        _f.T.Step(30);
        walker.TakeDamage(10);
        Assert.Equal(2f, walker.velocityScale);
        Assert.Equal(40f, walker.health);
        float before = GameManager.wanted;
        walker.TakeDamage(45);
        _f.T.Step();
        Assert.True(walker.isDead);
        Assert.Equal(before + 1f, GameManager.wanted);
        Assert.Equal(SceneContract.GameTags.Untagged, walker.Tag);
        walker.TakeDamage(10); // the dead take no more
        _f.T.RunFor(4.5f);
        Assert.Equal(1, _f.Manager.currentHumans);
        _f.T.RunFor(1f);
        Assert.Equal(0, _f.Manager.currentHumans);
    }

    [Fact]
    public void A_car_at_speed_knocks_a_walker_into_a_ragdoll_and_counts_one_kill_for_one_death()
    {
        // The kill counter is kept in the preferences, so kills from an earlier test would
        // otherwise be added to this one.
        Preferences.DeleteKey(HumnaAI.KillCounterKey);
        var walker = _f.Walker(_loop.Transform.GetChild(0));
        _f.T.Step(10);
        // Stopped so that he is still in the car's path when it arrives; its front starts 3.1 m
        // short of him. However often the two touch, the kill may count once.
        walker.characterActor!.Velocity = System.Numerics.Vector3.Zero;
        var pos = walker.characterActor.Position;
        var (car, body) = SpeedingCar(pos + new Vector3(-4f, 0.8f, 0f), driver: null);
        _f.T.Step(30);
        Assert.True(walker.health == 0f, $"health {walker.health} car at {car.Transform.Position} v={body.Velocity} walker at {walker.characterActor.Position}");
        Assert.True(walker.animator!.Object.GetComponent<HumanoidRagdoll>()!.IsRagdoll);
        Assert.True(walker.isDead);
        Assert.Equal(1, Preferences.GetInt(HumnaAI.KillCounterKey));
    }

    /// <summary>
    /// He dies in both rows; the status on the car decides whether kill and star are booked. A car
    /// with no AIVehicle, as in the test above, counts as a kill too.
    /// </summary>
    [Theory]
    [InlineData(AIVehicle.VehicleStatus.Player, 1, 1f)]
    [InlineData(AIVehicle.VehicleStatus.AI, 0, 0f)]
    public void Only_a_car_the_player_drives_counts_a_run_over_walker_against_him(AIVehicle.VehicleStatus driver, int kills, float wanted)
    {
        Preferences.DeleteKey(HumnaAI.KillCounterKey);
        GameManager.Wanted = 0f;
        var walker = _f.Walker(_loop.Transform.GetChild(0));
        _f.T.Step(10);
        walker.characterActor!.Velocity = System.Numerics.Vector3.Zero;
        var pos = walker.characterActor.Position;
        SpeedingCar(pos + new Vector3(-4f, 0.8f, 0f), driver);
        _f.T.Step(30);
        // Run over either way; a traffic accident is nobody's star.
        Assert.True(walker.isDead, $"health {walker.health}");
        Assert.Equal(kills, Preferences.GetInt(HumnaAI.KillCounterKey));
        Assert.Equal(wanted, GameManager.wanted);
    }

    [Theory]
    [InlineData(0.6f)]  // the player stands in his way, nearer than the two steps he looks ahead
    [InlineData(4f)]    // further up his way
    [InlineData(-0.6f)] // right behind him
    public void Hit_a_walker_runs_away_from_the_player_wherever_the_player_stands(float playerAhead)
    {
        // Walking up one side of the loop (+Z), between its first two points.
        var walker = _f.Walker(_loop.Transform.GetChild(0));
        // Placed between points 0 and 1, with the agent warped to the same spot so that it does
        // not steer from its old place. Index 0 and direction 1 make NextTarget choose point 1, so
        // he heads up Z towards 10.
        walker.characterActor!.Position = new Vector3(4f, 0.05f, 6f);
        walker.agent!.Warp(walker.characterActor.Position);
        walker.currentIndex = 0;
        walker.direction = 1;
        walker.NextTarget();
        _f.T.Step(30);
        var at = walker.characterActor.Position;
        // The sign of playerAhead gives the side: at 0.6 the player is ahead and the walker must
        // end at a lower Z than his, at -0.6 at a higher one. The capsule added next gives the
        // player a body that can block the way.
        _f.Player.Transform.Position = at with { Y = 0f, Z = at.Z + playerAhead };
        _f.Player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        _f.T.Step();
        walker.TakeDamage(10);
        _f.T.RunFor(3f);
        var now = walker.characterActor.Position;
        var player = _f.Player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(player.X, player.Z)) > 3f, $"still at {now}, the player at {player}");
        // Off the way he came when the player was ahead of him, on his way when the player was behind.
        Assert.Equal(-MathF.Sign(playerAhead), MathF.Sign(now.Z - player.Z));
    }

    [Fact]
    public void A_walker_scared_off_beside_the_drink_machine_runs_round_it_instead_of_into_it()
    {
        // Two points of a sidewalk with the machine between them, the way a hurt walker pushed off
        // his line by the player heads on past the one by the spawn.
        var line = _f.T.Create("Sidewalk");
        // Along X -20 the points are at Z -30 and 0, the machine is at -10 and the walker starts
        // at -4, so the machine stands 6 m ahead on the straight way to the far point.
        foreach (var z in new[] { -30f, 0f })
        {
            var p = _f.T.Create("Path");
            p.Tag = SceneContract.GameTags.Path;
            p.Transform.SetParent(line.Transform);
            p.Transform.Position = new Vector3(-20f, 0f, z);
        }
        Content.Shops.VendingMachines.Place(_f.T.World, _f.T.Create("Machines"), new Vector3(-20f, 0f, -10f), faceYaw: -90f);
        _f.T.Step(60); // a stationary obstacle takes a moment to settle
        var walker = _f.Walker(line.Transform.GetChild(1));
        walker.characterActor!.Position = new Vector3(-20f, 0.05f, -4f);
        walker.agent!.Warp(walker.characterActor.Position);
        // From the second of two points, direction 1 wraps to index 0, the point at Z -30.
        walker.direction = 1;
        walker.NextTarget(); // heading for the point past the machine
        walker.Scare();
        // The nearest approach is kept, since he may walk on after reaching the point and his last
        // position would then say nothing.
        float nearest = float.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            _f.T.Step();
            var at = walker.characterActor.Position;
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(-20f, -30f)));
        }
        Assert.True(nearest < 2f, $"stuck at {walker.characterActor.Position}, at best {nearest:F1} m from the point past the machine");
    }

    /// <summary>A car body at 16 m/s along X; with a driver status it carries the traffic driver too.</summary>
    private (SceneObject Car, Rigidbody Body) SpeedingCar(Vector3 at, AIVehicle.VehicleStatus? driver)
    {
        var car = _f.T.Create("Car");
        car.Tag = SceneContract.GameTags.Vehicle;
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 1.8f);
        if (driver is { } status) car.AddComponent<AIVehicle>(a => a.vehicleStatus = status);
        // Without gravity the body keeps the height it is given and does not lose its speed by
        // dragging on the ground before the hit.
        var body = car.AddComponent<Rigidbody>(b => { b.Mass = 1400f; b.UseGravity = false; });
        body.Velocity = new Vector3(16f, 0f, 0f);
        return (car, body);
    }
}
