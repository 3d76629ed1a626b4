using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: real clock, real devices, one <see cref="World.RunFrame"/>
/// per displayed frame. Screen, cursor and frame-rate changes the game asks for are applied
/// between frames.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private RaylibRenderer? _renderer;
    private RaylibAudioBackend? _audio;
    private RaylibInputBackend? _input;
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private double _nextFrameAt;
    private bool _open;
    private int _appliedFps = int.MinValue;
    private bool _cursorHidden, _cursorLocked;

    public WindowHost(World world, WindowOptions? options = null)
    {
        World = world;
        _options = options ?? new WindowOptions();
    }

    public World World { get; }
    public FrameStats Stats { get; } = new();
    public int FramesRun { get; private set; }
    public RaylibRenderer? Renderer => _renderer;
    public bool HasSoundDevice => _audio != null;
    public const string NoSoundDeviceText = "No sound device: sound is silent.";
    /// <summary>The per-phase timing, when <see cref="WindowOptions.ProfilePath"/> asked for one.</summary>
    public FrameProfile? Profile { get; private set; }

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> with a clear message when there is no display.</summary>
    public void Open()
    {
        if (_open) return;
        if (!DisplayCheck.HasDisplay(out var why)) throw new InvalidOperationException(why);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling costs a third of the frame under software GL: opt-in only.
        RL.SetConfigFlags(_options.Antialiasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be created (no usable OpenGL 3.3 driver?).");
        _open = true;
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's pause key.

        var screen = ScreenSettings.Of(World);
        screen.HostAttached = true;
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) screen.Monitor = new Resolution(mw, mh);
        screen.ApplySize(RL.GetScreenWidth(), RL.GetScreenHeight(), false);

        var input = InputSystem.Of(World);
        _input = new RaylibInputBackend();
        input.Backend = _options.WrapInput?.Invoke(_input) ?? _input;
        // Pacing is ours (see WaitForNextFrame), so the device layer never sleeps unpolled.
        RL.SetTargetFPS(0);
        _renderer = new RaylibRenderer(World);
        _renderer.BetweenPasses = _input.Pump;
        if (_options.ProfilePath != null)
        {
            Profile = new FrameProfile(_options.Frames ?? 20_000);
            _renderer.Profile = Profile;
        }
        World.Renderer = _renderer;

        var audio = AudioSystem.Of(World);
        _audio = _options.Audio ? RaylibAudioBackend.TryCreate() : null;
        if (_audio != null) audio.Backend = _audio;
        else if (_options.Audio)
        {
            // The one notice of a missing device (the audio layer's own lines are held back):
            // shown in release builds too, where the debug log is off.
            if (DebugLog.Enabled) DebugLog.Log(NoSoundDeviceText);
            else Console.WriteLine(NoSoundDeviceText);
        }
    }

    /// <summary>Runs until the game quits, the window closes or the frame limit is reached; returns frames run.</summary>
    public int Run()
    {
        Open();
        int limit = _options.Frames ?? int.MaxValue;
        // A polite stop (kill, Ctrl+C) closes like the window's close button: the frame ends,
        // preferences are saved and a recording is finished, instead of the process dying mid-write.
        bool stopAsked = false;
        void AskStop(PosixSignalContext c)
        {
            c.Cancel = true;
            Volatile.Write(ref stopAsked, true);
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskStop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskStop);
        // Who allocates in steady play, when asked: booked from a quarter of the run on.
        int blameFrom = AllocationBlame.AskedFor ? Math.Min(300, limit / 4) : -1;
        AllocationSampler? sampler = null;
        while (FramesRun < limit && !World.QuitRequested && !RL.WindowShouldClose() && !Volatile.Read(ref stopAsked))
        {
            if (FramesRun == limit - 1 && _options.ScreenshotPath != null)
                CaptureQueue.Of(World).Pending.Add(new CaptureRequest(_options.ScreenshotPath, 1, WholeScreen: true));
            if (FramesRun == blameFrom) { sampler = new AllocationSampler(); AllocationBlame.Start(); }
            Step();
        }
        if (sampler != null)
        {
            AllocationBlame.Stop();
            AllocationBlame.Print(Console.Out);
            sampler.Print(Console.Out);
            sampler.Dispose();
        }
        World.NotifyQuitting();
        WriteProfile();
        return FramesRun;
    }

    private readonly Stopwatch _watch = new();

    /// <summary>One frame: simulate and draw, timed (and profiled when asked), then the screen changes the game asked for.</summary>
    public void Step()
    {
        bool blame = AllocationBlame.Enabled;
        if (blame) AllocationBlame.Enter();
        ApplyFrameRate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        if (Profile != null) { Profile.Attach(World); Profile.BeginFrame(); }
        _options.BeforeFrame?.Invoke();
        World.RunFrame();
        Profile?.EndFrame();
        // With a frame-rate target the pacing wait is inside the swap and counts here; measure unthrottled.
        double ms = _watch.Elapsed.TotalMilliseconds;
        Stats.Add(ms, GC.GetAllocatedBytesForCurrentThread() - before);
        if (FramesRun == 0) StartupTimes.Of(World).Record(StartupTimes.FirstFrame, ms);
        FramesRun++;
        ApplyScreenChanges();
        WaitForNextFrame();
        if (blame) AllocationBlame.Exit("window host");
    }

    /// <summary>Writes the frame profile, when one was asked for (<see cref="Run"/> does it itself).</summary>
    public void WriteProfile()
    {
        if (Profile == null || _options.ProfilePath == null) return;
        try
        {
            using var w = new StreamWriter(_options.ProfilePath);
            Profile.WriteCsv(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugLog.LogError($"Could not write the frame profile to {_options.ProfilePath}: {e.Message}");
        }
    }

    private void ApplyFrameRate()
    {
        int fps = _options.Unthrottled ? 0 : Math.Max(0, Application.TargetFrameRate);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        _nextFrameAt = _pace.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sleeps to the frame-rate target in short slices, reading the devices after each one: a
    /// click or key tap shorter than a frame lands between two reads and still counts.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (_appliedFps <= 0 || _input == null) return;
        double period = 1.0 / _appliedFps;
        _nextFrameAt += period;
        double now = _pace.Elapsed.TotalSeconds;
        // Fell behind (a slow frame, a breakpoint): start counting again from now.
        if (_nextFrameAt < now - period) _nextFrameAt = now;
        while (now < _nextFrameAt)
        {
            _input.Pump();
            double left = _nextFrameAt - now;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            now = _pace.Elapsed.TotalSeconds;
        }
    }

    private void ApplyScreenChanges()
    {
        var s = ScreenSettings.Of(World);
        if (s.PendingFullScreen is bool full && full != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (s.PendingResolution is Resolution r) RL.SetWindowSize(r.Width, r.Height);
        if (s.PendingResolution != null || s.PendingFullScreen != null || RL.GetScreenWidth() != s.Width || RL.GetScreenHeight() != s.Height)
            s.ApplySize(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowFullscreen());

        bool locked = s.CursorLocked;
        if (locked != _cursorLocked)
        {
            if (locked) RL.DisableCursor(); else RL.EnableCursor();
            _cursorLocked = locked;
            _cursorHidden = locked;
        }
        bool hide = !s.CursorVisible && !locked;
        if (!locked && hide != _cursorHidden)
        {
            if (hide) RL.HideCursor(); else RL.ShowCursor();
            _cursorHidden = hide;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (_audio != null)
        {
            AudioSystem.Of(World).Backend = new SilentAudioBackend();
            _audio.Dispose();
        }
        _renderer?.Dispose();
        World.Renderer = null;
        _input?.Dispose();
        RL.CloseWindow();
    }
}
