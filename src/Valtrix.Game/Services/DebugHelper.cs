using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.Services;

/// <summary>The colour debug log the services write through.</summary>
public static class DebugHelper
{
    public static void Log(string message, string colour)
    {
        // Release builds switch the log off: then the coloured text is not even built.
        if (DebugLog.Enabled) DebugLog.Log(DebugLog.Colorize(message, colour));
    }
    public static void Log(string message) => DebugLog.Log(message);
    public static void LogError(string message) => Log(message, "red");
    public static void LogWarning(string message) => Log(message, "yellow");
    public static void LogSuccess(string message) => Log(message, "green");
    public static void LogFirebaseEvent(string message) => Log(message, "#66ffaa");
}
