using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using JWorld = Jitter2.World;

namespace Valtrix.Benchmarks.Physics;

/// <summary>
/// One 50 Hz physics step of a busy street: 500 dynamic bodies, 2,000 static colliders and 12 cars on
/// wheel colliders driving circles, through our layer and, for comparison, the same bodies in a bare
/// native world. Sleeping is off in both so every body is simulated every step.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private TestWorld _world = null!;
    private PhysicsScene _scene = null!;
    private JWorld _bare = null!;

    internal PhysicsScene Scene => _scene;

    private static Vector3 DynamicSpot(int i) => new((i % 25) * 2.2f - 27f, 0.6f + (i / 250) * 1.2f, ((i / 25) % 10) * 2.2f - 11f);
    // Clear of the crates and the posts: the cars circle on open ground instead of ending up wedged
    // against posts, which loaded only our side with contacts the bare world never had.
    private static Vector3 CarSpot(int c) => new((c % 4) * 30f - 45f, 0f, -(c / 4) * 30f - 45f);
    private static Vector3 StaticSpot(int i) => new((i % 50) * 6f - 150f, 1f, (i / 50) * 6f - 120f + (i / 50 >= 17 && i / 50 <= 22 ? 0f : 0f));

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var ground = _world.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        for (int i = 0; i < 2000; i++)
        {
            var s = _world.Create("Post");
            s.Transform.Position = StaticSpot(i) + new Vector3(0f, 0f, 200f);
            s.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        for (int i = 0; i < 500; i++)
        {
            var o = _world.Create("Crate");
            o.Transform.Position = DynamicSpot(i);
            if (i % 2 == 0) o.AddComponent<BoxCollider>();
            else o.AddComponent<SphereCollider>();
            o.AddComponent<Rigidbody>();
        }
        for (int c = 0; c < 12; c++) BuildCar(CarSpot(c) + new Vector3(0f, 0.9f, 0f));
        _scene = PhysicsScene.Of(_world.World);
        _scene.Native.AllowDeactivation = false;

        _bare = new JWorld { AllowDeactivation = false };
        _bare.Gravity = new JVector(0f, -9.81f, 0f);
        var g = _bare.CreateRigidBody();
        g.AddShape(new BoxShape(1000f, 1f, 1000f));
        g.Position = new JVector(0f, -0.5f, 0f);
        g.MotionType = MotionType.Static;
        for (int i = 0; i < 2000; i++)
        {
            var s = _bare.CreateRigidBody();
            s.AddShape(new BoxShape(1f, 2f, 1f));
            s.Position = StaticSpot(i) + new Vector3(0f, 0f, 200f);
            s.MotionType = MotionType.Static;
        }
        for (int i = 0; i < 500; i++)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new BoxShape(1f) : new SphereShape(0.5f));
            b.Position = DynamicSpot(i);
        }
        for (int c = 0; c < 12; c++)
        {
            // The cars' bodies, held up by the ground instead of wheels: wheels are our layer's work.
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.8f, 4.2f));
            b.Position = CarSpot(c) + new Vector3(0f, 0.4f, 0f);
            b.SetMassInertia(1500f);
        }

        // Warm up past the first expensive steps and let the piles settle.
        for (int i = 0; i < 150; i++) { EngineStep(); BareStep(); }
    }

    private void BuildCar(Vector3 at)
    {
        var root = _world.Create("Car");
        root.Layer = Layers.Vehicle;
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.8f, 4.2f); c.Center = new Vector3(0f, 0.3f, 0f); });
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        rb.Drag = 0.5f; // a steady cruising speed, so the circles stay circles for the whole run
        var spots = new[] { new Vector3(0.8f, -0.1f, 1.4f), new Vector3(-0.8f, -0.1f, 1.4f), new Vector3(0.8f, -0.1f, -1.4f), new Vector3(-0.8f, -0.1f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var wo = _world.Create("WheelCollider");
            wo.Layer = Layers.Wheel;
            wo.Transform.SetParent(root.Transform, false);
            wo.Transform.LocalPosition = spots[i];
            var wc = wo.AddComponent<WheelCollider>();
            wc.SuspensionDistance = 0.2f;
            wc.SuspensionSpring = new JointSpring { Spring = 25000f, Damper = 1500f, TargetPosition = 0.5f };
            wc.Radius = 0.4f;
            wc.Mass = 1000f;
            wc.MotorTorque = 250f;
            wc.SteerAngle = i < 2 ? 15f : 0f;
        }
    }

    [Benchmark(Description = "our layer: sync, wheels, step, contacts")]
    public void EngineStep()
    {
        _scene.Simulate(Dt);
        _scene.DispatchContacts();
    }

    [Benchmark(Baseline = true, Description = "bare native step, same bodies")]
    public void BareStep() => _bare.Step(Dt, false);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _bare.Dispose();
    }
}
