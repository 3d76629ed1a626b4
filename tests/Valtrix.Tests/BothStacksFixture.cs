/*
 * Sets up one headless world in which the game's ad facade and the ads library use the same
 * simulated services, with a remote document chosen by the test. Both stacks keep static state
 * that outlives a world, so it is reset before the world is built and again after it is cleared. A
 * test adds its own components, moves time with Step or RunFor and reads logged analytics by name
 * through Events.
 */
using System.Text.Json;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Surfaces;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.TestKit.StandIns;
using Xunit;

namespace Valtrix.Tests;

/// <summary>A headless world with in-memory stand-ins shared by the game's facade and the ads library.</summary>
public sealed class BothStacksFixture : IDisposable
{
    /// <summary>
    /// Read before the constructor body runs, so Dispose can put back the log switch whatever a
    /// test does to it.
    /// </summary>
    private readonly bool _logWas = DebugLog.Enabled;

    public BothStacksFixture(string serverDocument)
    {
        ResetStatics();
        Test = new TestWorld(0.05f);
        var settings = SimulatedPlatform.QuickAdSettings();
        settings.App.CheckDelay = 0.1;
        settings.RemoteConfig.FetchDelay = 0.5;
        Services = SimulatedPlatform.Install(Test.World, settings, new ManualWallClock(SimulatedPlatform.Noon));
        ((SimulatedRemoteConfig)Services.RemoteConfig).ServerDocument = () => serverDocument;
    }

    public TestWorld Test { get; }
    public PlatformServices Services { get; }
    public Valtrix.Engine.Loop.World World => Test.World;

    public void Step(int frames = 1) => Test.Step(frames);
    public void RunFor(float seconds) => Test.RunFor(seconds);
    public IReadOnlyList<AnalyticsEvent> Events(string name) => Services.Analytics.Events.Where(e => e.Name == name).ToList();

    private static void ResetStatics()
    {
        AdManager.ResetStatics();
        RemoteConfigControl.ResetStatics();
        Valtrix.Game.Services.Notifications.NotificationControl.ResetStatics();
        NetConfigsSO.Use(null);
    }

    public void Dispose()
    {
        // The world is cleared first, so anything its components write to the statics while being
        // torn down is wiped by the reset that follows.
        Test.Dispose();
        ResetStatics();
        DebugLog.Enabled = _logWas;
    }
}
