namespace Valtrix.Engine.Animation;

/// <summary>The bones of a humanoid rig that the animator can hand out and IK can bend.</summary>
public enum HumanBodyBones
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    Count,
}

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
