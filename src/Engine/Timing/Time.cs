using Fletch.Engine.Hosting;
using Fletch.Engine.Timing;

namespace Fletch.Engine;

/// <summary>Static access to the current runtime's clocks. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since start-up (in a fixed step: the fixed clock).</summary>
    public static float ScaledTime => State.InFixedStep ? State.FixedTime : State.ScaledTime;

    public static float UnscaledTime => State.UnscaledTime;

    public static float FixedTime => State.FixedTime;

    /// <summary>Real seconds since start-up; virtual in headless runs.</summary>
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static bool InFixedStep => State.InFixedStep;
}
