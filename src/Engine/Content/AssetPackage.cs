namespace Fletch.Engine.Content;

/// <summary>
/// A folder of the content opened as a package (the desktop's stand-in for a downloadable asset bundle): assets are
/// named relative to it ("Level_01" in the package "levels/bucket0").
/// </summary>
public sealed class AssetPackage
{
    private readonly AssetRegistry _registry;

    internal AssetPackage(AssetRegistry registry, string id)
    {
        _registry = registry;
        Id = id;
    }

    /// <summary>The package folder's id ("levels/bucket0").</summary>
    public string Id { get; }

    public bool Contains(string name) => _registry.Exists(IdOf(name));

    public T? LoadAsset<T>(string name)
        where T : class => _registry.Get<T>(IdOf(name));

    public AssetLoadRequest LoadAssetAsync<T>(string name, int framesToLoad = 1)
        where T : class => _registry.LoadAsync<T>(IdOf(name), framesToLoad);

    private string IdOf(string name) => $"{Id}/{name}";
}
