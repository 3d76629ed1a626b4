using Valtrix.Engine.Animation;

namespace Valtrix.Game.Player;

/// <summary>Switches root motion off while its animation state plays (vaults, shop animations).</summary>
public sealed class RootMotionOff : AnimatorStateBehaviour
{
    /// <summary>A scene setting kept for the state it marks; nothing reads it.</summary>
    public float ColliderTestTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => animator.ApplyRootMotion = false;

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => animator.ApplyRootMotion = true;
}
