/*
 * Stands in for a stored player record by keeping skins and coins in memory, starting with skin 9
 * unlocked and equipped; Save writes nothing and only raises a counter.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.Skins;

/// <summary>A player record in memory that counts its saves.</summary>
internal sealed class MemorySkinSaveData : ISkinSaveData
{
    public List<int> Unlocked { get; } = [9];

    public int Equipped { get; set; } = 9;

    public long Coins { get; set; }

    public int SaveCount { get; private set; }

    public void Save() => SaveCount++;

    /// <summary>
    /// Hands out the live list, so later unlocks show up in a list fetched earlier.
    /// </summary>
    public List<int> GetUnlockSkinIndices() => Unlocked;

    public void AddUnlockedSkinIndex(int skinIndex) => Unlocked.Add(skinIndex);

    public int GetEquippedSkin() => Equipped;

    public void SetEquippedSkin(int skinIndex) => Equipped = skinIndex;

    public long GetCoins() => Coins;

    public void AddCoins(long value) => Coins += value;
}
