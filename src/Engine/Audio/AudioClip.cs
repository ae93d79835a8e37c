using Fletch.Engine.Content;

namespace Fletch.Engine.Audio;

/// <summary>
/// A mono sound: PCM samples in [-1, 1] at <see cref="SampleRate"/>. Clips from recipes know their length at once
/// and synthesise their samples when first asked (a backend with a device, or a test), so silent runs pay nothing.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private static int s_nextId;
    private readonly Lock _gate = new();
    private float[]? _samples;
    private Func<float[]>? _generator;
    private Task? _preparing;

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

    public bool HasSamples => Volatile.Read(ref _samples) is not null;

    /// <summary>The recipe the clip was rendered from (null for clips made from samples).</summary>
    public SoundRecipeData? Recipe { get; private init; }

    /// <summary>The samples (synthesised on first access for recipe clips; safe to ask from several threads).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } ready)
            {
                return ready;
            }

            lock (_gate)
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

                    Volatile.Write(ref _samples, made);
                }

                return _samples;
            }
        }
    }

    /// <summary>
    /// Starts synthesising the samples on the thread pool unless they exist or are on their way; a player asks for a
    /// long clip (a music loop takes a good part of a second) this way and starts it once <see cref="HasSamples"/>.
    /// </summary>
    public void PrepareInBackground()
    {
        lock (_gate)
        {
            if (_samples is null && _preparing is null)
            {
                _preparing = Task.Run(() => _ = Samples);
            }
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
