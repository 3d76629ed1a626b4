using Valtrix.Engine.Loop;
using Valtrix.Platform;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Settings;

namespace Valtrix.TestKit.StandIns;

/// <summary>The stand-ins' settings and install shared by the fixtures that run the simulated services.</summary>
public static class SimulatedPlatform
{
    /// <summary>The wall-clock moment the fixtures start at unless a test picks another.</summary>
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>The built-in settings, with no settings file read.</summary>
    public static PlatformSettings BuiltInSettings() => PlatformSettings.Load(overridePath: "/nonexistent/settings.json");

    /// <summary>
    /// Built-in settings with quick, certain ads: the networks are up after half a second and every
    /// unit fills in one second at an eCPM of 4 unless a test gives it a profile of its own.
    /// </summary>
    public static PlatformSettings QuickAdSettings()
    {
        var s = BuiltInSettings();
        s.Ads.InitDelay = 0.5;
        s.Ads.DefaultProfile = new UnitProfile { FillRate = 1, LoadDelay = 1, Ecpm = 4, NetworkName = "AppLovin" };
        s.Ads.Profiles.Clear();
        return s;
    }

    /// <summary>Installs in-memory stand-ins on the world, read by the given wall clock.</summary>
    public static PlatformServices Install(World world, PlatformSettings settings, IWallClock wallClock) =>
        PlatformServices.Install(world, PlatformServices.CreateSimulated(world, settings, inMemory: true, wallClock: wallClock));
}
