using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

/// <summary>
/// Bodies and colliders switched off and on again, as pooled objects are all the time: they keep their
/// native body and shapes meanwhile, and must come back exactly as new ones would.
/// </summary>
public sealed class SwitchedOffPhysicsTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PhysicsScene Scene => PhysicsScene.Find(_w.World)!;

    private SceneObject Zone(Vector3 at)
    {
        var zone = _w.Create("Zone");
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f); c.IsTrigger = true; });
        return zone;
    }

    private Rigidbody FloatingBall(Vector3 at)
    {
        var ball = _w.Create("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    [Theory]
    // frames switched off, asleep when switched off
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(100, false)]
    [InlineData(100, true)]
    [InlineData(700, false)]
    [InlineData(700, true)]
    public void A_body_switched_off_and_back_on_moves_and_lands_like_a_new_one(int framesOff, bool asleep)
    {
        PhysicsFixture.Ground(_w);
        var reused = PhysicsFixture.Box(_w, new Vector3(0f, asleep ? 0.5f : 3f, 0f), name: "Reused");
        _w.RunFor(asleep ? 4f : 0.3f);
        Assert.Equal(asleep, reused.IsSleeping);
        var native = reused.Native;

        reused.Object.SetActive(false);
        _w.Step(framesOff);
        reused.Transform.Position = new Vector3(0f, 2f, 0f);
        reused.Object.SetActive(true);
        reused.Velocity = new Vector3(1f, 3f, 0f);

        var fresh = PhysicsFixture.Box(_w, new Vector3(20f, 2f, 0f), name: "Fresh");
        fresh.Velocity = new Vector3(1f, 3f, 0f);

        // Its kept body serves again, also one gone to sleep while kept (past its ten awake seconds).
        Assert.Same(native, reused.Native);
        Assert.False(reused.IsSleeping);
        for (int i = 0; i < 120; i++)
        {
            _w.Step();
            var a = reused.Transform.Position;
            var b = fresh.Transform.Position - new Vector3(20f, 0f, 0f);
            Assert.True(Vector3.Distance(a, b) < 1e-3f, $"frame {i}: reused at {a}, new one at {b}");
            Assert.Equal(fresh.IsSleeping, reused.IsSleeping);
        }
        Assert.InRange(reused.Transform.Position.Y, 0.45f, 0.55f); // landed on the ground, not through it
        Assert.True(reused.Transform.Position.X > 0.3f);
    }

    // Whether the native island of a body counts as awake for the next step's sleep check.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool IslandAwake(Jitter2.Collision.Island island);

    [Fact]
    public void A_body_switched_off_and_on_in_the_step_before_it_would_sleep_wakes_like_a_new_one()
    {
        // Floating still and touching nothing: no lost contact stirs its island when it goes.
        var ball = FloatingBall(new Vector3(0f, 5f, 0f));
        // Step until it has rested long enough: still awake, but the next step puts it to sleep.
        Assert.True(_w.StepUntil(() => !ball.IsSleeping && !IslandAwake(ball.Native!.Island), 1000));

        ball.Object.SetActive(false);
        ball.Object.SetActive(true);
        ball.Velocity = new Vector3(0f, 3f, 0f);
        _w.RunFor(0.2f);
        Assert.True(ball.Transform.Position.Y > 5.4f, $"the ball stayed at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_body_kept_asleep_for_long_meets_a_trigger_in_its_first_step_back_like_a_new_one()
    {
        var zone = Zone(new Vector3(10f, 0f, 0f));
        var log = zone.AddComponent<ContactRecorder>();
        var pooled = FloatingBall(new Vector3(-10f, 0f, 0f));
        _w.Step();
        pooled.Object.SetActive(false);
        _w.RunFor(15f); // past the time a kept body stays awake
        Assert.False(pooled.ParkedNative!.IsActive);
        long made = Scene.NativeBodiesMade;

        pooled.Transform.Position = new Vector3(10f, 0f, 0f);
        pooled.Object.SetActive(true);
        long steps = Scene.StepCount;
        Assert.True(_w.StepUntil(() => Scene.StepCount > steps, 10));
        Assert.Equal(1, log.TriggerEnter); // in the very first step, as a new body would
        Assert.Equal(made, Scene.NativeBodiesMade); // and on its kept body
    }

    public enum Toggle { BallCollider, BallObject, ZoneCollider, ZoneObject }

    [Theory]
    [InlineData(Toggle.BallCollider)]
    [InlineData(Toggle.BallObject)]
    [InlineData(Toggle.ZoneCollider)]
    [InlineData(Toggle.ZoneObject)]
    public void A_collider_switched_off_and_on_again_is_new_to_what_it_touched(Toggle toggle)
    {
        var zone = Zone(Vector3.Zero);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = FloatingBall(Vector3.Zero);
        var ballLog = ball.Object.AddComponent<ContactRecorder>();
        _w.RunFor(0.3f);
        Assert.Equal(1, zoneLog.TriggerEnter);

        void Switch(bool on)
        {
            switch (toggle)
            {
                case Toggle.BallCollider: ball.Object.GetComponent<SphereCollider>()!.Enabled = on; break;
                case Toggle.BallObject: ball.Object.SetActive(on); break;
                case Toggle.ZoneCollider: zone.GetComponent<BoxCollider>()!.Enabled = on; break;
                case Toggle.ZoneObject: zone.SetActive(on); break;
            }
        }

        // Off inside, moved away while off, on again outside: nothing remembered, nothing reported.
        Switch(false);
        _w.RunFor(0.3f);
        var moved = toggle is Toggle.ZoneCollider or Toggle.ZoneObject ? zone.Transform : ball.Transform;
        moved.Position = new Vector3(10f, 0f, 0f);
        Switch(true);
        int stays = zoneLog.TriggerStay;
        _w.RunFor(0.5f);
        Assert.Equal(1, zoneLog.TriggerEnter);
        Assert.Equal(0, zoneLog.TriggerExit);
        Assert.Equal(stays, zoneLog.TriggerStay);
        var collider = moved.Object.GetComponent<Collider>()!;
        Assert.True(collider.IsInWorld);
        Assert.True(Vector3.Distance(collider.Bounds.Center, new Vector3(10f, 0f, 0f)) < 1e-3f, $"bounds at {collider.Bounds.Center}");

        // Off and on again where the other one is: it enters afresh, on both sides.
        Switch(false);
        _w.Step();
        moved.Position = Vector3.Zero;
        Switch(true);
        _w.RunFor(0.3f);
        Assert.Equal(2, zoneLog.TriggerEnter);
        Assert.Equal(2, ballLog.TriggerEnter);
        Assert.Equal(0, zoneLog.TriggerExit + ballLog.TriggerExit);
    }

    [Fact]
    public void A_trigger_switched_on_again_still_finds_a_body_asleep_inside_it()
    {
        // The blast volume: a static trigger switched on over props that have long gone to sleep.
        PhysicsFixture.Ground(_w);
        var crate = PhysicsFixture.Box(_w, new Vector3(0f, 0.25f, 0f), size: new Vector3(0.5f));
        var blast = _w.Create("Blast");
        blast.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var volume = blast.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
        var log = blast.AddComponent<ContactRecorder>();
        volume.Enabled = false;
        for (int round = 1; round <= 3; round++)
        {
            _w.RunFor(3f);
            Assert.True(crate.IsSleeping);
            volume.Enabled = true;
            _w.RunFor(0.5f);
            Assert.Equal(round, log.TriggerEnter);
            volume.Enabled = false;
        }
    }

    [Fact]
    public void A_collider_reshaped_while_switched_off_comes_back_in_its_new_size()
    {
        var o = _w.Create("Crate");
        var box = o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        o.AddComponent<Rigidbody>().UseGravity = false;
        _w.Step();

        o.SetActive(false);
        box.Size = new Vector3(3f, 1f, 1f);
        o.SetActive(true);
        _w.Step();
        Assert.InRange(box.Bounds.Size.X, 2.99f, 3.2f);

        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(2f);
        o.SetActive(true);
        _w.Step();
        Assert.InRange(box.Bounds.Size.X, 5.99f, 6.2f);
        Assert.InRange(box.Bounds.Size.Y, 1.99f, 2.2f);
    }

    [Fact]
    public void Kept_native_bodies_go_with_owners_destroyed_while_switched_off()
    {
        PhysicsFixture.Ground(_w);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 5; i++) boxes.Add(PhysicsFixture.Box(_w, new Vector3(i * 2f, 0.5f, 0f)));
        _w.Step();
        int nativeBodies = Scene.Native.RigidBodies.Count;
        foreach (var b in boxes) b.Object.SetActive(false);
        _w.Step();
        Assert.Equal(5, Scene.ParkedCount);
        Assert.Equal(nativeBodies, Scene.Native.RigidBodies.Count);

        // Destroyed while off: no callback tells; the kept bodies are swept within a few seconds.
        foreach (var b in boxes) SceneObject.Destroy(b.Object);
        _w.RunFor(6f);
        Assert.Equal(0, Scene.ParkedCount);
        Assert.Equal(nativeBodies - 5, Scene.Native.RigidBodies.Count);

        // Destroyed while on: nothing is kept at all.
        var live = PhysicsFixture.Box(_w, new Vector3(0f, 0.5f, 5f));
        _w.Step();
        SceneObject.Destroy(live.Object);
        _w.Step();
        Assert.Equal(0, Scene.ParkedCount);
        Assert.Equal(nativeBodies - 5, Scene.Native.RigidBodies.Count);
    }

    [Fact]
    public void Pooled_bodies_and_triggers_switched_off_and_on_allocate_nothing_once_warm()
    {
        PhysicsFixture.Ground(_w);
        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var b = FloatingBall(new Vector3(i, 1f, 0f));
            b.IsKinematic = true;
            b.Object.GetComponent<SphereCollider>()!.IsTrigger = true;
            bullets.Add(b);
        }
        var blast = _w.Create("Blast");
        var volume = blast.AddComponent<SphereCollider>(c => { c.Radius = 3f; c.IsTrigger = true; });
        blast.AddComponent<ContactRecorder>();

        void Cycle(int round)
        {
            foreach (var b in bullets)
            {
                b.Object.SetActive(false);
                b.Transform.SetPositionAndRotation(new Vector3(round % 5, 1f, 0f), Quaternion.CreateFromYawPitchRoll(round * 0.37f, 0.1f, 0f));
                b.Object.SetActive(true);
                b.Velocity = new Vector3(0f, 0f, 20f);
            }
            volume.Enabled = round % 2 == 0;
            _w.Step(2);
        }

        for (int i = 0; i < 50; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
