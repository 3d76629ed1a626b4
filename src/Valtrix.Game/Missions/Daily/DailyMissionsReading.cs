/*
 * Appends today's missions to the probe line, reading them live from the current
 * DailyMissionManager; with two missions it gives, for example, "
 * daily=run:30/100:open,kill:5/5:done".
 */
using System.Globalization;
using System.Text;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.Missions.Daily;

/// <summary>For the state probe: today's missions as daily=id:progress/goal:state (open, done or claimed), comma-separated.</summary>
public sealed class DailyMissionsReading : IStateReading
{
    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        line.Append(" daily=");
        var missions = DailyMissionManager.Instance?.GetMissions();
        // No manager and an empty list both read as "daily=-", so the field is present either way.
        if (missions == null || missions.Count == 0)
        {
            line.Append('-');
            return;
        }
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            if (i > 0) line.Append(',');
            // Claimed is tested first, because a claimed mission is also completed.
            line.Append(c, $"{m.id}:{m.progress}/{m.goal}:{(m.isClaimed ? "claimed" : m.isCompleted ? "done" : "open")}");
        }
    }
}
