/*
 * Writes the job destination's position and health to a probe line, keeping the EnemyController it
 * found so that the lookup runs only when the destination changes.
 */
using System.Globalization;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.Missions;

/// <summary>For the state probe: where the job's path line leads (tx, tz, ty) and, when that is an enemy, his health (thp).</summary>
public sealed class JobTargetReading : IStateReading
{
    private readonly MissionTarget? _job;
    private Transform? _targetSeen;
    private EnemyController? _targetEnemy;

    public JobTargetReading(MissionTarget? job) => _job = job;

    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        var to = _job?.destination;
        if (to == null || to.Object.IsDestroyed)
        {
            // The same four keys are written here as for a live target, so a reader finds them
            // either way.
            line.Append(" tx=none tz=none thp=none ty=none");
            return;
        }
        // Compared by reference; a destination without an EnemyController is remembered too, as
        // null.
        if (!ReferenceEquals(to, _targetSeen))
        {
            _targetSeen = to;
            _targetEnemy = to.Object.GetComponent<EnemyController>();
        }
        var at = to.Position;
        line.Append(c, $" tx={at.X:F2} tz={at.Z:F2}");
        if (_targetEnemy != null && !_targetEnemy.Object.IsDestroyed) line.Append(c, $" thp={_targetEnemy.health:F0}");
        else line.Append(" thp=none");
        line.Append(c, $" ty={at.Y:F2}");
    }
}
