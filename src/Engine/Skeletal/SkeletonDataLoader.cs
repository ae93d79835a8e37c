using System.Runtime.CompilerServices;

using Fletch.Engine.Content;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Teaches an <see cref="AssetRegistry"/> to load <see cref="SkeletonData"/> from character JSON files. Every registry
/// registers it when it is made (registering later would empty the registry's cache).
/// </summary>
public static class SkeletonDataLoader
{
    private static readonly ConditionalWeakTable<AssetRegistry, object> s_registered = [];

    /// <summary>Registers the loader once per registry.</summary>
    public static void EnsureRegistered(AssetRegistry registry)
    {
        if (s_registered.TryGetValue(registry, out _))
        {
            return;
        }

        s_registered.AddOrUpdate(registry, registry);
        registry.RegisterLoader<SkeletonData>(".json", Load);
    }

    private static SkeletonData? Load(AssetSource source)
    {
        var text = source.ReadText();
        if (text is null)
        {
            return null;
        }

        try
        {
            var registry = source.Registry;
            return SkeletonJson.Parse(text, Path.GetFileNameWithoutExtension(source.FilePath), id => registry.TryGet<string>(id, out var baseText) ? baseText : null);
        }
        catch (FormatException exception)
        {
            source.Report(string.Empty, exception.Message);
            return null;
        }
    }
}
