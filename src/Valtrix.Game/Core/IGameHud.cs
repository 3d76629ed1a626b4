namespace Valtrix.Game.Core;

/// <summary>
/// The widgets <see cref="GameManager"/> writes to. The scene binds them to its canvas; the game
/// manager pushes a value only when it changed, so a steady HUD costs nothing per frame.
/// </summary>
public interface IGameHud
{
    void SetHealthFill(float fill);
    void SetMoneyText(string text);
    void SetWantedFill(float fill);
    void SetHoldPrompt(string caption, float fill);
    void SetHoldFill(float fill);
    void SetQuestion(string title, string content);
    void SetQualityText(string text);
    void SetDisplayModeText(string text);
    void SetResolutionOptions(IReadOnlyList<string> options, int shown);
    void SetAimSpeed(float value);
    void SetRenderScale(float value);
}

/// <summary>The screen settings the pause menu changes; the window host provides them.</summary>
public interface IDisplaySettings
{
    IReadOnlyList<string> QualityNames { get; }
    void SetQualityLevel(int index, bool applyExpensiveChanges);

    /// <summary>The 3D pass's share of the window; the quality level's own until the player picks one.</summary>
    float RenderScale { get; set; }

    /// <summary>True when this run's command line chose the quality level or the render scale: stored choices leave it alone.</summary>
    bool QualityChosenAtLaunch { get; }
    bool RenderScaleChosenAtLaunch { get; }
    bool FullScreen { get; set; }
    IReadOnlyList<(int Width, int Height)> Resolutions { get; }

    /// <summary>The window's size now.</summary>
    (int Width, int Height) Size { get; }
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Writes the next drawn frame to a PNG at a multiple of the window size.</summary>
    void CaptureScreenshot(string path, int superSize);
}
