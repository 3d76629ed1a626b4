/*
 * Gives tests a headless world they advance by hand and a scratch folder on disk. TestWorld wraps
 * a HeadlessHost: Create puts objects and components into its world, Step, RunFor and StepUntil
 * move its frames, and Dispose clears it.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.TestKit;

/// <summary>
/// A headless world for one test: manual clock, in-memory preferences, component exceptions
/// rethrown so a failing behaviour fails the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(float frameDelta = 1f / 60f, PreferenceStore? preferences = null)
    {
        Host = new HeadlessHost(frameDelta, preferences ?? PreferenceStore.InMemory());
        World.RethrowComponentExceptions = true;
        // This switch is static, so it holds beyond this one world.
        DebugLog.WriteToConsole = false;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ManualClock Clock => Host.Clock;

    public SceneObject Create(string name = "Object") => new(name, World);

    public T Create<T>(string name = "Object") where T : Component, new() => Create(name).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>
    /// At the default frame length, 10,000 frames are about 167 seconds of world time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.StepUntil(condition, maxFrames);

    public void Dispose() => World.Clear();
}

/// <summary>A temporary folder removed when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "valtrix-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Removal is best effort: a file still open or access denied leaves the folder behind
        // rather than failing the test, and disposing twice does no harm.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
