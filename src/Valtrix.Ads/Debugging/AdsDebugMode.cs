using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;

namespace Valtrix.Ads.Debugging;

/// <summary>
/// The library's debug mode: a debug build in which the debug overlay exists. Everything the
/// overlay can switch (bypass toggles, source override) is inert outside it.
/// </summary>
public static class AdsDebugMode
{
    // Tests pretend to be a release build through this; the game never touches it.
    internal static Func<bool> BuildIsDebug = static () => Application.IsDebugBuild;

    public static bool IsDebugBuild => BuildIsDebug();

    private static bool _overlayCreated;

    /// <summary>Set by the debug overlay when it is created, cleared when it goes.</summary>
    public static bool OverlayCreated
    {
        get => _overlayCreated;
        set
        {
            _overlayCreated = value;
            // The manager sets the process-wide log at its start; an overlay made later must not find it off.
            if (AdsManager.Ins != null && IsOn) DebugLog.Enabled = true;
        }
    }

    public static bool IsOn => IsDebugBuild && OverlayCreated;
}
