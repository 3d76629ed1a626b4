/*
 * Clears the container and clones one template row per mission from MissionManager, once when the
 * behaviour starts and again whenever UpdateUI is called.
 */
using Valtrix.Engine.Core;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>The long-term list: one row per long-term mission.</summary>
public sealed class MissionUI : Behaviour
{
    public Transform? missionContainer;
    public MissionItemUI? missionTemplate;

    protected override void OnStart() => UpdateUI();

    public void UpdateUI()
    {
        if (missionContainer == null || missionTemplate == null) return;
        // Runs backwards because SetParent(null) takes the child out of the container, which would
        // shift the remaining indices under a forward loop.
        for (int i = missionContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = missionContainer.GetChild(i);
            child.SetParent(null);
            SceneObject.Destroy(child.Object);
        }
        var missions = MissionManager.Instance?.GetMissions();
        if (missions == null) return;
        foreach (var m in missions)
        {
            var row = SceneObject.Instantiate(missionTemplate.Object, missionContainer);
            row.SetActive(true);
            row.GetComponent<MissionItemUI>()?.Show(m);
        }
    }
}
