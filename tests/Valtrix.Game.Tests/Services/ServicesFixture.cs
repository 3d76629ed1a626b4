/*
 * Builds the world that the service tests run in: a TestWorld with simulated platform services, a
 * manual clock and short delays. The constructor clears the services' static state, lets the test
 * adjust the settings and only then installs the platform; Dispose clears the statics again. Tests
 * create the component they need in Test, advance it with Step or RunFor, and read results through
 * the typed accessors.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Game.Services.BreakTime;
using Valtrix.Game.Services.Notifications;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.TestKit.StandIns;

namespace Valtrix.Game.Tests.Services;

/// <summary>A headless world with scripted in-memory stand-ins and the service statics cleared.</summary>
public sealed class ServicesFixture : IDisposable
{
    // Several tests read log lines, which release builds switch off.
    public LogCapture Log { get; } = new();

    /// <summary>
    /// Defaults are set first, then configure, then the install, so a test's changes win over the
    /// quick settings and are in place when the services are made. The clock starts at the
    /// simulated noon unless a time is given.
    /// </summary>
    public ServicesFixture(Action<PlatformSettings>? configure = null, DateTime? now = null, float frameDelta = 0.05f)
    {
        ResetStatics();
        Test = new TestWorld(frameDelta);
        Settings = SimulatedPlatform.QuickAdSettings();
        Settings.App.CheckDelay = 0.1;
        Settings.RemoteConfig.FetchDelay = 0.5;
        configure?.Invoke(Settings);
        WallClock = new ManualWallClock(now ?? SimulatedPlatform.Noon);
        Services = SimulatedPlatform.Install(Test.World, Settings, WallClock);
        // Remote documents for tests are set per test; nothing is read from the embedded one unless asked.
        Remote.ServerDocument = () => ServerDocument;
    }

    /// <summary>
    /// Read through a lambda at fetch time, so a value given in an object initializer, which runs
    /// after the constructor, still counts. The default is an empty object, which changes no
    /// setting.
    /// </summary>
    public string? ServerDocument { get; set; } = "{}";

    public TestWorld Test { get; }
    public World World => Test.World;
    public ManualWallClock WallClock { get; }
    public PlatformSettings Settings { get; }
    public PlatformServices Services { get; }
    /// <summary>
    /// These casts hold because the constructor installs the simulated platform; another
    /// implementation would make them throw.
    /// </summary>
    public JsonLinesAnalytics Analytics => (JsonLinesAnalytics)Services.Analytics;
    public SimulatedRemoteConfig Remote => (SimulatedRemoteConfig)Services.RemoteConfig;
    public SimulatedMaxNetwork Max => (SimulatedMaxNetwork)Services.Max;
    public SimulatedAdmobNetwork Admob => (SimulatedAdmobNetwork)Services.Admob;
    public AdFill Fill => Services.Fill!;
    public PreferenceStore Prefs => World.Preferences;

    public void Step(int frames = 1) => Test.Step(frames);
    public void RunFor(float seconds) => Test.RunFor(seconds);

    public IReadOnlyList<AnalyticsEvent> Events(string name) => Analytics.Events.Where(e => e.Name == name).ToList();

    /// <summary>
    /// Throws when no such event was logged, so a missing event fails the test at this call. Param
    /// does the same for a missing parameter.
    /// </summary>
    public AnalyticsEvent Last(string name) => Analytics.Events.Last(e => e.Name == name);

    public static string Param(AnalyticsEvent e, string name) => e.Parameters.First(p => p.Name == name).ValueText;

    public static void ResetStatics()
    {
        AdManager.ResetStatics();
        RemoteConfigControl.ResetStatics();
        NotificationControl.ResetStatics();
        StartGame.ResetStatics();
        BreakTimeController.ResetStatics();
    }

    public void Dispose()
    {
        // The world goes first, while the statics its objects may use are still set, and the log
        // last, so lines written during teardown are still captured.
        Test.Dispose();
        ResetStatics();
        Log.Dispose();
    }
}
