using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Dialogs;

namespace Valtrix.Game.Missions.Quests;

/// <summary>A quest trigger: walking in offers the job; accepting brings the job into the street.</summary>
public class SpawnReward : Behaviour
{
    public SceneObject? rewardTemplate;
    public string title = "Mission";
    public string description = "";
    public string reward = "";
    public bool needAds;

    protected virtual string MissionId => MafiaQuest.MissionId;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar) return;
        var offer = MissionController.instance;
        if (offer == null || offer.IsOpen) return;
        offer.Init(title, description, reward, OnCancelReward, OnAcceptReward, MissionId, needAds);
    }

    public virtual void OnCancelReward() { }

    public virtual void OnAcceptReward()
    {
        if (rewardTemplate != null)
        {
            var at = Transform.Position + Vector3.UnitY + Transform.Right * 2f;
            var job = SceneObject.Instantiate(rewardTemplate, at, Transform.Rotation);
            job.SetActive(true);
        }
        SceneObject.Destroy(Object); // the offer does not come again
    }
}

/// <summary>A quest trigger whose job is already in the scene, waiting switched off.</summary>
public sealed class SpawnBoss : SpawnReward
{
    public override void OnAcceptReward()
    {
        rewardTemplate?.SetActive(true);
        Object.SetActive(false);
    }
}
