using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Core.Triggers;

/// <summary>A zone that shows a message once per entry of the player on foot.</summary>
public sealed class MessageTrigger : Behaviour
{
    [NonSerialized] public GameManager? gameMan;
    [NonSerialized] public bool triggered;

    /// <summary>The marker shown while the zone is armed.</summary>
    public SceneObject? innerObj;
    public string questionText = "";

    protected override void OnStart()
    {
        gameMan = GameManager.instance ?? SceneObject.FindObjectOfType<GameManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar || triggered) return;
        triggered = true;
        innerObj?.SetActive(false);
        gameMan?.ShowBrief(questionText);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || !triggered) return;
        triggered = false;
        innerObj?.SetActive(true);
    }
}
