using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>The gun store's menu: opens at the counter, closes with Cancel (Esc) or Back.</summary>
public sealed class StoreMenuHandler : Behaviour
{
    /// <summary>
    /// After the menu closes the player still stands at the counter; turning to walk away can take
    /// the body out of the trigger and back in, which must not open the menu again at once.
    /// </summary>
    public const float ReopenAfterSeconds = 1f;

    public SceneObject? menuRootObj;
    public Button? backButton;

    private float _closedAt = float.NegativeInfinity;

    protected override void OnCreate()
    {
        if (backButton != null) backButton.Clicked += OnBackClick;
    }

    protected override void OnUpdate()
    {
        if (menuRootObj == null || !menuRootObj.ActiveSelf || GameManager.paused) return;
        if (CoreInput.Current.GetButtonDown(CoreInputNames.Cancel)) OnBackClick();
    }

    public void OnBackClick()
    {
        if (menuRootObj != null && menuRootObj.ActiveSelf) _closedAt = Time.Now;
        GameManager.lockControls = false;
        UiFocus.ShowCursor(true);
        menuRootObj?.SetActive(false);
    }

    /// <summary>The counter: stepping up to it opens the menu.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar || menuRootObj == null || menuRootObj.ActiveSelf) return;
        if (Time.Now - _closedAt < ReopenAfterSeconds) return;
        menuRootObj.SetActive(true);
        GameManager.lockControls = true;
        UiFocus.ShowCursor(true);
    }
}
