using Assets.Scripts.Game;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// The player record as it must be after what the player did, kept by the journey beside the game: every coin, key
/// and skin the player was shown to receive, and the progress the rules give for the levels won.
/// </summary>
internal sealed class ExpectedRecord
{
    public long Coins { get; set; }

    public long Keys { get; set; }

    public int TopLevel { get; set; }

    public int LevelsCompleted { get; set; }

    public int EquippedSkin { get; set; } = 9;

    public List<int> Skins { get; } = [9];

    public bool TutorialCompleted { get; set; }

    public int DailyRewardCount { get; set; } = 1;

    public int DailyRewardStart { get; set; }

    public void UnlockAndEquip(int skin)
    {
        if (!Skins.Contains(skin))
        {
            Skins.Add(skin);
        }

        EquippedSkin = skin;
    }

    /// <summary>
    /// A top level was won: the saved top level moves past it only when that is further than the saved one; after
    /// the last one, play starts over at 0 when the player was on it.
    /// </summary>
    public void WonTopLevel(int topLevel, int topLevelCount)
    {
        LevelsCompleted = Math.Max(LevelsCompleted, topLevel + 1);
        if (topLevel + 1 < topLevelCount)
        {
            TopLevel = Math.Max(TopLevel, topLevel + 1);
        }
        else if (TopLevel == topLevel)
        {
            TopLevel = 0;
        }
    }

    /// <summary>Compares a record (the saved file or the one in memory) with this one, naming the moment.</summary>
    public void AssertMatches(SaveData record, string when)
    {
        Assert.True(Coins == record.m_currencies[(int)CurrencyType.Coin], $"{when}: coins {record.m_currencies[0]}, expected {Coins}");
        Assert.True(Keys == record.m_currencies[(int)CurrencyType.Key], $"{when}: keys {record.m_currencies[1]}, expected {Keys}");
        Assert.True(TopLevel == record.m_topLevelIndex, $"{when}: top level {record.m_topLevelIndex}, expected {TopLevel}");
        Assert.True(LevelsCompleted == record.m_levelsCompletedCount, $"{when}: levels completed {record.m_levelsCompletedCount}, expected {LevelsCompleted}");
        Assert.True(EquippedSkin == record.m_equippedSkinIndex, $"{when}: skin {record.m_equippedSkinIndex}, expected {EquippedSkin}");
        Assert.True(Skins.Order().SequenceEqual(record.m_unlockedSkinIndices.Order()), $"{when}: skins [{string.Join(", ", record.m_unlockedSkinIndices)}], expected [{string.Join(", ", Skins)}]");
        Assert.True(TutorialCompleted == record.m_tutorialCompleted, $"{when}: tutorial completed {record.m_tutorialCompleted}");
        Assert.True(
            (DailyRewardCount, DailyRewardStart) == (record.m_dailyRewardCount, record.m_dailyRewardStartIndex),
            $"{when}: daily rewards waiting/next {record.m_dailyRewardCount}/{record.m_dailyRewardStartIndex}, expected {DailyRewardCount}/{DailyRewardStart}");
        Assert.True(record.m_hasSeenPrivacyPolicy, $"{when}: the consent is remembered");
    }
}
