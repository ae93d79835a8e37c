namespace Fletch.Engine.Content;

/// <summary>An asset being loaded; <see cref="Asset"/> is null until done, and stays null when the asset is missing or broken.</summary>
public sealed class AssetLoadRequest : ContentRequest
{
    private readonly AssetRegistry _registry;

    internal AssetLoadRequest(AssetRegistry registry, Type type, string id, int framesToLoad)
        : base(framesToLoad)
    {
        _registry = registry;
        AssetType = type;
        Id = id;
    }

    public string Id { get; }

    public Type AssetType { get; }

    public object? Asset { get; private set; }

    public T? GetAsset<T>()
        where T : class => Asset as T;

    private protected override void Load() => Asset = _registry.Get(AssetType, Id);
}
