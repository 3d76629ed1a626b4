using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Platform;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.RemoteConfig;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.TestKit.StandIns;

namespace Valtrix.Ads.Tests;

/// <summary>
/// A headless world with in-memory stand-ins on the manual clock, a scripted remote
/// configuration, and the library's class-wide state put back afterwards.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const float Frame = 0.125f;

    // The log switch is process-wide; the capture puts back what the build had.
    public LogCapture Log { get; } = new();

    public AdsFixture(Action<PlatformSettings>? configure = null, PreferenceStore? preferences = null, NetConfigsSO? adsSettings = null)
    {
        // The tests read the debug report and log lines, so they run as a debug build whatever the
        // configuration; the ones about release behaviour switch this off themselves.
        AdsDebugMode.BuildIsDebug = static () => true;
        Test = new TestWorld(Frame, preferences);
        Settings = SimulatedPlatform.BuiltInSettings();
        Settings.App.CheckDelay = 0.2;
        Settings.Attribution.Delay = 1.0;
        Settings.Attribution.Record = new Platform.Attribution.AttributionRecord(Network: "Organic");
        configure?.Invoke(Settings);
        var simulated = PlatformServices.CreateSimulated(Test.World, Settings, inMemory: true,
            wallClock: new ManualWallClock(SimulatedPlatform.Noon));
        Remote = new ScriptedRemoteConfig();
        Services = PlatformServices.Install(Test.World, With(simulated, Remote));
        NetConfigsSO.Use(adsSettings ?? BuiltIn());
        AdsDebugMode.OverlayCreated = false;
        AdsDebugReport.Clear();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public PlatformSettings Settings { get; }
    public PlatformServices Services { get; }
    public ScriptedRemoteConfig Remote { get; }
    public SimulatedAttribution Attribution => (SimulatedAttribution)Services.Attribution;
    public SimulatedAppService App => (SimulatedAppService)Services.App;
    public IReadOnlyList<AnalyticsEvent> Events => Services.Analytics.Events;

    /// <summary>The library's settings used by the tests: small built-in documents that are easy to tell apart.</summary>
    public static NetConfigsSO BuiltIn() => new()
    {
        dataNetworkAndroid = "{\"typeMediation\":0,\"maxInforIns\":{\"idFA\":\"builtin-fa\"}}",
        adsConfigsAndroid = "{\"isEnableInterstitial\":true,\"minTimeInterstitialShow\":11,\"interstitial\":[{\"pos\":\"builtin\"}]}",
        customConfigsAndroid = "{\"builtin\":true}",
    };

    public SceneObject Library { get; private set; } = null!;
    public FakeMediation Mediation { get; private set; } = null!;
    public AdsManager Manager => Library.GetComponent<AdsManager>()!;

    /// <summary>Builds the library with a scripted mediation level.</summary>
    public AdsFixture Start()
    {
        Library = AdsLibraryRig.Create(World, root => Mediation = root.AddComponent<FakeMediation>());
        return this;
    }

    /// <summary>For a library built by the test itself.</summary>
    public void SetLibrary(SceneObject root) => Library = root;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Runs the work inside one frame (that frame is stepped here).</summary>
    public void InFrame(Action work)
    {
        var runner = World.FindObjectOfType<FrameRunner>() ?? new SceneObject("Frame runner", World).AddComponent<FrameRunner>();
        runner.InFrame(work);
        Test.Step();
    }
    public void RunFor(float seconds) => Test.RunFor(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Test.StepUntil(condition, maxFrames);

    public IEnumerable<AnalyticsEvent> EventsNamed(string name) => Events.Where(e => e.Name == name);

    public void Dispose()
    {
        Test.Dispose();
        NetConfigsSO.Use(null);
        AdsDebugMode.OverlayCreated = false;
        AdsDebugMode.BuildIsDebug = static () => Application.IsDebugBuild;
        AdsDebugReport.Clear();
        Log.Dispose();
    }

    private static PlatformServices With(PlatformServices s, IRemoteConfig remote) => new()
    {
        Settings = s.Settings,
        App = s.App,
        Analytics = s.Analytics,
        RemoteConfig = remote,
        Max = s.Max,
        Admob = s.Admob,
        Attribution = s.Attribution,
        Notifications = s.Notifications,
        Rating = s.Rating,
        Browser = s.Browser,
        Lifecycle = s.Lifecycle,
        WallClock = s.WallClock,
        Overlay = s.Overlay,
        Surfaces = s.Surfaces,
        Scheduler = s.Scheduler,
        Dispatcher = s.Dispatcher,
        Fill = s.Fill,
    };
}

/// <summary>A remote configuration whose fetch ends the way the test says, answering in the next frame.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();

    /// <summary>What the server holds; what a successful fetch brings.</summary>
    public Dictionary<string, string> Server { get; } = new();

    public FetchTaskOutcome TaskOutcome { get; set; } = FetchTaskOutcome.Completed;
    public FetchInfo Outcome { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, new DateTime(2026, 12, 23, 12, 0, 0));
    public int Fetches { get; private set; }
    public IReadOnlyDictionary<string, string> Defaults => _defaults;

    private readonly List<Action> _pending = new();

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action? done = null)
    {
        foreach (var (k, v) in defaults) _defaults[k] = v?.ToString() ?? "";
        done?.Invoke();
    }

    public void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> done)
    {
        Fetches++;
        Info = Outcome;
        done(TaskOutcome);
    }

    public void Activate(Action<bool>? done = null)
    {
        if (Info.LastFetchStatus == LastFetchStatus.Success) _active = new Dictionary<string, string>(Server);
        done?.Invoke(true);
    }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public RemoteValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var v)) return new RemoteValue(v, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var d)) return new RemoteValue(d, ValueSource.DefaultValue);
        return new RemoteValue("", ValueSource.StaticValue);
    }

    public IReadOnlyCollection<string> Keys => _defaults.Keys.Union(_active.Keys).ToArray();
}

/// <summary>A mediation level that records what it was asked and answers readiness as scripted.</summary>
public sealed class FakeMediation : AdsCore
{
    public bool FaReady, RewardedReady, OpenAppReady;
    public int Inits, ForceAdsShown, RewardedShown, OpenAppShown, BannersShown, BannersHidden;
    public AdsManager.NetworkInfor? Network;

    public override void Init(AdsManager.NetworkInfor netInfor)
    {
        Inits++;
        Network = netInfor;
    }

    public override void ShowForceAds() => ForceAdsShown++;
    public override bool IsFAReady() => FaReady;
    public override void ShowRewarded() => RewardedShown++;
    public override bool IsRewardedReady() => RewardedReady;
    public override void ShowBanner() => BannersShown++;
    public override void HiddenBanner() => BannersHidden++;
    public override void DestroyBanner() { }
    public override bool IsOpenAppReady() => OpenAppReady;
    public override void ShowOpenApp() => OpenAppShown++;
}
