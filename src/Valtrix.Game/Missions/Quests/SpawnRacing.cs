using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.Missions.Quests;

/// <summary>The race start: accepting switches the race on and starts it; the trigger stays, so the race can be run again.</summary>
public sealed class SpawnRacing : SpawnReward
{
    protected override string MissionId => RacingQuest.MissionId;

    public override void OnAcceptReward()
    {
        if (rewardTemplate == null)
        {
            DebugLog.LogWarning("The race start has no race to run.");
            return;
        }
        rewardTemplate.SetActive(true);
        var race = rewardTemplate.GetComponent<RacingQuest>();
        if (race == null)
        {
            DebugLog.LogWarning($"'{rewardTemplate.Name}' is not a race.");
            return;
        }
        race.Init();
    }
}
