/*
 * Checks how routines and delayed calls on a behaviour wait, resume and stop. Most tests start an
 * iterator on a Host, move time on with Step or RunFor, then compare Log, where the iterator adds
 * an entry once its wait is over. StartRoutine runs an iterator to its first yield at once and
 * frames carry it on from there. The number given to TestWorld is the frame length, and the
 * margins around each expected time allow for it.
 */
using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls;
        public void Mark() => Calls++;
    }

    /// <summary>
    /// Waits once on whatever it is given, then logs the entry. A missing entry means the wait has
    /// not ended or the routine was stopped.
    /// </summary>
    private static IEnumerator Then(List<string> log, object? wait, string entry)
    {
        yield return wait;
        log.Add(entry);
    }

    [Theory]
    [InlineData("scaled", 0.5f, 1.9f, 2.1f)] // 1 s of scaled time at half speed takes 2 s
    [InlineData("real", 0.5f, 0.9f, 1.1f)]   // real time ignores the scale
    [InlineData("scaled", 1f, 0.9f, 1.1f)]
    public void Waits_count_the_right_clock(string kind, float scale, float notYetAt, float doneBy)
    {
        using var t = new TestWorld(0.05f);
        var h = t.Create<Host>();
        t.World.Time.TimeScale = scale;
        object wait = kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        h.StartRoutine(Then(h.Log, wait, "done"));
        // RunFor counts unscaled seconds. In the first case 1.9 s at half speed is only 0.95 s of
        // scaled time, and 2.1 s is 1.05 s, so the 1 s wait ends between the two checks.
        t.RunFor(notYetAt);
        Assert.Empty(h.Log);
        t.RunFor(doneBy - notYetAt);
        Assert.Single(h.Log);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_run_on()
    {
        using var t = new TestWorld(0.05f);
        var h = t.Create<Host>();
        t.World.Time.TimeScale = 0f;
        h.StartRoutine(Then(h.Log, new WaitForSeconds(0.5f), "scaled"));
        h.StartRoutine(Then(h.Log, new WaitForSecondsRealtime(0.5f), "real"));
        // Ten times the wait goes by in real time, but no scaled time passes at all.
        t.RunFor(5f);
        Assert.Equal(new[] { "real" }, h.Log);
        t.World.Time.TimeScale = 1f;
        // The frozen wait still has its full 0.5 s to go, and 0.6 s leaves two frames of 0.05 s to
        // spare.
        t.RunFor(0.6f);
        Assert.Equal(new[] { "real", "scaled" }, h.Log);
    }

    [Fact]
    public void A_bare_yield_waits_exactly_one_frame()
    {
        using var t = new TestWorld();
        var h = t.Create<Host>();
        int frames = 0;
        IEnumerator Count()
        {
            while (true) { frames++; yield return null; }
        }
        h.StartRoutine(Count());
        Assert.Equal(1, frames); // ran to its first yield at once
        t.Step(5);
        // One pass from the start plus one for each of the five steps.
        Assert.Equal(6, frames);
    }

    [Fact]
    public void Conditions_nested_routines_and_handles_resume_their_waiter()
    {
        using var t = new TestWorld();
        var h = t.Create<Host>();
        bool open = false;
        IEnumerator Inner()
        {
            yield return new WaitUntil(() => open);
            h.Log.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as a nested routine, and this one resumes when it ends.
            yield return Inner();
            h.Log.Add("outer");
        }
        var outer = h.StartRoutine(Outer());
        IEnumerator Watcher()
        {
            // Yielding a handle waits for a routine that was started separately.
            yield return outer;
            h.Log.Add("watcher");
        }
        h.StartRoutine(Watcher());
        t.Step(3);
        Assert.Empty(h.Log);
        open = true;
        // Completion has to pass from Inner to Outer to Watcher. The test fixes that order and
        // allows two frames for it.
        t.Step(2);
        Assert.Equal(new[] { "inner", "outer", "watcher" }, h.Log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_stop_by_handle_stops_one()
    {
        using var t = new TestWorld();
        var h = t.Create<Host>();
        var a = h.StartRoutine(Then(h.Log, new WaitForSeconds(0.2f), "a"));
        var b = h.StartRoutine(Then(h.Log, new WaitForSeconds(0.2f), "b"));
        // Both routines wait equally long, so b finishing alone shows that only the given handle
        // was stopped.
        h.StopRoutine(a);
        Assert.False(a.IsRunning);
        t.RunFor(0.3f);
        Assert.Equal(new[] { "b" }, h.Log);

        h.StartRoutine(Then(h.Log, new WaitForSeconds(0.2f), "c"));
        // Turning the object off ends its routines for good. Turning it on again does not resume
        // them, so "c" never appears although 0.5 s would be enough.
        h.Object.SetActive(false);
        h.Object.SetActive(true);
        t.RunFor(0.5f);
        Assert.Equal(new[] { "b" }, h.Log);

        h.StartRoutine(Then(h.Log, new WaitForSeconds(0.2f), "d"));
        h.StopAllRoutines();
        t.RunFor(0.5f);
        Assert.Equal(new[] { "b" }, h.Log);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var t = new TestWorld();
        var h = t.Create<Host>();
        h.Object.SetActive(false);
        // The refused start still returns a handle, which reports that it is not running.
        var r = h.StartRoutine(Then(h.Log, null, "x"));
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Delayed_and_repeating_calls_fire_on_time_until_cancelled()
    {
        using var t = new TestWorld(0.1f);
        var h = t.Create<Host>();
        h.Invoke(nameof(Host.Mark), 0.5f);
        // At 0.1 s a frame, four steps reach 0.4 s and six reach 0.6 s, so the 0.5 s call falls
        // clearly between the checks.
        t.Step(4);
        Assert.Equal(0, h.Calls);
        t.Step(2);
        Assert.Equal(1, h.Calls);

        h.Calls = 0;
        h.InvokeRepeating(h.Mark, 0f, 0.3f);
        // With a delay of zero the first call happens inside InvokeRepeating, before any frame.
        Assert.Equal(1, h.Calls);
        t.RunFor(1.0f);
        Assert.Equal(4, h.Calls); // at 0, 0.3, 0.6 and 0.9 s
        Assert.True(h.IsInvoking());
        h.CancelInvoke();
        int n = h.Calls;
        t.RunFor(1f);
        Assert.Equal(n, h.Calls);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine()
    {
        using var t = new TestWorld();
        // Turned off so that the exception stays in the engine and does not come out of RunFor.
        t.World.RethrowComponentExceptions = false;
        var h = t.Create<Host>();
        IEnumerator Bad()
        {
            // Yielding first makes the exception arise during a frame and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad");
        }
        var bad = h.StartRoutine(Bad());
        var good = h.StartRoutine(Then(h.Log, new WaitForSeconds(0.1f), "good"));
        t.RunFor(0.2f);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "good" }, h.Log);
    }

    private sealed class LateCounter : Behaviour
    {
        public int Late;
        protected internal override void OnLateUpdate() => Late++;
    }

    [Fact]
    public void A_wait_condition_that_throws_stops_only_its_routine()
    {
        using var t = new TestWorld();
        t.World.RethrowComponentExceptions = false;
        DebugLog.WriteToConsole = false;
        var h = t.Create<Host>();
        var other = t.Create<LateCounter>();
        var routine = h.StartRoutine(Then(h.Log, new WaitUntil(() => throw new InvalidOperationException("boom")), "done"));

        t.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Empty(h.Log);
        // Late updates ran in both frames, so the failing condition did not cut either of them
        // short for other behaviours.
        Assert.Equal(2, other.Late);
    }

    /// <summary>
    /// None of these is a wait object: the number is not taken as a delay, nor the string as a
    /// name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData("anything")]
    public void Any_other_yield_waits_one_frame_like_a_bare_yield(object? yielded)
    {
        using var t = new TestWorld();
        var h = t.Create<Host>();
        h.StartRoutine(Then(h.Log, yielded, "resumed")); // started between frames

        t.Step();

        Assert.Equal(new[] { "resumed" }, h.Log);
    }
}
