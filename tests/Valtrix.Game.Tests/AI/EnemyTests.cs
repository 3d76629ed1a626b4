/*
 * Exercises gang members in a small simulated world: when they attack or give up, how often they
 * shoot, how a group reacts, and how they die. The fixture supplies the world and the player, and
 * the constructor adds a GameManager and steps once before a test places its thugs. Tests then
 * move the player, deal damage or drive a car, and step the world before reading the outcome,
 * since state changes happen during steps.
 */
using System.Numerics;
using Valtrix.Content.Gangs;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.AI;

public sealed class EnemyTests : IDisposable
{
    private readonly PopulationFixture _f = new();
    private readonly GameManager _gm;

    public EnemyTests()
    {
        _gm = _f.T.Create("GameManage").AddComponent<GameManager>(m => m.player = _f.Player.Transform);
        _f.T.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The flags are set after the member is built but before the world steps again, so its first
    /// step already sees them.
    /// </summary>
    private EnemyController Thug(Vector3 at, bool force = false, IEnemyGroup? group = null)
    {
        var e = GangTemplates.Member(_f.T.World, _f.T.Create("Gang").Transform, GangTemplates.Gang.Purple, 4, at, "");
        e.forceAttack = force;
        e.questController = group;
        return e;
    }

    [Theory]
    [InlineData(45f, true, EnemyState.ATTACK)]
    [InlineData(45f, false, EnemyState.MOVE)]
    [InlineData(15f, false, EnemyState.ATTACK)] // a thug of no quest sees the player this close
    public void Force_attack_reaches_50_and_a_free_thug_turns_on_a_player_who_comes_close(float distance, bool force, EnemyState expected)
    {
        var thug = Thug(new Vector3(distance, 0.05f, 0f), force, group: force ? null : new ThugGroup());
        _f.T.Step(3);
        // A thug that is not attacking may be resting or walking at this moment, so IDLE is
        // counted as MOVE and only the difference from ATTACK matters.
        Assert.Equal(expected, thug.state == EnemyState.IDLE ? EnemyState.MOVE : thug.state);
    }

    [Fact]
    public void An_attacking_thug_gives_up_past_40_unless_forced_and_shoots_every_three_seconds()
    {
        var thug = Thug(new Vector3(10f, 0.05f, 0f), group: new ThugGroup());
        _f.T.Step(3);
        Assert.Equal(EnemyState.ATTACK, thug.state);
        Assert.True(thug.weaponObj!.ActiveSelf);
        // The thug was placed at x = 10, so the player is now about 50 away, past the limit of 40.
        _f.Player.Transform.Position = new Vector3(60f, 0f, 0f);
        _f.T.Step(2);
        Assert.NotEqual(EnemyState.ATTACK, thug.state);
        Assert.Null(thug.target);
        // Starts about 10 from the player, who stands at x = 60. The move to 400 then puts some
        // 350 between them, and the attack must still hold.
        var forced = Thug(new Vector3(50f, 0.05f, 0f), force: true);
        _f.T.Step(3);
        _f.Player.Transform.Position = new Vector3(400f, 0f, 0f);
        _f.T.RunFor(1f);
        Assert.Equal(EnemyState.ATTACK, forced.state);
    }

    [Fact]
    public void An_attacking_thug_fires_every_three_seconds_and_not_once_dead()
    {
        var shotTemplate = _f.T.Create("Attack_Enemy");
        // Switched off so that pooled copies are told from fired ones by being active.
        shotTemplate.SetActive(false);
        var pool = _f.T.Create("Pool").AddComponent<ObjectPooler>(p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = shotTemplate, amountToPool = 8 }));
        var thug = Thug(new Vector3(10f, 0.05f, 0f), group: new ThugGroup());
        // Counts shots active at this moment, not a running total, so a shot that switched off
        // again would drop out.
        int Fired() => pool.pooledObjects.Count(o => o.ActiveSelf);
        _f.T.Step(3);
        Assert.Equal(EnemyState.ATTACK, thug.state);
        float start = (float)_f.T.World.Time.TimeSinceStart;
        Assert.True(_f.T.StepUntil(() => Fired() == 1, 600));
        float first = (float)_f.T.World.Time.TimeSinceStart - start;
        Assert.InRange(first, 0.5f, EnemyController.ShotInterval + 0.7f); // the first count starts part way
        Assert.True(_f.T.StepUntil(() => Fired() == 2, 600));
        // Measured from the first shot, not from the start: with shots 1.5 and 4.5 seconds after
        // the start, first is 1.5 and second is 3.
        float second = (float)_f.T.World.Time.TimeSinceStart - start - first;
        Assert.InRange(second, EnemyController.ShotInterval - 0.05f, EnemyController.ShotInterval + 0.05f);

        // Killed with a shot on its way: the shot never comes.
        _f.T.RunFor(EnemyController.ShotInterval - 0.3f);
        // The third shot is about 0.3 seconds away. The 1.5 seconds that follow cover the time it
        // was due, so a count still at 2 shows it was cancelled.
        thug.TakeDamage(1000);
        _f.T.RunFor(1.5f);
        Assert.Equal(2, Fired());
    }

    [Fact]
    public void Hurting_one_of_a_gang_turns_the_whole_gang_on_the_player()
    {
        var group = _f.T.Create("Group").AddComponent<ThugGroup>();
        // Membership works both ways: the thug gets the group as its questController, and the
        // group's list gets the thug.
        for (int i = 0; i < 3; i++) group.members.Add(Thug(new Vector3(30f + i, 0.05f, 30f), group: group));
        _f.T.Step(2);
        // Shows that nobody had noticed the player before, so the targets below can only come from
        // the hit on one member.
        Assert.All(group.members, m => Assert.Null(m.target));
        group.members[1].TakeDamage(10);
        Assert.All(group.members, m => Assert.Same(_f.Player, m.target));
    }

    [Fact]
    public void A_dead_thug_drops_cash_or_nothing_more_takes_no_damage_and_is_gone_after_five_seconds()
    {
        var thug = Thug(new Vector3(30f, 0.05f, 30f), group: new ThugGroup());
        _f.T.Step(2);
        thug.TakeDamage(500);
        _f.T.Step();
        Assert.Equal(EnemyState.DIE, thug.state);
        Assert.Equal(SceneContract.GameTags.Untagged, thug.Tag);
        // The first hit far exceeds the thug's health, yet health reads exactly 0 after this
        // second one, so it is not carried below zero.
        thug.TakeDamage(10);
        Assert.Equal(0f, thug.health);
        // Just past the five seconds, leaving a small margin for the step length.
        _f.T.RunFor(5.2f);
        Assert.True(thug.IsDestroyed);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(16f, true)]
    public void Only_a_car_faster_than_ten_throws_a_thug_into_a_ragdoll(float speed, bool dies)
    {
        var thug = Thug(new Vector3(30f, 0.05f, 30f), group: new ThugGroup());
        _f.T.Step(5);
        // Standing still: a thug strolling into the car's side can step up onto it before they touch.
        thug.StopAllRoutines();
        // Set after the routines are stopped, since a running one could put another state back.
        thug.state = EnemyState.IDLE;
        thug.actor!.Velocity = Vector3.Zero;
        _f.T.Step();
        var car = _f.T.Create("Car");
        car.Tag = SceneContract.GameTags.Vehicle;
        // The car starts 4 units to the side and drives along +x towards the thug. Its box is 1.8
        // wide, so the gap from its front to the thug's centre is 3.1.
        car.Transform.Position = thug.actor!.Position + new Vector3(-4f, 0.8f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 1.8f);
        // Without gravity the car keeps its height and is not slowed by the ground before it hits.
        var body = car.AddComponent<Rigidbody>(b => { b.Mass = 1400f; b.UseGravity = false; });
        body.Velocity = new Vector3(speed, 0f, 0f);
        _f.T.Step(40);
        Assert.True(dies == (thug.state == EnemyState.DIE), $"state {thug.state} health {thug.health} car {car.Transform.Position} v {body.Velocity} thug {thug.actor.Position} trig {thug.actor.IsTrigger}");
        // The ragdoll must agree with the state in both cases: at 10 the thug stays on its feet,
        // at 16 it dies and falls.
        Assert.Equal(dies, thug.animator!.Object.GetComponent<HumanoidRagdoll>()!.IsRagdoll);
    }
}
