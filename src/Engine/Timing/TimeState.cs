namespace Fletch.Engine.Timing;

/// <summary>The clocks of one runtime. <see cref="Time"/> exposes them statically.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Length of one fixed physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of one frame's scaled delta, which also bounds the fixed steps per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float ScaledTime { get; internal set; }

    public float UnscaledTime { get; internal set; }

    public float FixedTime { get; internal set; }

    public double RealtimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; set; }

    /// <summary>Advances the frame clocks by a measured real delta; returns the number of fixed steps to run.</summary>
    internal int BeginFrame(double realDelta)
    {
        RealtimeSinceStartup += realDelta;
        var unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * _timeScale;
        ScaledTime += DeltaTime;
        FrameCount++;

        if (_timeScale <= 0f || FixedDeltaTime <= 0f)
        {
            return 0;
        }

        FixedAccumulator += DeltaTime;
        var steps = 0;
        while (FixedAccumulator >= FixedDeltaTime - 1e-6f)
        {
            FixedAccumulator -= FixedDeltaTime;
            steps++;
        }

        if (FixedAccumulator < 0f)
        {
            FixedAccumulator = 0f;
        }

        return steps;
    }
}
