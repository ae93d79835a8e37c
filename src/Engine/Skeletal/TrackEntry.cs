namespace Fletch.Engine.Skeletal;

/// <summary>An animation playing on a track, possibly still mixing out of the one it replaced.</summary>
public sealed class TrackEntry
{
    public const string EmptyAnimationName = "<empty>";

    internal TrackEntry(AnimationData? animation, bool loop, float mixDuration, TrackEntry? mixingFrom)
    {
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
        MixingFrom = mixingFrom;
    }

    /// <summary>Null for the empty animation (back to the setup pose).</summary>
    public AnimationData? Animation { get; }

    public string AnimationName => Animation?.Name ?? EmptyAnimationName;

    public bool Loop { get; }

    /// <summary>Seconds played.</summary>
    public float TrackTime { get; internal set; }

    public float MixDuration { get; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one is mixing out of; null once the mix is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>True once a non-looping animation has played to its end.</summary>
    public bool IsComplete => !Loop && Animation is { } animation && TrackTime >= animation.Duration;
}
