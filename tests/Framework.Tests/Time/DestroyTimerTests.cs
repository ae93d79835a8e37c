/*
 * Checks when a DestroyTimer retires its object and whether it destroys the object or returns it
 * to a pool. The tests set up a timer, step the headless runtime in frames of 1/60 s and count the
 * frames until the object is gone. The runtime field is created before a test body runs, so scene
 * objects are built with an engine in place.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Time;

public sealed class DestroyTimerTests
{
    // Headless frames advance 1/60 s each; 0.25 s retire within the 15th or 16th frame.
    private const float Duration = 0.25f;

    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    /// <summary>
    /// The object stays inactive until m_duration is set, because a timer with auto start begins
    /// counting once its object is active.
    /// </summary>
    private static DestroyTimer CreateTimerObject()
    {
        var obj = new SceneObject("Effect");
        obj.SetActive(false);
        DestroyTimer timer = obj.AddComponent<DestroyTimer>();
        timer.m_duration = Duration;
        obj.SetActive(true);
        return timer;
    }

    /// <summary>
    /// Tests the condition after each frame and returns the number of frames run, counted from 1.
    /// If the limit is reached it returns -1, which lies outside the ranges the callers assert, so
    /// a timeout fails the test.
    /// </summary>
    private int FramesUntil(Func<bool> condition, int limit = 100)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            m_runtime.RunFrame(1.0 / 60.0);
            if (condition())
            {
                return frame;
            }
        }

        return -1;
    }

    [Fact]
    public void Object_without_pool_handle_is_destroyed_when_the_time_is_up()
    {
        DestroyTimer timer = CreateTimerObject();
        SceneObject obj = timer.SceneObject;

        int frames = FramesUntil(() => obj.IsDestroyed);

        Assert.InRange(frames, 15, 16);
    }

    [Fact]
    public void Countdown_uses_scaled_time()
    {
        DestroyTimer timer = CreateTimerObject();
        // Lets the countdown get going first. The 30 frames that follow last 0.5 s, twice the
        // duration, so an unscaled countdown would have destroyed the object.
        m_runtime.RunFrame(1.0 / 60.0);
        float before = timer.GetTimer();

        Fletch.Engine.Time.TimeScale = 0f;
        m_runtime.RunFrames(30);

        Assert.Equal(before, timer.GetTimer());
        Assert.False(timer.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Negative_timer_never_counts_and_never_retires_the_object()
    {
        DestroyTimer timer = CreateTimerObject();
        m_runtime.RunFrame(1.0 / 60.0);

        timer.SetTimer(-1f);
        // One second, four times the duration, and the same again after StartTimer.
        m_runtime.RunFrames(60);
        timer.StartTimer(); // only starts a timer at exactly 0

        m_runtime.RunFrames(60);
        Assert.False(timer.SceneObject.IsDestroyed);
        Assert.Equal(-1f, timer.GetTimer());
    }

    [Fact]
    public void Without_auto_start_the_timer_waits_for_StartTimer()
    {
        var obj = new SceneObject("Manual");
        obj.SetActive(false);
        DestroyTimer timer = obj.AddComponent<DestroyTimer>();
        timer.m_duration = Duration;
        timer.m_autoStart = false;
        obj.SetActive(true);

        m_runtime.RunFrames(60);
        Assert.False(obj.IsDestroyed);

        timer.StartTimer();
        Assert.InRange(FramesUntil(() => obj.IsDestroyed), 15, 16);
    }

    [Fact]
    public void Pooled_object_goes_back_to_its_pool_and_counts_again_on_every_reuse()
    {
        ObjectPool pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        // With a single slot the second pass must reuse the object of the first, and index 0 is
        // the slot to watch.
        pool.Capacity = 1;
        var prototype = new SceneObject("Popup");
        prototype.AddComponent<DestroyTimer>().m_duration = Duration;
        prototype.SetActive(false);
        pool.UsePrototype(prototype);
        pool.Init();

        for (int use = 0; use < 2; use++)
        {
            ObjectHandle handle = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
            // The handle ties the timer to the pool's slot. Without one, as in the first test, the
            // object is destroyed instead.
            handle.obj!.GetComponent<DestroyTimer>()!.CreateWithObjectHandle(handle);

            int frames = FramesUntil(() => !pool.IsInUse(0));

            Assert.InRange(frames, 15, 17);
            Assert.False(handle.obj.ActiveSelf);
            Assert.False(handle.obj.IsDestroyed);
        }
    }
}
