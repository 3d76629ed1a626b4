/*
 * Turns the day's missions into two JSON texts and back: the list of ids, and the progress and
 * flags kept under each id. Store writes both texts. Load reads the list first, because
 * ReadProgress fills in only missions already in activeMissions. A stored id is just a reference,
 * looked up among availableMissions. Text that does not parse is logged and gives an empty list or
 * zero progress.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.Missions.Daily;

public sealed partial class DailyMissionManager
{
    // "DailyMissions" keeps the list's own shape, one reference a mission; progress lives beside it
    // under a key of its own, so an older list still reads.
    private sealed class MissionRef { public string id { get; set; } = ""; }
    /// <summary>
    /// The property names here are the JSON names, matched case-sensitively on reading, so renaming
    /// one breaks stored data and must be matched in the handwritten text below.
    /// </summary>
    private sealed class MissionDataWrapper { public List<MissionRef> missions { get; set; } = new(); }
    private sealed class MissionState
    {
        public string id { get; set; } = "";
        public int progress { get; set; }
        public bool completed { get; set; }
        public bool claimed { get; set; }
    }
    private sealed class ProgressWrapper { public List<MissionState> missions { get; set; } = new(); }

    // Progress is stored often (half a minute into a run, at every completion), so the texts are written by hand
    // into kept buffers, and the list's text is kept while the list stays the same; an id JSON would
    // have to escape goes through the serializer instead.
    [NonSerialized] private readonly StringBuilder _text = new(256);
    /// <summary>
    /// The ids _listText was built from, in order; the two must change together or SameIds would
    /// approve a stale text.
    /// </summary>
    [NonSerialized] private readonly List<string> _listIds = new();
    [NonSerialized] private string? _listText;

    private string WriteList(List<MissionSO> missions)
    {
        if (_listText != null && SameIds(missions)) return _listText;
        _listIds.Clear();
        foreach (var m in missions) _listIds.Add(m.id);
        // The handwritten path does no escaping, so one id with, say, a quote or a space sends the
        // whole list to the serializer.
        if (!AllPlain(missions))
            return _listText = JsonSerializer.Serialize(new MissionDataWrapper { missions = missions.Select(m => new MissionRef { id = m.id }).ToList() });
        _text.Clear().Append("{\"missions\":[");
        for (int i = 0; i < missions.Count; i++)
            _text.Append(i > 0 ? ",{\"id\":\"" : "{\"id\":\"").Append(missions[i].id).Append("\"}");
        // Ids a and b give {"missions":[{"id":"a"},{"id":"b"}]}.
        return _listText = _text.Append("]}").ToString();
    }

    private string WriteProgress(List<MissionSO> missions)
    {
        if (!AllPlain(missions))
            return JsonSerializer.Serialize(new ProgressWrapper
            {
                missions = missions.Select(m => new MissionState { id = m.id, progress = m.progress, completed = m.isCompleted, claimed = m.isClaimed }).ToList(),
            });
        // Keeps the number's format independent of the player's locale, as JSON needs.
        var c = CultureInfo.InvariantCulture;
        _text.Clear().Append("{\"missions\":[");
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            if (i > 0) _text.Append(',');
            // A mission run_1 at 20, still open, becomes
            // {"id":"run_1","progress":20,"completed":false,"claimed":false}.
            _text.Append("{\"id\":\"").Append(m.id).Append(c, $"\",\"progress\":{m.progress},\"completed\":")
                .Append(m.isCompleted ? "true" : "false").Append(",\"claimed\":").Append(m.isClaimed ? "true" : "false").Append('}');
        }
        return _text.Append("]}").ToString();
    }

    /// <summary>
    /// Order counts: the same ids in another order are a different list, since the stored order is
    /// the order shown.
    /// </summary>
    private bool SameIds(List<MissionSO> missions)
    {
        if (missions.Count != _listIds.Count) return false;
        for (int i = 0; i < missions.Count; i++)
            if (!string.Equals(missions[i].id, _listIds[i], StringComparison.Ordinal)) return false;
        return true;
    }

    // Letters, digits, '_' and '-': written as they are, as the serializer would write them.
    private static bool AllPlain(List<MissionSO> missions)
    {
        foreach (var m in missions)
            foreach (char ch in m.id)
                if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_' || ch == '-')) return false;
        return true;
    }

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
        // Progress lives on the shared definitions, so it is cleared first: a mission without a
        // stored entry, or an unreadable text, starts at zero.
        foreach (var m in activeMissions) m.ResetProgress();
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var wrapper = JsonSerializer.Deserialize<ProgressWrapper>(text);
            foreach (var s in wrapper?.missions ?? new List<MissionState>())
            {
                var m = activeMissions.FirstOrDefault(a => a.id == s.id);
                // Progress for a mission not in today's list is dropped.
                if (m == null) continue;
                // The goal may differ from when this was stored: 80 saved against a goal now 50
                // becomes 50.
                m.progress = Math.Clamp(s.progress, 0, m.goal);
                // That same mission then counts as completed even if stored as open, while one
                // stored as completed stays so under a raised goal.
                m.isCompleted = s.completed || m.progress >= m.goal;
                // A claim holds only on a completed mission, the same order GrantRewards keeps.
                m.isClaimed = s.claimed && m.isCompleted;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            DebugLog.LogWarning("Daily missions: the stored progress does not read (" + e.Message + "); it starts again from nothing.");
        }
    }
}
