using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Core.Triggers;

/// <summary>A zone that opens a panel while the player stands in it on foot.</summary>
public sealed class TriggerActivator : Behaviour
{
    [NonSerialized] public bool triggered;
    public SceneObject? innerObj;
    public SceneObject? showObj;
    public bool showCursor;

    [NonSerialized] private bool _lockedControls;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar || triggered) return;
        triggered = true;
        innerObj?.SetActive(false);
        if (showCursor)
        {
            UiFocus.ShowCursor(true);
            GameManager.lockControls = true;
            _lockedControls = true;
        }
        showObj?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || !triggered) return;
        triggered = false;
        innerObj?.SetActive(true);
        showObj?.SetActive(false);
        // Only undo our own lock: a shop or a fade may hold the controls for its own reasons.
        if (_lockedControls)
        {
            GameManager.lockControls = false;
            _lockedControls = false;
        }
    }
}
