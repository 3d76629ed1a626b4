/*
 * Turns the command line into one of four runs, tried in this order: headless benchmark, headless
 * scene, windowed benchmark, windowed scene. Options are parsed first, then possibly replaced by
 * those of a recording, and only then applied to the data folder, the log and the seeds, because
 * every later step reads them. The local functions ApplyQuality and LoadScene prepare a world and
 * read the captured options and sceneName, so both variables must be set before either is called.
 * The exit code tells a script what happened: 0 for success, 2 for bad input, 3 for no usable
 * window, 4 for a missing screenshot.
 */
using Valtrix;
using Valtrix.Ads.Manager;
using Valtrix.Content.Benchmark;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Raylib;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Services;
LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

RecordedRun? recorded;
try
{
    // A replay gets back the options stored in its file, and a recording without a seed gets one
    // added, so nothing before this line may act on the seed or the scene. recorded stays null for
    // an ordinary run, and the null checks below rely on that.
    options = RecordedRun.Prepare(args, options, out recorded);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
{
    Console.Error.WriteLine($"Could not read the recording: {e.Message}");
    return 2;
}

// Must come before the log is opened, since the log path is built from DataPaths.Root.
if (options.DataDir != null) DataPaths.Override(options.DataDir);
// Warnings, errors and crashes leave a trace in every build.
LogFile.Open(Path.Combine(DataPaths.Root, "logs", LogFile.DefaultName));
LogFile.CatchUnhandled();
// Seeding happens before any world exists, so scene loading already draws from the chosen seed.
// Without a seed both generators are left alone.
if (options.Seed is int seed)
{
    GameRandom.Seed(seed);
    CityScene.Seed = seed;
}
string sceneName = options.Scene ?? SceneCatalog.Default;
// A run with a frame count is a script: nobody is there to press start on the title screen.
LoadingScreen.SkipTitle = options.Frames != null || options.Benchmark;

// The one switch between hosts.
if (options.Headless && options.Benchmark)
{
    var bench = new HeadlessHost(preferences: PreferenceStore.InMemory());
    SceneCatalog.RegisterAll(bench.World);
    CityBenchmark.Print(CityBenchmark.Run(bench.World, bench.Step), Console.Out);
    return 0;
}
if (options.Headless)
{
    // A recorded run hands the same manual clock to the world and the host, together with the
    // recording's frame step, so time moves by a fixed amount per frame and not with the wall
    // clock.
    var headless = recorded != null
        ? new HeadlessHost(new World(recorded.Clock, PreferenceStore.InMemory()), recorded.Clock, recorded.FrameStep)
        : new HeadlessHost(preferences: new PreferenceStore(PreferenceStore.DefaultPath()));
    if (!LoadScene(headless.World)) return 2;
    // Wraps the input backend before the first frame runs, so the recording or replay covers the
    // run from its start.
    recorded?.Attach(headless.World);
    if (options.ScreenshotPath != null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
    // Without --frames the limit is int.MaxValue, in practice no limit. A replay has its frame
    // count set from the recording's last frame.
    int ran = headless.Run(options.Frames ?? int.MaxValue);
    // For a recorded run this store is the in-memory one, so the player's own preferences are not
    // overwritten.
    headless.World.Preferences.Save();
    Console.WriteLine($"Valtrix ran {ran} frames headless in scene '{headless.World.Scenes.ActiveSceneName}'.");
    recorded?.Finish(headless.World, Console.Out);
    return 0;
}

// Check before the native layer: without a display it kills the process.
if (!DisplayCheck.HasDisplay(out string why))
{
    Console.Error.WriteLine(why);
    return 3;
}

if (options.Benchmark)
{
    // The player's own store stays untouched: a benchmark spends no money and saves nothing.
    var benchWorld = new World(new SystemClock(), PreferenceStore.InMemory());
    SceneCatalog.RegisterAll(benchWorld);
    using var benchHost = new WindowHost(benchWorld, new WindowOptions { Unthrottled = true, Audio = false });
    try
    {
        // The benchmark drives frames itself through benchHost.Step and never calls Run, so the
        // window has to be opened explicitly here.
        benchHost.Open();
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine(e.Message);
        return 3;
    }
    if (!ApplyQuality(benchWorld)) return 2;
    if (options.Crowd) CrowdBenchmark.Print(CrowdBenchmark.Run(benchWorld, benchHost.Step, screenshotPath: options.ScreenshotPath), Console.Out);
    else CityBenchmark.Print(CityBenchmark.Run(benchWorld, benchHost.Step), Console.Out);
    benchHost.WriteProfile();
    return 0;
}

var world = recorded != null
    ? new World(recorded.Clock, PreferenceStore.InMemory())
    : new World(new SystemClock(), new PreferenceStore(PreferenceStore.DefaultPath()));
// The check short-circuits: an unknown quality level ends the run before any scene is loaded. Each
// function has already printed its own message.
if (!ApplyQuality(world) || !LoadScene(world)) return 2;
// Nested using blocks dispose the host first and the recording after it, also when Run throws. A
// null recorded is accepted and skipped.
using (recorded)
using (var host = new WindowHost(world, new WindowOptions
{
    Frames = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    // Runs with a frame count are tests or measurements: no frame pacing, no sound device.
    Unthrottled = options.Benchmark || options.Frames != null,
    Audio = options.Frames == null && recorded == null,
    WrapInput = recorded == null ? null : recorded.Wrap,
    BeforeFrame = recorded == null ? null : recorded.AdvanceFrame,
}))
{
    try
    {
        // An InvalidOperationException from here on, whether from opening the window or from a
        // later frame, ends in the catch below with exit code 3.
        int frames = host.Run();
        world.Preferences.Save();
        // The medians leave out a warm-up of a quarter of the frames, at most 30: a run of 60
        // frames skips 15, one of 200 skips 30, and one of 3 skips none.
        Console.WriteLine($"Valtrix ran {frames} frames in a window in scene '{world.Scenes.ActiveSceneName}'; " +
                          $"median frame {host.Stats.MedianAfterWarmup(Math.Min(30, frames / 4)):0.00} ms, p95 {host.Stats.Percentile(0.95):0.00} ms, p99 {host.Stats.Percentile(0.99):0.00} ms, " +
                          $"median {host.Stats.MedianBytesAfterWarmup(Math.Min(30, frames / 4))} bytes allocated per frame.");
        recorded?.Finish(world, Console.Out);
        if (host.Renderer != null)
            Console.WriteLine($"Last frame: {host.Renderer.DrawCalls} draw calls, {host.Renderer.Triangles} triangles, {host.Renderer.CulledObjects} culled.");
        Console.WriteLine(StartupTimes.Of(world).Describe());
        if (options.ScreenshotPath != null && !File.Exists(options.ScreenshotPath))
        {
            Console.Error.WriteLine($"The screenshot was not written to {options.ScreenshotPath}.");
            return 4;
        }
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine(e.Message);
        return 3;
    }
}
return 0;

// The command line's quality and render scale win over what the game would choose.
bool ApplyQuality(World w)
{
    var q = QualitySettings.Of(w);
    if (options.Quality != null && !q.SetLevel(options.Quality))
    {
        Console.Error.WriteLine($"No quality level named '{options.Quality}' (choose {string.Join(", ", q.Names)}).");
        return false;
    }
    // Written after the level, so a scale given on the command line is the last value set.
    if (options.RenderScale is float scale) q.RenderScale = scale;
    q.LevelChosenAtLaunch = options.Quality != null;
    q.RenderScaleChosenAtLaunch = options.RenderScale != null;
    return true;
}

bool LoadScene(World w)
{
    SceneCatalog.RegisterAll(w);
    // A negative index means the name is not registered, which is why RegisterAll has to run
    // first.
    if (w.Scenes.IndexOf(sceneName) < 0)
    {
        var known = Enumerable.Range(0, w.Scenes.SceneCount).Select(i => "'" + w.Scenes.NameOf(i) + "'");
        Console.Error.WriteLine($"No scene named '{sceneName}'. The scenes are: {string.Join(", ", known)}.");
        return false;
    }
    // The ad facade and the in-house ads library live beside the game for the whole run;
    // the engine's demo scene runs without them.
    if (sceneName != SceneCatalog.Demo)
    {
        // Services and the ads library are installed before LoadNow, so the scene finds them in
        // the world when it loads.
        GameServices.Install(w);
        AdsLibraryRig.Create(w, debugOverlay: true);
    }
    w.Scenes.LoadNow(sceneName);
    return true;
}
