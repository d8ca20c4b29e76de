namespace Crowbot.Platform.Animation;

/// <summary>
/// Game logic attached to an animation state. Each animator gets its own copy of every behaviour attached to
/// its controller's states (a field-by-field copy of the template made when the animator starts), so fields
/// hold per-animator state. The animator calls, from the animation point of the frame:
/// <list type="bullet">
/// <item>OnStateEnter — in the frame the state becomes current (at start-up, by a transition, by Play or CrossFade);</item>
/// <item>OnStateUpdate — in every later frame while the state stays current; not in the frame it was entered,
/// and not in the frame it is left;</item>
/// <item>OnStateExit — in the frame the state stops being current, just before the next state's OnStateEnter.</item>
/// </list>
/// Around a transition the order is therefore: the old state's OnStateExit, then the new state's OnStateEnter,
/// at the moment the transition is taken (a cross-fade keeps showing the old pose, but the old state's
/// behaviours are done). Parameters set from these callbacks are seen by the transitions of the next frame.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
