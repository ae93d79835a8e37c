using Fletch.Engine.Content;

namespace Fletch.Engine.Audio;

/// <summary>
/// A mono sound: PCM samples in [-1, 1] at <see cref="SampleRate"/>. Clips from recipes know their length at once
/// and synthesise their samples when first asked (a backend with a device, or a test), so silent runs pay nothing.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private static int s_nextId;
    private float[]? _samples;
    private Func<float[]>? _generator;

    private AudioClip(string name, int sampleRate, int sampleCount, float[]? samples, Func<float[]>? generator)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = samples;
        _generator = generator;
    }

    /// <summary>Process-unique id, the backend's cache key.</summary>
    public int Id { get; }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Clips are mono.</summary>
    public static int Channels => 1;

    public float Length => SampleRate <= 0 ? 0f : SampleCount / (float)SampleRate;

    public bool HasSamples => _samples is not null;

    /// <summary>The recipe the clip was rendered from (null for clips made from samples).</summary>
    public SoundRecipeData? Recipe { get; private init; }

    /// <summary>The samples (synthesised on first access for recipe clips).</summary>
    public float[] Samples
    {
        get
        {
            if (_samples is null)
            {
                var generate = _generator;
                _generator = null;
                var made = generate?.Invoke() ?? [];
                if (made.Length != SampleCount)
                {
                    Array.Resize(ref made, SampleCount);
                }

                _samples = made;
            }

            return _samples;
        }
    }

    public static AudioClip Create(string name, float[] samples, int sampleRate = SoundSynthesizer.DefaultSampleRate) =>
        new(name, Math.Max(1, sampleRate), samples.Length, samples, null);

    /// <summary>A clip whose samples <paramref name="generate"/> makes on first use; it must return <paramref name="sampleCount"/> samples.</summary>
    public static AudioClip Deferred(string name, int sampleCount, int sampleRate, Func<float[]> generate) =>
        new(name, Math.Max(1, sampleRate), Math.Max(0, sampleCount), null, generate);

    /// <summary>A clip rendered from <paramref name="recipe"/> on first use.</summary>
    public static AudioClip FromRecipe(string name, SoundRecipeData recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new(name, Math.Max(1, recipe.sampleRate), SoundSynthesizer.SampleCountOf(recipe), null, () => SoundSynthesizer.Render(recipe)) { Recipe = recipe };
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
