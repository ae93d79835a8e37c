namespace Fletch.Engine.Skeletal;

/// <summary>A named set of timelines. The empty animation has none: mixing to it returns the bones to the setup pose.</summary>
public sealed class Animation
{
    private readonly Timeline[] _timelines;
    private readonly int[] _bones;

    public Animation(string name, IReadOnlyList<Timeline> timelines, float? duration = null)
    {
        Name = name;
        _timelines = [.. timelines];
        var computed = 0f;
        var bones = new SortedSet<int>();
        foreach (var timeline in _timelines)
        {
            computed = MathF.Max(computed, timeline.Duration);
            if (timeline.BoneIndex >= 0)
            {
                bones.Add(timeline.BoneIndex);
            }
        }

        Duration = MathF.Max(0f, duration ?? computed);
        _bones = [.. bones];
    }

    /// <summary>The animation with no timelines, used to fade a track out.</summary>
    public static Animation Empty { get; } = new("<empty>", [], 0f);

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Indices of the bones some timeline moves.</summary>
    public IReadOnlyList<int> Bones => _bones;

    /// <summary>Applies every timeline at <paramref name="time"/> with weight <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float lastTime, float time, bool loop, float alpha)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
            if (lastTime > 0f)
            {
                lastTime %= Duration;
            }
        }

        foreach (var timeline in _timelines)
        {
            timeline.Apply(skeleton, lastTime, time, loop, Duration, alpha);
        }
    }
}
