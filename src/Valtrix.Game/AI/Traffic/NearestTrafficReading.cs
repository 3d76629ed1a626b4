using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// For the state probe: the traffic car nearest the player - how far (m), where, how fast (km/h)
/// and whether it waits at a light (1) - so a run can wait for a car to pull up at red and look at it.
/// </summary>
public sealed class NearestTrafficReading : IStateReading
{
    private readonly Transform _player;

    public NearestTrafficReading(Transform player) => _player = player;

    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        if (AIContoller.manager?.NearestTraffic(_player.Position) is not { } car) return;
        var p = car.Transform.Position;
        var driver = car.GetComponent<Vehicles.AIVehicle>();
        line.Append(c, $" tcar={Vector3.Distance(p, _player.Position):F1} tcarx={p.X:F1} tcarz={p.Z:F1} tcarv={driver?.vehicleSpeed ?? 0f:F1} tcarred={(driver is { trafficStop: true } ? 1 : 0)}");
    }
}
