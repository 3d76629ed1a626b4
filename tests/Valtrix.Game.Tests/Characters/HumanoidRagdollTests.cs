/*
 * Checks a person's change between animated and limp. While animated, the limb bodies are
 * kinematic with colliders off and follow the Animator; SetRagdoll(true) stops the Animator and
 * frees the bodies, and SetRagdoll(false) reverses that. The second class covers what happens to
 * limp limbs, which leave the person's hierarchy, when the person is deactivated or destroyed.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Characters;

public sealed class HumanoidRagdollTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private HumanoidRagdoll StandingPerson()
    {
        var ground = _t.Create("Ground");
        // The box is 1 high and centred at -0.5, so its top, the floor, is at height 0 and the
        // heights below read directly.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var person = HumanoidBuilder.Build(_t.World, "Person", 3);
        // Without root motion the clips cannot carry the person away from where it was built.
        person.GetComponent<Animator>()!.ApplyRootMotion = false;
        return HumanoidRagdoll.AddTo(person);
    }

    [Fact]
    public void Animated_limbs_carry_kinematic_bodies_with_colliders_off()
    {
        var ragdoll = StandingPerson();
        Assert.Equal(11, ragdoll.Bodies.Length);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.False(c.Enabled));
        var hips = ragdoll.Animator!.GetBoneTransform(HumanBodyBones.Hips)!;
        _t.Step(30);
        Assert.InRange(hips.Position.Y, 0.85f, 1f); // still standing, posed by the animator
    }

    [Fact]
    public void Switched_on_it_falls_in_one_piece_and_switched_off_it_animates_again()
    {
        var ragdoll = StandingPerson();
        _t.Step(5);
        ragdoll.SetRagdoll(true, Vector3.UnitZ, 10f); // an explosion's push
        Assert.False(ragdoll.Animator!.Enabled);
        Assert.All(ragdoll.Bodies, b => Assert.False(b.IsKinematic));
        _t.RunFor(3f);
        var hips = ragdoll.Animator.GetBoneTransform(HumanBodyBones.Hips)!;
        var head = ragdoll.Animator.GetBoneTransform(HumanBodyBones.Head)!;
        // A standing head is at 1.35 or more, with hips from 0.85 and the head at least 0.5 above
        // them, so below 0.6 means it fell.
        Assert.True(head.Position.Y < 0.6f, $"head still at {head.Position.Y}, hips at {hips.Position.Y}");
        Assert.True(hips.Position.Z > 0.2f, $"the push along +Z did nothing ({hips.Position.Z})");
        foreach (var b in ragdoll.Bodies) Assert.True(b.Transform.Position.Y > -0.15f, $"{b.Name} sank to {b.Transform.Position.Y}");
        Assert.True(ragdoll.LargestJointGap() < 0.12f, $"limbs came apart by {ragdoll.LargestJointGap()}");

        ragdoll.SetRagdoll(false);
        Assert.True(ragdoll.Animator.Enabled);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.False(c.Enabled));
        _t.Step(2);
        // Compares the head with the hips rather than the floor, so it holds wherever the body
        // ended up. A body still lying flat would give a difference near zero.
        Assert.InRange(ragdoll.Animator.GetBoneTransform(HumanBodyBones.Head)!.Position.Y - hips.Position.Y, 0.5f, 0.8f);
    }
}

public sealed class HumanoidRagdollRemovalTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Removing_a_limp_person_removes_its_limbs_and_putting_it_away_brings_them_home()
    {
        // No ground is made here, because the last check needs a world that is empty once the
        // person is gone.
        var person = HumanoidBuilder.Build(_t.World, "Person", 4);
        var ragdoll = HumanoidRagdoll.AddTo(person);
        _t.Step();
        ragdoll.SetRagdoll(true);
        _t.Step(10);
        Assert.All(ragdoll.Bodies, b => Assert.Null(b.Transform.Parent));

        // Deactivating is enough to bring the limbs home; SetRagdoll(false) is not called.
        person.SetActive(false); // back into a pool
        Assert.All(ragdoll.Bodies.Skip(1), b => Assert.NotNull(b.Transform.Parent));
        Assert.True(ragdoll.Bodies[0].Transform.IsChildOf(person.Transform));
        person.SetActive(true);

        // Limp again, so the limbs are outside the hierarchy when the person is destroyed and
        // would not go along as children.
        ragdoll.SetRagdoll(true);
        _t.Step();
        SceneObject.Destroy(person);
        _t.Step();
        Assert.Empty(_t.World.AllObjects); // the person was all there was
        Assert.All(ragdoll.Bodies, b => Assert.True(b.Object.IsDestroyed));
    }
}
