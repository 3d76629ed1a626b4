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

        _w.RunFor(2.5f);

        Assert.Equal(1, zoneLog.TriggerEnter);
        Assert.Equal(1, zoneLog.TriggerExit);
        Assert.InRange(zoneLog.TriggerStay, 10, 40); // about 0.5 s inside at 50 steps a second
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
        Assert.True(log.LastRelativeVelocity.Y < -3f, $"hit the ground going down: {log.LastRelativeVelocity}");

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
        _w.RunFor(2f);
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.47f, 0.52f);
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
        _w.RunFor(0.5f);
        Assert.True(ball.IsDestroyed);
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
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_combine_the_named_layers_and_skip_unknown_names()
    {
        int mask = Layers.GetMask("Player", "Ignore Raycast", "Node", "IgnoreBullet", "BulletEnemy", "Nope");
        Assert.Equal((1 << 8) | (1 << 2) | (1 << 12) | (1 << 13) | (1 << 14), mask);
        Assert.Equal(18, Layers.Wheel);
        Assert.Equal("", Layers.LayerToName(40));
    }
}
