using Valtrix.Engine.Core;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>
/// The daily list's window over the city: the HUD button opens and shuts it, Close or Esc shuts
/// it, and the player stands still while it shows. A pause (the pause button) shuts it too: the
/// pause menu takes its place, and its resume frees the controls, so a list left open would cover
/// the view of a player walking about. So does death: the list lies over the game-over screen and
/// would hide its buttons.
/// </summary>
public sealed class DailyMissionWindow : Behaviour, IMenuWindow
{
    public bool IsOpen => Object.ActiveSelf;

    public void CloseByCancel() => Show(false);

    public void Toggle() => Show(!IsOpen);

    public void Show(bool show)
    {
        if (show && GameManager.Health <= 0f) return;
        Object.SetActive(show);
        GameManager.lockControls = show;
        if (show) MenuWindows.Opened(this);
        else MenuWindows.Closed(this);
    }

    protected override void OnUpdate()
    {
        if (GameManager.paused || GameManager.Health <= 0f) Show(false);
    }
}
