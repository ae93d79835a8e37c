namespace Fletch.Engine.Skeletal;

/// <summary>A named animation: key frames of bone rotations and translations, relative to the setup pose.</summary>
public sealed class AnimationData
{
    public AnimationData(string name, float duration, BoneTimeline[] timelines)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
    }

    public string Name { get; }

    public float Duration { get; }

    public BoneTimeline[] Timelines { get; }

    /// <summary>Poses the bones at <paramref name="time"/>, blended over what they hold by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
        }
        else
        {
            time = MathF.Min(time, Duration);
        }

        foreach (var timeline in Timelines)
        {
            timeline.Apply(skeleton.Bones[timeline.BoneIndex], time, alpha);
        }
    }
}
