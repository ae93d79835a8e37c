using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Tween player for UI: moves, scales and tints its rect transform and graphics through the steps of an animation
/// from <see cref="m_animationData"/>, on unscaled time so that it keeps playing while the game is paused. Every
/// animation starts from the pose captured at the first activation; each step interpolates linearly from where
/// the previous one ended (easing lives in the step's gradient). A window with animation type
/// <see cref="WndAnimationType.WindowAnimator"/> plays animation 0 when it opens and its closing animation when it
/// closes; on its own the component plays <see cref="m_autoStartAnimationIndex"/> at every activation.
/// </summary>
public sealed partial class UIWindowAnimator : Component
{
    public UIWindowAnimationData? m_animationData;
    public bool m_autoStart = true;
    public int m_autoStartAnimationIndex;

    /// <summary>Collect the graphics to tint at the first activation instead of using <see cref="m_graphics"/>.</summary>
    public bool m_autoSetGraphics = true;
    public List<Graphic> m_graphics = [];

    /// <summary>Drive only the alpha of the graphics, leaving their colour to other code.</summary>
    public bool m_colorAlphaOnly = true;
    public bool m_updatePosition = true;
    public bool m_updateScale = true;

    private FinalAction m_finalAction = FinalAction.None;
    private int m_animationIndex = -1;
    private int m_stepIndex;
    private float m_timer;
    private Vector2 m_initialPosition;
    private Vector3 m_initialScale = Vector3.One;
    private Vector2 m_currentStartPosition;
    private Vector3 m_currentStartScale = Vector3.One;
    private bool m_initialized;
    private RectTransform? m_rectTransform;
    private List<Color> m_originalColors = [];
    private int m_loopAnimationIndex = -1;
    private List<Graphic> m_graphicScratch = [];

    /// <summary>Index of the animation being played, -1 for none.</summary>
    public int AnimationIndex => m_animationIndex;

    /// <summary>Index of the step being played within the current animation.</summary>
    public int StepIndex => m_stepIndex;

    /// <summary>The anchored position every animation is relative to (captured at the first activation).</summary>
    public Vector2 InitialPosition => m_initialPosition;

    /// <summary>Restarts from the initial pose with <paramref name="animationIndex"/> and the action to take at its end.</summary>
    public void PlayAnimation(int animationIndex, FinalAction finalAction)
    {
        ActivationReset();
        m_finalAction = finalAction;
        m_animationIndex = animationIndex;
        m_loopAnimationIndex = animationIndex;
        ApplyPose();
    }

    /// <summary>True while an animation with steps left is selected.</summary>
    public bool IsPlayingAnimation()
    {
        UIWindowAnimation? animation = GetCurrentAnimation();
        return animation is not null && m_stepIndex < animation.m_steps.Length;
    }

    /// <summary>The animation being played, or null.</summary>
    public UIWindowAnimation? GetCurrentAnimation()
    {
        if (m_animationIndex == -1 || m_animationData is null)
        {
            return null;
        }

        UIWindowAnimation[] animations = m_animationData.m_animations;
        return m_animationIndex >= 0 && m_animationIndex < animations.Length ? animations[m_animationIndex] : null;
    }

    /// <summary>Moves the base pose: the anchored position and the initial position become x, y of <paramref name="screenPosition"/>.</summary>
    public void SetInitialPosition(Vector3 screenPosition)
    {
        m_initialPosition = new Vector2(screenPosition.X, screenPosition.Y);
        if (SceneObject.RectTransform is { } rect)
        {
            rect.AnchoredPosition = m_initialPosition;
        }
    }

    protected override void OnActivated()
    {
        ActivationReset();
        ApplyPose();
    }

    // The pose is already applied at activation, so the first drawn frame shows the animation's start; the
    // first frame update therefore only re-applies it rather than advancing time twice in the first frame.
    protected override void OnStarted() => ApplyPose();

    protected override void OnFrame() => FrameUpdate(Time.UnscaledDeltaTime);

    protected override void OnDeactivated() => m_finalAction = FinalAction.None;

    private void ActivationReset()
    {
        m_rectTransform = SceneObject.RectTransform;
        m_stepIndex = 0;
        m_timer = 0f;
        m_finalAction = FinalAction.None;

        if (!m_initialized)
        {
            m_initialPosition = m_rectTransform?.AnchoredPosition ?? Vector2.Zero;
            m_initialScale = Transform.LocalScale;
            m_originalColors.Clear();
            if (m_autoSetGraphics)
            {
                m_graphics.Clear();
                CollectGraphics(Transform);
            }

            foreach (Graphic graphic in m_graphics)
            {
                m_originalColors.Add(IsAlive(graphic) ? graphic.Color : Color.White);
            }

            m_initialized = true;
        }

        m_currentStartPosition = m_initialPosition;
        m_currentStartScale = m_initialScale;
        m_animationIndex = m_autoStart ? m_autoStartAnimationIndex : -1;
        m_loopAnimationIndex = m_animationIndex;
    }

    // Itself and its active descendants, judged by their own active flags: during an activation the engine
    // updates the children's hierarchy flags only after this object's hooks have run.
    private void CollectGraphics(Transform transform)
    {
        SceneObject obj = transform.SceneObject;
        if (obj.GetComponent<Mask>() is null && obj.GetComponent<RectMask>() is null)
        {
            m_graphicScratch.Clear();
            obj.GetComponents(m_graphicScratch);
            m_graphics.AddRange(m_graphicScratch);
            m_graphicScratch.Clear();
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.SceneObject.ActiveSelf)
            {
                CollectGraphics(child);
            }
        }
    }

    private void FrameUpdate(float deltaTime)
    {
        UIWindowAnimation? animation = GetCurrentAnimation();
        if (animation is null || m_stepIndex >= animation.m_steps.Length)
        {
            return;
        }

        m_timer += deltaTime;
        UIWindowAnimationStep step = animation.m_steps[m_stepIndex];
        float progress = Progress(step);
        Apply(step, progress);
        if (progress < 1f)
        {
            return;
        }

        // Step over: left-over time is dropped and the next step starts from this step's end.
        m_timer = 0f;
        m_currentStartPosition = m_initialPosition + step.endPosition;
        m_currentStartScale = EndScale(step);
        m_stepIndex++;
        if (m_stepIndex < animation.m_steps.Length)
        {
            return;
        }

        int playedIndex = m_loopAnimationIndex;
        m_animationIndex = -1;
        switch (m_finalAction)
        {
            case FinalAction.DisableSelf:
                SceneObject.SetActive(false);
                break;
            case FinalAction.DestroySelf:
                Destroy(SceneObject);
                break;
            case FinalAction.Loop:
                // Repeats the animation just played, from the initial pose, until something else is played.
                m_stepIndex = 0;
                m_currentStartPosition = m_initialPosition;
                m_currentStartScale = m_initialScale;
                m_animationIndex = playedIndex;
                break;
        }
    }

    /// <summary>Shows the current step at its current progress without advancing time or steps.</summary>
    private void ApplyPose()
    {
        UIWindowAnimation? animation = GetCurrentAnimation();
        if (animation is null || m_stepIndex >= animation.m_steps.Length)
        {
            return;
        }

        UIWindowAnimationStep step = animation.m_steps[m_stepIndex];
        Apply(step, Progress(step));
    }

    private float Progress(UIWindowAnimationStep step) =>
        step.duration == 0f ? 1f : Math.Clamp(m_timer / step.duration, 0f, 1f);

    // The depth scale keeps its initial value: a zero depth scale would make the rect's matrix singular and
    // its buttons impossible to hit.
    private Vector3 EndScale(UIWindowAnimationStep step) => new(step.endScale.X, step.endScale.Y, m_initialScale.Z);

    private void Apply(UIWindowAnimationStep step, float progress)
    {
        if (m_updatePosition && m_rectTransform is not null)
        {
            Vector2 start = m_currentStartPosition;
            m_rectTransform.AnchoredPosition = start + ((m_initialPosition + step.endPosition - start) * progress);
        }

        if (m_updateScale)
        {
            Vector3 start = m_currentStartScale;
            Transform.LocalScale = start + ((EndScale(step) - start) * progress);
        }

        Color tint = step.colorGradient?.Evaluate(progress) ?? Color.White;
        int count = Math.Min(m_graphics.Count, m_originalColors.Count);
        for (int i = 0; i < count; i++)
        {
            Graphic graphic = m_graphics[i];
            if (!IsAlive(graphic))
            {
                continue;
            }

            Color original = m_originalColors[i];
            graphic.Color = m_colorAlphaOnly ? graphic.Color with { A = tint.A * original.A } : original * tint;
        }
    }
}
