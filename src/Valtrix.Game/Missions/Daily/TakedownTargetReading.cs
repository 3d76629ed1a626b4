using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.Missions.Daily;

/// <summary>
/// For the state probe: the nearest living person in sight whose takedown counts for the daily
/// missions (walkers, park people, gang members; officers count for nothing), so a script can find
/// and face one. A wall between hides a person: the nearest one is often in the next street.
/// persond=-1: none.
/// </summary>
public sealed class TakedownTargetReading : IStateReading
{
    private static readonly Vector3 EyeHeight = new(0f, 1.5f, 0f);
    private static readonly int WallMask = Layers.GetMask("Default");
    private readonly Transform _player;
    private readonly List<SceneObject> _people = new();

    public TakedownTargetReading(Transform player) => _player = player;

    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        var eye = _player.Position + EyeHeight;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        _people.Clear();
        _player.Object.World.FindAllWithTag(SceneContract.GameTags.Enemy, _people);
        foreach (var person in _people)
        {
            if (person.GetComponent<CopController>() != null) continue;
            var to = person.Transform.Position + EyeHeight - eye;
            float d = to.Length();
            if (d >= bestDistance || d < 1e-3f) continue;
            if (Physics.Raycast(eye, to / d, out var wall, d, WallMask, QueryTriggerInteraction.Ignore) && wall.Distance < d - 1f) continue;
            bestDistance = d;
            best = person;
        }
        _people.Clear();
        if (best == null)
        {
            line.Append(" personx=0 personz=0 persond=-1");
            return;
        }
        var p = best.Transform.Position;
        line.Append(c, $" personx={p.X:F2} personz={p.Z:F2} persond={bestDistance:F1}");
    }
}
