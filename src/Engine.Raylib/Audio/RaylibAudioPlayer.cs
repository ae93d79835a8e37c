using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;
using Fletch.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace Fletch.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine mixer's voices through raylib when an audio device exists: one sound per clip (16-bit PCM from
/// the clip's samples), one alias per voice so voices overlap, volume and pitch every frame, pause and resume, and
/// looping by restarting a finished alias. Without a device (as on these machines) it does nothing; the mixer keeps
/// states and times on its own. Call <see cref="Update"/> once per frame after the runtime's frame.
/// </summary>
public sealed class RaylibAudioPlayer : IDisposable
{
    private readonly Dictionary<int, Sound> _sounds = [];
    private readonly Dictionary<long, Voice> _voices = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<long> _finished = [];
    private bool _openedDevice;

    /// <summary>Whether raylib has a working audio device.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>Opens the audio device unless one is open; returns whether sound can play.</summary>
    public bool Initialize()
    {
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            AlsaErrorSilencer.Install();
            Raylib_cs.Raylib.InitAudioDevice();
            _openedDevice = true;
        }

        DeviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!DeviceReady)
        {
            Log.Info("No audio device: sound runs silently.");
        }

        return DeviceReady;
    }

    public void Update(EngineRuntime runtime)
    {
        if (!DeviceReady || AudioMixer.For(runtime) is not { } mixer)
        {
            return;
        }

        _seen.Clear();
        foreach (var state in mixer.Voices)
        {
            _seen.Add(state.Key);
            if (!_voices.TryGetValue(state.Key, out var voice))
            {
                var sound = SoundFor(state.Clip);
                voice = new Voice(Raylib_cs.Raylib.LoadSoundAlias(sound), state.Loop);
                NativeResourceCounts.Made(NativeResourceKind.SoundAlias);
                _voices[state.Key] = voice;
                Apply(voice.Alias, state);
                if (!state.Paused)
                {
                    Raylib_cs.Raylib.PlaySound(voice.Alias);
                }

                continue;
            }

            Apply(voice.Alias, state);
            if (state.Paused && !voice.Paused)
            {
                Raylib_cs.Raylib.PauseSound(voice.Alias);
                voice.Paused = true;
            }
            else if (!state.Paused && voice.Paused)
            {
                Raylib_cs.Raylib.ResumeSound(voice.Alias);
                voice.Paused = false;
            }
            else if (!state.Paused && state.Loop && !Raylib_cs.Raylib.IsSoundPlaying(voice.Alias))
            {
                Raylib_cs.Raylib.PlaySound(voice.Alias);
            }
        }

        _finished.Clear();
        foreach (var (key, voice) in _voices)
        {
            if (!_seen.Contains(key))
            {
                Raylib_cs.Raylib.StopSound(voice.Alias);
                UnloadAlias(voice.Alias);
                _finished.Add(key);
            }
        }

        foreach (var key in _finished)
        {
            _voices.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            UnloadAlias(voice.Alias);
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
            NativeResourceCounts.Freed(NativeResourceKind.Sound);
        }

        _voices.Clear();
        _sounds.Clear();
        if (_openedDevice && Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    private static void UnloadAlias(Sound alias)
    {
        Raylib_cs.Raylib.UnloadSoundAlias(alias);
        NativeResourceCounts.Freed(NativeResourceKind.SoundAlias);
    }

    private static void Apply(Sound alias, in AudioVoiceState state)
    {
        Raylib_cs.Raylib.SetSoundVolume(alias, state.Volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, state.Pitch);
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var sound))
        {
            return sound;
        }

        var samples = clip.Samples;
        var pcm = new short[Math.Max(1, samples.Length)];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            // Raylib copies the data; SampleCount is the frame count per channel.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            NativeResourceCounts.Made(NativeResourceKind.Sound);
        }

        _sounds[clip.Id] = sound;
        return sound;
    }

    private sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;

        public bool Loop { get; } = loop;

        public bool Paused { get; set; }
    }
}
