/*
 * Pins down the order and timing of the phases that one world frame runs. The nested behaviours
 * and Systems write a word into a shared Journal, or count calls, as a phase reaches them; a test
 * steps the world and compares what was noted. Around that order the tests cover fixed steps and
 * time scale, failing callbacks, behaviours added in mid-frame, and preferences saved by the end
 * of a frame. Step counts matter, since a behaviour's first frame also runs OnStart and the
 * routines begun there.
 */
using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Journal : List<string> { }

    private sealed class Recorder : Behaviour
    {
        public Journal Log = null!;
        protected internal override void OnCreate() => Log.Add("create");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void OnStart()
        {
            Log.Add("start");
            // Three endless routines, one per kind of wait, so that the journal also shows when in
            // a frame each wait is released.
            StartRoutine(Loop(WaitForFixedUpdate.Instance, "after-fixed"));
            StartRoutine(Loop(null, "routine"));
            StartRoutine(Loop(WaitForEndOfFrame.Instance, "end-of-frame"));
        }
        protected internal override void OnFixedUpdate() => Log.Add("fixed");
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnLateUpdate() => Log.Add("late");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");

        private IEnumerator Loop(object? wait, string entry)
        {
            while (true)
            {
                // The entry follows the wait, so it marks the moment the routine is resumed and
                // not when it was started.
                yield return wait;
                Log.Add(entry);
            }
        }
    }

    /// <summary>
    /// One object plays all four systems, which puts their calls in the same journal as the
    /// behaviour's.
    /// </summary>
    private sealed class Systems : IInputSystem, IPhysicsSystem, IAnimationSystem, IRenderSystem
    {
        public Journal Log = null!;
        public void BeginFrame() => Log.Add("input");
        public void Simulate(float dt) => Log.Add("simulate");
        public void DispatchContacts() => Log.Add("contacts");
        public void Animate(float dt) => Log.Add("animate");
        public void Draw() => Log.Add("draw");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        // 0.02 s is one fixed step, so a steady frame holds exactly one fixed phase.
        using var t = new TestWorld(frameDelta: 0.02f);
        var log = new Journal();
        var systems = new Systems { Log = log };
        t.World.Input = systems;
        t.World.Physics = systems;
        t.World.Animation = systems;
        t.World.Renderer = systems;
        var o = t.Create("o");
        // The log is handed over in the callback because OnCreate and OnEnable already write to it
        // during AddComponent.
        o.AddComponent<Recorder>(r => r.Log = log);
        Assert.Equal(new[] { "create", "enable" }, log);

        log.Clear();
        t.Step(); // first frame: start, then one fixed step of 0.02 s
        // A second frame gets the start entry and the first waits out of the way; the third is the
        // one compared.
        t.Step();
        log.Clear();
        t.Step();
        Assert.Equal(new[]
        {
            "input", "fixed", "simulate", "contacts", "after-fixed",
            "update", "routine", "animate", "late", "draw", "end-of-frame",
        }, log);

        log.Clear();
        SceneObject.Destroy(o);
        Assert.Empty(log); // deferred to the end of the frame
        t.Step();
        // The destroy comes after everything else in the frame, so its two entries are the last
        // ones.
        Assert.Equal(new[] { "disable", "destroy" }, log.Skip(log.Count - 2));
        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// The fixed step is 0.02 s. A frame of 1/3 s would hold 16 whole steps, twice the cap.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)] // 0.01 s carries over
    [InlineData(1f / 3f, 8)] // capped at eight steps; the rest is dropped
    public void Fixed_steps_follow_scaled_time_with_a_cap(float frameDelta, int expectedFirstFrameSteps)
    {
        using var t = new TestWorld(frameDelta);
        var counter = t.Create<StepCounter>();
        t.Step();
        Assert.Equal(expectedFirstFrameSteps, counter.Steps);
    }

    [Fact]
    public void A_long_stall_is_cut_to_the_maximum_frame_delta()
    {
        using var t = new TestWorld();
        // Moves the clock by hand and runs the frame directly, giving it a gap of 10 s where the
        // limit is 1/3 s.
        t.Clock.Advance(10);
        t.World.RunFrame();
        Assert.Equal(1f / 3f, t.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_real_time()
    {
        using var t = new TestWorld(0.02f);
        var counter = t.Create<StepCounter>();
        t.Step();
        t.World.Time.TimeScale = 0f;
        int before = counter.Steps;
        double scaled = t.World.Time.TimeSinceStart, real = t.World.Time.UnscaledTime;
        t.Step(50);
        Assert.Equal(before, counter.Steps);
        Assert.Equal(scaled, t.World.Time.TimeSinceStart);
        // 50 frames of 0.02 s are 1 s of real time.
        Assert.Equal(real + 1.0, t.World.Time.UnscaledTime, 3);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void OnFixedUpdate() => Steps++;
    }

    [Fact]
    public void Only_overridden_callbacks_are_registered()
    {
        using var t = new TestWorld();
        t.Create<StepCounter>();
        t.Step();
        // StepCounter overrides OnFixedUpdate alone, so it must appear in that list and leave the
        // update list empty.
        Assert.Equal(0, t.World.Updates.Count);
        Assert.Equal(1, t.World.FixedUpdates.Count);
    }

    private sealed class SpawnsInUpdate : Behaviour
    {
        public int Updates;
        public StepCounterWithStart? Spawned;
        protected internal override void OnUpdate()
        {
            Updates++;
            if (Updates == 1) Spawned = new SceneObject("child").AddComponent<StepCounterWithStart>();
        }
    }

    private sealed class StepCounterWithStart : Behaviour
    {
        /// <summary>
        /// -1 means not called yet, since 0 could be a real frame number.
        /// </summary>
        public int StartedOnFrame = -1, FirstUpdateFrame = -1;
        protected internal override void OnStart() => StartedOnFrame = Time.FrameCount;
        protected internal override void OnUpdate()
        {
            if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_starts_before_its_first_update()
    {
        using var t = new TestWorld();
        var s = t.Create<SpawnsInUpdate>();
        t.Step(3);
        Assert.NotNull(s.Spawned);
        Assert.True(s.Spawned!.StartedOnFrame >= 0);
        Assert.True(s.Spawned.FirstUpdateFrame >= s.Spawned.StartedOnFrame);
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_behaviour_does_not_stop_the_others()
    {
        using var t = new TestWorld();
        // With rethrowing on, the exception would leave Step and end the test.
        t.World.RethrowComponentExceptions = false;
        t.Create<Throws>();
        var later = t.Create<StepCounterWithStart>();
        t.Step(2);
        Assert.True(later.FirstUpdateFrame >= 0);
    }

    /// <summary>Does the work after every wait, for ever.</summary>
    private static IEnumerator Every(object? wait, Action work)
    {
        while (true)
        {
            // Waiting first means that starting the routine does no work; the first run comes when
            // its phase next releases it.
            yield return wait;
            work();
        }
    }

    /// <summary>Notes its first callbacks in the shared journal.</summary>
    private sealed class Newcomer : Behaviour
    {
        public Journal Log = null!;
        protected internal override void OnStart() => Log.Add("start");
        protected internal override void OnFixedUpdate() => Log.Add("fixed");
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnLateUpdate() => Log.Add("late");
    }

    /// <summary>Adds one <see cref="Newcomer"/> from the named phase of the next frame once armed.</summary>
    private sealed class Spawner : Behaviour
    {
        public Journal Log = null!;
        public string Phase = "";
        public bool Armed;

        protected internal override void OnStart()
        {
            StartRoutine(Every(null, () => SpawnIn("routine")));
            StartRoutine(Every(WaitForFixedUpdate.Instance, () => SpawnIn("after-fixed")));
            StartRoutine(Every(WaitForEndOfFrame.Instance, () => SpawnIn("end-of-frame")));
        }
        protected internal override void OnFixedUpdate() => SpawnIn("fixed");
        protected internal override void OnUpdate() => SpawnIn("update");
        protected internal override void OnLateUpdate() => SpawnIn("late");

        private void SpawnIn(string phase)
        {
            // Called from several phases in each frame; all but the chosen one return here.
            // Disarming before the spawn keeps it to one newcomer.
            if (!Armed || phase != Phase) return;
            Armed = false;
            var log = Log;
            new SceneObject("Newcomer").AddComponent<Newcomer>(n => n.Log = log);
        }
    }

    /// <summary>
    /// Words before the bar belong to the frame of the spawn, those after it to the next one. A
    /// newcomer added in the fixed phase misses the pass under way but still starts in time for
    /// update and late; one added in late has no callback left and starts a frame later.
    /// </summary>
    [Theory]
    [InlineData("between frames", "start fixed update late | fixed update late")]
    [InlineData("fixed", "start update late | fixed update late")]
    [InlineData("after-fixed", "start update late | fixed update late")]
    [InlineData("update", "start late | fixed update late")]
    [InlineData("routine", "start late | fixed update late")]
    [InlineData("late", "| start fixed update late")]
    [InlineData("end-of-frame", "| start fixed update late")]
    public void A_behaviour_added_in_any_phase_starts_before_its_first_callback_and_joins_the_next_one(string phase, string expected)
    {
        using var t = new TestWorld(frameDelta: 0.02f);
        var log = new Journal();
        var spawner = t.Create<Spawner>("Spawner");
        spawner.Log = log;
        // Lets the spawner start its routines before it is armed; until then it adds nothing to
        // the log.
        t.Step(2);

        if (phase == "between frames") new SceneObject("Newcomer").AddComponent<Newcomer>(n => n.Log = log);
        else { spawner.Phase = phase; spawner.Armed = true; }
        t.Step();
        log.Add("|");
        t.Step();

        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_before_its_first_frame_starts_once()
    {
        using var t = new TestWorld(frameDelta: 0.02f);
        var log = new Journal();
        var n = t.Create("Newcomer").AddComponent<Newcomer>(x => x.Log = log);
        // Toggling before the first frame must neither queue a second start nor register a
        // callback twice, which would show as repeated words.
        n.Enabled = false;
        n.Enabled = true;
        t.Step(2);
        Assert.Equal("start fixed update late fixed update late", string.Join(' ', log));
    }

    /// <summary>Sets a preference, named after the phase, to the frame number from every phase of a frame.</summary>
    private sealed class SetsEverywhere : Behaviour
    {
        protected internal override void OnStart()
        {
            StartRoutine(Every(null, () => Set("routine")));
            StartRoutine(Every(WaitForEndOfFrame.Instance, () => Set("end-of-frame")));
        }
        protected internal override void OnFixedUpdate() => Set("fixed");
        protected internal override void OnUpdate() => Set("update");
        protected internal override void OnLateUpdate() => Set("late");
        protected internal override void OnDestroy() => Set("destroy");

        /// <summary>
        /// Each phase writes its own key, so a lost write cannot be covered by a later one.
        /// </summary>
        private void Set(string phase) => Valtrix.Engine.Storage.Preferences.SetInt(phase, Time.FrameCount);
    }

    [Fact]
    public void Values_set_anywhere_in_a_frame_even_by_its_destroys_are_on_disk_when_it_ends()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // Declared after the folder, so the world is disposed before the folder that holds its
        // file.
        using var t = new TestWorld(frameDelta: 0.02f, preferences: new Valtrix.Engine.Storage.PreferenceStore(path));
        var o = t.Create("Saver");
        o.AddComponent<SetsEverywhere>();
        t.Step(2);
        // Destruction waits for the end of the frame, so the coming frame still runs its phases
        // and adds OnDestroy last.
        SceneObject.Destroy(o);
        int frame = t.World.Time.FrameCount; // the number the coming frame runs under
        t.Step();

        // A second store on the same path sees what was written to disk, not what the world's own
        // store holds in memory.
        var disk = new Valtrix.Engine.Storage.PreferenceStore(path);
        foreach (var phase in new[] { "fixed", "update", "routine", "late", "end-of-frame", "destroy" })
            Assert.True(disk.GetInt(phase, -1) == frame, $"{phase}: {disk.GetInt(phase, -1)} on disk, set in frame {frame}");
    }
}
