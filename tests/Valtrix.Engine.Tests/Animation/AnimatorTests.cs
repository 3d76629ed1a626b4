/*
 * Checks how Animator plays a controller: state changes, triggers, root motion, blend trees,
 * fades, events and faults. Most tests take the Locomotion controller, attach it with Make, set
 * parameters and step the world by a known number of frames, then compare state, time or position
 * with values worked out by hand. Parameters are set before the step that should react to them,
 * and the step counts are part of each expected result.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// One step of the test world, so 60 steps make one second of animation.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly TestWorld _t = new(Dt);
    // A broken controller is reported through the debug log.
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _t.Dispose();
        _log.Dispose();
    }

    /// <summary>Idle, walk and run picked by "Forward", a "Jump" trigger that returns on exit time.</summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("Test");
        c.AddParameter("Forward", AnimatorParameterType.Float)
         .AddParameter("Jump", AnimatorParameterType.Trigger)
         .AddParameter("Armed", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // The state added first is the one the layer starts in; the tests below count on beginning
        // in Idle.
        var idle = layer.AddState(new AnimatorState("Idle", length: 2f));
        var walk = layer.AddState(new AnimatorState("Walk", length: 1f) { ForwardSpeed = 1.5f });
        var run = layer.AddState(new AnimatorState("Run", length: 0.5f) { ForwardSpeed = 4f });
        var jump = layer.AddState(new AnimatorState("Jump", length: 0.5f, loop: false));
        // Idle leads to Walk and not to Run, so a high Forward passes through Walk. The zero
        // durations make each change a cut, with no fade to wait for.
        idle.AddTransition(new AnimatorTransition("Walk", AnimatorCondition.Greater("Forward", 0.1f)) { Duration = 0f });
        walk.AddTransition(new AnimatorTransition("Run", AnimatorCondition.Greater("Forward", 0.6f)) { Duration = 0f });
        walk.AddTransition(new AnimatorTransition("Idle", AnimatorCondition.Less("Forward", 0.1f)) { Duration = 0f });
        run.AddTransition(new AnimatorTransition("Walk", AnimatorCondition.Less("Forward", 0.6f)) { Duration = 0f });
        idle.AddTransition(new AnimatorTransition("Jump", AnimatorCondition.If("Jump")) { Duration = 0f });
        // This has no condition: the exit time of 1 lets the jump play through once, 0.5 s, before
        // it returns.
        jump.AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        return c;
    }

    private Animator Make(AnimatorController c, string name = "Hero")
    {
        var o = _t.Create(name);
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Forward_moves_from_idle_to_walk_to_run_and_reports_normalized_time()
    {
        var a = Make(Locomotion());
        a.ApplyRootMotion = false;
        _t.Step(30);
        var idle = a.GetCurrentStateInfo(0);
        Assert.True(idle.IsName("Idle"));
        // 30 steps are 0.5 s, a quarter of the 2 s clip.
        Assert.Equal(30 * Dt / 2f, idle.NormalizedTime, 3);

        a.SetFloat("Forward", 0.5f);
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
        // The step that switched state added no time to Walk, so 30 more steps give 0.5 s of a 1 s
        // clip.
        _t.Step(30);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 2);

        a.SetFloat("Forward", 1f);
        _t.Step();
        var run = a.GetCurrentStateInfo(0);
        Assert.True(run.IsName("Run"));
        Assert.Equal(0.5f, run.Length);
        _t.Step(45); // past one play: the integer part counts loops
        Assert.Equal(1.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);

        a.SetFloat("Forward", 0f);
        // Run has no direct way to Idle, so two steps allow for Run to Walk and then Walk to Idle.
        _t.Step(2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var a = Make(Locomotion());
        _t.Step();
        a.SetTrigger("Jump");
        Assert.True(a.GetTrigger("Jump"));
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.False(a.GetTrigger("Jump"));

        _t.Step(40); // the clip ends, back to idle, and the spent trigger does not jump again
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        _t.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Root_motion_moves_the_object_a_known_distance_along_its_heading()
    {
        var a = Make(Locomotion());
        a.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f); // facing +X
        // 0.3 lies between the 0.1 and 0.6 limits, so Walk is not left. Play enters it without a
        // transition, and all 60 steps count: 1 s at 1.5 m/s.
        a.SetFloat("Forward", 0.3f);
        a.Play("Walk", 0, 0f);
        _t.Step(60);
        Assert.Equal(1.5f, a.Transform.Position.X, 2);
        Assert.Equal(0f, a.Transform.Position.Z, 3);
        Assert.Equal(1.5f, a.Velocity.Length(), 2);
    }

    private sealed class MotionTaker : Behaviour
    {
        public Vector3 Total;
        public int Calls;
        /// <summary>
        /// Overriding this callback takes the root motion away from the transform. DeltaPosition
        /// covers one step, so the steps are summed.
        /// </summary>
        protected internal override void OnAnimatorMove()
        {
            Total += GetComponent<Animator>()!.DeltaPosition;
            Calls++;
        }
    }

    [Fact]
    public void A_behaviour_taking_root_motion_receives_it_instead_of_the_transform()
    {
        var a = Make(Locomotion());
        var taker = a.Object.AddComponent<MotionTaker>();
        a.SetFloat("Forward", 1f);
        a.Play("Run", 0, 0f);
        // 0.5 s at 4 m/s gives 2 m, which must turn up in Total while the object itself stays put.
        _t.Step(30);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(30, taker.Calls);
        Assert.Equal(2f, taker.Total.Z, 2);
    }

    [Fact]
    public void Blend_tree_mixes_root_speed_and_turns_by_its_turn_parameter()
    {
        var c = new AnimatorController();
        c.AddParameter("Forward", AnimatorParameterType.Float).AddParameter("Turn", AnimatorParameterType.Float);
        c.AddLayer("Base").AddState(new AnimatorState("Grounded")
        {
            BlendTree = new BlendTree("Forward",
                new BlendMotion("Idle", 0f, 2f, 0f),
                new BlendMotion("Walk", 0.5f, 1f, 1.5f),
                new BlendMotion("Run", 1f, 0.6f, 4f)) { TurnParameter = "Turn", TurnRate = 90f },
        });
        var a = Make(c);
        // This is halfway between Walk at 0.5 and Run at 1, so lengths and speeds average: (1 +
        // 0.6) / 2 = 0.8 s and (1.5 + 4) / 2 = 2.75 m/s.
        a.SetFloat("Forward", 0.75f);
        a.SetFloat("Turn", 1f);
        _t.Step(60);
        Assert.Equal(0.8f, a.GetCurrentStateInfo(0).Length, 3);
        Assert.Equal(90f, QuaternionX.ToEuler(a.Transform.Rotation).Y, 0);
        // 2.75 m/s over a quarter circle: the chord of an arc of that length.
        float radius = 2.75f / (MathF.PI / 2f);
        Assert.Equal(radius * MathF.Sqrt(2f), a.Transform.Position.Length(), 1);
    }

    [Fact]
    public void Damped_float_approaches_its_target_and_odd_names_are_ignored()
    {
        var a = Make(Locomotion());
        // No world step is needed: a damped call itself moves the parameter by the time passed to
        // it. Six calls add up to 0.1 s, equal to the damping time, so the value is still on its
        // way.
        for (int i = 0; i < 6; i++) a.SetFloat("Forward", 1f, 0.1f, Dt);
        float early = a.GetFloat("Forward");
        Assert.InRange(early, 0.05f, 0.9f);
        for (int i = 0; i < 120; i++) a.SetFloat("Forward", 1f, 0.1f, Dt);
        Assert.Equal(1f, a.GetFloat("Forward"), 2);

        a.SetBool("NoSuchParameter", true);
        a.SetInteger("Forward", 3); // wrong type
        // The value stood near 1, so reading 0 shows that NaN is stored as zero and not skipped.
        a.SetFloat("Forward", float.NaN);
        Assert.Equal(0f, a.GetFloat("Forward"));
        a.Play("NoSuchState");
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    private sealed class Counter : AnimatorStateBehaviour
    {
        public int Enters, Exits;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Enters++;
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Exits++;
    }

    private sealed class EventListener : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Reached by name through the event added to Walk, so the string there and this name must
        /// match.
        /// </summary>
        public void Footstep() => Steps++;
    }

    [Fact]
    public void State_behaviours_see_enter_and_exit_and_events_fire_once_per_play()
    {
        var c = Locomotion();
        var counter = new Counter();
        c.Layers[0].FindState("Walk")!.AddBehaviour(counter).AddEvent(0.5f, "Footstep");
        var a = Make(c);
        var listener = a.Object.AddComponent<EventListener>();
        a.SetFloat("Forward", 0.3f);
        _t.Step(1 + 160); // 2.7 plays of a 1 s walk
        Assert.Equal(1, counter.Enters);
        // The event sits halfway through the clip and is passed at 0.5, 1.5 and 2.5 plays. Looping
        // does not count as entering again, hence the single enter.
        Assert.Equal(3, listener.Steps);
        a.SetFloat("Forward", 0f);
        _t.Step();
        Assert.Equal(1, counter.Exits);
    }

    [Fact]
    public void Cross_fade_blends_root_motion_and_ends_in_the_next_state()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState(new AnimatorState("Stand")).AddTransition(new AnimatorTransition("Move", AnimatorCondition.If("Go")) { Duration = 0.5f });
        layer.AddState(new AnimatorState("Move") { ForwardSpeed = 2f });
        var a = Make(c);
        a.SetBool("Go", true);
        // This step starts the fade, which lasts 0.5 s or 30 steps, so 15 more bring the weight to
        // about a half. Until it ends, Move is reported as the next state and not the current one.
        _t.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("Move"));
        _t.Step(15);
        Assert.InRange(a.GetTransitionWeight(0), 0.45f, 0.55f);
        _t.Step(30);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Move"));
        // The fade ramps speed from 0 to 2 over 0.5 s (0.5 m), then full speed.
        Assert.Equal(0.5f + 2f * (46 * Dt - 0.5f), a.Transform.Position.Z, 1);
    }

    [Fact]
    public void Play_at_a_normalized_time_speed_and_disabling_control_playback()
    {
        var a = Make(Locomotion());
        a.ApplyRootMotion = false;
        a.Play("Walk", 0, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime);
        a.SetFloat("Forward", 0.3f);
        a.Speed = 2f;
        // 15 steps at double speed play 0.5 s, taking the 1 s clip from 0.25 to 0.75.
        _t.Step(15);
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        a.Enabled = false;
        _t.Step(15);
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        // The object is switched off before the animator is enabled again, so this pause is due to
        // the object alone.
        a.Object.SetActive(false);
        a.Enabled = true;
        _t.Step(15);
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        // Playback resumes from the held position and not from the start: 0.75 + 0.5 = 1.25.
        a.Object.SetActive(true);
        _t.Step(15);
        Assert.Equal(1.25f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Any_state_transition_interrupts_and_a_copy_plays_on_its_own()
    {
        var c = Locomotion();
        c.AddParameter("Dead", AnimatorParameterType.Trigger);
        c.Layers[0].AddState(new AnimatorState("Dead", 1f, loop: false));
        // This belongs to the layer and not to one state, so it can fire whichever state is
        // playing.
        c.Layers[0].AnyStateTransitions.Add(new AnimatorTransition("Dead", AnimatorCondition.If("Dead")) { Duration = 0f });
        var a = Make(c);
        a.SetFloat("Forward", 1f);
        _t.Step(3);
        // Copied before the trigger is set: a copy that shared parameters with its source would
        // enter Dead too.
        var copy = SceneObject.Instantiate(a.Object).GetComponent<Animator>()!;
        a.SetTrigger("Dead");
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Dead"));
        Assert.False(copy.GetCurrentStateInfo(0).IsName("Dead"));
        _t.Step(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Dead"));
    }

    [Fact]
    public void A_broken_controller_is_reported_and_leaves_the_frame_running()
    {
        var c = new AnimatorController("Broken");
        c.AddLayer("Base").AddState(new AnimatorState("Idle")).AddTransition(new AnimatorTransition("Nowhere", AnimatorCondition.If("Missing")));
        var a = Make(c);
        // A working animator in the same world shows that the failure stays with its own
        // controller.
        var fine = Make(Locomotion(), "Fine");
        fine.SetFloat("Forward", 0.5f);
        _t.Step(3);
        Assert.False(a.GetCurrentStateInfo(0).IsValid);
        Assert.True(fine.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.Contains(_log.Lines, l => l.Contains("Nowhere"));
    }
}
