using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Core.Triggers;

/// <summary>Shows an interior while the player is in it and marks the player as indoors.</summary>
public sealed class InterriorTrigger : Behaviour
{
    public SceneObject? objectToShowHide;
    public bool setInHouse = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (objectToShowHide == null || !other.CompareTag(SceneContract.GameTags.Player)) return;
        objectToShowHide.SetActive(true);
        if (setInHouse) GameManager.inHouse = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (objectToShowHide == null || !other.CompareTag(SceneContract.GameTags.Player)) return;
        objectToShowHide.SetActive(false);
        // Only the triggers that mark the player indoors may clear it.
        if (setInHouse) GameManager.inHouse = false;
    }
}
