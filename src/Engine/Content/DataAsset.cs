namespace Fletch.Engine.Content;

/// <summary>
/// Optional base of designer data assets (JSON files in content/data). Instances loaded through the registry are
/// shared: templates and clones refer to the same object instead of copying it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset id it was loaded from; empty for instances made in code.</summary>
    private string _assetId = string.Empty;

    public string AssetId
    {
        get => _assetId;
        internal set => _assetId = value;
    }
}
