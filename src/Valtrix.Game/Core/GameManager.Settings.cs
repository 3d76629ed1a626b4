using System.Collections;
using System.Globalization;
using Valtrix.Engine;

namespace Valtrix.Game.Core;

// The pause menu's settings, the about link and screenshots.
public sealed partial class GameManager
{
    public const string WindowedText = "WINDOWED";
    public const string FullScreenText = "FULLSCREEN";
    public const string ScreenshotFolder = "Screenshots";

    /// <summary>The window host's screen settings; null when headless.</summary>
    public static IDisplaySettings? Display { get; set; }

    /// <summary>Opens a link in the browser; the platform fills it and refuses anything but web links.</summary>
    public static Action<string>? OpenLink { get; set; }

    [NonSerialized] private readonly List<string> _resolutionNames = new();

    public void SetAimspeed(float value)
    {
        aimSpeed = value;
    }

    public void SetQuality()
    {
        var names = Display?.QualityNames;
        if (names == null || names.Count == 0) return;
        setQuality = setQuality + 1 >= names.Count || setQuality < 0 ? 0 : setQuality + 1;
        Display!.SetQualityLevel(setQuality, applyExpensiveChanges: true);
        hud?.SetQualityText(names[setQuality]);
    }

    public void SetDisplayMode()
    {
        if (setDisplay <= 0)
        {
            setDisplay = 1;
            hud?.SetDisplayModeText(WindowedText);
            if (Display != null) Display.FullScreen = false;
        }
        else
        {
            setDisplay = 0;
            hud?.SetDisplayModeText(FullScreenText);
            if (Display != null) Display.FullScreen = true;
        }
    }

    public void AddResolutions()
    {
        _resolutionNames.Clear();
        resolutions = Display?.Resolutions.ToArray() ?? Array.Empty<(int, int)>();
        foreach (var (w, h) in resolutions)
            _resolutionNames.Add(w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        hud?.SetResolutionOptions(_resolutionNames, 0);
    }

    public void SetResolution(int index)
    {
        if (Display == null || index < 0 || index >= resolutions.Length) return;
        var (w, h) = resolutions[index];
        Display.SetResolution(w, h, Display.FullScreen);
    }

    public void OpenUrl(string link)
    {
        if (OpenLink == null) DebugLog.LogWarning("OpenUrl: no browser on this platform.");
        else OpenLink(link);
    }

    public void TakeScreenshot() => StartRoutine(ScreenshotRoutine());

    /// <summary>"Valtrix_" + local date and time + ".png".</summary>
    public static string ScreenshotFileName(DateTime localTime)
        => "Valtrix_" + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";

    private IEnumerator ScreenshotRoutine()
    {
        mainUi?.SetActive(false);
        if (Display != null)
        {
            // Into the game's own data folder: the working directory may not be writable.
            string folder = DataPaths.File(ScreenshotFolder);
            Directory.CreateDirectory(folder);
            Display.CaptureScreenshot(Path.Combine(folder, ScreenshotFileName(DateTime.Now)), 2);
        }
        yield return new WaitForSecondsRealtime(0.5f);
        mainUi?.SetActive(true);
    }
}
