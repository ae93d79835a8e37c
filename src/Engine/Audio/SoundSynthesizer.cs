namespace Fletch.Engine.Audio;

/// <summary>
/// Renders sound recipes to samples: oscillators (sine, square, saw, triangle) and seeded noise with pitch sweeps
/// and vibrato, ADSR envelopes, one-pole low/high-pass filters, layering and a step sequencer, soft-clipped.
/// </summary>
public static class SoundSynthesizer
{
    public const int DefaultSampleRate = 22050;
    public const float MaxDuration = 120f;

    private const float DcCutoff = 20f;

    /// <summary>Length of the recipe in seconds.</summary>
    public static float DurationOf(SoundRecipeData recipe)
    {
        if (recipe.duration > 0f)
        {
            return MathF.Min(recipe.duration, MaxDuration);
        }

        var end = 0f;
        foreach (var layer in recipe.layers)
        {
            if (layer is not null)
            {
                end = MathF.Max(end, layer.start + layer.duration + MathF.Max(0f, layer.envelope?.release ?? 0f));
            }
        }

        if (recipe.sequence is { } sequence)
        {
            end = MathF.Max(end, SequenceLength(sequence));
        }

        return MathF.Min(end, MaxDuration);
    }

    public static int SampleCountOf(SoundRecipeData recipe) => (int)MathF.Ceiling(DurationOf(recipe) * Math.Max(1, recipe.sampleRate));

    public static float[] Render(SoundRecipeData recipe)
    {
        var rate = Math.Max(1, recipe.sampleRate);
        var output = new float[SampleCountOf(recipe)];
        var noise = new NoiseSource(recipe.seed);
        foreach (var layer in recipe.layers)
        {
            if (layer is not null)
            {
                RenderLayer(layer, layer.start, layer.duration, layer.frequency, layer.frequencyEnd, layer.volume, output, rate, noise);
            }
        }

        if (recipe.sequence is { } sequence)
        {
            var stepSeconds = StepSeconds(sequence);
            var patternSeconds = stepSeconds * Math.Max(1, sequence.steps);
            for (var repeat = 0; repeat < Math.Max(1, sequence.repeats); repeat++)
            {
                foreach (var track in sequence.tracks)
                {
                    if (track?.instrument is not { } instrument)
                    {
                        continue;
                    }

                    foreach (var note in track.notes)
                    {
                        if (note is null || !TryParseNote(note.note, out var frequency))
                        {
                            continue;
                        }

                        var start = (repeat * patternSeconds) + (note.step * stepSeconds);
                        var length = Math.Max(1, note.length) * stepSeconds;
                        var end = instrument.frequencyEnd > 0f ? frequency * (instrument.frequencyEnd / MathF.Max(1f, instrument.frequency)) : 0f;
                        RenderLayer(instrument, start, length, frequency, end, instrument.volume * note.volume, output, rate, noise);
                    }
                }
            }
        }

        RemoveDc(output, rate);
        var volume = recipe.volume;
        for (var i = 0; i < output.Length; i++)
        {
            // Soft clip keeps layered peaks from wrapping around.
            output[i] = MathF.Tanh(output[i] * volume);
        }

        return output;
    }

    /// <summary>Frequency in Hz of "A4", "C#3", "Eb5" or a MIDI number ("69").</summary>
    public static bool TryParseNote(string? text, out float frequency)
    {
        frequency = 0f;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var midi))
        {
            frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
            return midi is >= 0 and <= 127;
        }

        var semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        var index = 1;
        while (index < text.Length && (text[index] == '#' || text[index] == 'b'))
        {
            semitone += text[index] == '#' ? 1 : -1;
            index++;
        }

        if (!int.TryParse(text.AsSpan(index), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }

        var number = ((octave + 1) * 12) + semitone;
        frequency = 440f * MathF.Pow(2f, (number - 69) / 12f);
        return true;
    }

    /// <summary>
    /// A 20 Hz high-pass (one-pole DC blocker) on the mix: low swept tones and short envelopes whose first half-wave
    /// outweighs the rest would otherwise leave an offset under the sound.
    /// </summary>
    private static void RemoveDc(float[] output, int rate)
    {
        var pole = MathF.Exp(-2f * MathF.PI * DcCutoff / rate);
        var previousInput = 0f;
        var previousOutput = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            var input = output[i];
            previousOutput = input - previousInput + (pole * previousOutput);
            previousInput = input;
            output[i] = previousOutput;
        }
    }

    private static float StepSeconds(SequenceData sequence) => 60f / MathF.Max(1f, sequence.bpm) / Math.Max(1, sequence.stepsPerBeat);

    private static float SequenceLength(SequenceData sequence) => StepSeconds(sequence) * Math.Max(1, sequence.steps) * Math.Max(1, sequence.repeats);

    private static void RenderLayer(SoundLayerData layer, float start, float duration, float frequency, float frequencyEnd, float volume, float[] output, int rate, NoiseSource noise)
    {
        var envelope = layer.envelope ?? new EnvelopeData();
        var release = MathF.Max(0f, envelope.release);
        var first = (int)(MathF.Max(0f, start) * rate);
        var total = (int)((duration + release) * rate);
        var last = Math.Min(output.Length, first + total);
        var phase = 0.0;
        var lowState = 0f;
        var highState = 0f;
        var lowAlpha = layer.lowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * layer.lowPass / rate) : 1f;
        var highAlpha = layer.highPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * layer.highPass / rate) : 0f;
        var held = 0f;
        for (var i = first; i < last; i++)
        {
            var t = (i - first) / (float)rate;
            var progress = duration <= 0f ? 1f : Mathf.Clamp01(t / duration);
            var f = frequency;
            if (frequencyEnd > 0f && frequency > 0f)
            {
                f = layer.exponentialSweep ? frequency * MathF.Pow(frequencyEnd / frequency, progress) : Mathf.Lerp(frequency, frequencyEnd, progress);
            }

            if (layer.vibratoDepth != 0f)
            {
                f *= MathF.Pow(2f, layer.vibratoDepth * MathF.Sin(MathF.Tau * layer.vibratoRate * t) / 12f);
            }

            phase += f / rate;
            var p = (float)(phase - Math.Floor(phase));
            float sample;
            switch (layer.wave)
            {
                case Waveform.Square:
                    // A duty other than one half leaves a mean of 2·duty − 1: removed, so no sub-bass thump or lost headroom.
                    var duty = Mathf.Clamp(layer.duty, 0.01f, 0.99f);
                    sample = (p < duty ? 1f : -1f) - ((2f * duty) - 1f);
                    break;
                case Waveform.Saw:
                    sample = (2f * p) - 1f;
                    break;
                case Waveform.Triangle:
                    sample = 1f - (4f * MathF.Abs(p - 0.5f));
                    break;
                case Waveform.Noise:
                    // New noise value per cycle of the frequency, so the pitch colours the noise.
                    if (p < f / rate || held == 0f)
                    {
                        held = noise.Next();
                    }

                    sample = held;
                    break;
                default:
                    sample = MathF.Sin(MathF.Tau * p);
                    break;
            }

            lowState += lowAlpha * (sample - lowState);
            sample = lowState;
            if (highAlpha > 0f)
            {
                highState += highAlpha * (sample - highState);
                sample -= highState;
            }

            output[i] += sample * volume * Envelope(envelope, t, duration);
        }
    }

    private static float Envelope(EnvelopeData envelope, float t, float duration)
    {
        var attack = MathF.Max(0f, envelope.attack);
        var decay = MathF.Max(0f, envelope.decay);
        var sustain = Mathf.Clamp01(envelope.sustain);
        var release = MathF.Max(0f, envelope.release);
        float Level(float time)
        {
            if (time < attack)
            {
                return attack <= 0f ? 1f : time / attack;
            }

            if (time < attack + decay)
            {
                return Mathf.Lerp(1f, sustain, (time - attack) / decay);
            }

            return sustain;
        }

        if (t <= duration)
        {
            return Level(t);
        }

        return release <= 0f ? 0f : Level(duration) * MathF.Max(0f, 1f - ((t - duration) / release));
    }

    private sealed class NoiseSource(int seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : unchecked((uint)seed);

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
        }
    }
}
