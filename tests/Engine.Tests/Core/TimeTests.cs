/*
 * Checks how a frame's duration turns into physics steps and into the different clocks, by
 * counting steps in a component.
 */
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Core;

public sealed class TimeTests
{
    /// <summary>
    /// At scale 0.5 a 0.1 s frame gives 0.05 s of scaled time, enough for two steps of 0.02 s. The
    /// 5 s frame is cut to 1/3 s, which holds 16.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1, 5)]
    [InlineData(0.5f, 0.1, 2)]
    [InlineData(0f, 0.1, 0)]
    [InlineData(1f, 5.0, 16)] // capped by the maximum frame delta of 1/3 s
    public void Fixed_steps_follow_scaled_time(float timeScale, double frameDelta, int expectedSteps)
    {
        var runtime = EngineRuntime.Create();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        runtime.Time.TimeScale = timeScale;

        runtime.RunFrame(frameDelta);

        Assert.Equal(expectedSteps, counter.Steps);
        // The unscaled delta ignores TimeScale but is still capped, whereas the real time below
        // counts the full 5 s.
        Assert.Equal((float)Math.Min(frameDelta, 1.0 / 3.0), Time.UnscaledDeltaTime, 5);
        Assert.Equal(frameDelta, runtime.Time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void Delta_time_inside_a_physics_step_is_the_fixed_step()
    {
        EngineRuntime.Create();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        EngineRuntime.Current.RunFrame(0.05);
        Assert.Equal(0.02f, counter.LastDelta, 5);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        protected override void OnPhysicsStep()
        {
            Steps++;
            LastDelta = Time.DeltaTime;
        }
    }
}
