namespace Valtrix.Engine.Animation;

/// <summary>
/// Logic attached to a controller state. The controller is shared data, so one instance serves
/// every animator using it: keep per-character state on the animator's object, not here.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }
}
