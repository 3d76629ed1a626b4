using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Daily;

/// <summary>
/// One mission definition: what to do, how much of it, and what it pays. Its <see cref="id"/> is
/// what the stored lists name it by, so a restart finds the same definition again.
/// </summary>
public sealed class MissionSO
{
    public required string id;
    public MissionCategory missionCategory = MissionCategory.Daily;
    public Color icon = Color.White;
    public MissionType type;
    public MissionSubType subType;
    public string missionName = "";
    public string missioninfo = "";
    public List<RewardItem> rewardItems = new();
    public int goal = 1;
    public int progress;
    public bool isCompleted;
    /// <summary>The reward was taken; a completed mission pays once.</summary>
    public bool isClaimed;

    public void UpdateProgress(int amount)
    {
        if (isCompleted || amount <= 0) return;
        progress += amount;
        if (DebugLog.Enabled) DebugLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Progress: {0}", progress));
        if (progress < goal) return;
        progress = goal;
        isCompleted = true;
    }

    /// <summary>Pays the money rewards, once, for a completed mission; false when there is nothing to pay.</summary>
    public bool GrantRewards()
    {
        if (!isCompleted || isClaimed) return false;
        isClaimed = true;
        DebugLog.Log("Granting rewards");
        foreach (var r in rewardItems)
            if (r.rewardType == RewardType.Money) GameManager.Money += r.rewardAmount;
        return true;
    }

    public bool IsCompleted() => isCompleted;

    /// <summary>Back to a fresh start, for a new day's draw.</summary>
    public void ResetProgress()
    {
        progress = 0;
        isCompleted = false;
        isClaimed = false;
    }

    public int MoneyReward => rewardItems.Where(r => r.rewardType == RewardType.Money).Sum(r => r.rewardAmount);
}
