/*
 * Drives NavAgent through a real world and a baked mesh, the walled yard borrowed from
 * NavMeshTests. xUnit builds a new instance for each test case, so the constructor gives each case
 * its own world and mesh and Dispose ends that world. A typical test places an agent, files a goal
 * with SetDestination, steps the world so the path is planned and followed, then reads the agent's
 * state. Later tests count searches on the shared mesh field to tell a re-used path from a newly
 * planned one.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly NavMesh _mesh;

    public NavAgentTests()
    {
        _mesh = NavMeshTests.YardWithWall();
        // The mesh belongs to this world's NavigationWorld and must be set before an agent is
        // added, since agents are expected to be on it at once.
        NavigationWorld.For(_t.World).Mesh = _mesh;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is set before the component is added, so the agent starts out from there. The
    /// setup callback goes into AddComponent rather than running on the finished component, which
    /// lets BaseOffset already show in the height before the first step.
    /// </summary>
    private NavAgent Agent(Vector3 at, Action<NavAgent>? setup = null)
    {
        var o = _t.Create("Walker");
        o.Transform.Position = at;
        return setup == null ? o.AddComponent<NavAgent>() : o.AddComponent(setup);
    }

    /// <summary>
    /// Samples within 0.05 but accepts only 0.02, so a point slightly off the edge fails although
    /// the mesh is still found nearby.
    /// </summary>
    private bool OnMesh(Vector3 p) => _mesh.SamplePosition(p, out var hit, 0.05f, NavAreas.AllAreas) && hit.Distance < 0.02f;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void An_agent_walks_around_the_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        var agent = Agent(new Vector3(-5, 0, 0), a => a.StoppingDistance = stopping);
        var goal = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(goal));
        // SetDestination only files the request. Until a step has planned it, the path is pending
        // and the distance left reads as infinity, so a test for arrival cannot succeed too early.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        _t.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The straight distance is 10, but the way round the wall's end near (0, 5.5) is about 2 x
        // 7.43 = 14.9. More than 14 therefore proves the distance is measured along the path.
        Assert.True(agent.RemainingDistance > 14f);

        // Arrival needs both a short remaining distance and almost no speed, within 1200 frames.
        // With a stopping distance of 2.5 the agent must come to rest about 2.5 short of the goal.
        Assert.True(_t.StepUntil(() => agent.RemainingDistance <= stopping + 1e-3f && agent.Velocity.Length() < 0.05f, 60 * 20));
        float left = Vector3.Distance(agent.Transform.Position, goal);
        Assert.InRange(left, stopping - 0.3f, stopping + 0.3f);
        Assert.True(OnMesh(agent.Transform.Position));
        // Facing roughly along the last leg (from the wall's end towards the goal).
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(goal - new Vector3(0.75f, 0, 5.25f))) > 0.7f);
        // Half a hundred frames less twenty more must not let it creep on to the goal or drift
        // away.
        _t.Step(30);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), stopping - 0.3f, stopping + 0.3f);
    }

    [Fact]
    public void An_agent_on_the_edge_stays_on_the_mesh_and_off_mesh_goals_snap_to_it()
    {
        // The walkable edge is 9.5 from the centre; start right on it and aim beyond it.
        var agent = Agent(new Vector3(-9.5f, 0, -9.5f), a => a.Speed = 6f);
        // A point exactly on the boundary counts as on the mesh.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-30f, 0, 8f)));
        // The goal is snapped when it is set, before a step runs: x = -30 becomes the walkable
        // edge at -9.5, while z = 8 is already in range and stays.
        Assert.Equal(new Vector3(-9.5f, 0, 8f), agent.Destination);
        for (int i = 0; i < 240; i++)
        {
            _t.Step();
            // Checked after each frame, because a brief excursion over the edge would not show in
            // the final position.
            Assert.True(OnMesh(agent.Transform.Position), $"left the mesh at {agent.Transform.Position}");
        }
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(-9.5f, 0, 8f)), 0f, 0.1f);

        // Pushed against the edge by its velocity it slides along instead of leaving.
        agent.ResetPath();
        // Starts 0.1 inside the east edge with a goal on the edge itself, so the motion presses
        // outwards while it runs along z.
        agent.Warp(new Vector3(9.4f, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(9.5f, 0, -9f)));
        _t.Step(200);
        Assert.True(OnMesh(agent.Transform.Position));
        Assert.True(agent.Transform.Position.Z < -8.5f);
    }

    [Fact]
    public void Stop_reset_warp_and_base_offset_do_what_they_say()
    {
        var agent = Agent(new Vector3(-8, 0, -8), a => a.BaseOffset = 3f);
        // The mesh lies at height 0, so the offset of 3 is the whole height. It applies as soon as
        // the agent is added and must hold while it moves.
        Assert.Equal(3f, agent.Transform.Position.Y, 3);
        agent.SetDestination(new Vector3(-8, 0, 8));
        _t.Step(30);
        var moving = agent.Transform.Position;
        Assert.True(moving.Z > -8f);
        Assert.Equal(3f, moving.Y, 3);

        agent.IsStopped = true;
        // The frames give the velocity time to die down. Stopping keeps the path, unlike ResetPath
        // further on.
        _t.Step(60);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.HasPath);
        var stopped = agent.Transform.Position;
        _t.Step(10);
        // Exact equality on purpose: a stopped agent may not move even by a rounding error.
        Assert.Equal(stopped, agent.Transform.Position);
        agent.IsStopped = false;
        agent.ResetPath();
        Assert.False(agent.HasPath);
        // Without a path the distance left is 0, not the infinity reported while a request is
        // pending.
        Assert.Equal(0f, agent.RemainingDistance);

        Assert.True(agent.Warp(new Vector3(4, 0, 4)));
        // Warp takes a point on the mesh and adds the base offset itself, so y = 0 comes out as 3.
        Assert.Equal(new Vector3(4, 3, 4), agent.Transform.Position);
        // There is no mesh near (200, 200), so the warp reports failure.
        Assert.False(agent.Warp(new Vector3(200, 0, 200)));
    }

    [Fact]
    public void Path_only_agents_steer_but_leave_moving_to_others()
    {
        // Start and goal share x = -5, west of the wall, so the path is one straight leg along +z
        // and the desired velocity should be the full speed of 2 in z.
        var agent = Agent(new Vector3(-5, 0, -5), a => { a.PathOnly = true; a.Speed = 2f; });
        agent.SetDestination(new Vector3(-5, 0, 5));
        _t.Step(10);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
        Assert.Equal(2f, agent.DesiredVelocity.Length(), 2);
        Assert.True(agent.DesiredVelocity.Z > 1.9f);
        // Someone else moves the body; the agent follows and the distance left shrinks.
        agent.Transform.Position = new Vector3(-5, 0, 0);
        _t.Step();
        // From z = 0 to the goal at z = 5 leaves 5, which shows that the distance is taken from
        // the moved transform.
        Assert.Equal(5f, agent.RemainingDistance, 1);
    }

    [Fact]
    public void Update_flags_keep_the_transform_or_its_rotation_still()
    {
        // With both flags off the agent still simulates its walk, but the result appears only in
        // NextPosition and the transform keeps its starting position and rotation.
        var agent = Agent(new Vector3(-5, 0, -5), a => { a.UpdatePosition = false; a.UpdateRotation = false; });
        agent.SetDestination(new Vector3(5, 0, -5));
        _t.Step(30);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > -5f);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void A_carving_obstacle_makes_agents_go_around_and_lets_them_through_when_gone()
    {
        var agent = Agent(new Vector3(-5, 0, 8));
        var block = _t.Create("Van");
        // The block spans z from 5 to 10 (7.5 plus or minus 2.5), exactly the gap between the
        // wall's end and the yard's edge. Once carved, the two halves of the yard are cut apart.
        block.Transform.Position = new Vector3(0, 1, 7.5f);
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(0.5f, 2f, 5f);
        _t.Step(40); // stationary long enough to carve
        Assert.True(obstacle.IsCarving);
        agent.SetDestination(new Vector3(5, 0, 8));
        _t.Step();
        // The goal stays accepted although it cannot be reached; the agent gets a path that ends
        // short of it.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);

        obstacle.Enabled = false;
        _t.Step(); // the uncarve rebuilds tiles and the agent plans again
        _t.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // HasPath is asked as well, because the distance left also reads 0 when there is no path.
        Assert.True(_t.StepUntil(() => agent.HasPath && agent.RemainingDistance < 0.05f, 600));
    }

    [Fact]
    public void Agents_without_a_mesh_or_with_bad_input_refuse_quietly()
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        // NaN is refused while a mesh is present; the second call is refused for want of a mesh,
        // with a perfectly good goal.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        NavigationWorld.For(_t.World).Mesh = null;
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        _t.Step();
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Re_pathing_every_frame_allocates_nothing_once_warm()
    {
        // A fixed seed gives the same starts and goals in each run, so the paths searched do not
        // vary.
        var rng = new SeededRandom(5);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 50; i++) agents.Add(Agent(new Vector3(rng.Range(-9f, 9f), 0, rng.Range(-9f, 9f))));
        var goals = new Vector3[64];
        // Goals reach out to 12 while the walkable ground ends at 9.5, so snapping to the mesh is
        // part of the measured work.
        for (int i = 0; i < goals.Length; i++) goals[i] = new Vector3(rng.Range(-12f, 12f), 0, rng.Range(-12f, 12f));
        void Frame(int f)
        {
            // Masking with 63 wraps the index over the 64 goals. The goal index moves on by one
            // each frame, so each agent gets a different entry from the frame before.
            for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[(i + f) & 63]);
            _t.Step();
        }
        // The warm-up lets buffers grow and code compile. Its 120 frames take each agent through
        // all 64 goals before measuring starts.
        for (int f = 0; f < 120; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++) Frame(f);
        // The counter covers only this thread, so allocations on other threads neither fail nor
        // excuse the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void A_path_budget_serves_agents_in_turn_while_waiting_agents_follow_their_old_path(int budget)
    {
        const int count = 10, frames = 40;
        NavigationWorld.For(_t.World).PathBudgetPerFrame = budget;
        var agents = new List<NavAgent>();
        // Without path re-use, so every cleared request is a search the budget paid for.
        for (int i = 0; i < count; i++) agents.Add(Agent(new Vector3(-8f + i * 0.4f, 0, -6f), a => a.PathReuseDistance = 0f));
        // The goals alternate with f + i, so each agent's request differs from its last one and
        // neighbours want opposite ones.
        var goals = new[] { new Vector3(5, 0, -5), new Vector3(5, 0, 5) };
        var plans = new int[count];
        var waited = new int[count];
        int longestWait = 0;
        bool waitingAgentMoved = false;
        for (int f = 0; f < frames; f++)
        {
            // Everyone asks again every frame, the worst case for starving someone.
            for (int i = 0; i < count; i++) Assert.True(agents[i].SetDestination(goals[(f + i) & 1]));
            _t.Step();
            int served = 0;
            for (int i = 0; i < count; i++)
            {
                var a = agents[i];
                // A request no longer pending after the step was served in that step, which ends
                // the agent's wait.
                if (!a.PathPending) { served++; plans[i]++; waited[i] = 0; continue; }
                longestWait = Math.Max(longestWait, ++waited[i]);
                Assert.Equal(float.PositiveInfinity, a.RemainingDistance);
                // An agent that has not been served yet has no old path to follow, so the checks
                // below apply only after its first plan.
                if (plans[i] == 0) continue;
                Assert.True(a.HasPath);
                waitingAgentMoved |= a.DesiredVelocity.LengthSquared() > 0.01f;
            }
            // The whole budget must be used each frame, but no more than there are agents asking.
            Assert.Equal(Math.Min(budget, count), served);
        }
        // The searches are shared out evenly: a budget of 3 over 40 frames makes 120 searches, 12
        // for each of the 10 agents.
        Assert.All(plans, p => Assert.Equal(frames * Math.Min(budget, count) / count, p));
        // The bound is count / budget rounded up, less one: 9 frames for a budget of 1, 3 for a
        // budget of 3, and 0 for 10.
        Assert.True(longestWait <= (count + budget - 1) / budget - 1, $"an agent waited {longestWait} frames");
        // With a budget of 10 nobody waits, so there is no waiting agent to see moving.
        if (budget < count) Assert.True(waitingAgentMoved);
    }

    /// <summary>
    /// Tests each leg twice, against the wall's plain geometry and against the mesh, so a mistake
    /// in the mesh itself cannot hide a bad path.
    /// </summary>
    private void AssertPathWalkable(NavAgent agent)
    {
        var c = agent.Path.Corners;
        Assert.Equal(agent.Destination, c[^1]);
        for (int i = 1; i < c.Length; i++)
        {
            Assert.False(NavMeshTests.SegmentCrossesWall(c[i - 1], c[i]), $"leg {i} cuts through the wall");
            Assert.True(_mesh.SegmentWalkable(c[i - 1], c[i], NavAreas.AllAreas), $"leg {i} leaves the mesh");
        }
    }

    [Fact]
    public void A_chased_target_that_moves_a_little_moves_the_path_end_without_a_new_search()
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        var target = new Vector3(5, 0, -5);
        agent.SetDestination(target);
        _t.Step();
        // Read after the first plan, so that initial search is not counted.
        int searches = _mesh.SearchCount;
        const int frames = 40;
        for (int f = 0; f < frames; f++)
        {
            target += new Vector3(0f, 0f, 0.12f);
            Assert.True(agent.SetDestination(target));
            _t.Step();
            Assert.False(agent.PathPending);
            Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
            AssertPathWalkable(agent);
            // Re-using the path must still bring its last corner to the new target, not leave it
            // at the last searched end.
            Assert.InRange(Vector3.Distance(agent.Path.GetCorner(agent.Path.CornerCount - 1), target), 0f, 0.01f);
        }
        // Drift is measured from the last searched end: a search once the target is over 0.5 m from it,
        // which at 0.12 m a frame is every fifth frame.
        Assert.Equal(frames / 5, _mesh.SearchCount - searches);
    }

    [Theory]
    [InlineData(1f, 5.6f, false)] // still in sight past the wall's end: the end moves
    [InlineData(1f, 4.0f, true)]  // now behind the wall: a straight last leg would cut it
    [InlineData(-0.5f, 6.8f, false)]
    public void A_re_used_path_is_only_kept_while_its_last_leg_stays_walkable(float x, float z, bool searches)
    {
        // The reuse distance of 2.5 exceeds all three goal moves; the longest, from z = 6.2 to
        // 4.0, is 2.2. Distance alone therefore never causes the search, only a blocked last leg
        // does.
        var agent = Agent(new Vector3(-3, 0, 6.2f), a => a.PathReuseDistance = 2.5f);
        agent.SetDestination(new Vector3(1f, 0, 6.2f));
        _t.Step();
        // The first path passes north of the wall in a single leg. The cases rely on this, since
        // that leg is the one whose end gets moved.
        Assert.Equal(2, agent.Path.CornerCount);
        int before = _mesh.SearchCount;
        agent.SetDestination(new Vector3(x, 0, z));
        _t.Step();
        Assert.Equal(searches ? before + 1 : before, _mesh.SearchCount);
        AssertPathWalkable(agent);
        // A path that bends round the wall's end needs at least one corner between its start and
        // its goal.
        if (searches) Assert.True(agent.Path.CornerCount > 2);
    }
}
