/*
 * Walks a CharacterActor over floors, steps, walls, ledges and trigger zones and checks where it
 * ends up and whether it counts as grounded. The constructor lays the ground before each test;
 * Actor and Block then add the walker and the obstacles, and Walk steers while stepping the world.
 * Position is measured at the feet, so standing on the ground reads as y near 0.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

public sealed class CharacterActorTests : IDisposable
{
    private readonly TestWorld _w = new();

    public CharacterActorTests()
    {
        PhysicsFixture.Ground(_w);
    }

    public void Dispose() => _w.Dispose();

    private CharacterActor Actor(Vector3 at)
    {
        var o = _w.Create("Walker");
        o.Transform.Position = at;
        return o.AddComponent<CharacterActor>();
    }

    private void Block(Vector3 centre, Vector3 size, string name = "Block")
    {
        var b = _w.Create(name);
        b.Transform.Position = centre;
        b.AddComponent<BoxCollider>().Size = size;
    }

    private void Walk(CharacterActor a, Vector3 velocity, float seconds)
    {
        // X and Z are set again before each step because a wall may have cut them, while Y is left
        // to the actor so that falling and landing still work. Nothing is written after the last
        // step, so a test can read the velocity that step left behind. The count is 60 steps per
        // second asked for: 0.8 gives 48.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            a.Velocity = new Vector3(velocity.X, a.Velocity.Y, velocity.Z);
            _w.Step();
        }
    }

    [Fact]
    public void It_falls_with_gravity_and_lands_grounded_on_the_floor()
    {
        var a = Actor(new Vector3(0f, 3f, 0f));
        // After 0.3 s of free fall the speed is about 2.9 m/s and the drop about 0.44 m, so the
        // walker is still well clear of the floor.
        _w.RunFor(0.3f);
        Assert.False(a.IsGrounded);
        Assert.True(a.Velocity.Y < -1f);
        _w.RunFor(2f);
        Assert.True(a.IsGrounded);
        Assert.InRange(a.Position.Y, 0f, 0.05f);
        Assert.Equal(0f, a.Velocity.Y);
    }

    [Fact]
    public void It_climbs_a_step_lower_than_its_step_height()
    {
        var a = Actor(Vector3.Zero);
        _w.RunFor(0.2f);
        Block(new Vector3(0f, 0.15f, 5f), new Vector3(4f, 0.3f, 4f), "Kerb"); // top at 0.3, near edge at z = 3
        Walk(a, new Vector3(0f, 0f, 3f), 2f);
        Assert.True(a.Position.Z > 4f, $"stuck at {a.Position}");
        Assert.InRange(a.Position.Y, 0.28f, 0.36f);
        Assert.True(a.IsGrounded);
    }

    [Fact]
    public void It_stops_at_a_wall_and_slides_along_it_when_walking_at_an_angle()
    {
        var a = Actor(Vector3.Zero);
        _w.RunFor(0.2f);
        Block(new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 1f), "Wall"); // face at z = 2.5
        Walk(a, new Vector3(0f, 0f, 3f), 2f);
        Assert.InRange(a.Position.Z, 2.1f, 2.21f); // radius 0.3 and the skin off the face
        Assert.InRange(a.Position.Y, 0f, 0.05f);
        Assert.True(Math.Abs(a.Velocity.Z) < 0.05f, "a wall stops it");

        Walk(a, new Vector3(2f, 0f, 2f), 1f);
        Assert.True(a.Position.X > 1.5f, "slides along the wall");
        Assert.InRange(a.Position.Z, 2.1f, 2.21f);
    }

    [Fact]
    public void It_keeps_to_the_ground_down_a_small_drop_and_falls_off_a_high_ledge()
    {
        Block(new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f), "Low"); // edge at z = 2, 0.2 high
        Block(new Vector3(20f, 2f, 0f), new Vector3(4f, 4f, 4f), "High");   // 4 high
        var low = Actor(new Vector3(0f, 0.2f, 0f));
        var high = Actor(new Vector3(20f, 4f, 0f));
        _w.RunFor(0.2f);
        Walk(low, new Vector3(0f, 0f, 3f), 0.8f);
        // Only High is steered in this second walk, but Low is stepped along with it, so its
        // checks cover that time too.
        Walk(high, new Vector3(0f, 0f, 3f), 0.8f);
        Assert.True(low.IsGrounded);
        Assert.InRange(low.Position.Y, 0f, 0.05f);
        Assert.True(high.Position.Z > 2f);
        Assert.False(high.IsGrounded);
    }

    [Fact]
    public void It_enters_triggers_like_any_collider()
    {
        var zone = _w.Create("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 3f);
        var c = zone.AddComponent<BoxCollider>();
        c.Size = new Vector3(2f, 2f, 1f);
        c.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var a = Actor(Vector3.Zero);
        _w.RunFor(0.2f);
        // The zone covers z = 2.5 to 3.5 and the walk goes well past it, so one entry and one exit
        // are due. The walker is given no Rigidbody here.
        Walk(a, new Vector3(0f, 0f, 3f), 2.5f);
        Assert.Equal(1, log.TriggerEnter);
        Assert.Equal(1, log.TriggerExit);
    }
}
