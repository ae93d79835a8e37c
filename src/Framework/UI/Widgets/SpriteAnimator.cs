using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Shows its sprites one after another over <see cref="AnimationDuration"/> seconds of scaled game time, on the
/// sprite renderer next to it (if any) and through <see cref="OnSetSprite"/>. A non-looping animation ends on its
/// last frame and stays "running" until it is stopped or its object is activated again.
/// </summary>
public class SpriteAnimator : Component
{
    public PersistentEvent OnAnimationStart = new();

    public PersistentEvent OnAnimationEnd = new();

    /// <summary>Called with every shown frame.</summary>
    public PersistentEvent<Sprite> OnSetSprite = new();

    public Sprite[] m_sprites = [];

    public float m_animationDuration = 1f;

    public bool m_autoPlay;

    public bool m_loop;

    private SpriteRenderer? m_spriteRenderer;

    private float m_frameDeltaTime;

    private int m_frameIndex;

    private bool m_isAnimationRunning;

    // The playing routine: whether it is alive, has announced its start, and the wait before its next step.
    private bool m_routineActive;

    private float m_routineWait;

    public Sprite[] Sprites => m_sprites;

    public int NumFrames => m_sprites.Length;

    public bool IsAnimationRunning => m_isAnimationRunning;

    public bool IsLoop => m_loop;

    public bool IsAutoPlaying => m_autoPlay;

    public SpriteRenderer? SpriteRenderer => m_spriteRenderer;

    public bool HasAnimationEnded => m_frameIndex >= NumFrames - 1;

    public float AnimationDuration
    {
        get => m_animationDuration;
        set
        {
            m_animationDuration = value;
            UpdateFrameDeltaTime();
        }
    }

    public int FrameIndex
    {
        get => m_frameIndex;
        set => m_frameIndex = NumFrames > 0 ? ((value % NumFrames) + NumFrames) % NumFrames : 0;
    }

    public void PlayAnimation()
    {
        if (m_isAnimationRunning)
        {
            return;
        }

        m_isAnimationRunning = true;
        m_routineActive = true;
        m_routineWait = 0f;
        OnAnimationStart.Invoke();
        Step();
    }

    public void StopAnimation() => m_isAnimationRunning = false;

    protected override void OnCreated()
    {
        UpdateFrameDeltaTime();
        m_spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnActivated()
    {
        m_frameIndex = 0;
        m_isAnimationRunning = false;
        m_routineActive = false;
        if (m_autoPlay)
        {
            PlayAnimation();
        }
    }

    protected override void OnDeactivated()
    {
        if (m_isAnimationRunning && !m_loop)
        {
            OnAnimationEnd.Invoke();
        }

        m_routineActive = false;
    }

    protected override void OnFrame()
    {
        if (!m_routineActive)
        {
            return;
        }

        m_routineWait -= Time.DeltaTime;
        if (m_routineWait <= 0f)
        {
            Step();
        }
    }

    /// <summary>One pass of the playing routine: show the frame, advance, then wait or finish.</summary>
    private void Step()
    {
        if (!m_isAnimationRunning || NumFrames == 0)
        {
            m_routineActive = false;
            return;
        }

        Sprite sprite = m_sprites[Math.Clamp(m_frameIndex, 0, NumFrames - 1)];
        if (m_spriteRenderer is not null)
        {
            m_spriteRenderer.Sprite = sprite;
        }

        OnSetSprite.Invoke(sprite);
        m_frameIndex = m_loop ? (m_frameIndex + 1) % NumFrames : m_frameIndex + 1;
        if (!m_loop && m_frameIndex >= NumFrames)
        {
            m_routineActive = false;
            OnAnimationEnd.Invoke();
            return;
        }

        m_routineWait += m_frameDeltaTime;
    }

    private void UpdateFrameDeltaTime() => m_frameDeltaTime = NumFrames > 0 ? m_animationDuration / NumFrames : m_animationDuration;
}
