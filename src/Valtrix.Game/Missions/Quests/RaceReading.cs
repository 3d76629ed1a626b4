using System.Globalization;
using System.Text;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.Missions.Quests;

/// <summary>
/// The probe's keys for a running race: gates passed of all, seconds left on the clock, where the
/// next gate stands (the first not passed, the one the path line leads to) and the one after it,
/// so a script can plan its turn through the next. Nothing is written while no race runs.
/// </summary>
public sealed class RaceReading : IStateReading
{
    private readonly RacingQuest _race;

    public RaceReading(RacingQuest race) => _race = race;

    public void AppendTo(StringBuilder line, CultureInfo culture)
    {
        if (!_race.IsActiveAndEnabled || !_race.isReadyMission) return;
        line.Append(culture, $" gates={_race.gatesDone}/{_race.listRacingPoints.Count} racing={(_race.IsRacing ? 1 : 0)} raceleft={_race.timeCount:F1}");
        if (_race.nextPoint is { } next)
        {
            var at = next.Transform.Position;
            line.Append(culture, $" gatex={at.X:F2} gatez={at.Z:F2}");
            if (After(next) is { } then)
            {
                var t = then.Transform.Position;
                line.Append(culture, $" thenx={t.X:F2} thenz={t.Z:F2}");
            }
        }
    }

    private RacingPoint? After(RacingPoint next)
    {
        var points = _race.listRacingPoints;
        for (int i = points.IndexOf(next) + 1; i < points.Count; i++)
            if (!points[i].isDone) return points[i];
        return null;
    }
}
