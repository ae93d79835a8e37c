namespace Fletch.Engine.Skeletal;

/// <summary>
/// Plays named animations of a skeleton on numbered tracks; a new animation on a track mixes in over
/// <see cref="DefaultMix"/> seconds, and the empty animation mixes back to the setup pose.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData _data;
    private TrackEntry?[] _tracks = new TrackEntry?[2];

    public AnimationState(SkeletonData data) => _data = data;

    /// <summary>Seconds over which a newly set animation blends in.</summary>
    public float DefaultMix { get; set; } = 0.15f;

    public float TimeScale { get; set; } = 1f;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Length ? _tracks[trackIndex] : null;

    /// <summary>Starts a named animation on a track; null (logged) when the skeleton has no such animation.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (_data.FindAnimation(animationName) is not { } animation)
        {
            Log.Warning($"Skeleton '{_data.Name}': no animation '{animationName}'");
            return null;
        }

        return Set(trackIndex, animation, loop, DefaultMix);
    }

    /// <summary>Mixes the track back to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) => Set(trackIndex, null, false, mixDuration);

    public void ClearTracks() => Array.Clear(_tracks);

    public void Update(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        foreach (var entry in _tracks)
        {
            if (entry is null)
            {
                continue;
            }

            entry.TrackTime += dt;
            entry.MixTime += dt;
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += dt;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                }
            }
        }
    }

    /// <summary>Poses the skeleton's bones: the setup pose, then every track over it.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry is null)
            {
                continue;
            }

            var mix = entry.MixDuration > 0f ? Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f) : 1f;
            if (entry.MixingFrom is { Animation: { } previous } from)
            {
                // Into the empty animation the old pose fades out; otherwise the new pose blends over it.
                previous.Apply(skeleton, from.TrackTime, from.Loop, entry.Animation is null ? 1f - mix : 1f);
            }

            entry.Animation?.Apply(skeleton, entry.TrackTime, entry.Loop, entry.MixingFrom is null ? 1f : mix);
        }
    }

    private TrackEntry Set(int trackIndex, AnimationData? animation, bool loop, float mixDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        if (trackIndex >= _tracks.Length)
        {
            Array.Resize(ref _tracks, trackIndex + 1);
        }

        var current = _tracks[trackIndex];

        // Mixing out of an entry that is itself mid-mix keeps only its own animation.
        current?.MixingFrom = null;
        var entry = new TrackEntry(animation, loop, current is null ? 0f : mixDuration, current);
        _tracks[trackIndex] = entry;
        return entry;
    }
}
