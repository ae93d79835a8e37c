/*
 * Checks the states of Timer and the clocks that can drive it. Some tests pass time in by hand
 * through UpdateInternal, which makes the limits exact. Others run a frame and then call an update
 * method, which takes its time from the engine's scaled, unscaled, fixed or real-time clock. A
 * timer counts only while running, and it elapses when the counted time exceeds the duration.
 */
using Fletch.Engine.Hosting;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Fletch.Framework.Tests.Time;

public sealed class TimerTests
{
    /// <summary>
    /// Running frames on this runtime moves the static engine clocks that the timers read.
    /// </summary>
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void Timer_goes_through_disabled_running_elapsed_and_back()
    {
        var timer = new Timer();
        Assert.Equal(TimerState.Disabled, timer.State);

        timer.UpdateInternal(5f); // a disabled timer does not count
        Assert.Equal(0f, timer.TimeSpent);

        timer.Start(1f, realTime: false);
        Assert.Equal(TimerState.Running, timer.State);
        timer.UpdateInternal(1.5f);
        Assert.True(timer.Elapsed);

        timer.UpdateInternal(1f); // an elapsed timer does not count either
        // The overshoot is kept: the counted time is not cut back to the duration of 1.
        Assert.Equal(1.5f, timer.TimeSpent);

        timer.Stop();
        Assert.Equal(TimerState.Disabled, timer.State);
        // Stopping keeps both the counted time and the duration; the next Start sets the counted
        // time back to 0.
        Assert.Equal(1.5f, timer.TimeSpent);
        Assert.Equal(1f, timer.Duration);

        timer.Start(2f, realTime: true);
        Assert.Equal(TimerState.Running, timer.State);
        Assert.Equal(0f, timer.TimeSpent);
        Assert.True(timer.IsRealTime);
    }

    [Fact]
    public void Zero_duration_elapses_at_the_first_positive_delta_only()
    {
        var timer = new Timer();
        timer.Start(0f);
        Assert.Equal(TimerState.Running, timer.State);

        // Elapsing needs more than the duration, and 0 is not more than 0, so a zero delta leaves
        // the timer running.
        timer.UpdateInternal(0f);
        Assert.Equal(TimerState.Running, timer.State);

        timer.UpdateInternal(0.001f);
        Assert.True(timer.Elapsed);
    }

    [Fact]
    public void Counted_time_equal_to_the_duration_is_still_running()
    {
        var timer = new Timer();
        timer.Start(1f);
        // Two halves add up to exactly 1 in floating point, so this hits the limit itself and not
        // a value near it.
        timer.UpdateInternal(0.5f);
        timer.UpdateInternal(0.5f);
        Assert.Equal(TimerState.Running, timer.State);

        timer.UpdateInternal(0.0001f);
        Assert.True(timer.Elapsed);
    }

    [Fact]
    public void AddTime_lengthens_a_running_timer_without_changing_its_state()
    {
        var timer = new Timer();
        timer.Start(3f);
        timer.UpdateInternal(2.5f);

        // Extends the duration from 3 to 5 and leaves the 2.5 already counted untouched.
        timer.AddTime(2f);
        timer.UpdateInternal(2.5f); // 5 counted, duration 5
        Assert.Equal(TimerState.Running, timer.State);

        timer.UpdateInternal(0.01f);
        Assert.True(timer.Elapsed);

        timer.Stop();
        // On a stopped timer the duration still grows, from 5 to 6, but the timer does not start.
        timer.AddTime(1f);
        Assert.Equal(TimerState.Disabled, timer.State);
        Assert.Equal(6f, timer.Duration);
    }

    /// <summary>
    /// Each text must match a case label in the test below. "never started" has none on purpose:
    /// the switch then leaves the timer as constructed.
    /// </summary>
    public static TheoryData<string, float> ProgressCases => new()
    {
        { "never started", 1f },
        { "running 0.5 of 2", 0.25f },
        { "elapsed", 1f },
        { "stopped while running", 1f },
        { "running with duration 0", 1f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_is_the_share_counted_and_1_when_not_running(string situation, float expected)
    {
        var timer = new Timer();
        switch (situation)
        {
            case "running 0.5 of 2":
                timer.Start(2f);
                // 0.5 of 2 gives 0.25. The stopped case counts the same time yet expects 1,
                // because the share applies only while running.
                timer.UpdateInternal(0.5f);
                break;
            case "elapsed":
                timer.Start(2f);
                timer.UpdateInternal(3f);
                break;
            case "stopped while running":
                timer.Start(2f);
                timer.UpdateInternal(0.5f);
                timer.Stop();
                break;
            case "running with duration 0":
                // A plain division would be 0 by 0 here; the expected progress is 1.
                timer.Start(0f);
                break;
        }

        Assert.Equal(expected, timer.Progress);
    }

    [Fact]
    public void Scaled_timer_stands_still_at_time_scale_0_while_the_unscaled_one_counts()
    {
        var scaled = new Timer();
        var unscaled = new Timer();
        scaled.Start(10f);
        unscaled.Start(10f);

        Fletch.Engine.Time.TimeScale = 0f;
        // The frame has to run before the updates, since they read the time step of the latest
        // frame.
        m_runtime.RunFrame(0.1);
        scaled.Update();
        unscaled.UpdateUnscaled();

        Assert.Equal(0f, scaled.TimeSpent);
        Assert.Equal(0.1f, unscaled.TimeSpent, 5);

        Fletch.Engine.Time.TimeScale = 0.5f;
        // At half speed a frame of 0.1 s adds 0.05 s to the scaled timer, which had counted
        // nothing before.
        m_runtime.RunFrame(0.1);
        scaled.Update();
        Assert.Equal(0.05f, scaled.TimeSpent, 5);
    }

    [Fact]
    public void Fixed_clocks_count_one_physics_step_scaled_or_in_real_time()
    {
        var scaled = new Timer();
        var unscaled = new Timer();
        scaled.Start(10f);
        unscaled.Start(10f);

        // One fixed step is 0.02 s of scaled time. At half speed it takes 0.04 s of real time,
        // which is what the unscaled timer counts. No frame is needed for this.
        Fletch.Engine.Time.TimeScale = 0.5f;
        scaled.FixedUpdate();
        unscaled.FixedUpdateUnscaled();

        Assert.Equal(0.02f, scaled.TimeSpent, 6);
        Assert.Equal(0.04f, unscaled.TimeSpent, 6);
    }

    [Fact]
    public void Real_time_is_measured_from_the_start_so_suspended_frames_count_in_full()
    {
        // Moves the real-time clock off zero before the start, so that the expected 12 shows
        // counting from Start and not from the launch of the runtime.
        m_runtime.RunFrame(1.0);
        var realTime = new Timer();
        var unscaled = new Timer();
        realTime.Start(20f, realTime: true);
        // Also started with the real-time flag, but updated through UpdateUnscaled: the update
        // method called decides which clock is used.
        unscaled.Start(20f, realTime: true);

        m_runtime.RunFrame(12.0); // one long frame: the unscaled delta is capped, real time is not
        realTime.UpdateRealTime();
        unscaled.UpdateUnscaled();

        Assert.Equal(12f, realTime.TimeSpent, 4);
        Assert.True(unscaled.TimeSpent < 1f);

        // 12 and 9 make 21, which is past the duration of 20.
        m_runtime.RunFrame(9.0);
        realTime.UpdateRealTime();
        Assert.True(realTime.Elapsed);

        realTime.Stop();
        // Would bring the total to 26 if a stopped timer still counted.
        m_runtime.RunFrame(5.0);
        realTime.UpdateRealTime(); // not running: no update
        Assert.Equal(21f, realTime.TimeSpent, 4);
    }
}
