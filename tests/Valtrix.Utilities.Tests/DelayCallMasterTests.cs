/*
 * Runs the routines built by DelayCallMaster on a FrameRunner inside a TestWorld whose clock moves
 * 0.125 seconds a frame. Each test starts a routine, advances the world by frames or seconds, and
 * checks which callbacks ran and when, or whether the returned handle is still running. Because
 * the world is stepped by hand, the expected times are exact and no test waits in real time.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.TestKit;
using Valtrix.Utilities.Delays;
using Xunit;

namespace Valtrix.Utilities.Tests;

public class DelayCallMasterTests
{
    // An exact binary frame length keeps the clock free of rounding.
    private const float Frame = 0.125f;

    [Fact]
    public void Forever_repeat_calls_first_then_every_period_with_rising_indices()
    {
        using var w = new TestWorld(Frame);
        var runner = w.Create<FrameRunner>();
        var calls = new List<(int Index, float At)>();
        runner.StartRoutine(DelayCallMaster.RepeatCall(1f, i => calls.Add((i, Time.Now))));
        // 2.5 seconds are 20 frames: calls fall at 0, 1 and 2, and the next would be due at 3.
        w.RunFor(2.5f);
        Assert.Equal(new[] { (0, 0f), (1, 1f), (2, 2f) }, calls);
    }

    [Fact]
    public void Counted_repeat_calls_each_index_once_and_ends_one_period_after_the_last_call()
    {
        using var w = new TestWorld(Frame);
        var runner = w.Create<FrameRunner>();
        var indices = new List<int>();
        var handle = runner.StartRoutine(DelayCallMaster.RepeatCall(1f, 3, indices.Add));
        // 23 frames, one short of 3 seconds. The last call came at 2, yet the routine still waits
        // out its final period; the next frame ends it.
        w.RunFor(2.875f);
        Assert.True(handle.IsRunning);
        w.RunFor(Frame);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { 0, 1, 2 }, indices);
    }

    [Fact]
    public void Counted_repeat_with_zero_calls_calls_nothing_and_ends_at_once()
    {
        using var w = new TestWorld(Frame);
        int calls = 0;
        var handle = w.Create<FrameRunner>().StartRoutine(DelayCallMaster.RepeatCall(1f, 0, _ => calls++));
        // The world has not been stepped, so the routine must have finished inside StartRoutine.
        Assert.False(handle.IsRunning);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// With 2 frames the starting frame is step 1 and the action runs in step 3; zero and negative
    /// counts run it in the starting frame itself.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void Wait_for_frame_runs_the_action_after_the_given_frames(int frames, int runsInStep)
    {
        using var w = new TestWorld(Frame);
        var runner = w.Create<FrameRunner>();
        int startFrame = -1, ranFrame = -1;
        // Starting from inside a frame gives the routine a definite first frame to count from.
        runner.InFrame(() =>
        {
            startFrame = Time.FrameCount;
            runner.StartRoutine(DelayCallMaster.WaitForFrame(() => ranFrame = Time.FrameCount, frames));
        });
        w.Step(6);
        // Step 1 of the routine is the frame it was started in.
        Assert.Equal(runsInStep, ranFrame - startFrame + 1);
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_while_the_real_time_wait_completes()
    {
        using var w = new TestWorld(Frame);
        var runner = w.Create<FrameRunner>();
        bool scaledDone = false, realDone = false;
        // Scaled time now stops while frames go on, so only the wait on unscaled time can finish
        // during the next 5 seconds.
        Time.TimeScale = 0f;
        runner.StartRoutine(DelayCallMaster.WaitAndDoIE(1f, () => scaledDone = true, isUsingUnscaleTime: false));
        runner.StartRoutine(DelayCallMaster.WaitAndDoIE(1f, () => realDone = true, isUsingUnscaleTime: true));
        w.RunFor(5f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        // With the scale back at 1, one more second covers the full wait that made no progress
        // before.
        Time.TimeScale = 1f;
        w.RunFor(1f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void End_of_frame_call_runs_after_the_frame_callbacks_of_the_same_frame()
    {
        using var w = new TestWorld(Frame);
        var runner = w.Create<FrameRunner>();
        var order = new List<string>();
        var late = w.Create<LateRecorder>();
        late.Order = order;
        // This step puts the first "late" in the list before the routine exists; the second step
        // must then add "late" before "end".
        w.Step();
        runner.StartRoutine(DelayCallMaster.WaitForEndOfFrame(() => order.Add("end")));
        w.Step();
        Assert.Equal(new[] { "late", "late", "end" }, order);
    }

    [Fact]
    public void Missing_actions_are_skipped_and_the_timing_goes_on()
    {
        using var w = new TestWorld(Frame);
        // A null action must not throw or shorten the run: two calls one second apart still end at
        // 2 seconds.
        var handle = w.Create<FrameRunner>().StartRoutine(DelayCallMaster.RepeatCall(1f, 2, null));
        w.RunFor(2f);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Appends to the same list as the end-of-frame action, so the list shows the order in which
    /// the two ran.
    /// </summary>
    public sealed class LateRecorder : Behaviour
    {
        public List<string> Order = new();
        protected override void OnLateUpdate() => Order.Add("late");
    }
}
