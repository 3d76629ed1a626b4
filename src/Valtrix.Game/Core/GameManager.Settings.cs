using System.Collections;
using System.Globalization;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Platform;
using Valtrix.Platform.Store;

namespace Valtrix.Game.Core;

// The pause menu's settings, the about link and screenshots.
public sealed partial class GameManager
{
    public const string WindowedText = "WINDOWED";
    public const string FullScreenText = "FULLSCREEN";
    public const string ScreenshotFolder = "Screenshots";

    /// <summary>The screen settings the menu changes; null in scenes without a screen.</summary>
    public IDisplaySettings? display;

    /// <summary>Opens the about page's links; the platform's browser (which refuses anything but web links) when unset.</summary>
    public IBrowser? browser;

    [NonSerialized] private readonly List<string> _resolutionNames = new();

    public void SetAimspeed(float value)
    {
        aimSpeed = value;
    }

    public void SetQuality()
    {
        var names = display?.QualityNames;
        if (names == null || names.Count == 0) return;
        setQuality = setQuality + 1 >= names.Count || setQuality < 0 ? 0 : setQuality + 1;
        display!.SetQualityLevel(setQuality, applyExpensiveChanges: true);
        hud?.SetQualityText(names[setQuality]);
        // Until the player picks a render scale the level brings its own: the slider follows it.
        hud?.SetRenderScale(display.RenderScale);
        Preferences.SetInt(SceneContract.PreferenceKeys.Quality, setQuality);
    }

    /// <summary>The settings slider's render scale: applied at once and kept for the next run.</summary>
    public void SetRenderScale(float value)
    {
        if (display == null) return;
        display.RenderScale = value;
        Preferences.SetFloat(SceneContract.PreferenceKeys.RenderScale, display.RenderScale);
    }

    /// <summary>
    /// Puts back the display choices the player made in an earlier run; the defaults stand for
    /// whatever was never chosen. A stored size that no longer fits the monitor is skipped.
    /// </summary>
    private void ApplyStoredDisplayChoices()
    {
        if (display == null) return;
        var names = display.QualityNames;
        if (Preferences.HasKey(SceneContract.PreferenceKeys.Quality) && names.Count > 0 && !display.QualityChosenAtLaunch)
        {
            setQuality = Math.Clamp(Preferences.GetInt(SceneContract.PreferenceKeys.Quality), 0, names.Count - 1);
            display.SetQualityLevel(setQuality, applyExpensiveChanges: true);
            hud?.SetQualityText(names[setQuality]);
        }
        // Read back through the display, which keeps a bad stored number within range.
        if (Preferences.HasKey(SceneContract.PreferenceKeys.RenderScale) && !display.RenderScaleChosenAtLaunch)
            display.RenderScale = Preferences.GetFloat(SceneContract.PreferenceKeys.RenderScale, display.RenderScale);
        hud?.SetRenderScale(display.RenderScale);
        bool full = display.FullScreen;
        if (Preferences.HasKey(SceneContract.PreferenceKeys.FullScreen))
            full = Preferences.GetInt(SceneContract.PreferenceKeys.FullScreen) != 0;
        var size = (Preferences.GetInt(SceneContract.PreferenceKeys.ResolutionWidth), Preferences.GetInt(SceneContract.PreferenceKeys.ResolutionHeight));
        bool sizeKnown = false;
        foreach (var r in display.Resolutions) sizeKnown |= r == size;
        if (sizeKnown && (size != display.Size || full != display.FullScreen)) display.SetResolution(size.Item1, size.Item2, full);
        else if (full != display.FullScreen) display.FullScreen = full;
    }

    public void SetDisplayMode()
    {
        if (setDisplay <= 0)
        {
            setDisplay = 1;
            hud?.SetDisplayModeText(WindowedText);
            if (display != null) display.FullScreen = false;
        }
        else
        {
            setDisplay = 0;
            hud?.SetDisplayModeText(FullScreenText);
            if (display != null) display.FullScreen = true;
        }
        Preferences.SetInt(SceneContract.PreferenceKeys.FullScreen, setDisplay <= 0 ? 1 : 0);
    }

    public void AddResolutions()
    {
        _resolutionNames.Clear();
        resolutions = display?.Resolutions.ToArray() ?? Array.Empty<(int, int)>();
        foreach (var (w, h) in resolutions)
            _resolutionNames.Add(w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        // The choice shows the window's own size; a size off the list shows the first entry.
        int shown = display == null ? 0 : Math.Max(0, Array.IndexOf(resolutions, display.Size));
        hud?.SetResolutionOptions(_resolutionNames, shown);
    }

    public void SetResolution(int index)
    {
        if (display == null || index < 0 || index >= resolutions.Length) return;
        var (w, h) = resolutions[index];
        display.SetResolution(w, h, display.FullScreen);
        Preferences.SetInt(SceneContract.PreferenceKeys.ResolutionWidth, w);
        Preferences.SetInt(SceneContract.PreferenceKeys.ResolutionHeight, h);
    }

    public void OpenUrl(string link)
    {
        browser ??= PlatformServices.For(Object.World).Browser;
        browser.OpenUrl(link);
    }

    public void TakeScreenshot() => StartRoutine(ScreenshotRoutine());

    /// <summary>"Valtrix_" + local date and time + ".png"; a second capture in the same second gets "_2", then "_3" ...</summary>
    public static string ScreenshotFileName(DateTime localTime, int sameSecond = 1)
        => "Valtrix_" + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture)
           + (sameSecond > 1 ? "_" + sameSecond.ToString(CultureInfo.InvariantCulture) : "") + ".png";

    // Captures are written when the frame is drawn, so a name handed out this second may not be
    // on disk yet: remember them until the second changes.
    private static readonly HashSet<string> _namesThisSecond = new();
    private static DateTime _nameSecond;

    /// <summary>
    /// The file for a capture taken now, in the game's own data folder (the working directory may
    /// not be writable); null, with a warning, when that folder cannot be made.
    /// </summary>
    public static string? NewScreenshotPath() => NewScreenshotPath(DateTime.Now);

    public static string? NewScreenshotPath(DateTime localTime)
    {
        string folder = DataPaths.File(ScreenshotFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning("Screenshot not saved: " + ex.Message);
            return null;
        }
        var second = localTime.AddTicks(-(localTime.Ticks % TimeSpan.TicksPerSecond));
        if (second != _nameSecond)
        {
            _nameSecond = second;
            _namesThisSecond.Clear();
        }
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, ScreenshotFileName(localTime, n));
            if (!File.Exists(path) && _namesThisSecond.Add(path)) return path;
        }
    }

    private IEnumerator ScreenshotRoutine()
    {
        mainUi?.SetActive(false);
        if (display != null && NewScreenshotPath() is { } path) display.CaptureScreenshot(path, 2);
        yield return new WaitForSecondsRealtime(0.5f);
        mainUi?.SetActive(true);
    }
}
