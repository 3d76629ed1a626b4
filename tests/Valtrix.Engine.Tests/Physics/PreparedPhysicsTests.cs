using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

/// <summary>
/// Parts made while loading but first switched on in play (a race gate waiting its turn, a walker's
/// other look): prepared, they join the world on kept native parts and behave as new ones.
/// </summary>
public sealed class PreparedPhysicsTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PhysicsScene Scene => PhysicsScene.Of(_w.World);

    // Far from the origin, where poses read back from the world differ in their last bits.
    private static readonly Vector3 Far = new(4000f, 0f, -3000f);

    private (BoxCollider Gate, ContactRecorder Log, SceneObject Look, Rigidbody Limb, BoxCollider Part) Build()
    {
        var gate = _w.Create("Gate");
        gate.Transform.Position = Far;
        var volume = gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f); c.IsTrigger = true; c.Enabled = false; });
        var log = gate.AddComponent<ContactRecorder>();

        var look = _w.Create("Look");
        look.Transform.Position = Far + new Vector3(0f, 0f, 20f);
        var limb = _w.Create("Limb");
        limb.Transform.SetParent(look.Transform, worldPositionStays: false);
        limb.Transform.LocalPosition = new Vector3(0.3f, 1f, 0.1f);
        limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
        var body = limb.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var partObject = _w.Create("Part");
        partObject.Transform.SetParent(limb.Transform, worldPositionStays: false);
        partObject.Transform.LocalPosition = new Vector3(0.05f, 0.2f, 0.05f);
        var part = partObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f));
        look.SetActive(false);

        // Something awake inside the gate, waiting for it to switch on.
        var ball = _w.Create("Ball");
        ball.Transform.Position = Far;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>().UseGravity = false;
        return (volume, log, look, body, part);
    }

    [Fact]
    public void Parts_prepared_while_loading_switch_on_in_play_on_kept_native_parts_and_meet_what_they_touch()
    {
        var (gate, log, look, limb, part) = Build();
        Engine.Physics.Physics.Prepare(gate.Object);
        Engine.Physics.Physics.Prepare(look);
        _w.RunFor(12f); // long enough for the kept bodies to fall asleep
        long made = Scene.NativeBodiesMade;

        long before = GC.GetAllocatedBytesForCurrentThread();
        gate.Enabled = true;
        look.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(made, Scene.NativeBodiesMade);
        Assert.True(gate.IsInWorld);
        Assert.True(part.IsInWorld);
        Assert.Same(limb, part.AttachedRigidbody);

        long steps = Scene.StepCount;
        Assert.True(_w.StepUntil(() => Scene.StepCount > steps, 10));
        Assert.Equal(1, log.TriggerEnter); // in its first step, as a new one would
    }

    [Fact]
    public void A_collider_on_a_moving_body_far_from_the_origin_keeps_its_shapes_from_one_switch_on_to_the_next()
    {
        var (_, _, look, _, part) = Build();
        look.SetActive(true);
        _w.Step();
        var shape = part.Shapes[0];
        for (int i = 1; i <= 5; i++)
        {
            look.SetActive(false);
            look.Transform.SetPositionAndRotation(Far + new Vector3(i * 13.7f, 0f, i * 7.3f), Quaternion.CreateFromYawPitchRoll(i * 0.9f, 0f, 0f));
            look.SetActive(true);
            _w.Step();
            Assert.Same(shape, part.Shapes[0]);
        }
    }
}
