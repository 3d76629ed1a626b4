using System.Text.Json;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.Missions.Daily;

public sealed partial class DailyMissionManager
{
    // "DailyMissions" keeps the list's own shape, one reference a mission; progress lives beside it
    // under a key of its own, so an older list still reads.
    private sealed class MissionRef { public string id { get; set; } = ""; }
    private sealed class MissionDataWrapper { public List<MissionRef> missions { get; set; } = new(); }
    private sealed class MissionState
    {
        public string id { get; set; } = "";
        public int progress { get; set; }
        public bool completed { get; set; }
        public bool claimed { get; set; }
    }
    private sealed class ProgressWrapper { public List<MissionState> missions { get; set; } = new(); }

    private static string WriteList(List<MissionSO> missions) =>
        JsonSerializer.Serialize(new MissionDataWrapper { missions = missions.Select(m => new MissionRef { id = m.id }).ToList() });

    private static string WriteProgress(List<MissionSO> missions) =>
        JsonSerializer.Serialize(new ProgressWrapper
        {
            missions = missions.Select(m => new MissionState { id = m.id, progress = m.progress, completed = m.isCompleted, claimed = m.isClaimed }).ToList(),
        });

    private List<MissionSO> ReadList(string text)
    {
        var list = new List<MissionSO>();
        if (string.IsNullOrEmpty(text)) return list;
        try
        {
            var wrapper = JsonSerializer.Deserialize<MissionDataWrapper>(text);
            foreach (var r in wrapper?.missions ?? new List<MissionRef>())
            {
                var m = availableMissions.FirstOrDefault(a => a.id == r.id);
                if (m == null) DebugLog.LogWarning("Daily missions: no mission named \"" + r.id + "\" any more; it is left out.");
                else if (!list.Contains(m)) list.Add(m);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            DebugLog.LogWarning("Daily missions: the stored list does not read (" + e.Message + "); today's list starts empty.");
        }
        return list;
    }

    private void ReadProgress(string text)
    {
        foreach (var m in activeMissions) m.ResetProgress();
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var wrapper = JsonSerializer.Deserialize<ProgressWrapper>(text);
            foreach (var s in wrapper?.missions ?? new List<MissionState>())
            {
                var m = activeMissions.FirstOrDefault(a => a.id == s.id);
                if (m == null) continue;
                m.progress = Math.Clamp(s.progress, 0, m.goal);
                m.isCompleted = s.completed || m.progress >= m.goal;
                m.isClaimed = s.claimed && m.isCompleted;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            DebugLog.LogWarning("Daily missions: the stored progress does not read (" + e.Message + "); it starts again from nothing.");
        }
    }
}
