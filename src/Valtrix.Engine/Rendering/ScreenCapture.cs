using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// A picture of the next drawn frame, written as a PNG by the window host. The player's photos
/// leave out the overlays kept out of photos (ads); a whole-screen capture (the host's
/// --screenshot) shows everything on screen.
/// </summary>
public sealed record CaptureRequest(string Path, int SuperSize, bool WholeScreen = false);

public sealed class CaptureQueue
{
    public List<CaptureRequest> Pending { get; } = new();
    public static CaptureQueue Of(World world) => world.Feature<CaptureQueue>();
}

public static class ScreenCapture
{
    /// <summary>Saves the next frame; superSize multiplies the window size (1 to 4).</summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.", nameof(path));
        CaptureQueue.Of(World.Current).Pending.Add(new CaptureRequest(path, Math.Clamp(superSize, 1, 4)));
    }

    /// <summary>A file name from the date and time, as the game names its photos.</summary>
    public static string TimestampedName(DateTime when) => $"Screenshot_{when:yyyy-MM-dd_HH-mm-ss}.png";
}
