/*
 * Sets up the world in which the vehicle tests drive, and wraps each spawned car for easy control
 * and measurement. The constructor clears static game state, lays the ground and makes an inactive
 * root for templates; Spawn builds a template under that root, clones it, switches the clone on
 * and returns a Car. Tests then give inputs through Car.Drive, step the world and read speed,
 * roll, slip or wheel lift. A world passed in by the caller stays the caller's to dispose.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.TestKit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>A flat road and the city's car templates; frames are physics steps (0.02 s).</summary>
public sealed class CarFixture : IDisposable
{
    public const float Step = 0.02f;

    public CarFixture(TestWorld? world = null)
    {
        // These values are static and outlive a test, so a wanted level of 3 left by one test
        // would otherwise reach the next.
        GameServicesHooks.Reset();
        NpcDriverTemplates.Current = null;
        GameManager.lockControls = false;
        GameManager.inCar = false;
        GameManager.inTank = false;
        GameManager.wanted = 0f;
        Test = world ?? new TestWorld(Step);
        _ownsWorld = world == null;
        Ground = Test.Create("Road");
        // The box is 1 m thick and centred at -0.5, which puts the road surface at y = 0. Cars
        // spawned at 0.05 drop the last 5 cm.
        Ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(6000f, 1f, 6000f) });
        Templates = Test.Create("Templates");
        // Inactive, so the templates under it take no part in the scene.
        Templates.SetActive(false);
    }

    private readonly bool _ownsWorld;

    public TestWorld Test { get; }
    public SceneObject Ground { get; }
    public SceneObject Templates { get; }

    /// <summary>A car of a kind on the road, driven by the traffic driver's inputs (the same drive model the player uses).</summary>
    public Car Spawn(CarKind kind, Vector3 at, float yaw = 0f, AIVehicle.VehicleStatus status = AIVehicle.VehicleStatus.AI)
    {
        var template = CarTemplates.Build(Test.World, Templates.Transform, kind);
        // Set on the template before cloning, so the car already has its status when it is
        // switched on.
        template.GetComponent<AIVehicle>()!.vehicleStatus = status;
        var o = SceneObject.Instantiate(template, at, QuaternionX.Euler(0f, yaw, 0f));
        o.Name = kind.Name;
        o.SetActive(true);
        return new Car(o);
    }

    public void Dispose()
    {
        GameServicesHooks.Reset();
        NpcDriverTemplates.Current = null;
        if (_ownsWorld) Test.Dispose();
    }
}

public sealed class Car(SceneObject o)
{
    public SceneObject Object { get; } = o;
    public VehicleControl Control { get; } = o.GetComponent<VehicleControl>()!;
    public AIVehicle Driver { get; } = o.GetComponent<AIVehicle>()!;
    public CarComponents Record { get; } = o.GetComponent<CarComponents>()!;
    public Rigidbody Body { get; } = o.GetComponent<Rigidbody>()!;

    public float Kmh => Body.Velocity.Length() * 3.6f;
    public Vector3 Position => Object.Transform.Position;

    /// <summary>
    /// The inputs stay in force until the next call, and arguments left out go back to zero:
    /// Drive(0f) also straightens the wheel and releases the hand brake.
    /// </summary>
    public void Drive(float accel, float steer = 0f, bool handBrake = false)
    {
        Driver.AIAccel = accel;
        Driver.AISteer = steer;
        Driver.AIBrake = handBrake;
    }

    /// <summary>Degrees the car leans sideways.</summary>
    public float Roll
    {
        get
        {
            var up = Object.Transform.Up;
            var right = Object.Transform.Right;
            // The height of the right-hand unit vector is the sine of the lean, so 0.26 gives
            // about 15 degrees. The clamp keeps rounding from pushing Asin out of its range and
            // returning NaN.
            return MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(up, Vector3.UnitY) < 1f ? Vector3.Dot(right, Vector3.UnitY) : 0f, -1f, 1f))) * MathX.Rad2Deg;
        }
    }

    /// <summary>
    /// 0 along +Z and 90 along +X, within -180 to 180.
    /// </summary>
    public float Heading => MathF.Atan2(Object.Transform.Forward.X, Object.Transform.Forward.Z) * MathX.Rad2Deg;

    /// <summary>Degrees between where the car points and where it goes, on the ground.</summary>
    public float SlipAngle
    {
        get
        {
            var v = Body.Velocity.Flat();
            // The limit is squared: below 0.5 m/s the direction of travel means little, so the
            // angle reads 0.
            if (v.LengthSquared() < 0.25f) return 0f;
            return VectorX.Angle(Object.Transform.Forward.Flat(), v);
        }
    }

    public float WheelLift(float groundY = 0f)
    {
        float worst = 0f;
        foreach (var w in Control.wheels)
        {
            w.collider.GetWorldPose(out var p, out _);
            // The underside of a wheel is its centre height less its radius: a centre at 0.85 with
            // radius 0.35 is 0.5 up. Starting from 0 means a wheel pressed into the ground never
            // gives a negative result.
            worst = MathF.Max(worst, p.Y - w.collider.Radius - groundY);
        }
        return worst;
    }
}
