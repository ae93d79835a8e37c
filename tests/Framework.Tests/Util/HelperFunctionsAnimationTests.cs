/*
 * Checks the two animator queries that tell whether a window animation is playing and whether its
 * clip has ended. Both tests build the same three-state window controller, flip its IsOpen flag
 * and step the runtime by a fixed time. The expected answers therefore follow from the number of
 * frames run.
 */
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class HelperFunctionsAnimationTests
{
    /// <summary>
    /// Each frame run without an explicit delta advances 0.1 s, so a clip of 0.5 s takes five
    /// frames.
    /// </summary>
    private readonly EngineRuntime m_runtime = EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1 });

    /// <summary>
    /// Idle has no clip and leads to Open while IsOpen is set; Open fades to Close when it is
    /// cleared, and Close falls back to Idle at its end.
    /// </summary>
    private static Animator WindowAnimator()
    {
        var open = new AnimationClip("Open", 0.5f).Add(string.Empty, AnimatedProperty.Scale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        var close = new AnimationClip("Close", 0.5f).Add(string.Empty, AnimatedProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        AnimatorController controller = new AnimatorController("window")
            .AddParameter("IsOpen", AnimatorParameterType.Bool)
            .AddState("Idle")
            .AddState("Open", open)
            .AddState("Close", close)
            .AddTransition(new AnimatorTransition("Idle", "Open", 0f, null, new AnimatorCondition("IsOpen", AnimatorConditionMode.If)))
            .AddTransition(new AnimatorTransition("Open", "Close", 0.2f, null, new AnimatorCondition("IsOpen", AnimatorConditionMode.IfNot)))
            .AddTransition(new AnimatorTransition("Close", "Idle", 0f, 1f));
        Animator animator = new SceneObject("window").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Animator_plays_unless_it_rests_in_the_idle_state_or_has_no_state()
    {
        Animator animator = WindowAnimator();
        Assert.False(HelperFunctions.IsAnimatorPlaying(animator, "Idle"));

        animator.SetBool("IsOpen", true);
        m_runtime.RunFrames(1);
        Assert.True(HelperFunctions.IsAnimatorPlaying(animator, "Idle"));

        // No controller is assigned here, so there is no state to compare with the idle name.
        Animator empty = new SceneObject("empty").AddComponent<Animator>();
        Assert.False(HelperFunctions.IsAnimatorPlaying(empty, "Idle"));
    }

    [Fact]
    public void Clip_end_is_reached_at_full_normalised_time_outside_transitions()
    {
        Animator animator = WindowAnimator();
        animator.SetBool("IsOpen", true);
        // At most 0.2 s of the 0.5 s clip has played, well short of its end.
        m_runtime.RunFrames(2);
        Assert.False(HelperFunctions.IsAnimatorAtClipEnd(animator));

        // Seven frames make 0.7 s in all, which passes the clip's end even if the first frame goes
        // to entering Open.
        m_runtime.RunFrames(5);
        Assert.True(HelperFunctions.IsAnimatorAtClipEnd(animator));

        animator.SetBool("IsOpen", false);
        m_runtime.RunFrames(1); // the cross-fade to Close runs while Open still holds its end
        Assert.True(animator.IsInTransition());
        Assert.False(HelperFunctions.IsAnimatorAtClipEnd(animator));
    }
}
