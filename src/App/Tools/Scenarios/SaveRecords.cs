/*
 * Supplies one fixed player record and turns it into save bytes in a stream the caller provides,
 * so one buffer can serve many writes.
 */
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Tools.Scenarios;

/// <summary>The player record the save figures are measured on: a player some twenty levels in.</summary>
internal static class SaveRecords
{
    public static SaveData Typical() => new(new DateTime(2026, 11, 2, 18, 4, 0, DateTimeKind.Utc))
    {
        m_currencies = [1840, 2],
        m_unlockedSkinIndices = [9, 3, 0, 5, 11, 7, 2, 14],
        m_equippedSkinIndex = 5,
        m_levelsCompletedCount = 23,
        m_tutorialCompleted = true,
        m_linkRewardsReceived = [0, 1],
        m_ratingsPerLevel = [.. Enumerable.Repeat(0, 120)],
        m_dailyRewardStartIndex = 3,
        m_dailyRewardCount = 1,
        m_topLevelIndex = 23,
        m_completedTutorials = [0],
        m_hasSeenPrivacyPolicy = true,
    };

    /// <summary>The record in the game's file format.</summary>
    public static byte[] Write(SaveData record, MemoryStream buffer)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(buffer);
        // Emptying the buffer first keeps bytes of an earlier, longer record from trailing this
        // one.
        buffer.SetLength(0);
        // The writer is disposed before the bytes are read, and leaveOpen keeps the caller's
        // stream usable afterwards.
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
        {
            record.WriteTo(writer);
        }

        // The array is a copy, so later writes to the buffer leave it unchanged.
        return buffer.ToArray();
    }
}
