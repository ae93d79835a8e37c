/*
 * Renders small sound recipes to sample arrays and judges them by simple statistics instead of
 * stored waveforms. Rms measures the level of a stretch, ZeroCrossings stands in for pitch and
 * Roughness for brightness. The recipes use a low rate of 8000 Hz, so times turn into short sample
 * indexes that can be worked out by hand. The last test takes the longer path, from a JSON file
 * through AssetRegistry to a clip that is synthesised when its samples are read.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Audio;

public sealed class SoundSynthesizerTests
{
    /// <summary>
    /// The range includes from and excludes to; an empty range gives 0.
    /// </summary>
    private static float Rms(float[] samples, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
        {
            sum += samples[i] * samples[i];
        }

        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>Mean step between neighbouring samples relative to the level: high for bright sounds.</summary>
    private static float Roughness(float[] samples)
    {
        var steps = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            steps += Math.Abs(samples[i] - samples[i - 1]);
        }

        // Dividing by the level makes the result independent of volume, so a filter that merely
        // made the sound quieter would not look smoother. The floor avoids dividing by zero on
        // silence.
        return (float)(steps / samples.Length) / Math.Max(1e-6f, Rms(samples, 0, samples.Length));
    }

    private static int ZeroCrossings(float[] samples, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so a wave passing through an exact zero sample is counted
            // once and not twice.
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("60", 261.63f)]
    public void Note_names_map_to_equal_tempered_frequencies(string note, float expected)
    {
        // Names are semitone steps from A4 = 440 Hz: C4 lies nine below, 440 * 2^(-9/12) = 261.63.
        // A bare number is read as a MIDI note, where 60 is the same C4.
        Assert.True(SoundSynthesizer.TryParseNote(note, out var frequency));
        Assert.Equal(expected, frequency, 1);
    }

    [Fact]
    public void Oscillators_sound_at_their_pitch_inside_the_envelope()
    {
        var recipe = new SoundRecipeData
        {
            sampleRate = 8000,
            layers = [new SoundLayerData { wave = Waveform.Sine, frequency = 100f, duration = 1f, volume = 0.5f, envelope = new EnvelopeData { attack = 0.1f, decay = 0f, sustain = 1f, release = 0.5f } }],
        };

        var samples = SoundSynthesizer.Render(recipe);

        Assert.Equal(8000 * 3 / 2, samples.Length); // duration plus release
        Assert.InRange(ZeroCrossings(samples, 4000, 8000), 98, 102); // 100 Hz over half a second: two per cycle
        // The attack lasts 0.1 s, 800 samples, so the first 400 cover its quieter half.
        Assert.True(Rms(samples, 0, 400) < Rms(samples, 4000, 8000)); // attack ramps up
        // The release runs from sample 8000 to 12000; its last quarter is compared with its first.
        Assert.True(Rms(samples, 11000, 12000) < Rms(samples, 8000, 9000)); // release fades
    }

    [Fact]
    public void Sweeps_filters_and_sequences_shape_the_sound()
    {
        var sweep = SoundSynthesizer.Render(new SoundRecipeData
        {
            sampleRate = 8000,
            layers = [new SoundLayerData { wave = Waveform.Square, frequency = 100f, frequencyEnd = 400f, duration = 1f, envelope = new EnvelopeData { attack = 0f, decay = 0f, sustain = 1f, release = 0f } }],
        });
        // Compares the last quarter second with the first. A linear rise would average 362.5 Hz
        // against 137.5 Hz, a ratio of about 2.6, which leaves some room above the factor of 2.
        Assert.True(ZeroCrossings(sweep, 6000, 8000) > 2 * ZeroCrossings(sweep, 0, 2000));

        var noise = new SoundRecipeData { sampleRate = 8000, duration = 0.5f, layers = [new SoundLayerData { wave = Waveform.Noise, frequency = 8000f, duration = 0.5f }] };
        var filtered = new SoundRecipeData { sampleRate = 8000, duration = 0.5f, layers = [new SoundLayerData { wave = Waveform.Noise, frequency = 8000f, duration = 0.5f, lowPass = 200f }] };
        Assert.True(Roughness(SoundSynthesizer.Render(filtered)) < Roughness(SoundSynthesizer.Render(noise)) / 1.5f); // one pole: a gentle slope
        Assert.Equal(SoundSynthesizer.Render(noise), SoundSynthesizer.Render(noise)); // seeded

        // At 120 beats per minute a beat is 0.5 s, and with two steps per beat a step is 0.25 s or
        // 2000 samples. The zero release keeps the note on step 0 from ringing into step 1.
        var loop = new SoundRecipeData
        {
            sampleRate = 8000,
            sequence = new SequenceData
            {
                bpm = 120f,
                stepsPerBeat = 2,
                steps = 4,
                repeats = 2,
                tracks = [new SequenceTrackData { instrument = new SoundLayerData { envelope = new EnvelopeData { release = 0f } }, notes = [new SequenceNoteData { step = 0, note = "A4" }, new SequenceNoteData { step = 2, note = "A5" }] }],
            },
        };
        var music = SoundSynthesizer.Render(loop);
        Assert.Equal(16000, music.Length); // 4 steps of 0.25 s, twice
        // These ranges stay 100 samples clear of the step edges, where a note is just starting or
        // ending.
        Assert.True(Rms(music, 100, 1900) > 0.1f); // note on step 0
        Assert.True(Rms(music, 2100, 3900) < 0.01f); // step 1 is silent
    }

    [Fact]
    public void Recipes_load_from_content_and_synthesise_on_first_use()
    {
        EngineRuntime.Create();
        // The random name keeps test runs that overlap on one machine out of each other's files.
        var root = Path.Combine(Path.GetTempPath(), "fletch-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        try
        {
            File.WriteAllText(Path.Combine(root, "sounds", "click.json"), """{ "layers": [{ "wave": "Triangle", "frequency": 880, "duration": 0.05 }] }""");
            File.WriteAllText(Path.Combine(root, "sounds", "empty.json"), """{ "layers": [] }""");
            var registry = new AssetRegistry(root);

            var clip = registry.Get<AudioClip>("sounds/click");
            Assert.NotNull(clip);
            // Loading reads the recipe but synthesises nothing yet; the length is still known,
            // because it follows from the durations.
            Assert.False(clip.HasSamples);
            Assert.Equal(0.1f, clip.Length, 2); // 0.05 s plus the default release
            // Reading Samples triggers the synthesis, and its result must have the length
            // announced beforehand.
            Assert.Equal(clip.SampleCount, clip.Samples.Length);
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.1f);

            // A recipe without layers gives null and an entry in Problems instead of an exception.
            Assert.Null(registry.Get<AudioClip>("sounds/empty"));
            Assert.NotEmpty(registry.Problems);
        }
        finally
        {
            // The finally block removes the folder even when an assertion above fails.
            Directory.Delete(root, recursive: true);
        }
    }
}
