using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The skin table of the skin system as the game manager and the save data read it.</summary>
public sealed class SkinSystemCatalog : ISkinCatalog
{
    private readonly SkinSystem m_skinSystem;

    public SkinSystemCatalog(SkinSystem skinSystem)
    {
        ArgumentNullException.ThrowIfNull(skinSystem);
        m_skinSystem = skinSystem;
    }

    public int SkinCount => m_skinSystem.SkinCount;

    public int GetSkinFlags(int skinIndex) =>
        m_skinSystem.IsValidSkinIndex(skinIndex) ? (int)m_skinSystem.m_skinTable!.m_dataArray[skinIndex].m_flags : 0;

    public string GetSkinName(int skinIndex) =>
        m_skinSystem.IsValidSkinIndex(skinIndex) ? m_skinSystem.m_skinTable!.m_dataArray[skinIndex].m_name : string.Empty;
}
