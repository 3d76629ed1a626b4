using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Bikes;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.TestKit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>The city's bike templates in a test world (the road comes from <see cref="CarFixture"/>).</summary>
public sealed class BikeFixture(TestWorld test, SceneObject templates)
{
    public Bike Spawn(BikeKind kind, Vector3 at, AIVehicle.VehicleStatus status = AIVehicle.VehicleStatus.AI, float yaw = 0f)
    {
        var template = BikeTemplates.Build(test.World, templates.Transform, kind);
        template.GetComponent<AIVehicle>()!.vehicleStatus = status;
        var o = SceneObject.Instantiate(template, at, QuaternionX.Euler(0f, yaw, 0f));
        o.Name = kind.Name;
        o.SetActive(true);
        return new Bike(o);
    }
}

public sealed class Bike(SceneObject o)
{
    public SceneObject Object { get; } = o;
    public BikeControl Control { get; } = o.GetComponent<BikeControl>()!;
    public AIVehicle Driver { get; } = o.GetComponent<AIVehicle>()!;
    public BikeComponents Record { get; } = o.GetComponent<BikeComponents>()!;
    public Rigidbody Body { get; } = o.GetComponent<Rigidbody>()!;

    public void Drive(float accel, float steer = 0f, bool handBrake = false)
    {
        Driver.AIAccel = accel;
        Driver.AISteer = steer;
        Driver.AIBrake = handBrake;
    }

    /// <summary>Degrees the rigid body rolls off upright.</summary>
    public float BodyRoll => MathF.Asin(Math.Clamp(Object.Transform.Right.Y, -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>Degrees the visible body leans relative to the rigid body (positive to the left).</summary>
    public float Lean => MathX.DeltaAngle(0f, QuaternionX.ToEuler(Control.bikeSetting.MainBody!.LocalRotation).Z);
}
