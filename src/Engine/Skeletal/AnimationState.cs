using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Plays animations on tracks over a skeleton. Setting an animation cross-fades from the current one over the mix
/// duration; the empty animation fades a track back to the setup pose. Track 0 poses the bones it animates from
/// the setup pose every frame; higher tracks layer on top with their alpha.
/// </summary>
public sealed class AnimationState
{
    // Entries whose End was raised wait here for their next use; a figure rarely has more than a few alive at once.
    private const int MaxPooledEntries = 8;

    private readonly List<TrackEntry?> _tracks = [];
    private readonly Stack<TrackEntry> _pool = new(MaxPooledEntries);
    private readonly Dictionary<(string From, string To), float> _mixes = [];

    public AnimationState(SkeletonData data)
    {
        Data = data;
        DefaultMix = data.DefaultMix;
        foreach (var ((from, to), duration) in data.Mixes)
        {
            _mixes[(from, to)] = duration;
        }
    }

    public SkeletonData Data { get; }

    /// <summary>Mix duration used when no pair-specific one is set.</summary>
    public float DefaultMix { get; set; }

    /// <summary>Multiplies every update's delta.</summary>
    public float TimeScale { get; set; } = 1f;

    public int TrackCount => _tracks.Count;

    /// <summary>Raised for every entry that starts, on any track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised whenever an entry reaches the end of its animation.</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = MathF.Max(0f, duration);

    public float GetMix(Animation from, Animation to) => _mixes.TryGetValue((from.Name, to.Name), out var mix) ? mix : DefaultMix;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays the named animation now; logs and returns null when the skeleton has no such animation.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no animation '{animationName}'.");
            return null;
        }

        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        var entry = Obtain(trackIndex, animation, loop);
        var current = GetCurrent(trackIndex);
        entry.MixDuration = current is null ? 0f : GetMix(current.Animation, animation);
        SetCurrent(trackIndex, entry);
        return entry;
    }

    /// <summary>Fades the track from what it plays to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var entry = Obtain(trackIndex, Animation.Empty, false);
        entry.MixDuration = MathF.Max(0f, mixDuration);
        SetCurrent(trackIndex, entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. <paramref name="delay"/> &lt;= 0 starts it when the previous
    /// (non-looping) animation ends, plus the delay; otherwise after that many seconds of the previous entry.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no animation '{animationName}'.");
            return null;
        }

        return AddAnimation(trackIndex, animation, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            return SetAnimation(trackIndex, animation, loop);
        }

        while (last.Next is not null)
        {
            last = last.Next;
        }

        var entry = Obtain(trackIndex, animation, loop);
        entry.MixDuration = GetMix(last.Animation, animation);
        entry.Delay = delay <= 0f ? MathF.Max(0f, (last.Loop ? 0f : last.Animation.Duration) + delay) : delay;
        last.Next = entry;
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var entry = AddAnimation(trackIndex, Animation.Empty, false, delay);
        entry.MixDuration = MathF.Max(0f, mixDuration);
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current is null)
        {
            return;
        }

        _tracks[trackIndex] = null;
        EndWithMixes(current);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
            {
                continue;
            }

            var entryDelta = delta * entry.TimeScale;
            var previous = entry.TrackTime;
            entry.TrackTime += entryDelta;
            RaiseCompletions(entry, previous);

            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                entry.MixTime += entryDelta;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    entry.FinishedMixFrom = from.Animation;
                    EndWithMixes(from);
                }
            }

            if (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                var overshoot = entry.TrackTime - next.Delay;
                entry.Next = null;
                SetCurrent(i, next);
                next.TrackTime = overshoot;
            }
        }
    }

    /// <summary>Poses the skeleton from the tracks (call <see cref="Skeleton.UpdateWorldTransform"/> afterwards).</summary>
    public void Apply(Skeleton skeleton)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
            {
                continue;
            }

            if (i == 0)
            {
                ResetAnimatedBones(skeleton, entry);
            }

            var mix = 1f;
            if (entry.MixingFrom is { } from)
            {
                mix = entry.MixDuration > 0f ? Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f) : 1f;
                ApplyEntry(skeleton, from, (1f - mix) * entry.Alpha);
            }

            ApplyEntry(skeleton, entry, mix * entry.Alpha);
            entry.FinishedMixFrom = null;
        }
    }

    private static void ApplyEntry(Skeleton skeleton, TrackEntry entry, float alpha)
    {
        var time = entry.AnimationTime;
        var lastTime = entry.LastAppliedTime;
        entry.LastAppliedTime = time;
        if (alpha <= 0f)
        {
            return;
        }

        entry.Animation.Apply(skeleton, lastTime, entry.Loop ? entry.TrackTime : time, entry.Loop, alpha);
    }

    private static void ResetAnimatedBones(Skeleton skeleton, TrackEntry entry)
    {
        if (entry.FinishedMixFrom is { } finished)
        {
            ResetBones(skeleton, finished.Bones);
        }

        for (var e = entry; e is not null; e = e.MixingFrom)
        {
            ResetBones(skeleton, e.Animation.Bones);
        }
    }

    // Indexed: a foreach over the read-only list interface would box an enumerator every frame.
    private static void ResetBones(Skeleton skeleton, IReadOnlyList<int> bones)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            skeleton.Bones[bones[i]].SetToSetupPose();
        }
    }

    private void SetCurrent(int trackIndex, TrackEntry entry)
    {
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        var current = _tracks[trackIndex];
        _tracks[trackIndex] = entry;
        if (current is not null)
        {
            current.RaiseInterrupt();
            if (entry.MixDuration > 0f)
            {
                // Fade out the current pose; an older mix still running ends now.
                if (current.MixingFrom is { } older)
                {
                    current.MixingFrom = null;
                    EndWithMixes(older);
                }

                entry.MixingFrom = current;
                entry.MixTime = 0f;
                current.Next = null;
            }
            else
            {
                EndWithMixes(current);
            }
        }

        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void RaiseCompletions(TrackEntry entry, float previousTime)
    {
        var duration = entry.Animation.Duration;
        bool completed;
        if (duration <= 0f)
        {
            completed = !entry.CompleteRaised;
        }
        else if (entry.Loop)
        {
            completed = MathF.Floor(entry.TrackTime / duration) > MathF.Floor(previousTime / duration);
        }
        else
        {
            completed = previousTime < duration && entry.TrackTime >= duration;
        }

        if (!completed)
        {
            return;
        }

        entry.CompleteRaised = true;
        entry.RaiseComplete();
        Complete?.Invoke(entry);
    }

    private void EndWithMixes(TrackEntry entry)
    {
        if (entry.MixingFrom is { } from)
        {
            entry.MixingFrom = null;
            EndWithMixes(from);
        }

        entry.RaiseEnd();
        End?.Invoke(entry);
        if (!entry.Pooled && _pool.Count < MaxPooledEntries)
        {
            entry.Pooled = true;
            _pool.Push(entry);
        }
    }

    private TrackEntry Obtain(int trackIndex, Animation animation, bool loop)
    {
        if (!_pool.TryPop(out var entry))
        {
            return new TrackEntry(trackIndex, animation, loop);
        }

        entry.Reset(trackIndex, animation, loop);
        return entry;
    }
}
