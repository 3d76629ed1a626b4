/*
 * Records a scripted run through the city, reads the recording back from text, replays it in a
 * fresh world and expects the same state hash. The recorded, replayed and idle runs all go through
 * Run, which puts the class-wide city seed back, and RunSeeded, which seeds, loads the scene,
 * installs the input backend and steps. Only the input source differs between them, so a different
 * hash comes down to the input. The theories then feed malformed recordings and single changes to
 * the parser.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Input.Recording;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

public sealed class RecordReplayTests
{
    /// <summary>
    /// Runs on well past the script's last input at frame 170, so the recording's length can't be
    /// taken from its last change.
    /// </summary>
    private const int Frames = 240;

    /// <summary>Walks, looks around, jumps, scrolls, taps and types: every kind of input the recording carries.</summary>
    private static void Play(TestInputBackend d, int frame)
    {
        // Keys are set on every frame, so leaving a range releases the key: W goes down at frame
        // 10 and up at 150.
        d.SetKey(KeyCode.W, frame is >= 10 and < 150);
        d.SetKey(KeyCode.D, frame is >= 80 and < 120);
        d.SetKey(KeyCode.Space, frame is 100 or 101);
        d.SetKey(KeyCode.LeftShift, frame is >= 30 and < 60);
        d.SetMouseButton(MouseButton.Right, frame is >= 40 and < 90);
        if (frame is >= 40 and < 90) d.MoveMouseBy(new Vector2(3.25f, -0.5f));
        if (frame == 130) d.ScrollWheel(-1);
        d.SetTouches(frame is >= 160 and < 170 ? new[] { new TouchPoint(1, new Vector2(200, 600)) } : Array.Empty<TouchPoint>());
        if (frame == 170) d.Type("ok");
    }

    private static RunStateHash.Summary Run(Func<TestInputBackend, IInputBackend> source, Action<TestInputBackend, int>? play, int frames)
    {
        // The city's seed is class-wide: the other city tests expect the default one.
        int citySeed = CityScene.Seed;
        try
        {
            return RunSeeded(source, play, frames);
        }
        finally
        {
            CityScene.Seed = citySeed;
        }
    }

    private static RunStateHash.Summary RunSeeded(Func<TestInputBackend, IInputBackend> source, Action<TestInputBackend, int>? play, int frames)
    {
        // Both seeds are set before the world is built and the scene loaded, so each run starts
        // from the same numbers.
        GameRandom.Seed(11);
        CityScene.Seed = 11;
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        var devices = new TestInputBackend();
        // The source decides what the game reads: the recorder wraps these devices, the replay
        // ignores them and the idle run uses them untouched.
        InputSystem.Of(w.World).Backend = source(devices);
        for (int f = 0; f < frames; f++)
        {
            // The devices change before the step, so that step already sees the frame's input.
            play?.Invoke(devices, f);
            w.Step();
        }
        return RunStateHash.Compute(w.World);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_state_hash()
    {
        var text = new StringWriter();
        RecordingInputBackend? recorder = null;
        var recorded = Run(d => recorder = new RecordingInputBackend(d, text, new InputRecording { Arguments = { "--seed", "11" } }), Play, Frames);
        // Closed before the text is read, so anything written on closing is included.
        recorder!.Dispose();

        var recording = InputRecording.Read(new StringReader(text.ToString()));
        Assert.Equal(Frames, recording.LastFrame);
        Assert.Equal(new[] { "--seed", "11" }, recording.Arguments);
        var replayed = Run(_ => new ReplayInputBackend(recording), null, recording.LastFrame);

        Assert.Equal(recorded, replayed);
        // The input mattered: without it the run ends elsewhere.
        var idle = Run(d => d, null, Frames);
        Assert.NotEqual(idle.Hash, recorded.Hash);
        Assert.NotEqual(idle.Player, recorded.Player);
    }

    [Theory]
    [InlineData("not a recording\n")]
    [InlineData("valtrix-recording 1\n5 key 1 1\n3 key 1 0\n")]   // frames out of order
    [InlineData("valtrix-recording 1\nstep 0\n")]
    [InlineData("valtrix-recording 1\nstep NaN\n")]
    [InlineData("valtrix-recording 1\n4 pos 1\n")]
    public void A_damaged_recording_is_refused_with_a_clear_error(string text)
        => Assert.Throws<FormatException>(() => InputRecording.Read(new StringReader(text)));

    /// <summary>
    /// Changes come here without the frame number a recording line starts with. 99999999999 doesn't
    /// fit an int, and since Assert.Throws wants the exact type, an OverflowException would fail
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("key 999 1")]
    [InlineData("button -1 1")]
    [InlineData("warp 1 2")]
    [InlineData("touch 2 1 5")]
    [InlineData("pos 1")]
    [InlineData("key 99999999999 1")]
    public void A_change_naming_no_device_field_is_refused(string change)
        => Assert.Throws<FormatException>(() => InputRecording.Apply(new InputFrameState(), change));
}
