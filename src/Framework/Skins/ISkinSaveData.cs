namespace TesselHelpers;

/// <summary>What the skin system needs of the player record.</summary>
public interface ISkinSaveData
{
    /// <summary>Writes the player record to storage now.</summary>
    void Save();

    /// <summary>The unlocked skin indices: the live list, not a copy.</summary>
    List<int> GetUnlockSkinIndices();

    /// <summary>Appends one index, without a duplicate check.</summary>
    void AddUnlockedSkinIndex(int skinIndex);

    int GetEquippedSkin();

    void SetEquippedSkin(int skinIndex);

    long GetCoins();

    /// <summary>Adds a signed amount to the coin balance.</summary>
    void AddCoins(long value);
}
