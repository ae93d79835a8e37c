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

    /// <summary>A loop's wrap may step at most this many times the largest step of the 10 ms either side of it.</summary>
    public const double SeamStepRatio = 2.0;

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
            return new SoundClipMeasurement(row.m_ID, row.m_kind, row.m_volume, 0, 0f, 0, LoudnessMeter.Silence, 0, null, null, problems);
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

        double? seam = null;
        if ((row.m_loop || row.m_kind == SoundKind.Music) && samples.Length > 2)
        {
            seam = SeamRatio(samples, clip.SampleRate);
            if (seam > SeamStepRatio)
            {
                problems.Add(Format($"the loop's wrap steps {seam:0.0} times the largest step around it (a click)"));
            }
        }

        if (clip.SampleRate < MinSampleRate)
        {
            problems.Add(Format($"rendered at {clip.SampleRate} Hz"));
        }

        return new SoundClipMeasurement(row.m_ID, row.m_kind, row.m_volume, clip.SampleRate, clip.Length, peak, loudness, dc, offSeries, seam, problems);
    }

    /// <summary>
    /// Every effect and stinger of <paramref name="rows"/> started at once at its volume, mixed for its longest clip:
    /// the peak of the plain sum and the peak after the mix bus's limiter.
    /// </summary>
    public static (float Sum, float Limited, float Ceiling) BurstPeaks(IEnumerable<SoundData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var voices = new List<AudioVoiceState>();
        var longest = 0f;
        foreach (var row in rows)
        {
            if (row is { m_clip: { } clip } && row.m_kind != SoundKind.Music)
            {
                voices.Add(new AudioVoiceState(voices.Count + 1, clip, 0f, row.m_volume, 1f, false, false));
                longest = MathF.Max(longest, clip.Length);
            }
        }

        var limited = new MixBus();
        var plain = new MixBus { LimiterEnabled = false };
        limited.Sync(voices);
        plain.Sync(voices);
        var block = new float[limited.SampleRate / 100];
        var peaks = (Sum: 0f, Limited: 0f);
        for (var rendered = 0f; rendered < longest + 0.05f; rendered += 0.01f)
        {
            plain.Render(block);
            peaks.Sum = MathF.Max(peaks.Sum, PeakOf(block));
            limited.Render(block);
            peaks.Limited = MathF.Max(peaks.Limited, PeakOf(block));
        }

        return (peaks.Sum, peaks.Limited, limited.Ceiling);
    }

    private static float PeakOf(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }

    /// <summary>
    /// The step from a loop's last sample to its first, relative to the largest step within 10 ms either side of the
    /// wrap (1 or less: the wrap is as smooth as the sound around it; 0 for a silent wrap).
    /// </summary>
    public static double SeamRatio(ReadOnlySpan<float> samples, int sampleRate)
    {
        var span = Math.Clamp(sampleRate / 100, 1, (samples.Length / 2) - 1);
        var around = 0.0;
        for (var i = 1; i <= span; i++)
        {
            around = Math.Max(around, Math.Abs(samples[i] - samples[i - 1]));
            around = Math.Max(around, Math.Abs(samples[^i] - samples[^(i + 1)]));
        }

        var wrap = Math.Abs(samples[0] - samples[^1]);
        return wrap <= 1e-4 ? 0 : wrap / Math.Max(around, 1e-4);
    }

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
