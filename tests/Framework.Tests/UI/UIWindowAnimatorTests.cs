/*
 * Exercises the window animator frame by frame, checking the position, scale and colour it gives a
 * panel. Step and Data build animation data in code, Make wires that data to a panel with one
 * image, and Run advances the engine by fixed frames so that elapsed time is simply frames divided
 * by 60. A test normally calls Make, then PlayAnimation, then Run, and compares the rect and image
 * with values worked out by hand. The constructor must have created the engine runtime before any
 * of this, because Run reads EngineRuntime.Current.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIWindowAnimatorTests
{
    /// <summary>
    /// Durations turn into frame counts through this value: a 0.5 s step takes 30 frames and a 0.1
    /// s step takes 6.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case begins with its own call
    /// to Create.
    /// </summary>
    public UIWindowAnimatorTests() => EngineRuntime.Create();

    /// <summary>
    /// The position is an offset from the panel's starting anchored position, not an absolute
    /// target: (60, 0) on a panel at (100, 50) ends at (160, 50). The default alphas give a
    /// constant opaque white gradient, which leaves the captured colour as it was.
    /// </summary>
    private static UIWindowAnimationStep Step(float duration, Vector2 position, float scale, float alphaFrom = 1f, float alphaTo = 1f) => new()
    {
        duration = duration,
        endPosition = position,
        endScale = new Vector2(scale, scale),
        colorGradient = Gradient.FromTo(Color.White.WithAlpha(alphaFrom), Color.White.WithAlpha(alphaTo)),
    };

    /// <summary>
    /// Each argument becomes one animation, in order, so the second array is the one
    /// PlayAnimation(1, ...) plays. An empty array is allowed and gives an animation without steps.
    /// </summary>
    private static UIWindowAnimationData Data(params UIWindowAnimationStep[][] animations) => new()
    {
        m_animations = [.. animations.Select(steps => new UIWindowAnimation { m_steps = steps })],
    };

    /// <summary>A canvas with one image at anchored (100, 50) and an animator playing nothing until asked.</summary>
    private static (UIWindowAnimator Animator, Image Image) Make(UIWindowAnimationData data, bool alphaOnly = true)
    {
        SceneObject canvas = new("Canvas", isRect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        SceneObject panel = new("Panel", isRect: true);
        panel.Transform.SetParent(canvas.Transform, false);
        panel.RectTransform!.AnchoredPosition = new Vector2(100f, 50f);
        Image image = panel.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // The panel stays inactive while the animator is added and set up, so activation below
        // already finds the data, the disabled auto start and the alpha mode in place.
        panel.SetActive(false);
        UIWindowAnimator animator = panel.AddComponent<UIWindowAnimator>();
        animator.m_animationData = data;
        animator.m_autoStart = false;
        animator.m_colorAlphaOnly = alphaOnly;
        panel.SetActive(true);
        return (animator, image);
    }

    private static void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineRuntime.Current.RunFrame(Frame);
        }
    }

    [Fact]
    public void Steps_chain_from_where_the_previous_one_ended_on_unscaled_time()
    {
        (UIWindowAnimator animator, Image image) = Make(Data([Step(0.5f, new Vector2(60f, 0f), 2f, 1f, 0f), Step(0.5f, new Vector2(0f, 30f), 1f, 0f, 1f)]));
        RectTransform rect = animator.SceneObject.RectTransform!;
        Fletch.Engine.Time.TimeScale = 0f; // a paused game does not slow window animations

        animator.PlayAnimation(0, UIWindowAnimator.FinalAction.None);
        Run(15); // a quarter second: half of step 0

        // Halfway through, x is 100 + 60 × 0.5 = 130 and the scale is halfway between 1 and 2.
        Assert.Equal(130f, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(1.5f, rect.LocalScale.X, 0.001f);
        Assert.Equal(0.4f, image.Color.A, 0.001f); // alpha 0.5 of the captured 0.8
        Assert.Equal(0.2f, image.Color.R, 0.001f);

        Run(15);
        // After 30 frames the index has already moved on, while the rect still rests exactly on
        // the end of step 0.
        Assert.Equal(1, animator.StepIndex);
        Assert.Equal(new Vector2(160f, 50f), rect.AnchoredPosition);

        Run(15); // half of step 1: from (160, 50) towards (100, 80)
        // Offsets do not add up over steps: step 1 ends at (100, 50) + (0, 30) = (100, 80), so its
        // midpoint from (160, 50) is (130, 65).
        Assert.Equal(new Vector2(130f, 65f), rect.AnchoredPosition);
        Assert.Equal(1.5f, rect.LocalScale.Y, 0.001f);
        Assert.True(animator.IsPlayingAnimation());

        Run(15);
        Assert.False(animator.IsPlayingAnimation());
        Assert.Equal(-1, animator.AnimationIndex);
        Assert.Equal(new Vector2(100f, 80f), rect.AnchoredPosition);
        Assert.Equal(1f, rect.LocalScale.Z); // depth scale untouched: the rect stays hit-testable
    }

    [Fact]
    public void A_zero_duration_step_jumps_at_once_and_the_next_step_starts_on_the_following_frame()
    {
        (UIWindowAnimator animator, Image image) = Make(Data([Step(0f, new Vector2(0f, -40f), 0.5f, 0f, 0f), Step(0.5f, Vector2.Zero, 1f, 0f, 1f)]));
        RectTransform rect = animator.SceneObject.RectTransform!;

        // A zero-duration step is applied inside PlayAnimation itself, with no frame run: y
        // becomes 50 - 40 = 10.
        animator.PlayAnimation(0, UIWindowAnimator.FinalAction.None);
        // Applied before the first frame is drawn, so the window never flashes at full size.
        Assert.Equal(new Vector2(100f, 10f), rect.AnchoredPosition);
        Assert.Equal(0f, image.Color.A);

        // This frame only moves the index to step 1; the rect does not move until the frame after.
        Run(1);
        Assert.Equal(1, animator.StepIndex);
        Assert.Equal(new Vector2(100f, 10f), rect.AnchoredPosition);

        Run(1); // first frame of step 1
        // Step 1 covers the 40 units back to y = 50 in 30 frames, so one frame adds 1.33 and gives
        // about 11.33.
        Assert.Equal(10f + (40f / 30f), rect.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void An_animation_without_steps_is_never_playing()
    {
        (UIWindowAnimator animator, _) = Make(Data(Array.Empty<UIWindowAnimationStep>()));

        animator.PlayAnimation(0, UIWindowAnimator.FinalAction.DisableSelf);

        Assert.False(animator.IsPlayingAnimation());
        // Being current and being played are separate: the empty animation is selected, but it has
        // no step to run.
        Assert.NotNull(animator.GetCurrentAnimation());
        Run(1);
        Assert.True(animator.SceneObject.ActiveSelf); // nothing ends, so no final action either
    }

    [Fact]
    public void A_window_closing_with_an_empty_animation_closes_on_its_next_frame()
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Wnd", fields: "\"m_animationType\": \"WindowAnimator\", \"m_windowAnimatorCloseAnimIndex\": 1", extraComponents: ", { \"type\": \"UIWindowAnimator\" }"),
            UILifeTime.Permanent, false, 0)!;
        // The template names index 1 as the closing animation, and here index 1 is the empty one.
        // The animator runs no final action for an animation without steps, so the window has to
        // finish the close in its own frame.
        window.WindowAnimator!.m_animationData = Data([Step(0.1f, Vector2.Zero, 1f)], []);

        rig.Manager.DeactivateUIElement(window);
        Assert.True(window.SceneObject.ActiveSelf);
        rig.Frame();
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(UIWindowAnimator.FinalAction.DisableSelf)]
    [InlineData(UIWindowAnimator.FinalAction.DestroySelf)]
    public void The_final_action_runs_when_the_last_step_ends(UIWindowAnimator.FinalAction action)
    {
        (UIWindowAnimator animator, _) = Make(Data([Step(0.1f, Vector2.Zero, 1f)]));

        animator.PlayAnimation(0, action);
        // The 0.1 s step lasts six frames. Five leave it unfinished, and two more pass its end
        // with one frame to spare for rounding.
        Run(5);
        Assert.True(animator.SceneObject.ActiveSelf);
        Run(2);

        Assert.Equal(action == UIWindowAnimator.FinalAction.DestroySelf, animator.SceneObject.IsDestroyed);
        // Holds when the object is inactive or destroyed, so one assertion serves both actions.
        Assert.False(animator.SceneObject.ActiveSelf && !animator.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Loop_repeats_the_played_animation()
    {
        (UIWindowAnimator animator, _) = Make(Data([Step(0.1f, new Vector2(10f, 0f), 1f)], [Step(0.1f, new Vector2(0f, 10f), 1f)]));

        animator.PlayAnimation(1, UIWindowAnimator.FinalAction.Loop);
        // Twenty frames are more than three passes of the six-frame animation, so still playing at
        // index 1 shows that it restarts itself and not animation 0.
        Run(20);

        Assert.True(animator.IsPlayingAnimation());
        Assert.Equal(1, animator.AnimationIndex);
    }

    [Fact]
    public void Destroyed_graphics_are_skipped_and_the_rest_keep_their_own_captured_colours()
    {
        SceneObject canvas = new("Canvas", isRect: true);
        canvas.AddComponent<Canvas>();
        SceneObject panel = new("Panel", isRect: true);
        panel.Transform.SetParent(canvas.Transform, false);
        // Auto start is left on in this test, so the panel must stay inactive until the data is
        // assigned and all three images exist.
        panel.SetActive(false);
        Image back = panel.AddComponent<Image>();
        back.Color = new Color(1f, 0f, 0f, 1f);
        SceneObject child = new("Child", isRect: true);
        child.Transform.SetParent(panel.Transform, false);
        Image front = child.AddComponent<Image>();
        front.Color = new Color(0f, 0f, 1f, 0.5f);
        SceneObject maskObject = new("Masked", isRect: true);
        maskObject.Transform.SetParent(panel.Transform, false);
        Image maskImage = maskObject.AddComponent<Image>();
        maskObject.AddComponent<Mask>();
        UIWindowAnimator animator = panel.AddComponent<UIWindowAnimator>();
        animator.m_animationData = Data([Step(1f, Vector2.Zero, 1f, 1f, 0f)]);
        animator.m_colorAlphaOnly = false;
        panel.SetActive(true); // auto start plays animation 0

        Assert.Equal(2, animator.m_graphics.Count); // the mask's own graphic is left alone
        // Removes the first captured graphic while the animation runs. If colours were matched by
        // position among the survivors, the front image would now take the back image's red.
        EngineObject.Destroy(back.SceneObject.GetComponent<Image>());
        Run(30);

        // Thirty frames are half of the 1 s fade, so alpha is the captured 0.5 × 0.5 = 0.25.
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), Round(front.Color));
        Assert.Equal(Color.White, maskImage.Color);
    }

    [Fact]
    public void Alpha_only_keeps_colour_changes_made_while_it_plays()
    {
        (UIWindowAnimator animator, Image image) = Make(Data([Step(1f, Vector2.Zero, 1f, 1f, 0f)]));
        animator.PlayAnimation(0, UIWindowAnimator.FinalAction.None);
        Run(10);

        // The new alpha of 1 is overwritten on the next frames, but the green stays because only
        // alpha is written in this mode.
        image.Color = new Color(0f, 1f, 0f, 1f);
        Run(20);

        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), Round(image.Color)); // 0.5 of the captured alpha 0.8
    }

    [Fact]
    public void A_white_opaque_gradient_without_alpha_only_shows_the_captured_colours()
    {
        (UIWindowAnimator animator, Image image) = Make(Data([Step(0.2f, Vector2.Zero, 1f)]), alphaOnly: false);
        image.Color = Color.Black; // after capture: the animation restores the captured colour

        animator.PlayAnimation(0, UIWindowAnimator.FinalAction.None);
        // The gradient is constant, so any frame within the twelve-frame step gives the same
        // result: captured colour × white.
        Run(3);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), Round(image.Color));
    }

    [Fact]
    public void The_shipped_window_animations_open_with_a_pop_and_close_quickly()
    {
        // Creates the runtime again, this time with a content directory, so that Resources can
        // load the shipped animation data.
        EngineRuntime.Create(new EngineOptions { ContentDirectory = UIRig.FindContentRoot() });
        UIWindowAnimationData data = Resources.Get<UIWindowAnimationData>("data/window-animations")!;

        Assert.True(data.m_animations.Length >= 2);
        UIWindowAnimationStep[] open = data.m_animations[0].m_steps;
        // Evaluate(1f) reads the end of a step's gradient, so this requires the first step to
        // finish invisible.
        Assert.Equal(0f, open[0].colorGradient.Evaluate(1f).A); // starts invisible
        Assert.Equal(new Vector2(1f, 1f), open[^1].endScale);   // ends at the layout's size
        Assert.Equal(1f, open[^1].colorGradient.Evaluate(1f).A);
        Assert.InRange(open.Sum(s => s.duration), 0.1f, 0.4f);
        UIWindowAnimationStep[] close = data.m_animations[1].m_steps;
        Assert.Equal(0f, close[^1].colorGradient.Evaluate(1f).A);
        Assert.InRange(close.Sum(s => s.duration), 0.05f, 0.25f);
        Assert.Empty(EngineRuntime.Current.Content.Problems);
    }

    /// <summary>
    /// Float interpolation leaves tiny errors, and Color is compared exactly; rounding to three
    /// decimals lets a computed alpha such as 0.4 match its literal.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
