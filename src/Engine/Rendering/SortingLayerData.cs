namespace Fletch.Engine.Rendering;

/// <summary>The sorting layers of the project in draw order (content <c>data/sorting-layers.json</c>: <c>{"layers": [...]}</c>).</summary>
public sealed class SortingLayerData
{
    public const string AssetId = "data/sorting-layers";

    public List<string> layers = [];
}
