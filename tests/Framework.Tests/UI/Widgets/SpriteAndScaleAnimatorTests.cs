/*
 * Steps the engine frame by frame to check the timing of SpriteAnimator and ScaleAnimator. Sprite
 * tests read m_calls, a log in which start, end and sprite changes appear in the order they were
 * raised. Scale tests read the object's local scale and active state at chosen frames. Both
 * builders configure the object while it is inactive, so activation is what starts playback or the
 * pop-in. Frame counts are based on 1/60 s per engine frame.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

public sealed class SpriteAndScaleAnimatorTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly List<string> m_calls = [];

    /// <summary>
    /// The sprites hold no drawing, and the name alone tells them apart in the log.
    /// </summary>
    private static Sprite Frame(int index) => new VectorSprite($"frame{index}", new VectorSpriteData()).Sprite;

    private SpriteAnimator CreateSpriteAnimator(bool loop, bool autoPlay, int frames = 4, float duration = 0.4f)
    {
        var obj = new SceneObject("Animated");
        obj.SetActive(false);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        SpriteAnimator animator = obj.AddComponent<SpriteAnimator>();
        animator.m_sprites = [.. Enumerable.Range(0, frames).Select(Frame)];
        animator.m_animationDuration = duration;
        animator.m_loop = loop;
        animator.m_autoPlay = autoPlay;
        // The listeners are attached before activation because automatic playback raises "start"
        // and "frame0" during SetActive itself. Added later, they would miss both.
        animator.OnAnimationStart.AddListener(() => m_calls.Add("start"));
        animator.OnAnimationEnd.AddListener(() => m_calls.Add("end"));
        animator.OnSetSprite.AddListener(sprite => m_calls.Add(sprite.Name));
        obj.SetActive(true);
        // The animator was never handed the renderer, so it must have found it on its own object.
        Assert.Same(renderer, animator.SpriteRenderer);
        return animator;
    }

    [Fact]
    public void A_single_run_shows_every_frame_once_ends_once_and_ignores_play_until_stopped()
    {
        SpriteAnimator animator = CreateSpriteAnimator(loop: false, autoPlay: true);

        m_runtime.RunFrames(60);
        // The run took 0.4 s and 60 frames are a full second, so it is over by now.
        // IsAnimationRunning stays true after the end, and while it does, PlayAnimation changes
        // nothing.
        animator.PlayAnimation();
        m_runtime.RunFrames(30);

        Assert.Equal(["start", "frame0", "frame1", "frame2", "frame3", "end"], m_calls);
        Assert.True(animator.IsAnimationRunning);
        Assert.True(animator.HasAnimationEnded);
        Assert.Equal("frame3", animator.SpriteRenderer!.Sprite!.Name);

        animator.SceneObject.SetActive(false);
        Assert.Equal("end", m_calls[^1]);
        // Six entries from the run plus a second "end", which deactivating the object raises by
        // stopping the animation.
        Assert.Equal(7, m_calls.Count);

        // Activated again, it starts over from the first frame.
        m_calls.Clear();
        animator.SceneObject.SetActive(true);
        Assert.Equal(["start", "frame0"], m_calls);
    }

    [Fact]
    public void Frames_follow_scaled_time()
    {
        SpriteAnimator animator = CreateSpriteAnimator(loop: false, autoPlay: true, frames: 4, duration: 0.4f);

        // 0.1 s per frame at 1/60 s per engine frame: the second sprite after six frames.
        m_runtime.RunFrames(5);
        Assert.Equal("frame0", animator.SpriteRenderer!.Sprite!.Name);
        m_runtime.RunFrames(2);
        Assert.Equal("frame1", animator.SpriteRenderer.Sprite!.Name);

        Fletch.Engine.Time.TimeScale = 0f;
        m_runtime.RunFrames(60);
        Assert.Equal("frame1", animator.SpriteRenderer.Sprite!.Name);
    }

    [Fact]
    public void A_looping_animation_wraps_and_ends_silently_when_deactivated()
    {
        // Each sprite lasts 0.05 s, or three engine frames, so 20 frames are enough for two full
        // rounds of three.
        SpriteAnimator animator = CreateSpriteAnimator(loop: true, autoPlay: true, frames: 3, duration: 0.15f);

        m_runtime.RunFrames(20);
        animator.SceneObject.SetActive(false);

        string[] frames = [.. m_calls.Where(call => call.StartsWith("frame", StringComparison.Ordinal))];
        Assert.True(frames.Length >= 6);
        Assert.Equal(["frame0", "frame1", "frame2", "frame0", "frame1", "frame2"], frames[..6]);
        Assert.DoesNotContain("end", m_calls);
    }

    /// <summary>
    /// With four frames, 5 wraps to 1 and 4 to 0. For -1 the result is 3, whereas the C# remainder
    /// alone would give -1.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-1, 3)]
    [InlineData(4, 0)]
    public void Frame_index_wraps_into_the_frame_count(int written, int stored)
    {
        SpriteAnimator animator = CreateSpriteAnimator(loop: false, autoPlay: false);

        animator.FrameIndex = written;

        Assert.Equal(stored, animator.FrameIndex);
    }

    private ScaleAnimator CreateScaleAnimator()
    {
        var obj = new SceneObject("Popup");
        // The scale is set before the animator is added, as 2 is the size the pop-in has to reach.
        // With the linear curve the scale grows evenly: 1 after 15 frames means that the whole
        // pop-in takes about 30.
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        obj.SetActive(false);
        ScaleAnimator animator = obj.AddComponent<ScaleAnimator>();
        animator.m_scaleAnimationCurve = Fletch.Engine.Animation.AnimationCurve.Linear(0f, 0f, 1f, 1f);
        animator.m_useUnscaledTime = true;
        obj.SetActive(true);
        return animator;
    }

    [Fact]
    public void Activation_pops_the_object_in_from_zero_to_its_scale()
    {
        ScaleAnimator animator = CreateScaleAnimator();
        Assert.Equal(0f, animator.Transform.LocalScale.X, 2);

        m_runtime.RunFrames(15);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 1);

        m_runtime.RunFrames(20);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);
        Assert.False(animator.IsAnimating);
    }

    [Fact]
    public void A_disable_during_the_pop_in_waits_for_it_then_pops_out_and_hides()
    {
        ScaleAnimator animator = CreateScaleAnimator();
        m_runtime.RunFrames(10);

        animator.StartDisable();
        m_runtime.RunFrames(15);
        // At frame 25 the pop-in is at about 25/30 of scale 2, or 1.67. Had the pop-out begun at
        // the request in frame 10, the scale would be well below 1.5.
        Assert.True(animator.SceneObject.ActiveSelf);
        Assert.True(animator.Transform.LocalScale.X > 1.5f);

        m_runtime.RunFrames(20);
        // Frame 45 is about halfway through the pop-out that followed. The object stays active
        // until the shrinking is over, by frame 60.
        Assert.True(animator.SceneObject.ActiveSelf);
        Assert.InRange(animator.Transform.LocalScale.X, 0f, 1.5f);

        m_runtime.RunFrames(15);
        Assert.False(animator.SceneObject.ActiveSelf);
    }
}
