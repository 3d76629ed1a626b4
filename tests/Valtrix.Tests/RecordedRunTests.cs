/*
 * Checks how RecordedRun.Prepare turns command-line arguments into a recording or a replay, and
 * which combinations LaunchOptions refuses. The arguments go through LaunchOptions.Parse first;
 * Prepare then returns the adjusted options and hands out the run. A recording stores what shapes
 * the run and leaves out the paths, which a replay takes from its own command line.
 */
using Valtrix.Engine.Input;
using Valtrix.Engine.Input.Recording;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Tests;

public sealed class RecordedRunTests
{
    [Fact]
    public void A_recording_keeps_the_options_that_shape_the_run_and_always_a_seed()
    {
        using var dir = new TempFolder();
        string file = dir.File("run.rec");
        string[] args = { "--scene", "Demo", "--frames", "30", "--data-dir", dir.Path, "--record", file, "--screenshot", dir.File("x.png") };
        var options = RecordedRun.Prepare(args, LaunchOptions.Parse(args), out var run);
        Assert.NotNull(run);
        // No seed was given, so Prepare has to supply one, and the file must carry that same
        // number.
        Assert.NotNull(options.Seed);
        // One Poll counts as one frame, so the file reports 1 although 30 were asked for.
        run!.Wrap(NullInputBackend.Instance).Poll();
        run.Dispose();

        var rec = InputRecording.Load(file);
        Assert.Equal(new[] { "--scene", "Demo", "--frames", "30", "--seed", options.Seed!.Value.ToString() }, rec.Arguments);
        Assert.Equal(1, rec.Frames);
    }

    [Fact]
    public void A_replay_takes_seed_scene_and_length_from_the_file_and_the_host_from_the_command_line()
    {
        using var dir = new TempFolder();
        string file = dir.File("run.rec");
        // The expected length of 120 comes from the closing frames line, as no --frames argument
        // is stored here.
        File.WriteAllText(file, "valtrix-recording 1\nstep 0.0166666675\narg --scene\narg Demo\narg --seed\narg 9\n3 key 1 1\nframes 120\n");
        string[] args = { "--replay", file, "--headless", "--data-dir", dir.Path };
        var options = RecordedRun.Prepare(args, LaunchOptions.Parse(args), out var run);
        Assert.NotNull(run);
        Assert.True(run!.IsReplay);
        Assert.Equal(("Demo", 9, 120, true, dir.Path), (options.Scene, options.Seed, options.Frames, options.Headless, options.DataDir));
        Assert.Null(options.RecordPath);
    }

    [Theory]
    [InlineData("--record", "a.rec", "--replay", "b.rec")]
    [InlineData("--benchmark", "--record", "a.rec")]
    [InlineData("--replay", "b.rec", "--benchmark")]
    public void Record_replay_and_benchmark_exclude_each_other(params string[] args)
        => Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
}
