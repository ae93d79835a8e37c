namespace Fletch.Engine.Audio.Measure;

/// <summary>
/// A pitched voice of a recipe as the analysis sees it: sounding from <see cref="Start"/> to <see cref="End"/> seconds
/// (release included), its fundamental sweeping from <see cref="FrequencyStart"/> to <see cref="FrequencyEnd"/> Hz
/// (zero: no sweep) over <see cref="SweepDuration"/> seconds, and bent up to <see cref="VibratoDepth"/> semitones.
/// </summary>
public readonly record struct ToneSpan(float Start, float End, float SweepDuration, float FrequencyStart, float FrequencyEnd, bool Exponential, float VibratoDepth)
{
    /// <summary>The lowest and highest fundamental between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    public (float Low, float High) RangeBetween(float from, float to)
    {
        var a = At(Math.Max(from, Start));
        var b = At(Math.Min(to, End));
        var bend = MathF.Pow(2f, MathF.Abs(VibratoDepth) / 12f);
        return (MathF.Min(a, b) / bend, MathF.Max(a, b) * bend);
    }

    private float At(float t)
    {
        if (FrequencyEnd <= 0f || FrequencyStart <= 0f || SweepDuration <= 0f)
        {
            return FrequencyStart;
        }

        var progress = Math.Clamp((t - Start) / SweepDuration, 0f, 1f);
        return Exponential
            ? FrequencyStart * MathF.Pow(FrequencyEnd / FrequencyStart, progress)
            : FrequencyStart + ((FrequencyEnd - FrequencyStart) * progress);
    }
}
