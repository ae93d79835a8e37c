/*
 * Computes the forward, unscaled spectrum in the caller's array: values are first put in
 * bit-reversed order, then merged by butterflies from pairs up to the full length.
 */
using System.Numerics;

namespace Fletch.Engine.Audio.Measure;

/// <summary>In-place radix-2 complex FFT (the length must be a power of two).</summary>
internal static class Fft
{
    public static void Transform(Complex[] data)
    {
        var n = data.Length;
        if (n == 0 || (n & (n - 1)) != 0)
        {
            throw new ArgumentException("The length must be a power of two.", nameof(data));
        }

        // j is i with its bits reversed: for n = 8 it runs 4, 2, 6, 1, so 1 swaps with 4 and 3
        // with 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            // Without this test each pair would be swapped twice, back into its old order.
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2.0 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    // Both inputs are read before the results overwrite the same two slots.
                    var even = data[start + k];
                    var odd = data[start + k + (length / 2)] * w;
                    data[start + k] = even + odd;
                    data[start + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
