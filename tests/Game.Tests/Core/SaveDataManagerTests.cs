/*
 * Exercises SaveDataManager with a test host that supplies the clock, files, preferences and skin
 * table, and a recorder that collects events. For each test, xUnit builds a new instance:
 * EventManager is reset, the recorder is registered, and the manager is started but not loaded.
 * Tests prepare the host or the save file first, then call Load, act, and check the record.
 * Changes made through the manager queue events, which have to be delivered before the recorder is
 * read. Restarting swaps the manager but keeps the host, so only what was saved carries over in
 * the record.
 */
using Assets.Scripts.Game;
using TesselHelpers;
using SkinUnlockedEvent = Assets.Scripts.Game.SkinUnlockedEvent;

namespace Fletch.Game.Tests.Core;

public sealed class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// Kept across Restart, so the sounds, analytics events and preferences it records add up over
    /// several managers within one test.
    /// </summary>
    private readonly TestSaveDataHost m_host = new();
    private readonly RecordingListener m_events = new();
    private SaveDataManager m_manager;

    public SaveDataManagerTests()
    {
        EventManager.Reset();
        EventManager.AddListener(m_events, CurrencyUpdateEvent.ID);
        EventManager.AddListener(m_events, SkinUnlockedEvent.ID);
        m_manager = StartManager();
    }

    public void Dispose()
    {
        // EventManager is static, so listeners and queued events would otherwise outlive this test
        // instance.
        EventManager.Reset();
        m_host.Dispose();
    }

    /// <summary>
    /// Looked up through m_manager on each access, so after Restart it gives the new manager's
    /// record; a reference held in a local would still point at the old one.
    /// </summary>
    private SaveData Data => m_manager.Data;

    /// <summary>
    /// Stops short of Load, so that a test can still write a save file or change the host's skin
    /// flags and preferences before the record is read.
    /// </summary>
    private SaveDataManager StartManager()
    {
        var manager = new SaveDataManager(m_host);
        manager.Init();
        return manager;
    }

    /// <summary>A new manager loading what is on disk, as at the next start of the game.</summary>
    private SaveDataManager Restart()
    {
        // The old manager is shut down before its successor starts, since both use the same static
        // EventManager. Save is not called here, so a test that expects values to survive saves
        // first.
        m_manager.Shutdown();
        m_manager = StartManager();
        m_manager.Load();
        return m_manager;
    }

    private void WriteFile(byte[] bytes)
    {
        // File.WriteAllBytes does not create missing folders, and a test may write its file before
        // any save has made this one.
        Directory.CreateDirectory(m_host.PersistentDataFolder);
        File.WriteAllBytes(m_host.SaveFilePath, bytes);
    }

    /// <summary>
    /// Call this before reading m_events: currency and skin events wait in the queue until it is
    /// processed.
    /// </summary>
    private static void Deliver() => EventManager.Process(float.MaxValue);

    [Fact]
    public void First_start_has_a_fresh_record_and_no_file_until_the_first_save()
    {
        m_manager.Load();

        Assert.Equal(SaveFileSource.None, m_manager.LoadedFrom);
        Assert.Equal(0, m_manager.GetCoins());
        Assert.Equal(0, m_manager.GetCurrency((int)CurrencyType.Key));
        Assert.Equal([9], Data.m_unlockedSkinIndices);
        Assert.Equal(9, m_manager.GetEquippedSkin());
        Assert.True(m_manager.HasUserConsentAnalytics());
        Assert.True(m_manager.HasUserConsentAdvertising());
        Assert.False(m_manager.HasSeenPrivacyPolicy());
        Assert.Equal(0, Data.m_topLevelIndex);
        Assert.Equal(23, Data.m_ratingsPerLevel!.Count);
        Assert.Equal(TimeSpan.Zero, m_manager.GetTimeSinceLastDailyRewardUnlocked());
        Assert.Equal((1, 0), (Data.m_dailyRewardCount, Data.m_dailyRewardStartIndex)); // day 1 is waiting
        // Must be checked before Save below, to show that Load alone writes nothing.
        Assert.False(File.Exists(m_host.SaveFilePath));

        Assert.True(m_manager.Save());

        Assert.True(File.Exists(m_host.SaveFilePath));
    }

    [Fact]
    public void A_saved_record_is_loaded_at_the_next_start()
    {
        m_manager.Load();
        m_manager.AddCoins(120);
        m_manager.UnlockSkin(3, "test");
        m_manager.OnLinkRewardReceived((int)LinkRewardId.VelloquinFacebook);
        // Set directly on the record, with no manager method in between, to show that Save writes
        // the record's current state.
        Data.m_topLevelIndex = 4;
        Assert.True(m_manager.Save());

        Restart();

        Assert.Equal(SaveFileSource.Main, m_manager.LoadedFrom);
        Assert.Equal(120, m_manager.GetCoins());
        Assert.True(m_manager.HasUnlockedSkin(3));
        Assert.True(m_manager.HasReceivedLinkReward((int)LinkRewardId.VelloquinFacebook));
        Assert.False(m_manager.HasReceivedLinkReward((int)LinkRewardId.VelloquinInstagram));
        Assert.Equal(4, Data.m_topLevelIndex);
    }

    [Fact]
    public void A_record_of_an_older_version_is_repaired_on_load()
    {
        // One currency, no link rewards, no ratings, no tutorials, and an equipped skin equal to the skin count.
        WriteFile(CustomSaveGraph.OldVersion(equippedSkin: m_host.SkinCount).ToBytes());

        m_manager.Load();

        // The one stored currency keeps its place with 300, and a 0 is appended for the missing
        // one, which is why the Key balance reads 0.
        Assert.Equal([300L, 0L], Data.m_currencies);
        Assert.Equal(0, m_manager.GetCurrency((int)CurrencyType.Key));
        // An index equal to the skin count is one past the last valid one. It falls back to 0
        // although the owned skins are only 9 and 2, so the repair does not look for an owned
        // skin.
        Assert.Equal(0, Data.m_equippedSkinIndex);
        Assert.Equal([9, 2], Data.m_unlockedSkinIndices);
        Assert.Equal([], Data.m_linkRewardsReceived);
        Assert.Equal(Enumerable.Repeat(0, 23), Data.m_ratingsPerLevel);
        Assert.Equal([], Data.m_completedTutorials);
        Assert.Equal(2, Data.m_levelsCompletedCount);
    }

    /// <summary>
    /// The table has 12 skins, with indices 0 to 11, so -1 and 12 are the nearest values outside it
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void An_equipped_skin_outside_the_table_becomes_skin_0(int equippedSkin)
    {
        WriteFile(CustomSaveGraph.OldVersion(equippedSkin).ToBytes());

        m_manager.Load();

        Assert.Equal(0, Data.m_equippedSkinIndex);
    }

    [Fact]
    public void Without_a_skin_table_the_equipped_skin_is_kept()
    {
        // With an empty table there is no range to check against. Treating 9 as out of range here
        // would lose the player's choice.
        m_host.SkinFlags = [];
        WriteFile(CustomSaveGraph.OldVersion(equippedSkin: 9).ToBytes());

        m_manager.Load();

        Assert.Equal(9, Data.m_equippedSkinIndex);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void High_quality_is_reset_once_per_installation(int graphicsSetBefore, int expectedQuality)
    {
        // For 0 the key is left out altogether, as on a new installation: quality drops from 1 to
        // 0 and the key is set. With the key already 1, the stored quality of 1 stays.
        if (graphicsSetBefore != 0)
        {
            m_host.Preferences[SaveDataManager.GraphicsResetPreferenceKey] = graphicsSetBefore;
        }

        WriteFile(CustomSaveGraph.OldVersion(equippedSkin: 9).ToBytes());

        m_manager.Load();

        Assert.Equal(expectedQuality, Data.m_settings.graphicsQuality);
        Assert.Equal(1, m_host.Preferences[SaveDataManager.GraphicsResetPreferenceKey]);
    }

    [Fact]
    public void Ratings_are_only_ever_padded()
    {
        SaveData record = SaveDataSamples.Full();
        // 30 entries is more than the 23 a fresh record has; loading must not cut the list down to
        // that length.
        record.m_ratingsPerLevel = [.. Enumerable.Repeat(2, 30)];
        WriteFile(SaveDataSamples.ToBytes(record));

        m_manager.Load();

        Assert.Equal(Enumerable.Repeat(2, 30), Data.m_ratingsPerLevel);
    }

    [Fact]
    public void A_damaged_file_loads_the_backup_and_is_kept_aside()
    {
        m_manager.Load();
        m_manager.AddCoins(10);
        Assert.True(m_manager.Save());
        // The second save moves the 10-coin record to the backup and writes 15 to the main file.
        // Once the main file is cut to 40 bytes, the load yields 10, not 15.
        m_manager.AddCoins(5);
        Assert.True(m_manager.Save());
        byte[] damaged = File.ReadAllBytes(m_host.SaveFilePath)[..40];
        File.WriteAllBytes(m_host.SaveFilePath, damaged);

        Restart();

        Assert.Equal(SaveFileSource.Backup, m_manager.LoadedFrom);
        Assert.Equal(10, m_manager.GetCoins());
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(m_host.SaveFilePath))));
    }

    [Fact]
    public void A_failed_save_returns_false_and_keeps_the_record()
    {
        m_manager.Load();
        m_manager.AddCoins(10);
        Directory.CreateDirectory(m_host.PersistentDataFolder);
        Directory.CreateDirectory(m_host.SaveFilePath); // a folder where the file should be

        Assert.False(m_manager.Save());

        Assert.Equal(10, m_manager.GetCoins());
        // With the obstacle gone, the same manager can save again without reloading.
        Directory.Delete(m_host.SaveFilePath);
        Assert.True(m_manager.Save());
    }

    [Fact]
    public void Adding_zero_queues_nothing_and_a_signed_amount_reports_old_and_new_values()
    {
        m_manager.Load();
        // Starts from 3 keys so that the old value is not zero, then clears the event this caused,
        // leaving only the later change to be counted.
        m_manager.AddCurrency((int)CurrencyType.Key, 3, 0f);
        Deliver();
        m_events.Events.Clear();

        m_manager.AddCoins(0);
        m_manager.AddCurrency((int)CurrencyType.Key, -1, 1f);
        Deliver();

        CurrencyUpdateEvent update = Assert.Single(m_events.Of<CurrencyUpdateEvent>());
        Assert.Equal((int)CurrencyType.Key, update.type);
        Assert.Equal(3, update.oldValue);
        Assert.Equal(update.oldValue - 1, update.value);
        Assert.Equal(-1, update.ValueDiff);
        Assert.Equal(1f, update.delay);
        Assert.Equal(2, m_manager.GetCurrency((int)CurrencyType.Key));
    }

    [Fact]
    public void Currencies_have_no_bounds_and_unknown_types_are_ignored()
    {
        m_manager.Load();

        // Coins go from 0 to -5 without being clamped. The single event comes from this call; type
        // 7 raises none and reads as 0.
        m_manager.AddCoins(-5);
        m_manager.AddCurrency(7, 100, 0f);
        Deliver();

        Assert.Equal(-5, m_manager.GetCoins());
        Assert.Equal(0, m_manager.GetCurrency(7));
        Assert.Single(m_events.Of<CurrencyUpdateEvent>());
    }

    [Fact]
    public void Unlocking_reports_each_skin_once_and_neither_equips_nor_saves()
    {
        m_manager.Load();

        m_manager.UnlockSkin(5, "chest_room");
        m_manager.UnlockSkin(5, "chest_room");
        // A fresh record already owns skin 9, so only the first of these three calls adds a skin
        // and raises an event.
        m_manager.UnlockSkin(9, "chest_room");
        Deliver();

        SkinUnlockedEvent unlocked = Assert.Single(m_events.Of<SkinUnlockedEvent>());
        Assert.Equal(5, unlocked.skinIndex);
        Assert.Equal("chest_room", unlocked.unlockSource);
        Assert.Equal(9, Data.m_equippedSkinIndex);
        Assert.Equal([9, 5], Data.m_unlockedSkinIndices);
        Assert.False(File.Exists(m_host.SaveFilePath));
    }

    /// <summary>
    /// Expected total is locked plus owned, with skins 3 and 9 owned: 10 + 2 = 12 for flags 0,
    /// which matches every skin. Flags 12 combines bits 4 and 8 and matches a skin having either: 2
    /// and 7 appear there but not under 8.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 4, 5, 6, 7, 8, 10, 11 }, 2, 12)]
    [InlineData(1, new[] { 0, 1, 6, 10, 11 }, 0, 5)]
    [InlineData(8, new[] { 4, 5, 8, 11 }, 0, 4)]
    [InlineData(12, new[] { 2, 4, 5, 7, 8, 11 }, 1, 7)]
    public void Locked_skins_and_owned_counts_follow_the_flags(int flags, int[] expectedLocked, int expectedOwned, int expectedTotal)
    {
        m_manager.Load();
        m_manager.AddUnlockedSkinIndex(3);

        Assert.Equal(expectedLocked, m_manager.GetLockedSkinIndices(flags));
        Assert.Equal(expectedOwned, m_manager.GetUnlockedSkinCount(flags, out int total));
        Assert.Equal(expectedTotal, total);
    }

    [Fact]
    public void Claiming_without_a_waiting_daily_reward_changes_nothing()
    {
        m_manager.Load();
        // A fresh record has one reward waiting, so the count is cleared to reach the refusal.
        Data.m_dailyRewardCount = 0;

        Assert.False(m_manager.ClaimNextDailyReward(1));

        Assert.Equal(0, Data.m_dailyRewardStartIndex);
        Assert.Equal(0, m_manager.GetCoins());
        Assert.Empty(m_host.Sounds);
    }

    [Fact]
    public void Claiming_the_last_daily_reward_wraps_the_calendar()
    {
        m_manager.Load();
        // Two rewards wait, starting at index 2. The first claim wraps the start to 0 and lowers
        // the count to 1, so the second claim still succeeds, moves the start to 1 and adds 50
        // coins to the 300.
        Data.m_dailyRewardCount = 2;
        Data.m_dailyRewardStartIndex = 2;

        Assert.True(m_manager.ClaimNextDailyReward(3));
        Deliver();

        Assert.Equal(0, Data.m_dailyRewardStartIndex);
        Assert.Equal(1, Data.m_dailyRewardCount);
        Assert.Equal(300, m_manager.GetCoins());
        Assert.Equal(7, Data.m_equippedSkinIndex);
        Assert.Equal([SaveDataManager.UnlockSkinSound, SaveDataManager.CoinCollectedSound], m_host.Sounds);
        Assert.Equal(SaveDataManager.DailyRewardUnlockSource, Assert.Single(m_events.Of<SkinUnlockedEvent>()).unlockSource);
        Assert.Equal(m_host.Data.m_currencyDisplayFlyerDelay, Assert.Single(m_events.Of<CurrencyUpdateEvent>()).delay);

        Assert.True(m_manager.ClaimNextDailyReward(1));
        Assert.Equal(1, Data.m_dailyRewardStartIndex);
        Assert.Equal(350, m_manager.GetCoins());
    }

    [Fact]
    public void A_skin_reward_without_coins_unlocks_and_equips_the_skin_only()
    {
        m_manager.Load();
        var reward = new RewardDefinition { skinIndex = 4, numCoins = 0 };

        m_manager.ClaimRewardItem(reward, "random_gift", 2);
        // The skin is already owned by now, so this claim leaves it equipped and adds no second
        // unlock event.
        m_manager.ClaimRewardItem(reward, "random_gift", 2);
        Deliver();

        Assert.Equal(4, Data.m_equippedSkinIndex);
        Assert.Single(m_events.Of<SkinUnlockedEvent>());
        Assert.Empty(m_events.Of<CurrencyUpdateEvent>());
        Assert.Equal(0, m_manager.GetCoins());
    }

    [Fact]
    public void Winning_the_first_template_completes_the_drawing_tutorial_once()
    {
        m_manager.Load();
        m_host.CurrentSceneTemplateIndex = 0;

        // Dispatched at once through EventManager, so this also depends on the manager being
        // registered as a listener.
        EventManager.ProcessEventNow(new LevelFinishConditionDoneEvent());
        EventManager.ProcessEventNow(new LevelFinishConditionDoneEvent());
        // The completed flag has to reach the disk, or the win after the restart would report the
        // tutorial a second time.
        Assert.True(m_manager.Save());
        Restart();
        EventManager.ProcessEventNow(new LevelFinishConditionDoneEvent());

        Assert.True(Data.m_tutorialCompleted);
        Assert.Equal([SaveDataManager.TutorialCompletedEvent], m_host.AnalyticsEvents);
    }

    /// <summary>
    /// The count only rises: winning template 3 turns 0 into 3 but leaves 5 at 5. Template 2 does
    /// not end a level, so it leaves the count at 0, as does index 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(2, 0, 0)]
    [InlineData(8, 0, 4)]
    [InlineData(3, 5, 5)]
    [InlineData(20, 0, 0)]
    public void Winning_the_last_sub_level_raises_the_completed_count(int templateIndex, int completedBefore, int expected)
    {
        m_manager.Load();
        // Marked complete beforehand so that the row for template 0 tests the level count without
        // also finishing the tutorial.
        Data.m_tutorialCompleted = true;
        Data.m_levelsCompletedCount = completedBefore;
        m_host.CurrentSceneTemplateIndex = templateIndex;

        m_manager.OnEvent(new LevelFinishConditionDoneEvent());

        Assert.Equal(expected, Data.m_levelsCompletedCount);
    }

    [Fact]
    public void Time_since_the_last_daily_reward_follows_the_clock()
    {
        m_manager.Load();
        // Moves the host's clock, which the manager reads instead of the system's, so the
        // difference is exactly 5 hours.
        m_host.UtcNow += TimeSpan.FromHours(5);

        Assert.Equal(TimeSpan.FromHours(5), m_manager.GetTimeSinceLastDailyRewardUnlocked());

        m_manager.SetDailyRewardUnlockedTimeNow();
        Assert.Equal(TimeSpan.Zero, m_manager.GetTimeSinceLastDailyRewardUnlocked());
    }
}
