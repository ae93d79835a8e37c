using System.Reflection;

namespace Fletch.Samples;

/// <summary>The sample and tool scenes of this assembly, found once by reflection and listed by name.</summary>
internal sealed class SampleSceneCatalog
{
    private static readonly Lazy<SampleSceneCatalog> s_ofApp = new(() => FromAssembly(typeof(SampleSceneCatalog).Assembly));

    private readonly SortedDictionary<string, Type> _scenes;

    private SampleSceneCatalog(SortedDictionary<string, Type> scenes) => _scenes = scenes;

    /// <summary>The scenes built into the fletch executable.</summary>
    public static SampleSceneCatalog OfApp => s_ofApp.Value;

    public IEnumerable<string> Names => _scenes.Keys;

    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>A fresh instance of the named scene, or null when there is none.</summary>
    public ISampleScene? Create(string name) =>
        _scenes.TryGetValue(name, out var type) ? (ISampleScene)Activator.CreateInstance(type)! : null;

    /// <summary>Every sample with its description, in name order.</summary>
    public IEnumerable<(string Name, string Description)> Describe()
    {
        foreach (var name in _scenes.Keys)
        {
            yield return (name, Create(name)!.Description);
        }
    }

    public static SampleSceneCatalog FromAssembly(Assembly assembly)
    {
        var scenes = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(ISampleScene).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            var name = ((ISampleScene)Activator.CreateInstance(type)!).Name;
            if (!scenes.TryAdd(name, type))
            {
                throw new InvalidOperationException($"Two sample scenes are named '{name}': {scenes[name].FullName} and {type.FullName}.");
            }
        }

        return new SampleSceneCatalog(scenes);
    }
}
