using Fletch.Engine.Content;

namespace Fletch.Engine.Audio;

/// <summary>
/// Plays a clip: <see cref="Play"/> starts from the beginning, <see cref="Pause"/> and <see cref="UnPause"/> hold and
/// resume, <see cref="Stop"/> rewinds. Playback time follows engine (unscaled) time times the pitch, with or without
/// a sound device; a clip that does not loop stops at its end. <see cref="PlayOneShot"/> layers extra voices that
/// play to their end. Disabling the component stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField]
    private float _volume = 1f;
    [SerializeField]
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;
    private float _time;
    private long _key;
    private readonly List<(long Key, AudioClip Clip, float Time, float VolumeScale)> _oneShots = [];

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback speed (and pitch); at least 0.01.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = MathF.Max(0.01f, value);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Music: lowered by the mixer's duck while a clip whose rule ducks the music sounds.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Starts playing when the component becomes active with a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => _time;
        set
        {
            var length = Clip?.Length ?? 0f;
            _time = Math.Clamp(value, 0f, length);
        }
    }

    public int TimeSamples
    {
        get => Clip is null ? 0 : (int)(_time * Clip.SampleRate);
        set => Time = Clip is null ? 0f : value / (float)Clip.SampleRate;
    }

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null)
        {
            return;
        }

        var key = AudioMixer.Current.Register(this, Clip, Loop);
        if (key == 0)
        {
            // Dropped by the clip's voice rule: whatever played before goes on.
            return;
        }

        _playing = true;
        _paused = false;
        _time = 0f;
        _key = key;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (_playing)
        {
            _paused = false;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null)
        {
            return;
        }

        var key = AudioMixer.Current.Register(this, clip, loop: false);
        if (key != 0)
        {
            _oneShots.Add((key, clip, 0f, volumeScale));
        }
    }

    protected override void OnActivated()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDeactivated() => Stop();

    /// <summary>Moves playback on by <paramref name="deltaTime"/> real seconds; false once nothing plays.</summary>
    internal bool Advance(float deltaTime)
    {
        if (_playing && !_paused && Clip is { } clip)
        {
            _time += deltaTime * _pitch;
            var length = clip.Length;
            if (_time >= length)
            {
                if (Loop && length > 0f)
                {
                    _time %= length;
                }
                else
                {
                    _playing = false;
                    _time = 0f;
                }
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            var time = shot.Time + (deltaTime * _pitch);
            if (time >= shot.Clip.Length)
            {
                _oneShots.RemoveAt(i);
            }
            else
            {
                _oneShots[i] = shot with { Time = time };
            }
        }

        return _playing || _oneShots.Count > 0;
    }

    /// <summary>Whether a voice of this source plays a clip that <paramref name="ducks"/> says lowers the music.</summary>
    internal bool PlaysDucking(Func<AudioClip, bool> ducks)
    {
        if (_playing && !_paused && Clip is { } clip && ducks(clip))
        {
            return true;
        }

        foreach (var shot in _oneShots)
        {
            if (ducks(shot.Clip))
            {
                return true;
            }
        }

        return false;
    }

    internal int CountVoices(AudioClip clip)
    {
        var count = _playing && !Loop && ReferenceEquals(Clip, clip) ? 1 : 0;
        foreach (var shot in _oneShots)
        {
            if (ReferenceEquals(shot.Clip, clip))
            {
                count++;
            }
        }

        return count;
    }

    internal long? OldestVoiceOf(AudioClip clip)
    {
        long? oldest = _playing && !Loop && ReferenceEquals(Clip, clip) ? _key : null;
        foreach (var shot in _oneShots)
        {
            if (ReferenceEquals(shot.Clip, clip) && (oldest is null || shot.Key < oldest))
            {
                oldest = shot.Key;
            }
        }

        return oldest;
    }

    /// <summary>Stops the voice with <paramref name="key"/> (the main play or one one-shot).</summary>
    internal bool StopVoice(long key)
    {
        if (_playing && _key == key)
        {
            _playing = false;
            _paused = false;
            _time = 0f;
            return true;
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Key == key)
            {
                _oneShots.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    internal void CollectVoices(List<AudioVoiceState> voices, float masterVolume, float musicDuck, bool paused)
    {
        var volume = Mute ? 0f : _volume * masterVolume * (IsMusic ? musicDuck : 1f);
        if (_playing && Clip is { } clip)
        {
            voices.Add(new AudioVoiceState(_key, clip, _time, volume, _pitch, Loop, _paused || paused));
        }

        foreach (var shot in _oneShots)
        {
            voices.Add(new AudioVoiceState(shot.Key, shot.Clip, shot.Time, volume * shot.VolumeScale, _pitch, false, paused));
        }
    }
}
