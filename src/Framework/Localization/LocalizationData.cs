using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// The texts of one language, a data asset in content (<c>{ "localizedStrings": [ { "key": …, "value": … } ] }</c>).
/// Keys must be unique within one asset.
/// </summary>
[Serializable]
public sealed class LocalizationData : DataAsset
{
    public LocalizedString[] localizedStrings = [];
}
