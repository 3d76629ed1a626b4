using System.Globalization;
using System.Text;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.Game.Vehicles.Cars;

namespace Valtrix.Game.Vehicles.Entry;

/// <summary>For the state probe: the driven car's speed in m/s (0 on foot) and where the last car from the cheat box stands (cheatx, cheatz).</summary>
public sealed class PlayerCarReading : IStateReading
{
    private readonly DriveVehicle? _driver;

    public PlayerCarReading(DriveVehicle? driver) => _driver = driver;

    public void AppendTo(StringBuilder line, CultureInfo c)
    {
        var car = GameManager.inCar ? _driver?.m_VehicleControl : null;
        line.Append(c, $" speed={(car != null ? car.speed / VehicleControl.SpeedPerMetrePerSecond : 0f):F1}");
        var made = GameManager.instance?.AiVehicleCreated;
        if (made != null && !made.IsDestroyed) line.Append(c, $" cheatx={made.Transform.Position.X:F2} cheatz={made.Transform.Position.Z:F2}");
        else line.Append(" cheatx=none cheatz=none");
    }
}
