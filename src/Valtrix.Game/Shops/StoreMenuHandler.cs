using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>A shop's menu (guns, clothes): opens at the counter, closes with Cancel (Esc) or Back.</summary>
public sealed class StoreMenuHandler : Behaviour, IMenuWindow
{
    public SceneObject? menuRootObj;
    public Button? backButton;

    // After the menu closes the player still stands at the counter: that is no new visit.
    private RevisitGuard _visit;

    protected override void OnCreate()
    {
        if (backButton != null) backButton.Clicked += OnBackClick;
    }

    protected override void OnUpdate()
    {
        if (_visit.Armed) _visit.Track();
    }

    public bool IsOpen => menuRootObj != null && menuRootObj.ActiveSelf;

    /// <summary>Esc, read by the game manager with the other windows (so the same press does not also pause).</summary>
    public void CloseByCancel() => OnBackClick();

    public void OnBackClick()
    {
        GameManager.lockControls = false;
        UiFocus.ShowCursor(true);
        menuRootObj?.SetActive(false);
        MenuWindows.Closed(this);
    }

    /// <summary>The counter: stepping up to it opens the menu.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar || menuRootObj == null || menuRootObj.ActiveSelf) return;
        var player = other.Transform.Root;
        if (_visit.Holds(player)) return;
        _visit.Arm(player);
        menuRootObj.SetActive(true);
        GameManager.lockControls = true;
        UiFocus.ShowCursor(true);
        MenuWindows.Opened(this);
    }
}
