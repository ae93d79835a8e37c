using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Holds the player record, loads and repairs it at start-up, writes it when a caller asks, and offers the record
/// operations the rest of the game uses (currencies, skins, daily rewards, link rewards, consents).
/// </summary>
public sealed class SaveDataManager : IEventListener, ISkinSaveData, IPrivacyPolicySaveData
{
    public const string SaveFileName = "savedata";
    public const string GraphicsResetPreferenceKey = "graphics_set";
    public const string DailyRewardUnlockSource = "daily_reward";
    public const string UnlockSkinSound = "unlock_skin";
    public const string CoinCollectedSound = "coin_collected";
    public const string TutorialCompletedEvent = "tutorial_completed";

    private readonly ISaveDataHost m_host;

    /// <summary>Causes of failed saves already reported in this run (each is written once).</summary>
    private readonly HashSet<string> m_reportedSaveFailures = new(StringComparer.Ordinal);
    private string m_folderPath = string.Empty;
    private string m_filePath = string.Empty;

    public SaveDataManager(ISaveDataHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        m_host = host;
        Data = new SaveData(host.UtcNow);
    }

    public SaveData Data { get; set; }

    /// <summary>In memory only; the daily reward screen keeps its own flag here.</summary>
    public bool HasCheckedDailyReward { get; set; }

    public string FolderPath => m_folderPath;

    public string FilePath => m_filePath;

    /// <summary>
    /// Raised after every save that failed, with the reason (the path and what went wrong). The game ignores a failed
    /// save otherwise: the record stays valid in memory and the next save tries again.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Saves that failed in this run.</summary>
    public int FailedSaveCount { get; private set; }

    /// <summary>
    /// Nothing is written in this run: <see cref="Save"/> leaves the file alone and the one-time graphics reset
    /// marks nothing. Set for designer runs that start in a chosen level, which must not change the player's record.
    /// </summary>
    public bool IsReadOnly { get; set; }

    /// <summary>Which file the last <see cref="Load"/> took the record from.</summary>
    public SaveFileSource LoadedFrom { get; private set; }

    public void Init()
    {
        SaveDataFunctions.MakePaths(SaveFileName, m_host.PersistentDataFolder, out m_folderPath, out m_filePath);
        ResetSaveData();
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
    }

    /// <summary>Stops listening to the bus; for a manager that is replaced (tests, a restarted game).</summary>
    public void Shutdown() => EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);

    /// <summary>A fresh record: the first day's daily reward waits from the first start on.</summary>
    public void ResetSaveData()
    {
        Data = new SaveData(m_host.UtcNow) { m_dailyRewardCount = 1 };
        SetDailyRewardUnlockedTimeNow();
    }

    /// <summary>
    /// Loads the record (from the backup when the file is missing or damaged) and repairs what older versions lack.
    /// The repaired record is written at the next save.
    /// </summary>
    public void Load()
    {
        SaveLoadResult<SaveData> result = SaveDataFunctions.LoadWithRecovery(m_filePath, SaveDataFormat.Read, SaveDataRecordReader.TryRead);
        foreach (string problem in result.Problems)
        {
            Log.Always(LogLevel.Warning, $"save data: {problem}");
        }

        if (result.Source == SaveFileSource.Backup)
        {
            Log.Always(LogLevel.Warning, $"save data: loaded the backup of '{m_filePath}'");
        }

        LoadedFrom = result.Source;
        SaveData? loaded = result.Data;
        if (loaded is null || loaded.m_currencies is null || loaded.m_settings is null || loaded.m_unlockedSkinIndices is null)
        {
            ResetSaveData();
        }
        else
        {
            Data = loaded;
        }

        Repair(Data);
    }

    public bool Save()
    {
        if (IsReadOnly)
        {
            Log.Info("save data: read-only run, the record is not written");
            return true;
        }

        if (SaveDataFunctions.Save(Data, m_folderPath, m_filePath, out string? error))
        {
            return true;
        }

        // The engine log is switched off in the game, so the failure goes to the always-on channel, once per cause.
        string cause = error ?? $"cannot save '{m_filePath}'";
        if (m_reportedSaveFailures.Add(cause))
        {
            Log.Always(LogLevel.Error, $"save data: {cause}");
        }

        FailedSaveCount++;
        SaveFailed?.Invoke(cause);
        return false;
    }

    /// <summary>Per-frame hook of the game manager; the record needs no per-frame work.</summary>
    public void Update()
    {
    }

    /// <summary>Adds a signed amount to a currency (no bounds) and queues the currency update; 0 does nothing.</summary>
    public void AddCurrency(int type, long value, float delay)
    {
        if (value == 0)
        {
            return;
        }

        List<long> currencies = Data.m_currencies;
        if (type < 0 || type >= currencies.Count)
        {
            Log.Error($"save data: no currency of type '{type}'");
            return;
        }

        long oldValue = currencies[type];
        long newValue = oldValue + value;
        currencies[type] = newValue;
        EventManager.QueueEvent(new CurrencyUpdateEvent(type, newValue, oldValue, delay));
    }

    /// <summary>The amount of a currency; 0 for a type the record has no entry for.</summary>
    public long GetCurrency(int type) =>
        type >= 0 && type < Data.m_currencies.Count ? Data.m_currencies[type] : 0;

    public long GetCoins() => GetCurrency((int)CurrencyType.Coin);

    public void AddCoins(long value) => AddCurrency((int)CurrencyType.Coin, value, 0f);

    public bool HasUnlockedSkin(int skinIndex) => Data.m_unlockedSkinIndices.Contains(skinIndex);

    /// <summary>Adds a skin to the owned ones and reports where it came from; an owned skin changes nothing.</summary>
    public void UnlockSkin(int skinIndex, string unlockSource)
    {
        if (HasUnlockedSkin(skinIndex))
        {
            return;
        }

        Data.m_unlockedSkinIndices.Add(skinIndex);
        EventManager.QueueEvent(new SkinUnlockedEvent(skinIndex, unlockSource));
    }

    /// <summary>Skins not owned yet, ascending; with non-zero flags only skins sharing a flag bit with them.</summary>
    public List<int> GetLockedSkinIndices(int skinFlags)
    {
        var locked = new List<int>();
        int skinCount = m_host.SkinCount;
        for (int skinIndex = 0; skinIndex < skinCount; skinIndex++)
        {
            if (MatchesFlags(skinIndex, skinFlags) && !HasUnlockedSkin(skinIndex))
            {
                locked.Add(skinIndex);
            }
        }

        return locked;
    }

    /// <summary>How many of the skins matching the flags (all for 0) are owned, and how many match.</summary>
    public int GetUnlockedSkinCount(int skinFlags, out int numTotalSkins)
    {
        numTotalSkins = 0;
        int unlocked = 0;
        int skinCount = m_host.SkinCount;
        for (int skinIndex = 0; skinIndex < skinCount; skinIndex++)
        {
            if (!MatchesFlags(skinIndex, skinFlags))
            {
                continue;
            }

            numTotalSkins++;
            if (HasUnlockedSkin(skinIndex))
            {
                unlocked++;
            }
        }

        return unlocked;
    }

    public void OnLinkRewardReceived(int id)
    {
        List<int> received = Data.m_linkRewardsReceived ??= [];
        if (!received.Contains(id))
        {
            received.Add(id);
        }
    }

    public bool HasReceivedLinkReward(int id) => Data.m_linkRewardsReceived?.Contains(id) ?? false;

    /// <summary>Claims the next waiting daily reward of the calendar; false when none is waiting.</summary>
    public bool ClaimNextDailyReward(int rewardMultiplier)
    {
        RewardDefinition[] items = m_host.Data.m_dailyRewardItems;
        if (Data.m_dailyRewardCount <= 0 || items.Length == 0)
        {
            return false;
        }

        Data.m_dailyRewardCount--;
        int start = Data.m_dailyRewardStartIndex;
        if (start < 0 || start >= items.Length)
        {
            // The calendar got shorter since the record was written: start over.
            start = 0;
        }

        Data.m_dailyRewardStartIndex = start + 1 == items.Length ? 0 : start + 1;
        ClaimRewardItem(items[start], DailyRewardUnlockSource, rewardMultiplier);
        return true;
    }

    /// <summary>Grants a reward: its skin is unlocked and equipped, its coins (times the multiplier) added. No save.</summary>
    public void ClaimRewardItem(RewardDefinition rewardDefinition, string unlockSource, int rewardMultiplier)
    {
        ArgumentNullException.ThrowIfNull(rewardDefinition);
        if (rewardDefinition.skinIndex != -1)
        {
            UnlockSkin(rewardDefinition.skinIndex, unlockSource);
            Data.m_equippedSkinIndex = rewardDefinition.skinIndex;
            m_host.PlaySound(UnlockSkinSound);
        }

        if (rewardDefinition.numCoins > 0)
        {
            AddCurrency((int)CurrencyType.Coin, (long)rewardMultiplier * rewardDefinition.numCoins, m_host.Data.m_currencyDisplayFlyerDelay);
            m_host.PlaySound(CoinCollectedSound);
        }
    }

    /// <summary>Time since the last daily reward unlock; zero when the stored time is no valid date.</summary>
    public TimeSpan GetTimeSinceLastDailyRewardUnlocked() =>
        SaveDataFormat.TryFromBinaryDate(Data.m_timeLastDailyRewardUnlocked, out DateTime unlocked)
            ? m_host.UtcNow - unlocked
            : TimeSpan.Zero;

    public void SetDailyRewardUnlockedTimeNow() =>
        Data.m_timeLastDailyRewardUnlocked = SaveDataFormat.ToBinaryDate(m_host.UtcNow);

    // Privacy consent flow.
    public bool HasUserConsentAdvertising() => Data.m_hasUserConsentAdvertising;

    public bool HasUserConsentAnalytics() => Data.m_hasUserConsentAnalytics;

    public void SetHasUserConsentAdvertising(bool on) => Data.m_hasUserConsentAdvertising = on;

    public void SetHasUserConsentAnalytics(bool on) => Data.m_hasUserConsentAnalytics = on;

    public bool HasSeenPrivacyPolicy() => Data.m_hasSeenPrivacyPolicy;

    public void SetHasSeenPrivacyPolicy(bool on) => Data.m_hasSeenPrivacyPolicy = on;

    // Skin system.

    /// <summary>The live list of owned skins.</summary>
    public List<int> GetUnlockSkinIndices() => Data.m_unlockedSkinIndices;

    /// <summary>Appends without a duplicate check and without an event (the skin system sends its own).</summary>
    public void AddUnlockedSkinIndex(int skinIndex) => Data.m_unlockedSkinIndices.Add(skinIndex);

    public int GetEquippedSkin() => Data.m_equippedSkinIndex;

    public void SetEquippedSkin(int skinIndex) => Data.m_equippedSkinIndex = skinIndex;

    void ISkinSaveData.Save() => Save();

    public void OnEvent(BaseEvent baseEvent)
    {
        ArgumentNullException.ThrowIfNull(baseEvent);
        if (baseEvent.id == LevelFinishConditionDoneEvent.ID)
        {
            OnLevelFinishConditionDone();
        }
    }

    private void OnLevelFinishConditionDone()
    {
        GameManagerData data = m_host.Data;
        int current = m_host.CurrentSceneTemplateIndex;
        if (data.IsLastSubLevel(current))
        {
            Data.m_levelsCompletedCount = Math.Max(Data.m_levelsCompletedCount, data.GetTopLevelIndex(current, out _) + 1);
        }

        if (!Data.m_tutorialCompleted && current == 0)
        {
            Data.m_tutorialCompleted = true;
            m_host.LogAnalyticsEvent(TutorialCompletedEvent);
        }
    }

    private void Repair(SaveData data)
    {
        while (data.m_currencies.Count < (int)CurrencyType.Count)
        {
            data.m_currencies.Add(0);
        }

        // Without a skin table (a scene set up without one) there is nothing to check against; the index is kept.
        int skinCount = m_host.SkinCount;
        if (skinCount > 0 && (data.m_equippedSkinIndex < 0 || data.m_equippedSkinIndex >= skinCount))
        {
            data.m_equippedSkinIndex = 0;
        }

        // One-time reset of the quality setting for records from versions that defaulted to high quality. The first
        // load of any record marks the installation, so a High setting the player chooses later survives restarts.
        if (m_host.GetPreferenceInt(GraphicsResetPreferenceKey, 0) == 0)
        {
            data.m_settings.graphicsQuality = 0;
            if (!IsReadOnly)
            {
                m_host.SetPreferenceInt(GraphicsResetPreferenceKey, 1);
            }
        }

        data.m_linkRewardsReceived ??= [];
        data.m_ratingsPerLevel ??= [];
        int templateCount = m_host.Data.GetSceneTemplates().Length;
        while (data.m_ratingsPerLevel.Count < templateCount)
        {
            data.m_ratingsPerLevel.Add(0);
        }

        data.m_completedTutorials ??= [];
        RepairLevelIndices(data);
    }

    /// <summary>
    /// Pulls the level position of a damaged or foreign record back into the active bucket, so that nothing later
    /// works with an index far outside the level list.
    /// </summary>
    private void RepairLevelIndices(SaveData data)
    {
        int topLevelCount = m_host.Data.GetTopLevelCount();
        int lastTopLevel = Math.Max(0, topLevelCount - 1);
        if (data.m_topLevelIndex < 0 || data.m_topLevelIndex > lastTopLevel)
        {
            int repaired = data.m_topLevelIndex < 0 ? 0 : lastTopLevel;
            Log.Always(LogLevel.Warning, $"save data: the saved top level {data.m_topLevelIndex} is outside the {topLevelCount} top levels; continuing at {repaired}");
            data.m_topLevelIndex = repaired;
        }

        if (data.m_levelsCompletedCount < 0)
        {
            Log.Always(LogLevel.Warning, $"save data: the completed level count {data.m_levelsCompletedCount} is negative; counting 0");
            data.m_levelsCompletedCount = 0;
        }

        if (data.m_dailyRewardCount < 0)
        {
            data.m_dailyRewardCount = 0;
        }
    }

    private bool MatchesFlags(int skinIndex, int skinFlags) =>
        skinFlags == 0 || (m_host.GetSkinFlags(skinIndex) & skinFlags) != 0;
}
