using System.Globalization;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Missions;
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

    public string path = "";
    public Transform? player;
    public Transform? view;
    public DayNightCycle? clock;
    /// <summary>The job's path line: the probe reports where it leads (tx, tz) and, when that is an enemy, his health (thp).
    /// Besides: the driven car's speed in m/s and where the last car from the cheat box stands (cheatx, cheatz).</summary>
    public MissionTarget? job;
    public float interval = 0.2f;

    [NonSerialized] private readonly StringBuilder _line = new(256);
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

    // Degrees clockwise from +Z, as the compass reads it.
    private static float Yaw(float x, float z) => MathF.Atan2(x, z) * 180f / MathF.PI;
}
