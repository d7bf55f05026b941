namespace Engine;

/// <summary>
/// Code attached to a state in a controller file (<c>behaviours: [{type: GunState, ...}]</c>). Each
/// animator gets its own copy of the authored fields. Called from the animation phase of the frame:
/// enter when the state starts (at the start of a cross-fade into it), update on every evaluation while
/// it plays (also during cross-fades), exit when a cross-fade out of it completes or it is left at once.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
