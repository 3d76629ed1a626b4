using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Entry;

namespace Valtrix.Game.Core.Diagnostics;

/// <summary>
/// Writes the player's state to a text file a few times a second, overwriting it each time, so a
/// scripted window run can steer by where the player is instead of by blind timing. Only built
/// when a run asks for it; the file is one line of space-separated key=value pairs.
/// </summary>
public sealed class StateProbe : Behaviour
{
    public const string Variable = "VALTRIX_PROBE";
    public const string IntervalVariable = "VALTRIX_PROBE_INTERVAL";

    public string path = "";
    public Transform? player;
    public Transform? view;
    public DayNightCycle? clock;
    /// <summary>The job's path line: the probe reports where it leads (tx, tz) and, when that is an enemy, his health (thp).
    /// Besides: the driven car's speed in m/s and where the last car from the cheat box stands (cheatx, cheatz).</summary>
    public MissionTarget? job;
    public float interval = 0.2f;
    /// <summary>Subsystems' own keys, appended after the player's in this order.</summary>
    public List<IStateReading> readings = new();

    [NonSerialized] private readonly StringBuilder _line = new(256);
    [NonSerialized] private readonly List<SceneObject> _people = new();
    private static readonly System.Numerics.Vector3 EyeHeight = new(0f, 1.5f, 0f);
    private static readonly int WallMask = Layers.GetMask("Default");
    [NonSerialized] private float _next;
    [NonSerialized] private bool _failed;
    [NonSerialized] private DriveVehicle? _driver;
    [NonSerialized] private Transform? _targetSeen;
    [NonSerialized] private EnemyController? _targetEnemy;

    protected override void OnStart() => _driver = player?.Object.GetComponent<DriveVehicle>();

    protected override void OnUpdate()
    {
        if (_failed || path.Length == 0 || Time.UnscaledNow < _next) return;
        _next = Time.UnscaledNow + interval;
        var c = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append(c, $"t={Time.UnscaledNow:F2}");
        if (player != null)
        {
            var p = player.Position;
            var f = player.Forward;
            _line.Append(c, $" x={p.X:F2} y={p.Y:F2} z={p.Z:F2} yaw={Yaw(f.X, f.Z):F1}");
        }
        if (view != null)
        {
            var p = view.Position;
            var f = view.Forward;
            _line.Append(c, $" camx={p.X:F2} camz={p.Z:F2} camyaw={Yaw(f.X, f.Z):F1}");
        }
        _line.Append(c, $" incar={(GameManager.inCar ? 1 : 0)} wanted={GameManager.wanted:F2} money={GameManager.money} health={GameManager.Health:F1}");
        if (clock != null) _line.Append(c, $" tod={clock.currentTimeOfDay:F3}");
        AppendNearestPerson(c);
        AppendDailyMissions(c);
        if (player != null) AppendPedestrian(c, player.Position);
        AppendNearestTraffic(c);
        for (int i = 0; i < readings.Count; i++) readings[i].AppendTo(_line, c);
        AppendVehicleAndJob(c);
        AppendViewTilt(c);
        _line.Append('\n');
        try
        {
            // Written beside and moved over, so a reader never sees half a line.
            var temp = path + ".tmp";
            File.WriteAllText(temp, _line.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Engine.Diagnostics.DebugLog.LogWarning($"State probe stopped: cannot write {path}: {e.Message}");
        }
    }

    // The nearest living person in sight whose takedown counts for the daily missions (walkers, park
    // people, gang members; officers count for nothing), so a script can find and face one. A wall
    // between hides a person: the nearest one is often in the next street. persond=-1: none.
    private void AppendNearestPerson(CultureInfo c)
    {
        var eye = (player?.Position ?? System.Numerics.Vector3.Zero) + EyeHeight;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        _people.Clear();
        Object.World.FindAllWithTag(SceneContract.GameTags.Enemy, _people);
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
            _line.Append(" personx=0 personz=0 persond=-1");
            return;
        }
        var p = best.Transform.Position;
        _line.Append(c, $" personx={p.X:F2} personz={p.Z:F2} persond={bestDistance:F1}");
    }

    // Today's missions as id:progress/goal:state (open, done or claimed), comma-separated.
    private void AppendDailyMissions(CultureInfo c)
    {
        _line.Append(" daily=");
        var missions = DailyMissionManager.Instance?.GetMissions();
        if (missions == null || missions.Count == 0)
        {
            _line.Append('-');
            return;
        }
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            if (i > 0) _line.Append(',');
            _line.Append(c, $"{m.id}:{m.progress}/{m.goal}:{(m.isClaimed ? "claimed" : m.isCompleted ? "done" : "open")}");
        }
    }

    // The pedestrian a script can chase: the nearest living one; once he is scared, hurt or dead
    // he is kept until his body is removed, so a run can follow one man to the end. ped counts
    // the changes of person, so a script sees when it is told about someone else.
    [NonSerialized] private SceneObject? _followed;
    [NonSerialized] private int _changes;

    private void AppendPedestrian(CultureInfo c, System.Numerics.Vector3 from)
    {
        var kept = _followed;
        if (kept != null && (!kept.IsAlive() || !kept.ActiveInHierarchy || !State(kept, out float hp, out bool scared, out bool gone)
            || !(gone || scared || hp < HumnaAI.StartHealth)))
            kept = null;
        if (kept == null)
        {
            var was = _followed;
            _followed = null;
            _people.Clear();
            Object.World.FindAllWithTag(SceneContract.GameTags.Enemy, _people);
            float best = float.MaxValue;
            for (int i = 0; i < _people.Count; i++)
            {
                if (!State(_people[i], out _, out _, out bool dead) || dead) continue;
                float d = System.Numerics.Vector3.DistanceSquared(_people[i].Transform.Position, from);
                if (d < best) { best = d; _followed = _people[i]; }
            }
            _people.Clear();
            if (_followed != was) _changes++;
        }
        if (_followed == null || !State(_followed, out float health, out bool fleeing, out bool isDead))
        {
            _line.Append(" ped=none");
            return;
        }
        var p = _followed.Transform.Position;
        float dist = System.Numerics.Vector3.Distance(p, from);
        string state = isDead ? "dead" : fleeing ? "flee" : "walk";
        _line.Append(c, $" ped={_changes} pedx={p.X:F2} pedz={p.Z:F2} peddist={dist:F2} pedhp={health:F0} pedstate={state}");
    }

    // A sidewalk walker or a park walker (officers are not pedestrians here).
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

    /// <summary>
    /// The traffic car nearest the player: how far (m), where, how fast (km/h) and whether it waits
    /// at a light (1) - so a run can wait for a car to pull up at red and look at it.
    /// </summary>
    private void AppendNearestTraffic(CultureInfo c)
    {
        if (player == null || AI.Traffic.AIContoller.manager?.NearestTraffic(player.Position) is not { } car) return;
        var p = car.Transform.Position;
        var driver = car.GetComponent<Vehicles.AIVehicle>();
        _line.Append(c, $" tcar={Vector3.Distance(p, player.Position):F1} tcarx={p.X:F1} tcarz={p.Z:F1} tcarv={driver?.vehicleSpeed ?? 0f:F1} tcarred={(driver is { trafficStop: true } ? 1 : 0)}");
    }

    /// <summary>Degrees clockwise from +Z, as the compass reads it.</summary>
    public static float Yaw(float x, float z) => MathF.Atan2(x, z) * 180f / MathF.PI;
    // Added at the end of the line, so readers of the older keys are not moved about.
    private void AppendVehicleAndJob(CultureInfo c)
    {
        var car = GameManager.inCar ? _driver?.m_VehicleControl : null;
        _line.Append(c, $" speed={(car != null ? car.speed / VehicleControl.SpeedPerMetrePerSecond : 0f):F1}");
        var made = GameManager.instance?.AiVehicleCreated;
        if (made != null && !made.IsDestroyed) _line.Append(c, $" cheatx={made.Transform.Position.X:F2} cheatz={made.Transform.Position.Z:F2}");
        else _line.Append(" cheatx=none cheatz=none");
        var to = job?.destination;
        if (to == null || to.Object.IsDestroyed)
        {
            _line.Append(" tx=none tz=none thp=none ty=none");
            return;
        }
        if (!ReferenceEquals(to, _targetSeen))
        {
            _targetSeen = to;
            _targetEnemy = to.Object.GetComponent<EnemyController>();
        }
        var at = to.Position;
        _line.Append(c, $" tx={at.X:F2} tz={at.Z:F2}");
        if (_targetEnemy != null && !_targetEnemy.Object.IsDestroyed) _line.Append(c, $" thp={_targetEnemy.health:F0}");
        else _line.Append(" thp=none");
        _line.Append(c, $" ty={at.Y:F2}");
    }

    // The view's height and tilt (degrees, up positive), so a script can put the crosshair on a target.
    private void AppendViewTilt(CultureInfo c)
    {
        if (view == null) return;
        var f = view.Forward;
        float pitch = MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * 180f / MathF.PI;
        _line.Append(c, $" camy={view.Position.Y:F2} campitch={pitch:F1}");
    }
}
