using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Hosting;

/// <summary>
/// Runs a world with no window: a manual clock advanced by a fixed delta per frame.
/// Tests and benchmarks use it, and the executable with --headless.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, PreferenceStore? preferences = null)
    {
        FrameDelta = frameDelta;
        Clock = new ManualClock();
        World = new World(Clock, preferences ?? PreferenceStore.InMemory());
    }

    public HeadlessHost(World world, ManualClock clock, float frameDelta = 1f / 60f)
    {
        World = world;
        Clock = clock;
        FrameDelta = frameDelta;
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public float FrameDelta { get; set; }

    /// <summary>Advances the clock by one frame delta and runs one frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameDelta);
        World.RunFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) Step();
    }

    /// <summary>Steps frames until the given scaled or real seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until quit is asked for or the frame limit is reached; returns frames run.</summary>
    public int Run(int maxFrames)
    {
        int n = 0;
        while (n < maxFrames && !World.QuitRequested)
        {
            Step();
            n++;
        }
        World.NotifyQuitting();
        return n;
    }
}
