using Fletch.Engine.Animation;

namespace TesselHelpers;

// Windows animated by the engine's animation state machine: one boolean parameter (m_isOpenAnimParamName) is true
// while the window is open; the window counts as animating until the machine is back in its idle state.
public partial class UIWindow
{
    protected Animator? m_tesselAnimator;

    /// <summary>The engine state machine on the window's object (animation type <see cref="WndAnimationType.TesselAnimator"/>), if any.</summary>
    public Animator? StateMachine => m_tesselAnimator;

    private void TakeStateMachine() => m_tesselAnimator = SceneObject.GetComponent<Animator>();

    private void SetOpenParameter(bool isOpen)
    {
        if (m_tesselAnimator is not null && IsAlive(m_tesselAnimator) && m_isOpenAnimParamName.Length > 0)
        {
            m_tesselAnimator.SetBool(m_isOpenAnimParamName, isOpen);
        }
    }

    private bool IsStateMachinePlaying()
    {
        if (m_tesselAnimator is null || !IsAlive(m_tesselAnimator))
        {
            return false;
        }

        AnimatorStateInfo state = m_tesselAnimator.GetCurrentAnimatorStateInfo(0);
        if (state.IsEmpty)
        {
            return false;
        }

        return !(state.IsName(IdleStateName) && !m_tesselAnimator.IsInTransition(0));
    }

    private bool IsStateMachineAtClipEnd() =>
        m_tesselAnimator is not null
        && IsAlive(m_tesselAnimator)
        && m_tesselAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 0.999f
        && !m_tesselAnimator.IsInTransition(0);
}
