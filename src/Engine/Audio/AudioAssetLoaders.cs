/*
 * Registers a JSON loader that turns a sound recipe into an AudioClip. Load parses and validates
 * the recipe, returning null when it cannot be used, and otherwise hands it to
 * AudioClip.FromRecipe without rendering samples.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Audio;

/// <summary>Sound recipes (content/sounds/*.json) load as <see cref="AudioClip"/>s whose samples are made on first use.</summary>
public static class AudioAssetLoaders
{
    public static void Register(AssetRegistry registry) => registry.RegisterLoader<AudioClip>(".json", Load);

    private static AudioClip? Load(AssetSource source)
    {
        using var document = source.ParseJson();
        if (document is null || source.ReadData<SoundRecipeData>(document.RootElement) is not { } recipe)
        {
            return null;
        }

        // Both bounds are accepted: 8000 and 96000 pass.
        if (recipe.sampleRate is < 8000 or > 96000)
        {
            source.Report("$.sampleRate", "expected 8000 to 96000");
            return null;
        }

        // Works out the length from the recipe alone, so an empty sound is rejected at load and
        // not at first play.
        var count = SoundSynthesizer.SampleCountOf(recipe);
        if (count == 0)
        {
            source.Report("$", "the recipe makes no sound (no layers, no sequence, no duration)");
            return null;
        }

        // These reports do not stop the load; the clip is still returned. Noise layers need no
        // frequency, and null layers are passed over.
        for (var i = 0; i < recipe.layers.Count; i++)
        {
            if (recipe.layers[i] is { } layer && (layer.frequency <= 0f && layer.wave != Waveform.Noise))
            {
                source.Report($"$.layers[{i}].frequency", "expected a positive frequency");
            }
        }

        return AudioClip.FromRecipe(source.Id, recipe);
    }
}
