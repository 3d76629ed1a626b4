using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Timing;

/// <summary>The clocks of one world, read through <see cref="Time"/> by gameplay code.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private readonly double _startReal;
    private double _lastReal;
    private double _fixedAccumulator;
    private double _sceneLoadedAt;

    public FrameTime(IClock clock)
    {
        _clock = clock;
        _startReal = _lastReal = clock.Seconds;
    }

    public IClock Clock => _clock;

    /// <summary>Scaled seconds between physics steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game will simulate; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps one frame may run; more are dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    private float _timeScale = 1f;

    /// <summary>0 pauses scaled time, physics and scaled waits; real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private float _frameDelta, _unscaledDelta;

    /// <summary>Scaled frame delta; inside a physics step it is the fixed delta.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Scaled seconds since the game started (the fixed time while in a physics step).</summary>
    public double TimeSinceStart { get; private set; }

    public double FixedTime { get; private set; }

    /// <summary>Real seconds since start, capped per frame like the deltas.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, straight from the clock.</summary>
    public double RealtimeSinceStartup => _clock.Seconds - _startReal;

    public double TimeSinceSceneLoad => TimeSinceStart - _sceneLoadedAt;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }
    public bool InFrameUpdate { get; internal set; }

    /// <summary>True from the start of a frame to its end.</summary>
    public bool InFrame { get; internal set; }

    internal void BeginFrame()
    {
        double now = _clock.Seconds;
        double raw = now - _lastReal;
        _lastReal = now;
        if (raw < 0) raw = 0;
        _unscaledDelta = (float)Math.Min(raw, MaximumDeltaTime);
        _frameDelta = _unscaledDelta * _timeScale;
        TimeSinceStart += _frameDelta;
        UnscaledTime += _unscaledDelta;
    }

    internal int TakeFixedSteps()
    {
        _fixedAccumulator += _frameDelta;
        int steps = (int)(_fixedAccumulator / FixedDeltaTime + 1e-6);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator -= steps * FixedDeltaTime;
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        }
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;

    internal void MarkSceneLoaded() => _sceneLoadedAt = TimeSinceStart;
}

/// <summary>The current world's clocks.</summary>
public static class Time
{
    private static FrameTime T => World.Current.Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }
    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
    public static float Now => (float)T.TimeSinceStart;
    public static double NowPrecise => T.TimeSinceStart;
    public static float UnscaledNow => (float)T.UnscaledTime;
    public static float RealtimeSinceStartup => (float)T.RealtimeSinceStartup;
    public static float TimeSinceSceneLoad => (float)T.TimeSinceSceneLoad;
    public static int FrameCount => T.FrameCount;
}
