/*
 * Drives an Animator through a small state machine and reads the result from the transform or
 * canvas group that its clips move. The constructor creates a fresh runtime with frames of 0.1 s,
 * so the expected values follow from counting frames. WindowController builds the states and
 * MakeAnimator the object they play on; one test loads its controller from JSON instead. Most
 * tests advance with RunFrames, and the cross-fade test calls Step itself to choose the time
 * exactly.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// With 0.1 s a frame, a clip of 0.5 s takes five frames. The runtime has to exist before a
    /// test makes its scene objects, and later calls reach it as EngineRuntime.Current.
    /// </summary>
    public AnimatorTests() => EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1 });

    private static AnimatorController WindowController()
    {
        var open = new AnimationClip("Open", 0.5f).Add(string.Empty, AnimatedProperty.Scale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        var close = new AnimationClip("Close", 0.5f).Add(string.Empty, AnimatedProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        var pulse = new AnimationClip("Pulse", 1f, loop: true).Add("Child", AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f));
        // A transition is given as from, to, fade time in seconds and exit time, then its
        // conditions. Close to Idle has no condition and leaves once the clip has played through,
        // at exit time 1. Pulse can be entered from any state, and nothing leads out of it except
        // that same trigger.
        return new AnimatorController("window")
            .AddParameter("IsOpen", AnimatorParameterType.Bool)
            .AddParameter("Bump", AnimatorParameterType.Trigger)
            .AddState("Idle")
            .AddState("Open", open)
            .AddState("Close", close)
            .AddState("Pulse", pulse)
            .AddTransition(new AnimatorTransition("Idle", "Open", 0f, null, new AnimatorCondition("IsOpen", AnimatorConditionMode.If)))
            .AddTransition(new AnimatorTransition("Open", "Close", 0.2f, null, new AnimatorCondition("IsOpen", AnimatorConditionMode.IfNot)))
            .AddTransition(new AnimatorTransition("Close", "Idle", 0f, 1f))
            .AddTransition(new AnimatorTransition(AnimatorTransition.AnyState, "Pulse", 0f, null, new AnimatorCondition("Bump", AnimatorConditionMode.If)));
    }

    private static Animator MakeAnimator(AnimatorController controller)
    {
        var obj = new SceneObject("window");
        // The Pulse clip moves an object named "Child", so it has to be there for that clip to
        // have something to move.
        new SceneObject("Child").Transform.SetParent(obj.Transform);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Bool_parameters_drive_the_open_and_close_cycle()
    {
        var animator = MakeAnimator(WindowController());
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Base Layer.Idle"));

        animator.SetBool("IsOpen", true);
        EngineRuntime.Current.RunFrames(1); // the transition is taken; the clip starts
        Assert.True(animator.IsInState("Open"));
        // Three frames are 0.3 s of a 0.5 s clip, so both the scale and the normalized time are
        // 0.6.
        EngineRuntime.Current.RunFrames(3);
        Assert.Equal(0.6f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 3);

        EngineRuntime.Current.RunFrames(3);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3); // a clip that does not loop holds its end

        animator.SetBool("IsOpen", false);
        // The fade to Close takes 0.2 s, or two frames. Until it is over, Open still counts as the
        // current state.
        EngineRuntime.Current.RunFrames(1);
        Assert.True(animator.IsInTransition());
        Assert.True(animator.IsInState("Open"));
        EngineRuntime.Current.RunFrames(2);
        Assert.False(animator.IsInTransition());
        Assert.True(animator.IsInState("Close"));

        // Close has already played 0.2 s during the fade, so 0.3 s are left before it goes to Idle
        // by itself. Five frames are more than enough.
        EngineRuntime.Current.RunFrames(5);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Cross_fades_blend_the_two_clips_by_elapsed_time()
    {
        var animator = MakeAnimator(WindowController());
        // The second argument is a normalized time, so Open starts at its end, with the scale at
        // 1.
        animator.Play("Open", 1f);
        animator.SetBool("IsOpen", false);

        // A step of no time takes the transition without moving a clip, so the next step counts in
        // full towards the fade. Halfway through, the blend is (1 + 0.8) / 2 = 0.9.
        animator.Step(0f); // the transition starts
        animator.Step(0.1f); // halfway through the 0.2 s fade: open holds 1, close is at 0.8
        Assert.Equal(0.9f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Triggers_fire_once_and_looping_clips_wrap()
    {
        var animator = MakeAnimator(WindowController());
        animator.SetTrigger("Bump");
        EngineRuntime.Current.RunFrames(1);
        Assert.True(animator.IsInState("Pulse"));
        Assert.False(animator.GetBool("Bump")); // consumed by the transition

        EngineRuntime.Current.RunFrames(15); // 1.5 s into a 1 s looping clip
        // The position wraps, 1.5 s being 0.5 s into the second round, which gives 5 of 10. The
        // normalized time does not wrap and keeps counting rounds, so it reads 1.5.
        Assert.Equal(5f, animator.Transform.Find("Child")!.LocalPosition.X, 2);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void Speed_and_unscaled_time_control_playback()
    {
        var animator = MakeAnimator(WindowController());
        var child = animator.Transform.Find("Child")!;
        animator.Play("Pulse");
        // With the time scale at 0 the animator's normal clock stands still, and the child stays
        // at 0 however many frames run.
        Time.TimeScale = 0f;
        EngineRuntime.Current.RunFrames(2);
        Assert.Equal(0f, child.LocalPosition.X, 3);

        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Speed = 2f;
        // The time scale is still 0, but unscaled time goes on: 0.1 s at speed 2 is 0.2 s of the
        // clip, and the child moves 10 a second, so it is at 2.
        EngineRuntime.Current.RunFrames(1);
        Assert.Equal(2f, child.LocalPosition.X, 3);
    }

    [Fact]
    public void Controllers_load_from_content_with_inline_clips()
    {
        var root = Path.Combine(Path.GetTempPath(), "fletch-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animations"));
        try
        {
            File.WriteAllText(Path.Combine(root, "animations", "fade.json"), """
            {
              "defaultState": "Hidden",
              "parameters": [{ "name": "IsOpen", "type": "Bool" }],
              "states": [{ "name": "Hidden", "clip": "hide" }, { "name": "Shown", "clip": "show" }],
              "transitions": [
                { "from": "Hidden", "to": "Shown", "conditions": [{ "parameter": "IsOpen", "mode": "If" }] },
                { "from": "Shown", "to": "Nowhere" }
              ],
              "clips": [
                { "name": "hide", "curves": [{ "property": "Alpha", "keys": [[0, 0]] }] },
                { "name": "show", "length": 0.4, "curves": [{ "property": "Alpha", "keys": [[0, 0], [0.4, 1]] }] }
              ]
            }
            """);
            var registry = new AssetRegistry(root);
            var controller = registry.Get<AnimatorController>("animations/fade");

            Assert.NotNull(controller);
            // The second transition leads to a state that does not exist. That is reported with
            // its place in the JSON, counted from 0, and the rest of the controller still loads.
            Assert.Contains(registry.Problems, p => p.JsonPath == "$.transitions[1].to");
            var obj = new SceneObject("panel", isRect: true);
            var group = obj.AddComponent<CanvasGroup>();
            var animator = obj.AddComponent<Animator>();
            animator.Controller = controller;
            // No frame has run yet, so setting the controller must already have applied the
            // default state's first key.
            Assert.Equal(0f, group.Alpha);

            animator.SetBool("IsOpen", true);
            // The first frame takes the transition and the other two play 0.2 s of the 0.4 s clip,
            // hence an alpha of 0.5.
            EngineRuntime.Current.RunFrames(3);
            Assert.Equal(0.5f, group.Alpha, 3);
        }
        finally
        {
            // The folder is deleted even when an assertion above throws.
            Directory.Delete(root, recursive: true);
        }
    }
}
