using Fletch.Engine.Hosting;

namespace Fletch.Engine.Audio;

/// <summary>
/// Keeps every playing source's state in engine time, so play state, time and ends are the same with a sound device,
/// without one, in the window and headless. Playback advances at the start of each frame by the frame's unscaled
/// time; at the end of the frame the mixer lists the sounding voices for the backend. Clips given a
/// <see cref="VoiceRule"/> are throttled here, so a burst of starts of one sound never stacks into a distorted blast.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioVoiceState> _voices = [];
    private readonly Dictionary<AudioClip, VoiceRule> _rules = [];
    private readonly Dictionary<AudioClip, float> _lastStarts = [];
    private readonly Func<AudioClip, bool> _ducks;
    private long _nextKey;
    private bool _prepareClips;

    /// <summary>The music's gain while a ducking clip sounds: −6 dB.</summary>
    public const float MusicDuckGain = 0.5f;

    /// <summary>Seconds the music takes to go down under a ducking clip, and to come back after it.</summary>
    public const float DuckAttack = 0.08f;
    public const float DuckRelease = 0.4f;

    // Frame times add up in floats; a start exactly one interval later must not miss by a rounding error.
    private const float IntervalTolerance = 1e-4f;

    public AudioMixer() => _ducks = clip => _rules.TryGetValue(clip, out var rule) && rule.DucksMusic;

    public static AudioMixer Current => EngineRuntime.Current.GetOrAddSystem(static () => new AudioMixer());

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The gain on music sources now: 1, or down to <see cref="MusicDuckGain"/> while a ducking clip sounds.</summary>
    public float MusicDuck { get; private set; } = 1f;

    /// <summary>Holds every source (as when the application is paused).</summary>
    public bool Paused { get; set; }

    /// <summary>The voices sounding after this frame.</summary>
    public IReadOnlyList<AudioVoiceState> Voices => _voices;

    /// <summary>Sources that are playing or have one-shots left.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;

    /// <summary>Raised for every start (Play and PlayOneShot), with the clip; handy for logs and tests.</summary>
    public event Action<AudioSource, AudioClip>? Started;

    /// <summary>Starts dropped by a voice rule's interval, since the mixer was made.</summary>
    public int DroppedStarts { get; private set; }

    /// <summary>Voices stopped to make room under a voice rule's cap, since the mixer was made.</summary>
    public int StolenVoices { get; private set; }

    public static AudioMixer? For(EngineRuntime runtime) => runtime.GetSystem<AudioMixer>();

    /// <summary>Limits the one-shot starts of <paramref name="clip"/>; the first rule set for a clip stays.</summary>
    public void SetVoiceRule(AudioClip clip, VoiceRule rule)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_rules.TryAdd(clip, rule with { MinInterval = MathF.Max(0f, rule.MinInterval), MaxVoices = Math.Max(1, rule.MaxVoices) }) && _prepareClips)
        {
            clip.PrepareInBackground();
        }
    }

    /// <summary>
    /// Synthesise every clip given a voice rule (the sound table's) on the thread pool, now and as rules arrive, so
    /// no sound's first play waits for its synthesis. The audio backend turns it on when a device plays; silent and
    /// headless runs leave clips unrendered until something asks for their samples.
    /// </summary>
    public bool PrepareClipsInBackground
    {
        get => _prepareClips;
        set
        {
            _prepareClips = value;
            if (value)
            {
                foreach (var clip in _rules.Keys)
                {
                    clip.PrepareInBackground();
                }
            }
        }
    }

    public VoiceRule? GetVoiceRule(AudioClip clip) => _rules.TryGetValue(clip, out var rule) ? rule : null;

    /// <summary>False while a one-shot start of <paramref name="clip"/> would be dropped by its rule's interval.</summary>
    public bool MayStart(AudioClip clip) =>
        !_rules.TryGetValue(clip, out var rule) || !_lastStarts.TryGetValue(clip, out var last) || Time.UnscaledTime - last >= rule.MinInterval - IntervalTolerance;

    /// <summary>Voices of <paramref name="clip"/> started as one-shots or non-looping plays, paused ones included.</summary>
    public int CountVoices(AudioClip clip)
    {
        var count = 0;
        foreach (var source in _sources)
        {
            if (!source.IsDestroyed)
            {
                count += source.CountVoices(clip);
            }
        }

        return count;
    }

    public void OnAfterInput()
    {
        if (Paused)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            if (source.IsDestroyed || !source.Advance(dt))
            {
                _sources.RemoveAt(i);
            }
        }
    }

    public void OnEndOfFrame()
    {
        _voices.Clear();
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].IsDestroyed)
            {
                _sources.RemoveAt(i);
            }
        }

        UpdateDuck();
        foreach (var source in _sources)
        {
            source.CollectVoices(_voices, MasterVolume, MusicDuck, Paused);
        }
    }

    private void UpdateDuck()
    {
        var ducking = false;
        if (!Paused)
        {
            foreach (var source in _sources)
            {
                if (!source.IsDestroyed && source.PlaysDucking(_ducks))
                {
                    ducking = true;
                    break;
                }
            }
        }

        // Exponential glides in unscaled time: the mix bus ramps the music's volume between frames.
        var target = ducking ? MusicDuckGain : 1f;
        var seconds = ducking ? DuckAttack : DuckRelease;
        var dt = Time.UnscaledDeltaTime;
        var blend = dt <= 0f ? 0f : 1f - MathF.Exp(-dt * 3f / seconds);
        MusicDuck += (target - MusicDuck) * blend;
        if (MathF.Abs(MusicDuck - target) < 1e-3f)
        {
            MusicDuck = target;
        }
    }

    /// <summary>A key for a new voice of <paramref name="clip"/>, or 0 when its voice rule drops the start.</summary>
    internal long Register(AudioSource source, AudioClip clip, bool loop)
    {
        if (!loop && _rules.TryGetValue(clip, out var rule))
        {
            if (!MayStart(clip))
            {
                DroppedStarts++;
                return 0;
            }

            _lastStarts[clip] = Time.UnscaledTime;
            while (CountVoices(clip) >= rule.MaxVoices && StealOldest(clip))
            {
                StolenVoices++;
            }
        }

        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }

        Started?.Invoke(source, clip);
        return ++_nextKey;
    }

    private bool StealOldest(AudioClip clip)
    {
        AudioSource? oldestSource = null;
        var oldestKey = long.MaxValue;
        foreach (var source in _sources)
        {
            if (!source.IsDestroyed && source.OldestVoiceOf(clip) is { } key && key < oldestKey)
            {
                oldestKey = key;
                oldestSource = source;
            }
        }

        return oldestSource is not null && oldestSource.StopVoice(oldestKey);
    }
}
