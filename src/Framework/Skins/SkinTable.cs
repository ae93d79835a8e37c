using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>The designed skins (content/data/skin-table.json); a skin's index is its position in the array.</summary>
public sealed class SkinTable : DataAsset, IContentRangeCheck
{
    public const string ContentId = "data/skin-table";

    public SkinData[] m_dataArray = [];

    public int Count => m_dataArray.Length;

    public bool IsValidIndex(int skinIndex) => skinIndex >= 0 && skinIndex < m_dataArray.Length;

    /// <summary>A missing skin entry becomes an empty skin (indices stay where they are); a negative price becomes 0.</summary>
    public void RepairRanges(Action<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        m_dataArray ??= [];
        for (int i = 0; i < m_dataArray.Length; i++)
        {
            if (m_dataArray[i] is null)
            {
                report($"$.m_dataArray[{i}]", "expected a skin; an empty one takes its place");
                m_dataArray[i] = new SkinData();
            }
            else if (m_dataArray[i].m_costCoins < 0)
            {
                report($"$.m_dataArray[{i}].m_costCoins", $"{m_dataArray[i].m_costCoins} is below 0; the skin costs 0");
                m_dataArray[i].m_costCoins = 0;
            }

            m_dataArray[i].m_name ??= string.Empty;
        }
    }
}
