using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>The designed skins (content/data/skin-table.json); a skin's index is its position in the array.</summary>
public sealed class SkinTable : DataAsset
{
    public const string ContentId = "data/skin-table";

    public SkinData[] m_dataArray = [];

    public int Count => m_dataArray.Length;

    public bool IsValidIndex(int skinIndex) => skinIndex >= 0 && skinIndex < m_dataArray.Length;
}
