namespace Fletch.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter: the output is the input delayed by <see cref="LookAheadSeconds"/>, times a gain that has
/// already come down to what the loudest sample inside the look-ahead needs, so no output sample exceeds the ceiling.
/// The gain follows the minimum of the needed gains over the look-ahead (a sliding minimum) through a box average of
/// the same length, which makes the way down a smooth ramp; it recovers over <see cref="ReleaseSeconds"/>.
/// </summary>
public sealed class PeakLimiter
{
    public const float LookAheadSeconds = 0.002f;
    public const float ReleaseSeconds = 0.1f;

    private readonly float[] _delay;
    private readonly float[] _needed;
    private readonly float[] _box;
    private readonly float _release;
    private int _index;
    private double _boxSum;
    private float _held = 1f;

    public PeakLimiter(int sampleRate, float ceiling)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        Ceiling = ceiling;
        var length = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        _delay = new float[length];
        _needed = new float[length + 1];
        _box = new float[length + 1];
        Array.Fill(_needed, 1f);
        Array.Fill(_box, 1f);
        _boxSum = _box.Length;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The highest absolute sample value that leaves the limiter.</summary>
    public float Ceiling { get; }

    /// <summary>The gain applied to the last sample (1 = untouched).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The delay the limiter adds, in samples.</summary>
    public int Latency => _delay.Length;

    public void Process(Span<float> samples)
    {
        for (var n = 0; n < samples.Length; n++)
        {
            var input = samples[n];
            var magnitude = MathF.Abs(input);
            var need = magnitude > Ceiling ? Ceiling / magnitude : 1f;

            // Sliding minimum over the look-ahead plus the sample leaving now.
            _needed[_index % _needed.Length] = need;
            var minimum = 1f;
            foreach (var value in _needed)
            {
                minimum = MathF.Min(minimum, value);
            }

            // Falls at once, rises at the release rate.
            _held = MathF.Min(minimum, _held + ((1f - _held) * _release));
            var slot = _index % _box.Length;
            _boxSum += _held - _box[slot];
            _box[slot] = _held;
            var gain = (float)(_boxSum / _box.Length);

            var delayed = _delay[_index % _delay.Length];
            _delay[_index % _delay.Length] = input;
            _index = (_index + 1) % (_delay.Length * _needed.Length * _box.Length);

            // The average can sit a rounding error above the held gains it averages.
            samples[n] = Math.Clamp(delayed * gain, -Ceiling, Ceiling);
            Gain = gain;
        }
    }
}
