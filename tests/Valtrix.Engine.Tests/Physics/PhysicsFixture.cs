/*
 * Builds the scenes that the physics tests share and the helpers that drive and observe them.
 * Ground, Box and Car create objects in the world they are given and run no steps, so a caller can
 * still change flags before time moves. Car hands its body and wheels to a TestCar, which sets
 * throttle, brakes and steering, and ContactRecorder is attached to an object to count the
 * callbacks it receives.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;

namespace Valtrix.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: ground, boxes, a four-wheeled car.</summary>
internal static class PhysicsFixture
{
    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static SceneObject Ground(TestWorld w, float size = 400f)
    {
        var g = w.Create("Ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static Rigidbody Box(TestWorld w, Vector3 position, float mass = 1f, string name = "Box", Vector3? size = null)
    {
        var o = w.Create(name);
        o.Transform.Position = position;
        // Without a size the box is a 1 m cube, which is why the tests expect it to rest with its
        // centre at y = 0.5.
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// A car as the drive model builds one: a 1500 kg body, centre of mass low, four wheel objects on
    /// layer 18 with the game's suspension and tyre numbers.
    /// </summary>
    public static TestCar Car(TestWorld w, Vector3 position)
    {
        var root = w.Create("Car");
        root.Tag = "Vehicle";
        root.Layer = Layers.Vehicle;
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.8f, 4.2f); c.Center = new Vector3(0f, 0.3f, 0f); });
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        var wheels = new WheelCollider[4];
        // The front pair comes first, at z = 1.4, and TestCar.Drive steers by that order, so
        // reordering the spots would turn the wrong wheels.
        var spots = new[] { new Vector3(0.8f, -0.1f, 1.4f), new Vector3(-0.8f, -0.1f, 1.4f), new Vector3(0.8f, -0.1f, -1.4f), new Vector3(-0.8f, -0.1f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var wo = w.Create("Wheel" + i + "WheelCollider");
            wo.Layer = 18;
            wo.Transform.SetParent(root.Transform, false);
            // Set after parenting, so the spot is measured from the car and not from the world.
            wo.Transform.LocalPosition = spots[i];
            var wc = wo.AddComponent<WheelCollider>();
            wc.SuspensionDistance = 0.2f;
            // TargetPosition is carried over from the collider's own setting. Taken as a plain
            // spring, 25000 under a quarter of the car's weight, about 3680 N, gives way by about
            // 0.15 m, within the 0.2 m of travel.
            wc.SuspensionSpring = new JointSpring { Spring = 25000f, Damper = 1500f, TargetPosition = wc.SuspensionSpring.TargetPosition };
            wc.Radius = 0.4f;
            wc.Mass = 1000f;
            // The curve is read, altered and assigned back, so values not named here keep the
            // collider's own settings.
            var f = wc.ForwardFriction;
            f.AsymptoteValue = 5000f; f.ExtremumSlip = 2f; f.AsymptoteSlip = 20f; f.Stiffness = 2f / 1.5f;
            wc.ForwardFriction = f;
            var s = wc.SidewaysFriction;
            s.AsymptoteValue = 7500f; s.AsymptoteSlip = 2f; s.Stiffness = 2f / 1.5f; s.ExtremumSlip = 0.3f;
            wc.SidewaysFriction = s;
            wheels[i] = wc;
        }
        return new TestCar(rb, wheels);
    }
}

internal sealed class TestCar(Rigidbody body, WheelCollider[] wheels)
{
    public Rigidbody Body { get; } = body;
    public WheelCollider[] Wheels { get; } = wheels;

    public float Speed => Body.Velocity.Length();
    /// <summary>
    /// Signed, unlike Speed: negative when the car rolls backwards and near zero when it slides
    /// sideways.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    /// <summary>Throttle on the four wheels, brakes on all, steering on the front pair.</summary>
    public void Drive(float motorTorque, float brakeTorque, float steerDegrees)
    {
        // Needs four wheels with the front pair at 0 and 1. The rear wheels get an explicit zero
        // angle, and nothing moves until the world is stepped.
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = motorTorque;
            Wheels[i].BrakeTorque = brakeTorque;
            Wheels[i].SteerAngle = i < 2 ? steerDegrees : 0f;
        }
    }
}

/// <summary>Counts every contact callback it gets.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    /// <summary>
    /// Written on entries only, by triggers and collisions alike, so it holds the latest thing met
    /// and is not cleared on exit.
    /// </summary>
    public Collider? LastOther;
    public Collision? LastCollision;
    public Vector3 LastRelativeVelocity;
    public int LastContactCount;

    protected internal override void OnTriggerEnter(Collider other) { TriggerEnter++; LastOther = other; }
    protected internal override void OnTriggerStay(Collider other) => TriggerStay++;
    protected internal override void OnTriggerExit(Collider other) => TriggerExit++;

    protected internal override void OnCollisionEnter(Collision c)
    {
        CollisionEnter++;
        LastOther = c.Collider;
        // The values are copied at the first touch because the engine refills its Collision
        // object; LastCollision keeps just the reference and may read differently later.
        LastRelativeVelocity = c.RelativeVelocity;
        LastContactCount = c.ContactCount;
        LastCollision = c;
    }

    protected internal override void OnCollisionStay(Collision c) => CollisionStay++;
    protected internal override void OnCollisionExit(Collision c) => CollisionExit++;
}
