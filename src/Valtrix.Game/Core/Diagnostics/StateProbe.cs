using System.Globalization;
using System.Numerics;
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

    public string path = "";
    public Transform? player;
    public Transform? view;
    public DayNightCycle? clock;
    public float interval = 0.2f;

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
        AppendNearestTraffic(c);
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

    // Degrees clockwise from +Z, as the compass reads it.
    private static float Yaw(float x, float z) => MathF.Atan2(x, z) * 180f / MathF.PI;
}
