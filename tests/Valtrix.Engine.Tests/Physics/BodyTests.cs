/*
 * Steps small simulated worlds and reads back position, velocity and spin to pin how rigid bodies
 * answer gravity, forces, freezing, parenting and teleports. xUnit builds a new instance of the
 * class for each test case and disposes it afterwards, so the world in _w is not shared between
 * cases. A typical test places objects, sets flags on the body, then advances time with Step or
 * RunFor and asserts within a tolerance. The instant-force and explosion tests read the velocity
 * with no step in between, while Pusher feeds the continuous forces from inside the fixed step.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly TestWorld _w = new();


    public void Dispose() => _w.Dispose();

    [Fact]
    public void Trigger_volumes_on_a_body_do_not_change_how_it_turns()
    {
        Rigidbody Make(float x, bool withTrigger)
        {
            var o = _w.Create("Body");
            o.Transform.Position = new Vector3(x, 20f, 0f);
            o.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
            // The trigger sits 3 m off to one side, so if it were counted in the mass properties
            // the inertia of the marked body would differ and the comparison below would fail.
            if (withTrigger) o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(3f, 0f, 0f), Size = new Vector3(3f, 2f, 3f) });
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 1500f;
            rb.UseGravity = false;
            return rb;
        }
        var plain = Make(0f, false);
        var marked = Make(30f, true);
        _w.Step(2);
        // A uniform box 2 by 4 m and 1500 kg has a yaw inertia of 1500 / 12 × (2² + 4²) = 2500, so
        // an impulse of 3000 should give about 1.2 rad/s; the test asks for more than 0.1 and then
        // for equality to three decimals.
        plain.AddTorque(new Vector3(0f, 3000f, 0f), ForceMode.Impulse);
        marked.AddTorque(new Vector3(0f, 3000f, 0f), ForceMode.Impulse);
        _w.Step(2);
        Assert.True(plain.AngularVelocity.Y > 0.1f);
        Assert.Equal(plain.AngularVelocity.Y, marked.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_parented_to_a_moving_body_rides_along_with_it()
    {
        PhysicsFixture.Ground(_w);
        var carrier = PhysicsFixture.Box(_w, new Vector3(0f, 0.5f, 0f));
        carrier.Transform.LocalScale = Vector3.One;
        var rider = _w.Create("Rider");
        // With its collider disabled the rider cannot push the carrier or be pushed by it, so only
        // the parent link can move it.
        rider.AddComponent(new SphereCollider { Radius = 0.2f, Enabled = false });
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.IsKinematic = true;
        rider.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _w.Step(10);
        carrier.Velocity = new Vector3(4f, 0f, 0f);
        _w.RunFor(1f);
        Assert.True(carrier.Transform.Position.X > 1f, "the carrier slid along");
        // The offset is taken in world space, so it catches tilting as well as lag: a carrier
        // leaning by 0.05 rad would already shift a rider 1 m up by about 5 cm.
        var offset = rider.Transform.Position - carrier.Transform.Position;
        Assert.True(Vector3.Distance(offset, new Vector3(0f, 1f, 0f)) < 0.05f, $"the rider is {offset} from the carrier");
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_at_half_its_height()
    {
        PhysicsFixture.Ground(_w);
        var box = PhysicsFixture.Box(_w, new Vector3(0f, 3f, 0f));
        // From 3 m the centre falls 2.5 m, which takes about 0.7 s; the rest of the 4 s is for
        // bouncing and settling. The centre of a 1 m box then belongs at 0.5, and the range allows
        // slight sinking.
        _w.RunFor(4f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f, "the box stays flat");
    }

    [Fact]
    public void A_world_without_bodies_has_no_physics()
    {
        _w.Create("Plain");
        _w.Step(3);
        // Find must report that no physics scene exists rather than make one as a side effect of
        // asking.
        Assert.Null(PhysicsScene.Find(_w.World));
        Assert.Null(_w.World.Physics);
    }

    [Fact]
    public void Gravity_off_and_kinematic_bodies_stay_put()
    {
        var floating = PhysicsFixture.Box(_w, new Vector3(0f, 5f, 0f));
        floating.UseGravity = false;
        var kinematic = PhysicsFixture.Box(_w, new Vector3(3f, 5f, 0f));
        kinematic.IsKinematic = true;
        // There is no ground here, and a free fall of 1 s would cost about 4.9 m, so a body that
        // gravity still reached could not pass.
        _w.RunFor(1f);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(5f, kinematic.Transform.Position.Y, 3);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_cleanly()
    {
        PhysicsFixture.Ground(_w);
        var box = PhysicsFixture.Box(_w, new Vector3(0f, 0.5f, 0f));
        _w.RunFor(1f);
        box.Transform.Position = new Vector3(20f, 0.5f, 0f);
        // Clearing the velocity leaves the move itself as the thing under test: drift in X beyond
        // 5 cm, or a fall through the ground at the new place, would show below.
        box.Velocity = Vector3.Zero;
        _w.RunFor(0.5f);
        Assert.InRange(box.Transform.Position.X, 19.95f, 20.05f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Instant_force_modes_change_velocity_at_once(ForceMode mode, float expectedSpeed)
    {
        var box = PhysicsFixture.Box(_w, Vector3.Zero, mass: 2f);
        box.UseGravity = false;
        box.AddForce(new Vector3(4f, 0f, 0f), mode);
        // No step runs before this read, so AddForce has to change the velocity itself.
        // VelocityChange ignores the mass, hence 4 where Impulse gives 4 / 2 = 2.
        Assert.Equal(expectedSpeed, box.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 5f)]          // 10 N on 2 kg for 1 s
    [InlineData(ForceMode.Acceleration, 10f)]
    public void Continuous_force_modes_accelerate_over_time(ForceMode mode, float expectedSpeed)
    {
        var box = PhysicsFixture.Box(_w, Vector3.Zero, mass: 2f);
        box.UseGravity = false;
        // Drag would eat into the speed and blur the expected figures.
        box.Drag = 0f;
        var pusher = box.Object.AddComponent<Pusher>();
        pusher.Force = new Vector3(10f, 0f, 0f);
        pusher.Mode = mode;
        _w.RunFor(1f);
        // The band forgives a few steps gained or lost at the ends of the run: for an expected 5
        // m/s it is 4.5 to 5.25.
        Assert.InRange(box.Velocity.X, expectedSpeed * 0.9f, expectedSpeed * 1.05f);
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        /// <summary>
        /// A continuous force lasts for one step, so it is added again in each fixed update. The
        /// body is looked up on the same object and must exist there.
        /// </summary>
        protected internal override void OnFixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_harder_and_misses_bodies_beyond_its_radius()
    {
        var near = PhysicsFixture.Box(_w, new Vector3(2f, 0f, 0f), name: "Near");
        var far = PhysicsFixture.Box(_w, new Vector3(6f, 0f, 0f), name: "Far");
        var outside = PhysicsFixture.Box(_w, new Vector3(12f, 0f, 0f), name: "Outside");
        foreach (var b in new[] { near, far, outside }) b.UseGravity = false;
        // Centre the origin, radius 10, upward modifier 1. The third box stands at 12, and even
        // its nearest face at 11.5 is out of reach, so its velocity must stay exactly zero, with
        // no lift either.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(100f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        Assert.True(near.Velocity.X > far.Velocity.X && far.Velocity.X > 0f, $"near {near.Velocity} far {far.Velocity}");
        Assert.True(near.Velocity.Y > 0f, "the upward modifier lifts");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        var box = PhysicsFixture.Box(_w, Vector3.Zero);
        box.UseGravity = false;
        box.FreezeRotation = true;
        // The lever arm (0.5, 0.5, 0) crossed with the impulse (0, 0, 50) gives an angular impulse
        // of (25, -25, 0), so an unfrozen box would both pitch and yaw.
        box.AddForceAtPosition(new Vector3(0f, 0f, 50f), new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        _w.RunFor(0.5f);
        Assert.True(box.AngularVelocity.Length() < 1e-4f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void A_collider_on_a_child_rides_on_the_parent_body_and_keeps_its_own_tag()
    {
        PhysicsFixture.Ground(_w);
        var root = _w.Create("Root");
        root.Tag = "Player";
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var child = _w.Create("Shell");
        child.Tag = "Vehicle";
        child.Transform.SetParent(root.Transform, false);
        // The root has no collider of its own, so landing at 0.5 proves that the child's box
        // carries the parent's body. The differing tags show that the collider answers with its
        // own object's tag, not the body's.
        var col = child.AddComponent<BoxCollider>();
        _w.RunFor(3f);
        Assert.Same(rb, col.AttachedRigidbody);
        Assert.Equal("Vehicle", col.Tag);
        Assert.InRange(root.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void A_fast_body_with_continuous_detection_does_not_pass_through_a_thin_wall()
    {
        var wall = _w.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.1f);
        var bullet = _w.Create("Bullet");
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        // At 50 steps a second this is 6 m a step: positions of 6 and then 12 would jump the wall,
        // which fills only z = 9.95 to 10.05. Unstopped, the bullet would be near z = 90 after 0.3
        // s.
        rb.Velocity = new Vector3(0f, 0f, 300f);
        _w.RunFor(0.3f);
        Assert.True(bullet.Transform.Position.Z < 10f, $"bullet at {bullet.Transform.Position}");
    }
}
