namespace Fletch.Engine.Audio;

/// <summary>
/// The game's own mix: renders the mixer's voices (<see cref="AudioMixer.Voices"/>) sample by sample at one rate and
/// puts a <see cref="PeakLimiter"/> on the sum, so a pile of loud voices never goes over the ceiling. Loops wrap inside
/// the mix, without a gap; a loop fades in over <see cref="LoopFadeSeconds"/> when it starts and out when it stops,
/// and any voice that stops before its end fades out over <see cref="CutFadeSeconds"/> instead of clicking. Volume
/// changes (ducking, settings) ramp over the block. The window's audio stream plays what it renders; tests render it
/// headless the same way.
/// </summary>
public sealed class MixBus
{
    public const int DefaultSampleRate = SoundSynthesizer.DefaultSampleRate;

    /// <summary>−1 dBFS.</summary>
    public const float DefaultCeiling = 0.891f;

    public const float LoopFadeSeconds = 0.01f;
    public const float CutFadeSeconds = 0.005f;

    /// <summary>Clips up to this long are synthesised on the spot when they first play (a few milliseconds).</summary>
    private const float SynchronousRenderSeconds = 2.5f;

    /// <summary>A voice whose engine time is further than this from the mix's position was moved (seek): follow it.</summary>
    private const float SeekTolerance = 0.15f;

    private readonly Dictionary<long, Voice> _voices = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<long> _done = [];
    private readonly PeakLimiter _limiter;

    public MixBus(int sampleRate = DefaultSampleRate, float ceiling = DefaultCeiling)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate, ceiling);
    }

    public int SampleRate { get; }

    public float Ceiling => _limiter.Ceiling;

    /// <summary>Off only to hear (or measure) what the limiter holds back.</summary>
    public bool LimiterEnabled { get; set; } = true;

    /// <summary>The limiter's gain at the end of the last block (1 = untouched).</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>Voices still sounding in the mix (fading ones included).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Takes the voices of this frame: new keys start, missing ones fade out, volumes and pauses follow.</summary>
    public void Sync(IReadOnlyList<AudioVoiceState> voices)
    {
        ArgumentNullException.ThrowIfNull(voices);
        _seen.Clear();
        foreach (var state in voices)
        {
            _seen.Add(state.Key);
            // A key names another clip when a new runtime's mixer counts its keys from the start again.
            if (!_voices.TryGetValue(state.Key, out var voice) || !ReferenceEquals(voice.Clip, state.Clip))
            {
                if (state.Clip.SampleCount == 0)
                {
                    continue;
                }

                if (!state.Clip.HasSamples && state.Clip.Length > SynchronousRenderSeconds)
                {
                    // A long clip (music) renders off the frame; it joins the mix where the engine has got to by then.
                    state.Clip.PrepareInBackground();
                    continue;
                }

                voice = new Voice(state.Clip, state.Loop)
                {
                    Position = state.Time * state.Clip.SampleRate,
                    Fade = state.Loop ? 0f : 1f,
                };
                _voices[state.Key] = voice;
            }
            else if (Math.Abs((voice.Position / voice.ClipRate) - state.Time) > SeekTolerance && !voice.Loop)
            {
                voice.Position = state.Time * voice.ClipRate;
            }

            voice.TargetVolume = state.Paused ? 0f : state.Volume;
            voice.Paused = state.Paused;
            voice.Pitch = state.Pitch;
            voice.Stopping = false;
        }

        foreach (var (key, voice) in _voices)
        {
            if (!_seen.Contains(key))
            {
                voice.Stopping = true;
            }
        }
    }

    /// <summary>Renders the next <paramref name="output"/>.Length samples of the mix (mono, in [−ceiling, ceiling]).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0)
        {
            return;
        }

        _done.Clear();
        foreach (var (key, voice) in _voices)
        {
            if (!voice.Mix(output, SampleRate))
            {
                _done.Add(key);
            }
        }

        foreach (var key in _done)
        {
            _voices.Remove(key);
        }

        if (LimiterEnabled)
        {
            _limiter.Process(output);
        }
    }

    private sealed class Voice(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public float[] Samples { get; } = clip.Samples;

        public int ClipRate { get; } = clip.SampleRate;

        public bool Loop { get; } = loop;

        /// <summary>Playback position in clip samples.</summary>
        public double Position { get; set; }

        public float Volume { get; set; } = -1f;

        public float TargetVolume { get; set; }

        public float Pitch { get; set; } = 1f;

        public bool Paused { get; set; }

        public bool Stopping { get; set; }

        /// <summary>The start/stop fade, 0..1.</summary>
        public float Fade { get; set; } = 1f;

        /// <summary>Adds the voice to <paramref name="output"/>; false once it has ended or faded out.</summary>
        public bool Mix(Span<float> output, int mixRate)
        {
            if (Volume < 0f)
            {
                Volume = TargetVolume;
            }

            var step = ClipRate / (double)mixRate * Pitch;
            var volumeStep = (TargetVolume - Volume) / output.Length;
            var fadeIn = 1f / (LoopFadeSeconds * mixRate);
            var fadeOut = 1f / ((Loop ? LoopFadeSeconds : CutFadeSeconds) * mixRate);
            var length = Samples.Length;
            for (var i = 0; i < output.Length; i++)
            {
                Volume += volumeStep;
                if (Stopping)
                {
                    Fade -= fadeOut;
                    if (Fade <= 0f)
                    {
                        return false;
                    }
                }
                else if (Fade < 1f)
                {
                    Fade = MathF.Min(1f, Fade + fadeIn);
                }

                if (Paused && Volume <= 0f)
                {
                    continue;
                }

                if (Position >= length)
                {
                    if (!Loop)
                    {
                        return false;
                    }

                    Position %= length;
                }

                // Linear interpolation between neighbours; a loop's last sample leads into its first.
                var index = (int)Position;
                var fraction = (float)(Position - index);
                var next = index + 1 < length ? Samples[index + 1] : Loop ? Samples[0] : 0f;
                output[i] += (Samples[index] + ((next - Samples[index]) * fraction)) * Volume * Fade;
                Position += step;
            }

            Volume = TargetVolume;
            return true;
        }
    }
}
