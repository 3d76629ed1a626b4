using System.Globalization;
using Valtrix.Engine.Input;
using Valtrix.Engine.Input.Recording;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix;

/// <summary>
/// A run under --record or --replay: a fixed frame step instead of the wall clock, fresh
/// preferences (a recording never reads or changes the player's own), and the input either
/// written to or read from the recording. Both print the final state hash.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    private readonly InputRecording _recording;
    private readonly string? _recordPath;
    private RecordingInputBackend? _recorder;

    private RecordedRun(InputRecording recording, string? recordPath)
    {
        _recording = recording;
        _recordPath = recordPath;
    }

    public ManualClock Clock { get; } = new();
    public float FrameStep => _recording.FrameStep;
    public bool IsReplay => _recordPath == null;

    /// <summary>
    /// The options a recorded or replayed run goes by, or the given ones when neither was asked
    /// for. A replay takes its seed, scene and options from the file; only the host, the data
    /// folder and a screenshot come from the command line.
    /// </summary>
    public static LaunchOptions Prepare(IReadOnlyList<string> args, LaunchOptions options, out RecordedRun? run)
    {
        run = null;
        if (options.ReplayPath is string replay)
        {
            var rec = InputRecording.Load(replay);
            var recorded = LaunchOptions.Parse(rec.Arguments);
            run = new RecordedRun(rec, null);
            return recorded with
            {
                Headless = options.Headless,
                Frames = rec.LastFrame,
                ScreenshotPath = options.ScreenshotPath,
                DataDir = options.DataDir,
                ReplayPath = replay,
            };
        }
        if (options.RecordPath is not string path) return options;

        var header = new InputRecording();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--record") { i++; continue; }
            if (args[i] is "--data-dir" or "--screenshot") { i++; continue; }
            header.Arguments.Add(args[i]);
        }
        if (options.Seed == null)
        {
            options = options with { Seed = Environment.TickCount & int.MaxValue };
            header.Arguments.Add("--seed");
            header.Arguments.Add(options.Seed.Value.ToString(CultureInfo.InvariantCulture));
        }
        run = new RecordedRun(header, path);
        return options;
    }

    /// <summary>The game's input source: the devices recorded, or the recording replayed.</summary>
    public IInputBackend Wrap(IInputBackend devices)
    {
        if (IsReplay) return new ReplayInputBackend(_recording);
        var dir = Path.GetDirectoryName(Path.GetFullPath(_recordPath!));
        if (dir != null) Directory.CreateDirectory(dir);
        _recorder = new RecordingInputBackend(devices, new StreamWriter(_recordPath!, append: false), _recording);
        return _recorder;
    }

    public void Attach(World world)
    {
        var input = InputSystem.Of(world);
        input.Backend = Wrap(input.Backend);
    }

    public void AdvanceFrame() => Clock.Advance(FrameStep);

    /// <summary>Closes the recording and prints the state the run ended in.</summary>
    public void Finish(World world, TextWriter output)
    {
        Dispose();
        output.WriteLine(RunStateHash.Compute(world));
        if (_recordPath != null) output.WriteLine($"Recorded {_recording.Frames} frames to {_recordPath}.");
    }

    public void Dispose() => _recorder?.Dispose();
}
