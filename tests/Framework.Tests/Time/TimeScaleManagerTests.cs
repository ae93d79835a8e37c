/*
 * Checks that pauses nest through a counter and how that counter relates to the engine's time
 * scale. Both are static state, so the constructor creates a new runtime before each test.
 */
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Time;

public sealed class TimeScaleManagerTests
{
    public TimeScaleManagerTests() => EngineRuntime.Create();

    [Fact]
    public void Pauses_are_counted_and_the_last_unpause_restores_normal_speed()
    {
        TimeScaleManager.Pause();
        TimeScaleManager.Pause();
        Assert.True(TimeScaleManager.IsPaused());

        TimeScaleManager.Unpause();
        // The count went from 2 to 1, so time still stands still.
        Assert.Equal(0f, Fletch.Engine.Time.TimeScale);

        TimeScaleManager.Unpause();
        Assert.Equal(1f, Fletch.Engine.Time.TimeScale);
        Assert.False(TimeScaleManager.IsPaused());
    }

    [Fact]
    public void Unpause_without_a_pause_leaves_the_time_scale_alone()
    {
        // A value other than 0 and 1 reveals both an unwanted stop and an unwanted reset to normal
        // speed.
        Fletch.Engine.Time.TimeScale = 0.5f;

        TimeScaleManager.Unpause();

        Assert.Equal(0.5f, Fletch.Engine.Time.TimeScale);
    }

    [Fact]
    public void IsPaused_follows_the_engine_time_scale_whoever_set_it()
    {
        Fletch.Engine.Time.TimeScale = 0f;
        Assert.True(TimeScaleManager.IsPaused());

        // The count stays at 0, so a pause now still stops time and one unpause resumes it.
        Fletch.Engine.Time.TimeScale = 1f;
        TimeScaleManager.Pause();
        TimeScaleManager.Unpause();
        Assert.Equal(1f, Fletch.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_new_engine_runtime_forgets_pauses_of_the_previous_run()
    {
        TimeScaleManager.Pause();

        EngineRuntime.Create();
        // Had the earlier pause survived, the count would now be 2, and the single unpause would
        // leave the time scale at 0.
        TimeScaleManager.Pause();
        TimeScaleManager.Unpause();

        Assert.Equal(1f, Fletch.Engine.Time.TimeScale);
    }
}
