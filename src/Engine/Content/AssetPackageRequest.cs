namespace Fletch.Engine.Content;

/// <summary>A package being opened; <see cref="Package"/> is null when done if the folder does not exist (reported).</summary>
public sealed class AssetPackageRequest : ContentRequest
{
    private readonly AssetRegistry _registry;

    internal AssetPackageRequest(AssetRegistry registry, string id, int framesToLoad)
        : base(framesToLoad)
    {
        _registry = registry;
        Id = id;
    }

    public string Id { get; }

    public AssetPackage? Package { get; private set; }

    private protected override void Load() => Package = _registry.OpenPackage(Id);
}
