namespace Fletch.Engine.Audio;

/// <summary>A sound as content describes it (content/sounds/*.json): layers and/or a sequence, mixed.</summary>
public sealed class SoundRecipeData
{
    public int sampleRate = SoundSynthesizer.DefaultSampleRate;

    /// <summary>Total length in seconds; zero uses the end of the last layer or the sequence.</summary>
    public float duration;

    public float volume = 1f;

    /// <summary>Seed of the noise generator (recipes sound the same every time).</summary>
    public int seed = 1;

    public List<SoundLayerData> layers = [];

    public SequenceData? sequence;
}
