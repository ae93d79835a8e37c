namespace Fletch.Engine.Audio.Measure;

/// <summary>
/// Loudness after ITU-R BS.1770: K-weighting (a high shelf of about +4 dB above 1.5 kHz and a 38 Hz high-pass), mean
/// square over 400 ms windows, −0.691 + 10·log10. A clip counts as surrounded by silence, so a short click is measured
/// as the 400 ms it sounds in.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>The loudness of digital silence, standing in for −∞.</summary>
    public const double Silence = -120.0;

    public const double MomentaryWindow = 0.4;

    /// <summary>Windows are evaluated every 10 ms, so the maximum does not depend on where a clip starts.</summary>
    private const double Hop = 0.01;

    /// <summary>The highest momentary loudness (LUFS) of any 400 ms window over <paramref name="samples"/> (mono).</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        var weighted = KWeighted(samples, sampleRate);

        // Running sums of squares: sum over [a, b) = prefix[b] − prefix[a].
        var prefix = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++)
        {
            prefix[i + 1] = prefix[i] + (weighted[i] * weighted[i]);
        }

        var window = (int)Math.Round(MomentaryWindow * sampleRate);
        var hop = Math.Max(1, (int)Math.Round(Hop * sampleRate));
        var best = 0.0;
        for (var end = hop; end < weighted.Length + window; end += hop)
        {
            var from = Math.Clamp(end - window, 0, weighted.Length);
            var to = Math.Clamp(end, 0, weighted.Length);
            best = Math.Max(best, (prefix[to] - prefix[from]) / window);
        }

        return ToLufs(best);
    }

    /// <summary>Gated-free mean loudness of the whole clip (LUFS), for long material such as music loops.</summary>
    public static double Ungated(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        var sum = 0.0;
        foreach (var value in weighted)
        {
            sum += value * value;
        }

        return ToLufs(weighted.Length == 0 ? 0 : sum / weighted.Length);
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : -0.691 + (10.0 * Math.Log10(meanSquare));

    /// <summary>The K-weighting filters for any sample rate (bilinear transforms of the analogue prototypes).</summary>
    private static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Stage 1: high shelf.
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double q1 = 0.7071752369554196;
        var vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1.0 + (k / q1) + (k * k);
        var shelf = new Biquad(
            (vh + (vb * k / q1) + (k * k)) / a0,
            2.0 * ((k * k) - vh) / a0,
            (vh - (vb * k / q1) + (k * k)) / a0,
            2.0 * ((k * k) - 1.0) / a0,
            (1.0 - (k / q1) + (k * k)) / a0);

        // Stage 2: high-pass.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double q2 = 0.5003270373238773;
        var d = 1.0 + (k / q2) + (k * k);
        var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * ((k * k) - 1.0) / d, (1.0 - (k / q2) + (k * k)) / d);

        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = highPass.Next(shelf.Next(samples[i]));
        }

        return output;
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
