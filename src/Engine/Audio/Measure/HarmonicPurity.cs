using System.Numerics;

namespace Fletch.Engine.Audio.Measure;

/// <summary>
/// How much energy a tonal sound puts off the harmonic series of the notes it plays that an ideal rendering of the same
/// notes would not: the sound minus its reference (the same recipe with ideal band-limited oscillators) is what the
/// oscillators got wrong; short-time spectra (Blackman–Harris windows of about 170 ms, 75 % overlap) of that error
/// count the bins away from every multiple of a sounding fundamental (aliases folded back from above the Nyquist
/// frequency), relative to the sound's whole energy. Envelope and filter skirts are in both renderings, so they cancel.
/// </summary>
public static class HarmonicPurity
{
    /// <summary>Bins either side of a harmonic that still count as it (the window's main lobe and a bin of slack).</summary>
    private const int LobeBins = 5;

    /// <summary>Off-series error energy relative to the total, in dB (−120 when there is none).</summary>
    public static double OffSeriesDecibels(ReadOnlySpan<float> samples, ReadOnlySpan<float> reference, int sampleRate, IReadOnlyList<ToneSpan> tones)
    {
        ArgumentNullException.ThrowIfNull(tones);
        var size = sampleRate > 30000 ? 8192 : 4096;
        var hop = size / 4;
        var window = new double[size];
        for (var i = 0; i < size; i++)
        {
            // Blackman–Harris (4 terms): side lobes under −92 dB, so a partial's leakage never counts as off the series.
            var x = 2 * Math.PI * i / size;
            window[i] = 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x));
        }

        var binHz = sampleRate / (double)size;
        var nyquist = sampleRate / 2.0;
        var sound = new Complex[size];
        var error = new Complex[size];
        var series = new bool[(size / 2) + 1];
        var lowest = (int)Math.Ceiling(20.0 / binHz);
        double total = 0;
        double off = 0;
        for (var start = -size + hop; start < samples.Length; start += hop)
        {
            for (var i = 0; i < size; i++)
            {
                var index = start + i;
                var value = index >= 0 && index < samples.Length ? samples[index] : 0f;
                var ideal = index >= 0 && index < reference.Length ? reference[index] : 0f;
                sound[i] = value * window[i];
                error[i] = (value - ideal) * window[i];
            }

            Fft.Transform(sound);
            Fft.Transform(error);
            MarkSeries(series, tones, start / (float)sampleRate, (start + size) / (float)sampleRate, binHz, nyquist);

            // Below 20 Hz is inaudible (and the DC blocker's business), so it counts for neither side.
            for (var bin = lowest; bin < series.Length; bin++)
            {
                total += Energy(sound[bin]);
                if (!series[bin])
                {
                    off += Energy(error[bin]);
                }
            }
        }

        return total <= 0 || off <= 0 ? LoudnessMeter.Silence : Math.Max(LoudnessMeter.Silence, 10.0 * Math.Log10(off / total));
    }

    private static double Energy(Complex value) => (value.Real * value.Real) + (value.Imaginary * value.Imaginary);

    private static void MarkSeries(bool[] series, IReadOnlyList<ToneSpan> tones, float from, float to, double binHz, double nyquist)
    {
        Array.Clear(series);
        foreach (var tone in tones)
        {
            if (tone.End <= from || tone.Start >= to)
            {
                continue;
            }

            var (low, high) = tone.RangeBetween(from, to);
            if (low <= 0f)
            {
                continue;
            }

            for (var harmonic = 1; harmonic * low < nyquist; harmonic++)
            {
                var first = Math.Max(0, (int)Math.Floor(harmonic * low / binHz) - LobeBins);
                var last = Math.Min(series.Length - 1, (int)Math.Ceiling(harmonic * high / binHz) + LobeBins);
                for (var bin = first; bin <= last; bin++)
                {
                    series[bin] = true;
                }
            }
        }
    }
}
