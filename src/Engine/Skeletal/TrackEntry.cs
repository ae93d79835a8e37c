namespace Fletch.Engine.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>. Entries are pooled by their
/// state: after its <see cref="End"/> event an entry may be handed out again for another animation, so keep no
/// reference to one past its end.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop) => Reset(trackIndex, animation, loop);

    public int TrackIndex { get; private set; }

    public Animation Animation { get; private set; }

    public bool Loop { get; set; }

    /// <summary>Seconds since the entry started playing (scaled by the time scales).</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Weight of this entry over what lies beneath it (tracks above 0 layer on top).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds over which this entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry being faded out, while the mix runs.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>For queued entries: track time of the previous entry at which this one starts.</summary>
    public float Delay { get; internal set; }

    internal TrackEntry? Next { get; set; }

    /// <summary>An entry whose fade-out just ended: its bones are reset once more so they land on the final pose.</summary>
    internal Animation? FinishedMixFrom { get; set; }

    internal float LastAppliedTime { get; set; } = -1f;

    internal bool CompleteRaised { get; set; }

    /// <summary>Waiting in its state's pool for the next use.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Time within the animation: wraps when looping, holds at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            if (duration <= 0f)
            {
                return 0f;
            }

            return Loop ? TrackTime % duration : MathF.Min(TrackTime, duration);
        }
    }

    /// <summary>A non-looping entry has played to its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>The entry started playing.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>The animation reached its end (every loop, for looping entries).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Another entry replaced this one.</summary>
    public event Action<TrackEntry>? Interrupt;

    /// <summary>The entry will not be applied any more.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Makes the entry as new for another use: every setting back to its default, every handler dropped.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Animation))]
    internal void Reset(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        TrackTime = 0f;
        TimeScale = 1f;
        Alpha = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        MixingFrom = null;
        Delay = 0f;
        Next = null;
        FinishedMixFrom = null;
        LastAppliedTime = -1f;
        CompleteRaised = false;
        Pooled = false;
        Start = null;
        Complete = null;
        Interrupt = null;
        End = null;
    }

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseInterrupt() => Interrupt?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);
}
