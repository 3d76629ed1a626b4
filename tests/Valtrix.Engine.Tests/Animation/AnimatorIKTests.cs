/*
 * Checks the inverse kinematics pass of Animator on a three-bone left leg. Leg builds the bones,
 * the controller and a FootPlanter; a test sets the planter's fields and steps the world, which
 * makes the animator call OnAnimatorIK, where those fields become goals and weights. The
 * transforms are read back after the step.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Animation;

public sealed class AnimatorIKTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class FootPlanter : Behaviour
    {
        public Vector3 Target;
        public float Weight;
        public float RotationWeight;
        public Vector3 ReadBack;
        public int Layers;

        /// <summary>
        /// Reads the goal before setting it, so ReadBack holds what the animator put there for this
        /// pass and not the target of the last step.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            ReadBack = a.GetIKPosition(AvatarIKGoal.LeftFoot);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, Weight);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, Target);
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, RotationWeight);
            a.SetIKRotation(AvatarIKGoal.LeftFoot, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
            Layers++;
        }
    }

    /// <summary>A straight leg from a hip at 1 m: thigh and shin 0.5 m each.</summary>
    private (Animator Animator, FootPlanter Planter, Transform Foot) Leg()
    {
        var root = _t.Create("Body");
        var hip = _t.Create("Hip").Transform;
        hip.SetParent(root.Transform);
        hip.LocalPosition = new Vector3(0, 1, 0);
        var knee = _t.Create("Knee").Transform;
        knee.SetParent(hip);
        knee.LocalPosition = new Vector3(0, -0.5f, 0);
        var foot = _t.Create("Foot").Transform;
        foot.SetParent(knee);
        // The offsets add up to 1 - 0.5 - 0.5 = 0, so the animated foot rests at the origin.
        foot.LocalPosition = new Vector3(0, -0.5f, 0);

        var c = new AnimatorController();
        c.AddLayer("Base").AddState(new AnimatorState("Idle"));
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        a.SetBone(HumanBodyBones.LeftUpperLeg, hip);
        a.SetBone(HumanBodyBones.LeftLowerLeg, knee);
        a.SetBone(HumanBodyBones.LeftFoot, foot);
        // The planter must share the animator's object, because it finds the animator with
        // GetComponent.
        return (a, root.AddComponent<FootPlanter>(), foot);
    }

    [Theory]
    [InlineData(1f, 0.3f)]   // full weight: the foot lands on the raised step
    [InlineData(0.5f, 0.15f)] // half weight: halfway between the pose and the goal
    [InlineData(0f, 0f)]     // no weight: the animated pose stays
    public void Position_weight_moves_the_foot_towards_its_goal(float weight, float expectedHeight)
    {
        var (_, planter, foot) = Leg();
        // The goal is about 0.71 m from the hip, within reach of the 1 m leg. At half weight the
        // foot goes to (0, 0.15, 0.05).
        planter.Target = new Vector3(0, 0.3f, 0.1f);
        planter.Weight = weight;
        _t.Step();
        Assert.Equal(expectedHeight, foot.Position.Y, 3);
        Assert.Equal(weight * 0.1f, foot.Position.Z, 3);
        Assert.Equal(0f, planter.ReadBack.Y, 3); // the goal starts at the animated foot
        Assert.Equal(1, planter.Layers);
    }

    [Fact]
    public void Knee_bends_forward_and_an_out_of_reach_goal_stretches_the_leg()
    {
        var (a, planter, foot) = Leg();
        planter.Target = new Vector3(0, 0.4f, 0);
        planter.Weight = 1f;
        _t.Step();
        // With the foot 0.6 m under the hip, each 0.5 m bone spans 0.3 m of height, so the knee
        // sits 0.4 m forward.
        Assert.True(a.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!.Position.Z > 0.1f);

        // The goal is now 4 m below the hip, so the leg can only straighten, which leaves the foot
        // at height 0.
        planter.Target = new Vector3(0, -3f, 0);
        _t.Step();
        Assert.Equal(0f, foot.Position.Y, 2);
        Assert.Equal(1f, Vector3.Distance(a.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.Position, foot.Position), 2);
    }

    [Fact]
    public void Rotation_weight_turns_the_end_bone_and_weights_reset_each_pass()
    {
        var (a, planter, foot) = Leg();
        planter.RotationWeight = 1f;
        _t.Step();
        Assert.Equal(1f, a.GetIKRotationWeight(AvatarIKGoal.LeftFoot));
        Assert.True(Quaternion.Dot(foot.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f)) > 0.999f);
        // With the planter off nothing sets the weight again, so reading 0 shows that the value of
        // the last pass is not kept.
        planter.Enabled = false;
        _t.Step();
        Assert.Equal(0f, a.GetIKRotationWeight(AvatarIKGoal.LeftFoot));
    }
}
