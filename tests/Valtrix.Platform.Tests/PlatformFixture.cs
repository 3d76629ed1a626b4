using Valtrix.Engine.Loop;
using Valtrix.Platform;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.TestKit.StandIns;

namespace Valtrix.Platform.Tests;

/// <summary>A headless world with in-memory stand-ins on the manual clock.</summary>
public sealed class PlatformFixture : IDisposable
{
    public PlatformFixture(Action<PlatformSettings>? configure = null, float frameDelta = 0.1f, DateTime? now = null)
    {
        Test = new TestWorld(frameDelta);
        Settings = SimulatedPlatform.QuickAdSettings();
        // The caller's changes go in before Install, so the services are created from the adjusted
        // settings.
        configure?.Invoke(Settings);
        WallClock = new ManualWallClock(now ?? SimulatedPlatform.Noon);
        Services = SimulatedPlatform.Install(Test.World, Settings, WallClock);
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public PlatformSettings Settings { get; }
    public ManualWallClock WallClock { get; }
    public PlatformServices Services { get; }
    public SimulatedMaxNetwork Max => (SimulatedMaxNetwork)Services.Max;
    public SimulatedAdmobNetwork Admob => (SimulatedAdmobNetwork)Services.Admob;
    public AdFill Fill => Services.Fill!;

    public void RunFor(float seconds) => Test.RunFor(seconds);

    public void Dispose() => Test.Dispose();
}
