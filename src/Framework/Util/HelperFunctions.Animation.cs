using Fletch.Engine.Animation;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    /// <summary>
    /// Whether the animator is doing anything: false when layer <paramref name="layer"/> rests in the state
    /// <paramref name="idleStateName"/> without a transition, or has no state at all; true otherwise.
    /// </summary>
    public static bool IsAnimatorPlaying(Animator animator, string idleStateName, int layer = 0)
    {
        AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(layer);
        if (state.IsName(idleStateName) && !animator.IsInTransition(layer))
        {
            return false;
        }

        return !(state.ShortNameHash == 0 && state.FullPathHash == 0 && state.Length == 0f);
    }

    /// <summary>Whether the current state of layer <paramref name="layer"/> has played to its end and no transition runs.</summary>
    public static bool IsAnimatorAtClipEnd(Animator animator, int layer = 0) =>
        animator.GetCurrentAnimatorStateInfo(layer).NormalizedTime >= 0.999f && !animator.IsInTransition(layer);
}
