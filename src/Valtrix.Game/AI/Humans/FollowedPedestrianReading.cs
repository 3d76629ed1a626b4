using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.AI.Humans;

/// <summary>
/// For the state probe: the pedestrian a script can chase, the nearest living sidewalk walker or
/// park walker (officers are not pedestrians here). Once he is scared, hurt or dead he is kept
/// until his body is removed, so a run can follow one man to the end; ped counts the changes of
/// person, so a script sees when it is told about someone else.
/// </summary>
public sealed class FollowedPedestrianReading : IStateReading
{
    private readonly Transform _player;
    private readonly List<SceneObject> _people = new();
    private SceneObject? _followed;
    private int _changes;

    public FollowedPedestrianReading(Transform player) => _player = player;

    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        var from = _player.Position;
        var kept = _followed;
        if (kept != null && (!kept.IsAlive() || !kept.ActiveInHierarchy || !State(kept, out float hp, out bool scared, out bool gone)
            || !(gone || scared || hp < HumnaAI.StartHealth)))
            kept = null;
        if (kept == null)
        {
            var was = _followed;
            _followed = null;
            _people.Clear();
            _player.Object.World.FindAllWithTag(SceneContract.GameTags.Enemy, _people);
            float best = float.MaxValue;
            for (int i = 0; i < _people.Count; i++)
            {
                if (!State(_people[i], out _, out _, out bool dead) || dead) continue;
                float d = Vector3.DistanceSquared(_people[i].Transform.Position, from);
                if (d < best) { best = d; _followed = _people[i]; }
            }
            _people.Clear();
            if (_followed != was) _changes++;
        }
        if (_followed == null || !State(_followed, out float health, out bool fleeing, out bool isDead))
        {
            line.Append(" ped=none");
            return;
        }
        var p = _followed.Transform.Position;
        float dist = Vector3.Distance(p, from);
        string state = isDead ? "dead" : fleeing ? "flee" : "walk";
        line.Append(c, $" ped={_changes} pedx={p.X:F2} pedz={p.Z:F2} peddist={dist:F2} pedhp={health:F0} pedstate={state}");
    }

    private static bool State(SceneObject o, out float health, out bool fleeing, out bool dead)
    {
        var walker = o.GetComponent<HumnaAI>();
        if (walker != null && walker is not HumanCopAI && walker.isInit)
        {
            (health, fleeing, dead) = (walker.health, walker.scareTimer > 0f, walker.isDead);
            return true;
        }
        var park = o.GetComponent<NPCwandering>();
        if (park != null && !park.driving)
        {
            (health, fleeing, dead) = (park.health, park.scareTimer > 0f, park.isDead);
            return true;
        }
        (health, fleeing, dead) = (0f, false, false);
        return false;
    }
}
