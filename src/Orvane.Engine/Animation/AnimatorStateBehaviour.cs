namespace Orvane.Engine;

/// <summary>
/// Code attached to a controller's state. One instance serves every animator that uses the controller, so it keeps
/// no per-animator state of its own.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    /// <summary>Runs once per entry into the state, in the animator step of the frame it was entered.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
