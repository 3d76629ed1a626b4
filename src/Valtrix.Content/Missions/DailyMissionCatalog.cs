/*
 * Defines the missions as data and builds them on request. DailyMissionScreen hands the Daily list
 * to the DailyMissionManager and the LongTerm list to the MissionManager. Both lists go through
 * the Mission helper, which fills in one MissionSO with a single money reward.
 */
using Valtrix.Engine.Rendering;
using Valtrix.Game.Missions.Daily;

namespace Valtrix.Content.Missions;

/// <summary>The missions the daily draw picks from. Ids are stored; never rename one.</summary>
public static class DailyMissionCatalog
{
    private static readonly Color Run = new(0.3f, 0.75f, 1f);
    private static readonly Color Fight = new(0.95f, 0.3f, 0.25f);
    private static readonly Color Collect = new(1f, 0.8f, 0.2f);
    private static readonly Color Job = new(0.55f, 0.9f, 0.45f);

    /// <summary>
    /// Each call makes a new list of new missions, so callers share no objects. The goal's unit
    /// follows the type: metres for RunDistance, a count for the others. Titles and info texts
    /// spell the goal out by hand, so change them together with the number.
    /// </summary>
    public static List<MissionSO> Daily() => new()
    {
        Mission("run_500", MissionType.RunDistance, MissionSubType.None, "Run 500 m", "Cover 500 m on foot.", 500, 500, Run),
        Mission("run_1500", MissionType.RunDistance, MissionSubType.None, "Run 1.5 km", "Cover 1,500 m on foot.", 1500, 1200, Run),
        Mission("kill_5", MissionType.KillEnemies, MissionSubType.None, "Take down 5 people", "Any weapon, fists too.", 5, 800, Fight),
        Mission("kill_shotgun_3", MissionType.KillEnemies, MissionSubType.WithShotgun, "3 takedowns with the shotgun", "On foot, the shotgun in hand.", 3, 1000, Fight),
        Mission("kill_sniper_2", MissionType.KillEnemies, MissionSubType.WithSniper, "2 takedowns with the sniper", "On foot, the sniper rifle in hand.", 2, 1200, Fight),
        Mission("collect_5", MissionType.CollectItems, MissionSubType.None, "Pick up 5 items", "Cash, health or guns lying about.", 5, 600, Collect),
        Mission("fire_1", MissionType.FireRescue, MissionSubType.None, "Put out a fire", "Take the fire truck to a fire.", 1, 1500, Job),
        Mission("mafia_1", MissionType.Mafia_Quest, MissionSubType.None, "Clear out a gang", "Finish a gang quest.", 1, 2000, Job),
        Mission("race_1", MissionType.Racing_Quest, MissionSubType.None, "Win a race", "Finish a street race in time.", 1, 1500, Job),
    };

    /// <summary>
    /// These pass LongTerm explicitly, since Mission falls back to Daily when the category is left
    /// out.
    /// </summary>
    public static List<MissionSO> LongTerm() => new()
    {
        Mission("long_run_20k", MissionType.RunDistance, MissionSubType.None, "Marathon", "Run 20 km in all.", 20000, 10000, Run, MissionCategory.LongTerm),
        Mission("long_kill_100", MissionType.KillEnemies, MissionSubType.None, "Street legend", "100 takedowns in all.", 100, 10000, Fight, MissionCategory.LongTerm),
    };

    /// <summary>
    /// Goal comes before money and both are plain ints, so swapping them still compiles: run_1500
    /// asks for 1500 m and pays 1200. The reward is added to the list MissionSO already holds
    /// rather than replacing it.
    /// </summary>
    private static MissionSO Mission(string id, MissionType type, MissionSubType sub, string name, string info, int goal, int money, Color icon,
        MissionCategory category = MissionCategory.Daily) => new()
    {
        id = id,
        missionCategory = category,
        type = type,
        subType = sub,
        missionName = name,
        missioninfo = info,
        goal = goal,
        icon = icon,
        rewardItems = { new RewardItem(RewardType.Money, money) },
    };
}
