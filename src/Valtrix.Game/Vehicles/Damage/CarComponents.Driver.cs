using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Damage;

// The NPC at the wheel: copied into the seat at start, dragged out when the player takes the car.
public partial class CarComponents
{
    /// <summary>The character template for this car's driver: an officer for police cars and tanks.</summary>
    protected virtual SceneObject? DriverTemplate()
    {
        var templates = NpcDriverTemplates.Current;
        if (templates == null) return null;
        var name = Object.Name;
        if ((name.Contains("Police", StringComparison.Ordinal) || name.Contains("Tank", StringComparison.Ordinal)) && templates.cop != null)
            return templates.cop;
        if (templates.peoples.Length == 0) return null;
        return templates.peoples[GameRandom.Range(0, templates.peoples.Length)];
    }

    protected void SpawnDriver()
    {
        var template = DriverTemplate();
        if (template == null || sitPoint == null) return;
        var npc = SceneObject.Instantiate(template, sitPoint.Position, sitPoint.Rotation);
        npc.SetActive(true);
        SeatedCharacter.Seat(npc, sitPoint, "DriveCar", "CarStatus", 3f, zeroLocal: true);
        driver = npc;
    }

    /// <summary>
    /// A car the traffic spawner puts (back) on the road: whole again and with a driver at the
    /// wheel, whatever happened to it on its last trip. Called on a spare while it is switched off,
    /// so the driver's copy is made while loading rather than when the car first comes out.
    /// </summary>
    public void ReadyForTraffic()
    {
        health = StartHealth;
        driving = true;
        if (driver == null) SpawnDriver();
    }

    /// <summary>A car a parking spot puts (back) in its bay: whole again, whatever happened to it on its last trip.</summary>
    public void ReadyToPark() => health = StartHealth;

    /// <summary>Drags the driver out to the main handle; a pedestrian flees, an officer pulled out by the player makes him wanted.</summary>
    public void ExitNpcDriver(bool byPlayer = true)
    {
        var npc = driver;
        if (npc == null) return;
        var handle = handleTrigger ?? Transform;
        npc.Transform.SetParent(null);
        npc.Transform.SetPositionAndRotation(handle.Position, handle.Rotation);
        SeatedCharacter.Release(npc, "DriveCar", "CarStatus", byPlayer);
        driver = null;
    }
}
