using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;
using Valtrix.Platform.Ads.Surfaces;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.App;
using Valtrix.Platform.Attribution;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Notifications;
using Valtrix.Platform.RemoteConfig;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.Platform.Store;

namespace Valtrix.Platform;

/// <summary>
/// The phone services of one world. The game and the in-house ads library reach them through
/// <see cref="Current"/>; a test installs its own (scripted) set with <see cref="Install"/>.
/// </summary>
public sealed class PlatformServices
{
    public required PlatformSettings Settings { get; init; }
    public required IAppService App { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IRemoteConfig RemoteConfig { get; init; }
    public required IMaxNetwork Max { get; init; }
    public required IAdmobNetwork Admob { get; init; }
    public required IAttribution Attribution { get; init; }
    public required ILocalNotifications Notifications { get; init; }
    public required IRatingService Rating { get; init; }
    public required IBrowser Browser { get; init; }
    public required IAppLifecycle Lifecycle { get; init; }
    public required IWallClock WallClock { get; init; }
    public required FullScreenAdOverlay Overlay { get; init; }
    public required AdSurfaces Surfaces { get; init; }
    public required SimulationScheduler Scheduler { get; init; }
    public required CallbackDispatcher Dispatcher { get; init; }

    /// <summary>The services of the current world, made with the default stand-ins on first use.</summary>
    public static PlatformServices Current => For(World.Current);

    /// <summary>
    /// A world whose preferences live only in memory (a test world) gets stand-ins that write no
    /// files either, so a test that forgot to install its own never touches the player's folder.
    /// </summary>
    public static PlatformServices For(World world) =>
        world.FindFeature<PlatformServices>()
        ?? Install(world, CreateSimulated(world, PlatformSettings.Load(), inMemory: world.Preferences.FilePath == null));

    /// <summary>Makes these the world's services and hooks their scheduler into its frame.</summary>
    public static PlatformServices Install(World world, PlatformServices services)
    {
        var old = world.FindFeature<PlatformServices>();
        if (old != null) world.Services.Remove(old.Scheduler);
        world.SetFeature(services);
        if (!world.Services.Contains(services.Scheduler)) world.Services.Add(services.Scheduler);
        return services;
    }

    /// <summary>
    /// The simulated set. Files go to the user data folder unless <paramref name="dataFolder"/> names
    /// another; <paramref name="inMemory"/> writes no files at all (tests).
    /// </summary>
    public static PlatformServices CreateSimulated(World world, PlatformSettings settings, string? dataFolder = null, bool inMemory = false, IWallClock? wallClock = null)
    {
        var defaults = new PlatformSettings();
        string? PathOf(string name, string fallback)
        {
            if (inMemory) return null;
            name = PlainFileName(name, fallback);
            return dataFolder != null ? System.IO.Path.Combine(dataFolder, name) : DataPaths.File(name);
        }

        Func<double> now = () => world.Time.RealtimeSinceStartup;
        var scheduler = new SimulationScheduler(now);
        var dispatcher = new CallbackDispatcher(settings.CallbackThread);
        var lifecycle = new WorldLifecycle(world);
        var overlay = new FullScreenAdOverlay(now, lifecycle);
        scheduler.AddTicker(overlay.Tick);
        var surfaces = new AdSurfaces();
        var fill = new AdFill(settings.Ads);
        var clock = wallClock ?? new SystemWallClock();
        var log = new JsonLinesFile(PathOf(settings.AppLogFile, defaults.AppLogFile));
        var remotePath = PathOf(settings.RemoteConfigFile, defaults.RemoteConfigFile);
        var remote = new SimulatedRemoteConfig(scheduler, dispatcher, clock, () =>
            remotePath != null && File.Exists(remotePath) ? File.ReadAllText(remotePath) : PlatformSettings.ReadResource(PlatformSettings.DefaultRemoteDocumentResource))
        {
            DefaultOutcome = ParseOutcome(settings.RemoteConfig.FetchOutcome),
            FetchDelay = settings.RemoteConfig.FetchDelay,
            ThrottleSeconds = settings.RemoteConfig.ThrottleSeconds,
        };
        return new PlatformServices
        {
            Settings = settings,
            App = new SimulatedAppService(scheduler, dispatcher, settings.App.DependencyStatus, settings.App.CheckDelay),
            Analytics = new JsonLinesAnalytics(PathOf(settings.AnalyticsFile, defaults.AnalyticsFile), now),
            RemoteConfig = remote,
            Max = new SimulatedMaxNetwork(scheduler, dispatcher, fill, overlay, surfaces),
            Admob = new SimulatedAdmobNetwork(scheduler, dispatcher, fill, overlay, surfaces),
            Attribution = new SimulatedAttribution(scheduler, dispatcher, log, settings.Attribution),
            Notifications = new OutboxNotifications(PathOf(settings.NotificationOutbox, defaults.NotificationOutbox), scheduler, settings.Notifications.GrantPermission),
            Rating = new LoggingRatingService(log),
            Browser = new SafeBrowser(log),
            Lifecycle = lifecycle,
            WallClock = clock,
            Overlay = overlay,
            Surfaces = surfaces,
            Scheduler = scheduler,
            Dispatcher = dispatcher,
            Fill = fill,
        };
    }

    /// <summary>
    /// The stand-ins' files live in the data folder: a name from the settings that is rooted, climbs
    /// out or names a folder is replaced by the default name, with one warning.
    /// </summary>
    private static string PlainFileName(string? name, string fallback)
    {
        if (!string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && System.IO.Path.GetFileName(name) == name
            && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0)
            return name;
        DebugLog.LogWarning("The settings name the file \"" + name + "\", which is not a plain file name in the data folder; using \"" + fallback + "\"");
        return fallback;
    }

    /// <summary>The simulated networks' fill and price tables (null for non-simulated sets).</summary>
    public AdFill? Fill { get; init; }

    public static FetchScript ParseOutcome(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "failure" or "error" => FetchScript.Failure,
        "throttled" => FetchScript.Throttled,
        "pending" => FetchScript.Pending,
        "faulted" => FetchScript.Faulted,
        "canceled" or "cancelled" => FetchScript.Canceled,
        _ => FetchScript.Success,
    };
}
