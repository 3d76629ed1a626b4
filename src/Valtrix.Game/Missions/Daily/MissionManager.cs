/*
 * Offers the scene's long-term missions through a static Instance, filling activeMissions once on
 * creation.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.Missions.Daily;

/// <summary>The long-term missions: every definition the scene gives, in order.</summary>
public sealed class MissionManager : Behaviour
{
    public static MissionManager? Instance;

    public List<MissionSO> availableMissions = new();
    public MissionSO? selectedMission;
    public List<MissionSO> activeMissions = new();

    protected override void OnCreate()
    {
        Instance = this;
        if (availableMissions.Count == 0)
        {
            DebugLog.LogError("No available missions to generate");
            return;
        }
        // Copies references, so both lists share the same MissionSO objects and their progress.
        activeMissions.AddRange(availableMissions);
    }

    protected override void OnDestroy()
    {
        // A manager created later has already replaced Instance, and destroying the older one must
        // not clear it.
        if (Instance == this) Instance = null;
    }

    public List<MissionSO> GetMissions() => activeMissions;
}
