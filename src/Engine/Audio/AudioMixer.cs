using Fletch.Engine.Hosting;

namespace Fletch.Engine.Audio;

/// <summary>
/// Keeps every playing source's state in engine time, so play state, time and ends are the same with a sound device,
/// without one, in the window and headless. Playback advances at the start of each frame by the frame's unscaled
/// time; at the end of the frame the mixer lists the sounding voices for the backend.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioVoiceState> _voices = [];
    private long _nextKey;

    public static AudioMixer Current => EngineRuntime.Current.GetOrAddSystem(static () => new AudioMixer());

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Holds every source (as when the application is paused).</summary>
    public bool Paused { get; set; }

    /// <summary>The voices sounding after this frame.</summary>
    public IReadOnlyList<AudioVoiceState> Voices => _voices;

    /// <summary>Sources that are playing or have one-shots left.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;

    /// <summary>Raised for every start (Play and PlayOneShot), with the clip; handy for logs and tests.</summary>
    public event Action<AudioSource, AudioClip>? Started;

    public static AudioMixer? For(EngineRuntime runtime) => runtime.GetSystem<AudioMixer>();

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

        foreach (var source in _sources)
        {
            source.CollectVoices(_voices, MasterVolume, Paused);
        }
    }

    internal long Register(AudioSource source, AudioClip clip)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }

        Started?.Invoke(source, clip);
        return ++_nextKey;
    }
}
