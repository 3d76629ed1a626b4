namespace Valtrix.Engine.Animation;

/// <summary>
/// Turns an animator's states and parameters into bone rotations. Characters are built from
/// primitives with no clips, so the pose is computed in code by the rig that owns the bones.
/// </summary>
public interface IAnimatorPoser
{
    void ApplyPose(Animator animator, float deltaTime);

    /// <summary>Puts the bones back to the rig's rest pose (after a ragdoll moved them).</summary>
    void ResetPose(Animator animator) { }

    /// <summary>Makes what posing keeps from frame to frame before the first pose; pools call it while loading.</summary>
    void Prepare(Animator animator) { }
}
