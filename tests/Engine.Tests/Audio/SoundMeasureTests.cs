/*
 * Feeds signals with calculable results into the two sound measures. LoudnessMeter gets sines of
 * known amplitude and length at two sample rates. HarmonicPurity compares a rendered recipe with a
 * reference render and reports how much lies off the tone's harmonic series, where lower decibels
 * mean a purer sound. The last test checks the synthesiser's own output for a constant offset.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Audio.Measure;

namespace Fletch.Engine.Tests.Audio;

/// <summary>The loudness meter against the reference tone, and the off-series measure against a known aliasing oscillator.</summary>
public sealed class SoundMeasureTests
{
    private static float[] Sine(float frequency, float amplitude, float seconds, int rate = 48000) =>
        [.. Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(MathF.Tau * frequency * i / rate))];

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    public void A_full_scale_997_Hz_sine_reads_minus_3_LUFS_and_a_short_burst_counts_its_400_ms_window(int rate)
    {
        // A full-scale sine has a mean square of 0.5, and 10 * log10(0.5) = -3.01. A tenth of the
        // amplitude takes off another 20 dB.
        Assert.Equal(-3.01, LoudnessMeter.MomentaryMax(Sine(997f, 1f, 2f, rate), rate), 1);
        Assert.Equal(-23.01, LoudnessMeter.MomentaryMax(Sine(997f, 0.1f, 2f, rate), rate), 1);

        // A tenth of the window at the same level: 10 dB under.
        Assert.Equal(-13.01, LoudnessMeter.MomentaryMax(Sine(997f, 1f, 0.04f, rate), rate), 0);

        // K-weighting: 40 Hz counts less than 1 kHz, 4 kHz more.
        Assert.True(LoudnessMeter.MomentaryMax(Sine(40f, 1f, 1f, rate), rate) < -4.0);
        Assert.True(LoudnessMeter.MomentaryMax(Sine(4000f, 1f, 1f, rate), rate) > -1.0);
    }

    /// <summary>
    /// At these pitches harmonics pass half the sample rate and fold back: the twelfth of 2093 Hz
    /// is 25116 Hz, which lands at 48000 - 25116 = 22884 Hz, not a multiple of 2093.
    /// </summary>
    public static TheoryData<Waveform, float> AliasingTones => new()
    {
        { Waveform.Square, 2093f },
        { Waveform.Square, 987.77f },
        { Waveform.Saw, 1318.5f },
        { Waveform.Triangle, 4186f },
    };

    [Theory]
    [MemberData(nameof(AliasingTones))]
    public void Band_limited_oscillators_keep_aliases_40_dB_under_where_plain_ones_do_not(Waveform wave, float frequency)
    {
        var recipe = new SoundRecipeData
        {
            sampleRate = 48000,
            layers = [new SoundLayerData { wave = wave, frequency = frequency, duration = 0.4f, volume = 0.5f, duty = 0.3f }],
        };
        var tones = SoundSynthesizer.TonesOf(recipe);
        var reference = SoundSynthesizer.RenderReference(recipe);
        var plain = HarmonicPurity.OffSeriesDecibels(SoundSynthesizer.Render(recipe, true, SoundSynthesizer.Oscillators.Naive), reference, 48000, tones);
        var played = HarmonicPurity.OffSeriesDecibels(SoundSynthesizer.Render(recipe), reference, 48000, tones);

        Assert.True(played < -40, $"{wave} {frequency} Hz: {played:0.0} dB off the series");
        // The distance to the plain oscillator shows that the low figure is earned by band
        // limiting and not by a measure that reads low for everything.
        Assert.True(plain > played + 10, $"{wave} {frequency} Hz: plain {plain:0.0} dB, band-limited {played:0.0} dB");
        // A triangle's harmonics fall with the square of their number, so even the plain one folds
        // back little and is exempt.
        if (wave != Waveform.Triangle)
        {
            // A plain pulse or saw folds back far more than the rule allows.
            Assert.True(plain > -40, $"{wave} {frequency} Hz: plain only {plain:0.0} dB");
        }
    }

    [Fact]
    public void Recipes_render_at_48_kHz_with_no_mean_left()
    {
        var recipe = new SoundRecipeData
        {
            layers = [new SoundLayerData { wave = Waveform.Square, frequency = 2093f, duration = 0.03f, volume = 0.9f, duty = 0.2f, envelope = new EnvelopeData { attack = 0.001f, decay = 0.03f, sustain = 0f } }],
        };
        // The recipe sets no rate, so this checks the default.
        Assert.Equal(48000, recipe.sampleRate);
        var samples = SoundSynthesizer.Render(recipe);
        // A pulse between -1 and 1 that is high for 0.2 of its cycle averages 0.2 - 0.8 = -0.6, so
        // the renderer has to take out a real offset here.
        Assert.True(Math.Abs(samples.Average()) < 0.0005, $"mean {samples.Average():0.00000}");
    }
}
