using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Hosting;

/// <summary>Application-wide switches: quit, pause state, frame-rate target, build flavour.</summary>
public static class Application
{
    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.QuitRequested = true;
    }

    /// <summary>True while the current world's app is in the background (a full-screen ad is over it).</summary>
    public static bool IsPaused => World.HasCurrent && World.Current.IsPaused;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    public const string ProductName = "Valtrix";
    public const string Version = "0.1.0";
}
