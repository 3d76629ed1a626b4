using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Game.Core;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>The title screen: start shows the loading panel (which then loads the city), quit ends the game.</summary>
public sealed class MenuManager : Behaviour
{
    public SceneObject? panelMain;
    public SceneObject? panelLoading;
    public ITextView? txtVersion;
    /// <summary>The button selected first, so Enter or a gamepad starts at once.</summary>
    public SceneObject? firstSelected;

    /// <summary>Scripted runs (a frame count, a benchmark) go straight to loading.</summary>
    public bool skipTitle;

    public const string VersionPrefix = "v";

    protected override void OnStart()
    {
        if (txtVersion != null) txtVersion.Text = VersionPrefix + Application.Version;
        if (skipTitle) StartGame();
        else
        {
            UiFocus.ShowCursor(true);
            UiFocus.Select(firstSelected);
        }
    }

    public void StartGame()
    {
        panelMain?.SetActive(false);
        panelLoading?.SetActive(true);
    }

    public void QuitGame() => Application.Quit();
}
