/*
 * Checks which contact callbacks reach which object, how often and with what data, for trigger
 * volumes, solid collisions, ignored layers and objects switched off or destroyed in the middle of
 * a callback. Helpers build the zones, balls and obstacles in the test's own world, and small
 * Behaviours attached to either side count or copy what they hear, which the test reads after
 * running the world. Several tests add up the counts of both sides, because which side hears first
 * is left open. A second class checks the layer name table and masks without a world.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld _w = new();


    public void Dispose() => _w.Dispose();

    private SceneObject TriggerVolume(Vector3 at, string tag = "Water")
    {
        var zone = _w.Create("Zone");
        zone.Tag = tag;
        zone.Transform.Position = at;
        // The box reaches 1 m from the given point in each direction, which the timings in the
        // tests rely on. The zone gets no body, so it stays where it is put.
        var c = zone.AddComponent<BoxCollider>();
        c.Size = new Vector3(2f, 2f, 2f);
        c.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_raises_enter_and_exit_once_and_stay_in_between()
    {
        var zone = TriggerVolume(new Vector3(0f, 0f, 5f));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = _w.Create("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 5f);
        var ballLog = ball.AddComponent<ContactRecorder>();

        // The zone covers z = 4 to 6 and the ball's radius is 0.25, so they overlap while the
        // centre goes from 3.75 to 6.25: 2.5 m at 5 m/s is 0.5 s, or 25 steps, of which the first
        // counts as the entry.
        _w.RunFor(2.5f);

        Assert.Equal(1, zoneLog.TriggerEnter);
        Assert.Equal(1, zoneLog.TriggerExit);
        Assert.Equal(24, zoneLog.TriggerStay); // 0.5 s inside at 50 steps a second, less the entering step
        Assert.Equal(1, ballLog.TriggerEnter);
        Assert.Equal(1, ballLog.TriggerExit);
        Assert.Equal("Water", ballLog.LastOther!.Tag);
        Assert.Equal(0, zoneLog.CollisionEnter);
        Assert.InRange(rb.Velocity.Z, 4.9f, 5.1f); // a trigger pushes nothing
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_keeps_staying_after_it_falls_asleep()
    {
        PhysicsFixture.Ground(_w);
        var zone = TriggerVolume(new Vector3(0f, 1f, 0f));
        var log = zone.AddComponent<ContactRecorder>();
        PhysicsFixture.Box(_w, new Vector3(0f, 0.5f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f));
        // The box comes to rest with its centre near y = 0.25, inside a zone that spans y = 0 to
        // 2. Six seconds give it time to fall asleep; if sleeping dropped the pair, an exit or a
        // second entry would be counted.
        _w.RunFor(6f);
        Assert.Equal(1, log.TriggerEnter);
        Assert.Equal(0, log.TriggerExit);
    }

    [Fact]
    public void Collisions_report_enter_stay_exit_with_the_other_side_and_contacts_to_both_objects()
    {
        PhysicsFixture.Ground(_w);
        var box = PhysicsFixture.Box(_w, new Vector3(0f, 2f, 0f));
        var log = box.Object.AddComponent<ContactRecorder>();
        _w.RunFor(1.5f);
        Assert.Equal(1, log.CollisionEnter);
        Assert.True(log.CollisionStay > 10);
        Assert.Equal("Ground", log.LastOther!.Name);
        Assert.True(log.LastContactCount > 0);
        // The box falls 1.5 m before it touches, which gives about 5.4 m/s. The sign is negative
        // because the recorder sits on the box, the side that was moving down.
        Assert.True(log.LastRelativeVelocity.Y < -3f, $"hit the ground going down: {log.LastRelativeVelocity}");

        // Lifting the box breaks the contact. In 0.2 s it falls only about 0.2 m, so it cannot
        // land again and disturb the counts.
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        _w.RunFor(0.2f);
        Assert.Equal(1, log.CollisionExit);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_for_a_child_collider()
    {
        PhysicsFixture.Ground(_w);
        var root = _w.Create("Car");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var shell = _w.Create("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.AddComponent<BoxCollider>();
        var shellLog = shell.AddComponent<ContactRecorder>();
        // The box collider is on the child and the body on the root, so one landing must be told
        // to both objects, once each.
        _w.RunFor(1.5f);
        Assert.Equal(1, rootLog.CollisionEnter);
        Assert.Equal(1, shellLog.CollisionEnter);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through_and_others_still_collide()
    {
        var ground = PhysicsFixture.Ground(_w);
        ground.Layer = Layers.Node;
        Layers.IgnoreLayerCollision(Layers.Human, Layers.Node);
        var ghost = PhysicsFixture.Box(_w, new Vector3(0f, 2f, 0f), name: "Ghost");
        ghost.Object.Layer = Layers.Human;
        var solid = PhysicsFixture.Box(_w, new Vector3(5f, 2f, 0f), name: "Solid");
        // Two seconds of free fall cover almost 20 m, so an ignored pair leaves the ghost far
        // below -2, while the box left on its default layer must land as usual.
        _w.RunFor(2f);
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.47f, 0.52f);
        // The pair was set as Human, Node and is asked for here the other way round.
        Assert.True(Layers.GetIgnoreLayerCollision(Layers.Node, Layers.Human), "the matrix is symmetric");
    }

    [Fact]
    public void Destroying_an_object_inside_a_callback_is_safe_and_ends_its_contacts()
    {
        var zone = TriggerVolume(Vector3.Zero);
        zone.AddComponent<DestroyOnEnter>();
        var ball = _w.Create("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().UseGravity = false;
        // The ball starts inside the zone, so the entry comes early and the remaining steps run
        // with the ball already destroyed, which would expose a contact still holding on to it.
        _w.RunFor(0.5f);
        Assert.True(ball.IsDestroyed);
    }

    /// <summary>What one side learnt when a collision began: copied, since the engine refills its notice every step.</summary>
    private sealed class FirstTouch : Behaviour
    {
        public bool Touched;
        /// <summary>
        /// A zero Impulse also serves as the mark that no push has been noted yet, so
        /// OnCollisionStay goes on overwriting the record until one arrives.
        /// </summary>
        public Vector3 Normal, RelativeVelocity, Impulse;
        public string Other = "";

        protected internal override void OnCollisionEnter(Collision c) => Note(c);
        protected internal override void OnCollisionStay(Collision c)
        {
            // Some pairs meet with no push in their first step; keep the first one that pushes.
            if (Impulse == Vector3.Zero) Note(c);
        }

        private void Note(Collision c)
        {
            Touched = true;
            Other = c.Collider.Name;
            var sum = Vector3.Zero;
            // Summing and then normalising averages the directions: four normals of (0, 1, 0) add
            // up to (0, 4, 0) and give (0, 1, 0). With no contacts the sum is zero and the result
            // is NaN, which fails the comparisons in the test.
            for (int i = 0; i < c.ContactCount; i++) sum += c.GetContact(i).Normal;
            Normal = Vector3.Normalize(sum);
            RelativeVelocity = c.RelativeVelocity;
            Impulse = c.Impulse;
        }
    }

    /// <summary>A static wall or floor: a box, or a mesh whose object origin sits 10 m away on the far side.</summary>
    private SceneObject Obstacle(string name, Vector3 faceCentre, Vector3 facing, bool mesh)
    {
        var o = _w.Create(name);
        // The slab is 1 m thick along the facing axis and 20 m along the other two: facing up
        // gives (20, 1, 20). The facing must be a unit axis for this to hold.
        var size = new Vector3(
            MathF.Abs(facing.X) > 0.5f ? 1f : 20f,
            MathF.Abs(facing.Y) > 0.5f ? 1f : 20f,
            MathF.Abs(facing.Z) > 0.5f ? 1f : 20f);
        // Going back by half the thickness puts the surface exactly at faceCentre: a wall face at
        // x = 3 facing -X gets its centre at x = 3.5.
        var centre = faceCentre - facing * 0.5f;
        if (!mesh)
        {
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
        // A mesh built in world-like coordinates around a far origin, as the city's shells are.
        var origin = faceCentre + facing * 10f;
        // The origin lies 10 m out in front of the face, on the side the ball comes from, so a
        // normal oriented by the object's position instead of its surface would come out reversed.
        o.Transform.Position = origin;
        var box = Valtrix.Engine.Rendering.MeshFactory.Box(size.X, size.Y, size.Z);
        // Shifting by centre - origin cancels the object's position. For the wall the origin is x
        // = -7 and the shift 10.5, so a vertex at -0.5 becomes 10 locally and 3 in the world, the
        // same face as the plain box has.
        var local = box.Vertices.Select(v => v + centre - origin).ToArray();
        box.Vertices = local;
        // The moved vertices are in place before the mesh is handed over, so the collider is given
        // the final shape.
        o.AddComponent<MeshCollider>().SharedMesh = box;
        return o;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Each_side_of_a_collision_sees_the_normal_and_the_push_pointing_at_itself(bool wall, bool mesh)
    {
        var facing = wall ? -Vector3.UnitX : Vector3.UnitY;
        var obstacle = Obstacle("Obstacle", wall ? new Vector3(3f, 0f, 0f) : Vector3.Zero, facing, mesh);
        var obstacleSide = obstacle.AddComponent<FirstTouch>();
        var ball = _w.Create("Ball");
        ball.Transform.Position = wall ? Vector3.Zero : new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = !wall;
        // In the wall case the ball flies at 6 m/s without gravity; in the floor case it falls 1.5
        // m and arrives at about 5.4 m/s. Both clear the 3 m/s asked for below and meet the
        // obstacle in under 0.6 s.
        if (wall) rb.Velocity = new Vector3(6f, 0f, 0f);
        var ballSide = ball.AddComponent<FirstTouch>();

        _w.RunFor(1.5f);

        Assert.True(ballSide.Touched && obstacleSide.Touched, "both sides hear of the collision");
        Assert.Equal("Obstacle", ballSide.Other);
        Assert.Equal("Ball", obstacleSide.Other);
        // This is the way the ball travels, into the obstacle: (0, -1, 0) for the floor and (1, 0,
        // 0) for the wall.
        var towardBall = -facing;
        Assert.True(Vector3.Dot(ballSide.Normal, facing) > 0.95f, $"the ball's normal {ballSide.Normal} points back at the ball");
        Assert.True(Vector3.Dot(obstacleSide.Normal, towardBall) > 0.95f, $"the obstacle's normal {obstacleSide.Normal} points into the obstacle side");
        Assert.True(Vector3.Dot(ballSide.RelativeVelocity, towardBall) > 3f, $"the ball ran into it: {ballSide.RelativeVelocity}");
        // Each side sees its own velocity minus the other's. The obstacle stands still, so it
        // reads the ball's velocity negated, which points along the facing.
        Assert.True(Vector3.Dot(obstacleSide.RelativeVelocity, facing) > 3f, $"seen from the obstacle the ball came at it: {obstacleSide.RelativeVelocity}");
        Assert.True(Vector3.Dot(ballSide.Impulse, facing) > 0f, $"the ball is pushed back: {ballSide.Impulse}");
        Assert.True(Vector3.Dot(obstacleSide.Impulse, towardBall) > 0f, $"the obstacle is pushed on: {obstacleSide.Impulse}");
    }

    /// <summary>Counts trigger entries and then turns off, at once, the other side's object or just its collider.</summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        public bool WholeObject = true;
        public int Entered, Stayed, Exited;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The entry is counted before the other side is switched off, so the call that does
            // the switching is itself included.
            Entered++;
            // Deactivating the object takes its body out along with the collider; the other branch
            // leaves the object active and removes only the collider.
            if (WholeObject) other.Object.SetActive(false);
            else other.Enabled = false;
        }
        protected internal override void OnTriggerStay(Collider other) => Stayed++;
        protected internal override void OnTriggerExit(Collider other) => Exited++;
    }

    private Rigidbody Ball(Vector3 at, Vector3 velocity)
    {
        var ball = _w.Create("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void A_collider_switched_off_by_one_callback_gets_none_of_the_events_still_queued_for_it()
    {
        // Two zones in one place: the ball enters both in the same step, and the first zone to hear it takes it away.
        var first = TriggerVolume(new Vector3(0f, 0f, 3f)).AddComponent<SwitchOffOnEnter>();
        var second = TriggerVolume(new Vector3(0f, 0f, 3f)).AddComponent<SwitchOffOnEnter>();
        var ball = Ball(Vector3.Zero, new Vector3(0f, 0f, 5f));
        // Both zones begin at z = 2, so the ball reaches them together after about 0.35 s. The
        // counts are summed because either zone may hear first; the one left over must hear no
        // entry, stay or exit.
        _w.RunFor(2f);
        Assert.False(ball.Object.ActiveSelf);
        Assert.Equal(1, first.Entered + second.Entered);
        Assert.Equal(0, first.Stayed + second.Stayed + first.Exited + second.Exited);
    }

    [Fact]
    public void When_one_side_switches_off_the_others_collider_that_side_does_not_hear_the_same_entry()
    {
        var zone = TriggerVolume(new Vector3(0f, 0f, 3f)).AddComponent<SwitchOffOnEnter>();
        zone.WholeObject = false;
        var ball = Ball(Vector3.Zero, new Vector3(0f, 0f, 5f));
        // Each side now disarms the other's collider, so a second entry would mean that the same
        // pair was still delivered after one half of it had gone.
        var rider = ball.Object.AddComponent<SwitchOffOnEnter>();
        rider.WholeObject = false;
        _w.RunFor(2f);
        Assert.Equal(1, zone.Entered + rider.Entered); // whichever heard first took the other out of the world
        Assert.Equal(0, zone.Exited + rider.Exited);
    }

    [Fact]
    public void A_collider_switched_off_inside_a_trigger_leaves_silently_and_enters_afresh_when_back()
    {
        var zone = TriggerVolume(Vector3.Zero);
        var log = zone.AddComponent<ContactRecorder>();
        var ball = Ball(Vector3.Zero, Vector3.Zero);
        var collider = ball.Object.GetComponent<SphereCollider>()!;
        _w.RunFor(0.5f);
        Assert.Equal(1, log.TriggerEnter);

        collider.Enabled = false;
        // One step is run before the stay count is taken, so that the change has gone through;
        // from then on the count must not move.
        _w.Step();
        int stays = log.TriggerStay;
        _w.RunFor(0.5f);
        Assert.Equal(0, log.TriggerExit);
        Assert.Equal(stays, log.TriggerStay);

        collider.Enabled = true;
        _w.RunFor(0.5f);
        // The ball never moved, so the second entry comes only from the collider being enabled
        // again.
        Assert.Equal(2, log.TriggerEnter);
        Assert.Equal(0, log.TriggerExit);
    }

    private sealed class DestroyOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => SceneObject.Destroy(other.Object);
    }
}

public sealed class LayerTableTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Player", 8)]
    [InlineData("Vehicle", 9)]
    [InlineData("Human", 10)]
    [InlineData("MidRange", 11)]
    [InlineData("Node", 12)]
    [InlineData("IgnoreBullet", 13)]
    [InlineData("BulletEnemy", 14)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData("", -1)]
    public void Names_map_to_numbers_and_back(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // An unknown name gives -1, which stands for no layer, so the way back is checked only for
        // real numbers.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_combine_the_named_layers_and_skip_unknown_names()
    {
        int mask = Layers.GetMask("Player", "Ignore Raycast", "Node", "IgnoreBullet", "BulletEnemy", "Nope");
        // Each known name sets one bit, 256 + 4 + 4096 + 8192 + 16384 = 28932, and "Nope" adds
        // nothing instead of failing or setting a stray bit.
        Assert.Equal((1 << 8) | (1 << 2) | (1 << 12) | (1 << 13) | (1 << 14), mask);
        Assert.Equal(18, Layers.Wheel);
        // 40 is beyond the 32 layers an int mask can hold; the lookup answers with an empty name
        // rather than throwing.
        Assert.Equal("", Layers.LayerToName(40));
    }
}
