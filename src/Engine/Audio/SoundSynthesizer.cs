using Fletch.Engine.Audio.Measure;

namespace Fletch.Engine.Audio;

/// <summary>
/// Renders sound recipes to samples: band-limited oscillators (sine, square/pulse and saw with PolyBLEP edges,
/// triangle) and seeded noise with pitch sweeps and vibrato, ADSR envelopes, one-pole low/high-pass filters, layering and a step sequencer, soft-clipped.
/// </summary>
public static class SoundSynthesizer
{
    public const int DefaultSampleRate = 48000;
    public const float MaxDuration = 120f;

    private const float DcCutoff = 20f;

    private const int Oversampling = 2;

    /// <summary>How long a music loop's last notes may ring on into its start.</summary>
    private const float LoopTailSeconds = 2f;

    /// <summary>Taps of the decimation filter (odd, so it has a centre tap).</summary>
    private const int DecimationTaps = 127;

    private static readonly float[] s_decimationFilter = MakeDecimationFilter();

    private static readonly double[] s_reciprocals = [.. Enumerable.Range(0, 2048).Select(static k => k == 0 ? 0.0 : 1.0 / k)];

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

    /// <summary>Renders the recipe; without <paramref name="withNoise"/> its noise layers stay silent (to measure the tones alone).</summary>
    public static float[] Render(SoundRecipeData recipe, bool withNoise = true) => Render(recipe, withNoise, Oscillators.PolyBlep);

    /// <summary>
    /// Renders the recipe with ideal band-limited oscillators (every harmonic under the Nyquist frequency summed one by
    /// one): slow, and the yardstick the game's oscillators are measured against.
    /// </summary>
    public static float[] RenderReference(SoundRecipeData recipe, bool withNoise = true) => Render(recipe, withNoise, Oscillators.Additive);

    internal static float[] Render(SoundRecipeData recipe, bool withNoise, Oscillators oscillators)
    {
        ArgumentNullException.ThrowIfNull(recipe);

        var rate = Math.Max(1, recipe.sampleRate);
        var count = SampleCountOf(recipe);

        // A sequence is a music loop: what its last notes ring on past the end wraps round onto the start, so the
        // loop plays on without a cut tail at the seam.
        var wraps = recipe.sequence is not null && recipe.duration <= 0f;
        var output = new float[wraps ? count + (int)(LoopTailSeconds * rate) : count];
        var noise = new NoiseSource(recipe.seed);
        foreach (var layer in recipe.layers)
        {
            if (layer is not null && (withNoise || layer.wave != Waveform.Noise))
            {
                RenderVoice(layer, layer.start, layer.duration, layer.frequency, layer.frequencyEnd, layer.volume, output, rate, noise, oscillators);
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
                    if (track?.instrument is not { } instrument || (!withNoise && instrument.wave == Waveform.Noise))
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
                        RenderVoice(instrument, start, length, frequency, end, instrument.volume * note.volume, output, rate, noise, oscillators);
                    }
                }
            }
        }

        if (wraps && count > 0)
        {
            for (var i = count; i < output.Length; i++)
            {
                output[i % count] += output[i];
            }

            Array.Resize(ref output, count);
        }

        RemoveDc(output, rate);
        var volume = recipe.volume;
        for (var i = 0; i < output.Length; i++)
        {
            // Soft clip keeps layered peaks from wrapping around.
            output[i] = MathF.Tanh(output[i] * volume);
        }

        RemoveResidualMean(output, rate);

        return output;
    }

    /// <summary>Every pitched voice the recipe plays (noise layers left out), for measuring its harmonic series.</summary>
    public static IReadOnlyList<ToneSpan> TonesOf(SoundRecipeData recipe)
    {
        var tones = new List<ToneSpan>();
        void Add(SoundLayerData layer, float start, float duration, float frequency, float frequencyEnd)
        {
            if (layer.wave != Waveform.Noise && frequency > 0f)
            {
                var end = start + duration + MathF.Max(0f, layer.envelope?.release ?? 0f);
                tones.Add(new ToneSpan(start, end, duration, frequency, frequencyEnd, layer.exponentialSweep, layer.vibratoDepth));
            }
        }

        foreach (var layer in recipe.layers)
        {
            if (layer is not null)
            {
                Add(layer, layer.start, layer.duration, layer.frequency, layer.frequencyEnd);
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
                        if (note is not null && TryParseNote(note.note, out var frequency))
                        {
                            var end = instrument.frequencyEnd > 0f ? frequency * (instrument.frequencyEnd / MathF.Max(1f, instrument.frequency)) : 0f;
                            Add(instrument, (repeat * patternSeconds) + (note.step * stepSeconds), Math.Max(1, note.length) * stepSeconds, frequency, end);
                        }
                    }
                }
            }
        }

        return tones;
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
    /// outweighs the rest would otherwise leave an offset under the sound. A clip too short for the high-pass to
    /// settle keeps a little (and the soft clipper can add some): after the clipper that rest is taken out in the
    /// shape of the sound's own (smoothed) level, so the correction fades in and out with the sound and adds no step
    /// at the clip's edges.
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

    /// <summary>Takes out what mean is left in the shape of the sound's smoothed level (see <see cref="RemoveDc"/>).</summary>
    private static void RemoveResidualMean(float[] output, int rate)
    {
        var sum = 0.0;
        foreach (var sample in output)
        {
            sum += sample;
        }

        if (output.Length == 0 || sum == 0)
        {
            return;
        }

        // The level: |x| through a 5 ms one-pole smoother, forwards and backwards so it neither lags nor leads.
        var level = new float[output.Length];
        var smooth = 1f - MathF.Exp(-1f / (0.005f * rate));
        var state = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            state += smooth * (MathF.Abs(output[i]) - state);
            level[i] = state;
        }

        state = 0f;
        var levelSum = 0.0;
        for (var i = output.Length - 1; i >= 0; i--)
        {
            state += smooth * (level[i] - state);
            level[i] = state;
            levelSum += state;
        }

        if (levelSum <= 0)
        {
            return;
        }

        var scale = (float)(sum / levelSum);
        for (var i = 0; i < output.Length; i++)
        {
            output[i] -= scale * level[i];
        }
    }

    /// <summary>
    /// A windowed-sinc low-pass (Blackman) at 0.44 of the output rate, so what lies over the output's Nyquist
    /// frequency is filtered away before every <see cref="Oversampling"/>-th sample is kept.
    /// </summary>
    private static float[] MakeDecimationFilter()
    {
        var taps = new float[DecimationTaps];
        var cutoff = 0.44 / Oversampling;
        var centre = (DecimationTaps - 1) / 2.0;
        var sum = 0.0;
        for (var i = 0; i < DecimationTaps; i++)
        {
            var x = i - centre;
            var sinc = x == 0 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * x) / (Math.PI * x);
            var w = 2 * Math.PI * i / (DecimationTaps - 1);
            var window = 0.42 - (0.5 * Math.Cos(w)) + (0.08 * Math.Cos(2 * w));
            taps[i] = (float)(sinc * window);
            sum += taps[i];
        }

        for (var i = 0; i < DecimationTaps; i++)
        {
            taps[i] = (float)(taps[i] / sum);
        }

        return taps;
    }

    /// <summary>
    /// Renders one note. Pulse, saw and triangle run at <see cref="Oversampling"/> times the rate and are filtered down:
    /// what PolyBLEP leaves of the aliases (and the plain triangle's) lands above the output's band and is filtered away.
    /// The additive reference takes the same path with only the harmonics under the output's Nyquist frequency, so the
    /// two differ only by what the oscillators fold back. Sines and noise render at the output rate.
    /// </summary>
    private static void RenderVoice(SoundLayerData layer, float start, float duration, float frequency, float frequencyEnd, float volume, float[] output, int rate, NoiseSource noise, Oscillators oscillators)
    {
        if (oscillators == Oscillators.Naive || layer.wave is Waveform.Sine or Waveform.Noise)
        {
            RenderLayer(layer, start, duration, frequency, frequencyEnd, volume, output, rate, noise, oscillators);
            return;
        }

        var first = (int)(MathF.Max(0f, start) * rate);
        var release = MathF.Max(0f, layer.envelope?.release ?? 0f);
        var length = Math.Min(output.Length, first + (int)((duration + release) * rate)) - first;
        if (length <= 0)
        {
            return;
        }

        var scratch = new float[length * Oversampling];
        RenderLayer(layer, 0f, duration, frequency, frequencyEnd, volume, scratch, rate * Oversampling, noise, oscillators);

        var filter = s_decimationFilter;
        var half = filter.Length / 2;
        var from = Math.Max(0, first - (half / Oversampling));
        var to = Math.Min(output.Length, first + length + (half / Oversampling) + 1);
        for (var o = from; o < to; o++)
        {
            var centre = (o - first) * Oversampling;
            var low = Math.Max(0, centre - half);
            var high = Math.Min(scratch.Length - 1, centre + half);
            var sum = 0f;
            for (var i = low; i <= high; i++)
            {
                sum += scratch[i] * filter[i - centre + half];
            }

            output[o] += sum;
        }
    }

    private static float StepSeconds(SequenceData sequence) => 60f / MathF.Max(1f, sequence.bpm) / Math.Max(1, sequence.stepsPerBeat);

    private static float SequenceLength(SequenceData sequence) => StepSeconds(sequence) * Math.Max(1, sequence.steps) * Math.Max(1, sequence.repeats);

    private static void RenderLayer(SoundLayerData layer, float start, float duration, float frequency, float frequencyEnd, float volume, float[] output, int rate, NoiseSource noise, Oscillators oscillators)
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

            var increment = f / rate;
            phase += increment;
            var p = phase - Math.Floor(phase);
            float sample;
            switch (layer.wave)
            {
                case Waveform.Square:
                    sample = Pulse(p, increment, Mathf.Clamp(layer.duty, 0.01f, 0.99f), oscillators);
                    break;
                case Waveform.Saw:
                    sample = Saw(p, increment, oscillators);
                    break;
                case Waveform.Triangle:
                    sample = oscillators == Oscillators.Additive ? AdditiveTriangle(p, increment) : (float)(1.0 - (4.0 * Math.Abs(p - 0.5)));
                    break;
                case Waveform.Noise:
                    // New noise value per cycle of the frequency, so the pitch colours the noise.
                    if (p < increment || held == 0f)
                    {
                        held = noise.Next();
                    }

                    sample = held;
                    break;
                default:
                    sample = (float)Math.Sin(2.0 * Math.PI * p);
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

    /// <summary>
    /// A pulse of <paramref name="duty"/> with its mean (2·duty − 1) removed, so a duty other than one half leaves no
    /// sub-bass thump or lost headroom. PolyBLEP smooths both edges over a sample either side, which takes out the
    /// aliases a naive pulse folds back from above the Nyquist frequency.
    /// </summary>
    private static float Pulse(double p, double increment, float duty, Oscillators oscillators)
    {
        var mean = (2.0 * duty) - 1.0;
        switch (oscillators)
        {
            case Oscillators.Naive:
                return (float)((p < duty ? 1.0 : -1.0) - mean);
            case Oscillators.Additive:
                // Σ 4/(πk)·sin(kφ)·cos(kα) with φ = π·duty, α = 2π·p − φ, over the harmonics under Nyquist.
                var count = HarmonicsUnderNyquist(increment);
                var phi = Math.PI * duty;
                var alpha = (2.0 * Math.PI * p) - phi;
                var cos = new Chebyshev(Math.Cos(alpha), 1.0, Math.Cos(alpha));
                var sin = new Chebyshev(Math.Cos(phi), 0.0, Math.Sin(phi));
                double sum = 0;
                for (var k = 1; k <= count; k++)
                {
                    sum += sin.Next() * cos.Next() * Reciprocal(k);
                }

                return (float)(4.0 / Math.PI * sum);
            default:
                var value = p < duty ? 1.0 : -1.0;
                value += PolyBlep(p, increment);
                value -= PolyBlep(Wrap(p - duty + 1.0), increment);
                return (float)(value - mean);
        }
    }

    private static float Saw(double p, double increment, Oscillators oscillators)
    {
        switch (oscillators)
        {
            case Oscillators.Naive:
                return (float)((2.0 * p) - 1.0);
            case Oscillators.Additive:
                // 2p − 1 = −(2/π)·Σ sin(2πk·p)/k.
                var count = HarmonicsUnderNyquist(increment);
                var theta = 2.0 * Math.PI * p;
                var sin = new Chebyshev(Math.Cos(theta), 0.0, Math.Sin(theta));
                double sum = 0;
                for (var k = 1; k <= count; k++)
                {
                    sum += sin.Next() * Reciprocal(k);
                }

                return (float)(-2.0 / Math.PI * sum);
            default:
                return (float)((2.0 * p) - 1.0 - PolyBlep(p, increment));
        }
    }

    private static float AdditiveTriangle(double p, double increment)
    {
        // 1 − 4|p − ½| = −(8/π²)·Σ over odd k of cos(2πk·p)/k².
        var count = HarmonicsUnderNyquist(increment);
        var theta = 2.0 * Math.PI * p;

        // Odd harmonics only: cos((k + 2)θ) = 2·cos(2θ)·cos(kθ) − cos((k − 2)θ), from cos(−θ) and cos(θ).
        var cos = new Chebyshev(Math.Cos(2.0 * theta), Math.Cos(theta), Math.Cos(theta));
        double sum = 0;
        for (var k = 1; k <= count; k += 2)
        {
            sum += cos.Next() * Reciprocal(k) * Reciprocal(k);
        }

        return (float)(-8.0 / (Math.PI * Math.PI) * sum);
    }

    private static double Reciprocal(int k) => k < s_reciprocals.Length ? s_reciprocals[k] : 1.0 / k;

    /// <summary>Harmonics under the output's Nyquist frequency (the additive reference runs oversampled).</summary>
    private static int HarmonicsUnderNyquist(double increment) => increment <= 0 ? 0 : Math.Max(1, (int)Math.Ceiling(0.5 / Oversampling / increment) - 1);

    private static double Wrap(double p) => p - Math.Floor(p);

    /// <summary>The band-limited step correction (two-sample polynomial) at phase <paramref name="t"/> for a step at phase 0.</summary>
    private static double PolyBlep(double t, double increment)
    {
        if (increment <= 0)
        {
            return 0;
        }

        if (t < increment)
        {
            t /= increment;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - increment)
        {
            t = (t - 1.0) / increment;
            return (t * t) + t + t + 1.0;
        }

        return 0;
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

    /// <summary>cos(kx) or sin(kx) for k = 1, 2, … by the recurrence f(k+1) = 2·cos(x)·f(k) − f(k−1).</summary>
    private struct Chebyshev(double cosX, double atZero, double atOne)
    {
        private double _previous = atZero;
        private double _current = atOne;
        private bool _started;

        public double Next()
        {
            if (!_started)
            {
                _started = true;
                return _current;
            }

            var next = (2.0 * cosX * _current) - _previous;
            _previous = _current;
            _current = next;
            return next;
        }
    }

    internal enum Oscillators
    {
        /// <summary>Plain waveforms (they alias): kept to measure what band-limiting buys.</summary>
        Naive,

        /// <summary>PolyBLEP edges on pulse and saw: what the game plays.</summary>
        PolyBlep,

        /// <summary>Sums of harmonics under the Nyquist frequency: exact, slow, the measuring stick.</summary>
        Additive,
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
