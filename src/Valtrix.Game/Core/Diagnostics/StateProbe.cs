using System.Globalization;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;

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
    public float interval = 0.2f;
    /// <summary>Subsystems' own keys (people, traffic, the driven car, jobs, races), appended after the player's in this order.</summary>
    public List<IStateReading> readings = new();

    [NonSerialized] private readonly StringBuilder _line = new(256);
    [NonSerialized] private float _next;
    [NonSerialized] private bool _failed;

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
        AppendViewTilt(c);
        for (int i = 0; i < readings.Count; i++) readings[i].AppendTo(_line, c);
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

    /// <summary>Degrees clockwise from +Z, as the compass reads it.</summary>
    public static float Yaw(float x, float z) => MathF.Atan2(x, z) * 180f / MathF.PI;
    // The view's height and tilt (degrees, up positive), so a script can put the crosshair on a target.
    private void AppendViewTilt(CultureInfo c)
    {
        if (view == null) return;
        var f = view.Forward;
        float pitch = MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * 180f / MathF.PI;
        _line.Append(c, $" camy={view.Position.Y:F2} campitch={pitch:F1}");
    }
}
