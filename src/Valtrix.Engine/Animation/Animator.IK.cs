/*
 * Bends the limbs so that hands and feet reach goals set from the IK callbacks. AnimationSystem
 * calls BeginIKPass after posing the bones, then runs the callbacks, which write into the shared
 * goal array, then calls SolveIK. The array is shared by the layers, so the last value set before
 * SolveIK wins.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Animation;

public sealed partial class Animator
{
    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    [NonSerialized] private readonly IKGoalState[] _goals = new IKGoalState[4];

    /// <summary>
    /// Goals are meant to be set from the IK callback: each pass starts them at the animated
    /// pose with zero weights, so a goal nobody sets again lets go of the limb.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    /// <summary>
    /// Clamped to 0..1 so the blends in SolveIK never overshoot the goal.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = MathX.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    /// <summary>
    /// Three bones per goal, root to tip, in the order of the AvatarIKGoal values that index the
    /// goal array: goal 2 reads entries 6, 7 and 8. SolveIK also relies on the two legs coming
    /// first.
    /// </summary>
    private static readonly HumanBodyBones[] GoalChains =
    {
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
    };

    internal void BeginIKPass()
    {
        for (int g = 0; g < 4; g++)
        {
            var end = Bones[(int)GoalChains[g * 3 + 2]];
            ref var s = ref _goals[g];
            // A skeleton without this bone starts its goal at the object's own position and
            // rotation.
            s.Position = end?.Position ?? Transform.Position;
            s.Rotation = end?.Rotation ?? Transform.Rotation;
            s.PositionWeight = s.RotationWeight = 0f;
        }
    }

    internal void SolveIK()
    {
        for (int g = 0; g < 4; g++)
        {
            ref var s = ref _goals[g];
            // With both weights at zero the limb keeps its animated pose untouched.
            if (s.PositionWeight <= 0f && s.RotationWeight <= 0f) continue;
            var upper = Bones[(int)GoalChains[g * 3]];
            var lower = Bones[(int)GoalChains[g * 3 + 1]];
            var end = Bones[(int)GoalChains[g * 3 + 2]];
            if (upper == null || lower == null || end == null) continue;
            // Read before the solve, because turning the upper bones can carry the end bone with
            // them; the last step puts this rotation back or blends from it.
            Quaternion animatedEnd = end.Rotation;
            if (s.PositionWeight > 0f)
            {
                // A weight of 0.25 aims a quarter of the way from the animated position to the
                // goal.
                var target = Vector3.Lerp(end.Position, s.Position, s.PositionWeight);
                bool leg = g < 2;
                // Arms take the opposite direction to legs, as elbows and knees bend opposite
                // ways.
                var hint = leg ? Transform.TransformDirection(KneeHint) : -Transform.TransformDirection(KneeHint);
                TwoBoneIK.Solve(upper, lower, end, target, hint);
            }
            end.Rotation = s.RotationWeight > 0f ? Quaternion.Slerp(animatedEnd, s.Rotation, s.RotationWeight) : animatedEnd;
        }
    }
}
