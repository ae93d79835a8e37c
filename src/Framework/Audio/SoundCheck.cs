using System.Globalization;
using Fletch.Engine.Audio;
using Fletch.Engine.Audio.Measure;

namespace TesselHelpers;

/// <summary>
/// The rules every sound of the table keeps, measured on the clip times the row's volume: effects at −18 LUFS
/// momentary maximum within ±3 LU, stingers up to 3 LU louder, music 6 LU under the effects (±2), peaks under −1 dBFS,
/// |DC| under 0.002, energy off the harmonic series at least 40 dB under the total, and a render rate of 44.1 kHz or
/// more.
/// </summary>
public static class SoundCheck
{
    public const double EffectTarget = -18.0;
    public const double EffectTolerance = 3.0;
    public const double StingerHeadroom = 3.0;
    public const double MusicUnderEffects = 6.0;
    public const double MusicTolerance = 2.0;

    /// <summary>−1 dBFS.</summary>
    public const double PeakCeiling = 0.891;
    public const double DcLimit = 0.002;
    public const double OffSeriesLimit = -40.0;
    public const int MinSampleRate = 44100;

    /// <summary>The momentary-max loudness range (LUFS) a row of <paramref name="kind"/> must land in.</summary>
    public static (double Low, double High) LoudnessRange(SoundKind kind) => kind switch
    {
        SoundKind.Stinger => (EffectTarget - EffectTolerance, EffectTarget + StingerHeadroom + EffectTolerance),
        SoundKind.Music => (EffectTarget - MusicUnderEffects - MusicTolerance, EffectTarget - MusicUnderEffects + MusicTolerance),
        _ => (EffectTarget - EffectTolerance, EffectTarget + EffectTolerance),
    };

    /// <summary>The row's clip as the game plays it: its samples times the row's volume.</summary>
    public static float[] Rendered(SoundData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var samples = row.m_clip?.Samples ?? [];
        var output = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = samples[i] * row.m_volume;
        }

        return output;
    }

    public static SoundClipMeasurement Measure(SoundData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var problems = new List<string>();
        if (row.m_clip is not { } clip)
        {
            problems.Add("no clip");
            return new SoundClipMeasurement(row.m_ID, row.m_kind, row.m_volume, 0, 0f, 0, LoudnessMeter.Silence, 0, null, problems);
        }

        var samples = Rendered(row);
        var peak = 0.0;
        var sum = 0.0;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
            sum += sample;
        }

        var dc = samples.Length == 0 ? 0 : sum / samples.Length;
        var loudness = LoudnessMeter.MomentaryMax(samples, clip.SampleRate);
        double? offSeries = null;
        if (clip.Recipe is { } recipe && SoundSynthesizer.TonesOf(recipe) is { Count: > 0 } tones)
        {
            offSeries = HarmonicPurity.OffSeriesDecibels(SoundSynthesizer.Render(recipe, withNoise: false), SoundSynthesizer.RenderReference(recipe, withNoise: false), clip.SampleRate, tones);
        }

        var (low, high) = LoudnessRange(row.m_kind);
        if (loudness < low || loudness > high)
        {
            problems.Add(Format($"loudness {loudness:0.0} LUFS outside {low:0} to {high:0}"));
        }

        if (peak > PeakCeiling)
        {
            problems.Add(Format($"peak {peak:0.000} over {PeakCeiling:0.000} (-1 dBFS)"));
        }

        if (Math.Abs(dc) >= DcLimit)
        {
            problems.Add(Format($"DC {dc:0.0000}"));
        }

        if (offSeries > OffSeriesLimit)
        {
            problems.Add(Format($"off-series energy {offSeries:0.0} dB (limit {OffSeriesLimit:0})"));
        }

        if (clip.SampleRate < MinSampleRate)
        {
            problems.Add(Format($"rendered at {clip.SampleRate} Hz"));
        }

        return new SoundClipMeasurement(row.m_ID, row.m_kind, row.m_volume, clip.SampleRate, clip.Length, peak, loudness, dc, offSeries, problems);
    }

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
