/*
 * Carries the menu's display choices into the world's own quality, screen and capture settings,
 * which it looks up again on each call. Only the quality names and one reused list are kept here.
 * GameManager reads the present state through it at scene start, applies stored choices, then
 * writes through it as the player changes settings.
 */
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core.Hud;

/// <summary>The pause menu's screen settings over the engine's quality, screen and capture settings.</summary>
public sealed class EngineDisplaySettings : IDisplaySettings
{
    private readonly World _world;
    private readonly string[] _qualityNames;
    private readonly List<(int, int)> _resolutions = new();

    public EngineDisplaySettings(World world)
    {
        _world = world;
        _qualityNames = QualitySettings.Of(world).Names;
    }

    public IReadOnlyList<string> QualityNames => _qualityNames;

    public void SetQualityLevel(int index, bool applyExpensiveChanges) => QualitySettings.Of(_world).SetLevel(index);

    public float RenderScale
    {
        get => QualitySettings.Of(_world).RenderScale;
        set => QualitySettings.Of(_world).RenderScale = value;
    }

    public bool QualityChosenAtLaunch => QualitySettings.Of(_world).LevelChosenAtLaunch;
    public bool RenderScaleChosenAtLaunch => QualitySettings.Of(_world).RenderScaleChosenAtLaunch;

    public bool FullScreen
    {
        // A change the host has not carried out yet counts as made.
        get => ScreenSettings.Of(_world).PendingFullScreen ?? ScreenSettings.Of(_world).FullScreen;
        set => ScreenSettings.Of(_world).SetFullScreen(value);
    }

    /// <summary>
    /// Each read clears and refills the same list, so a result kept by the caller changes with the
    /// next read; GameManager.AddResolutions copies it with ToArray.
    /// </summary>
    public IReadOnlyList<(int Width, int Height)> Resolutions
    {
        get
        {
            _resolutions.Clear();
            foreach (var r in ScreenSettings.Of(_world).Resolutions) _resolutions.Add((r.Width, r.Height));
            return _resolutions;
        }
    }

    public (int Width, int Height) Size
    {
        get
        {
            // The requested size lets AddResolutions pick the right entry straight after
            // ApplyStoredDisplayChoices has asked for a new one.
            var r = ScreenSettings.Of(_world).RequestedSize;
            return (r.Width, r.Height);
        }
    }

    public void SetResolution(int width, int height, bool fullScreen) => ScreenSettings.Of(_world).SetResolution(width, height, fullScreen);

    /// <summary>
    /// Only queues the capture, which is why GameManager.ScreenshotRoutine keeps the main UI hidden
    /// for half a second afterwards.
    /// </summary>
    public void CaptureScreenshot(string path, int superSize) => CaptureQueue.Of(_world).Pending.Add(new CaptureRequest(path, superSize));
}
