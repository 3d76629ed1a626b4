using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;

namespace Valtrix.Game.Vehicles.Entry;

/// <summary>
/// The probe's keys for the car, bike or boat the player drives: where it is, which way it points
/// and how fast it goes along that way (negative in reverse), so a script can steer it.
/// Nothing is written on foot.
/// </summary>
public sealed class DrivenVehicleReading : IStateReading
{
    private readonly DriveVehicle _driver;

    public DrivenVehicleReading(DriveVehicle driver) => _driver = driver;

    public void AppendTo(StringBuilder line, CultureInfo culture)
    {
        if (!GameManager.inCar) return;
        var (vehicle, body) = Driven();
        if (vehicle == null) return;
        var p = vehicle.Position;
        var f = vehicle.Forward;
        float speed = body != null ? Vector3.Dot(body.Velocity, f) : 0f;
        line.Append(culture, $" carx={p.X:F2} carz={p.Z:F2} caryaw={StateProbe.Yaw(f.X, f.Z):F1} carspeed={speed:F2}");
    }

    private (Transform? Vehicle, Rigidbody? Body) Driven()
    {
        if (_driver.m_VehicleControl is { } car) return (car.Transform, car.body);
        if (_driver.m_BikeControl is { } bike) return (bike.Transform, bike.body);
        if (_driver.m_BoatControl is { } boat) return (boat.Transform, boat.boatRigidbody);
        return (null, null);
    }
}
