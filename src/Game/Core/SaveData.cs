using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The player record: everything that survives a restart. Field order is the order of the members in the save file.
/// Lists marked nullable are absent in records written by older versions until the save data manager repairs them.
/// </summary>
public sealed class SaveData : INrbfWritable
{
    /// <summary>The skin every new player owns and wears.</summary>
    public const int DefaultSkinIndex = 9;

    public Settings m_settings = new();
    public List<long> m_currencies = [];
    public List<int> m_unlockedSkinIndices = [DefaultSkinIndex];
    public int m_equippedSkinIndex = DefaultSkinIndex;
    public int m_sceneIndex;
    public int m_levelsCompletedCount;
    public bool m_tutorialCompleted;

    /// <summary>When the record was created, as a binary date (UTC).</summary>
    public long m_timeInitialAppLaunch;

    public float m_skinRewardProgress;
    public bool m_hasSeenFirstNonRandomSkin;
    public List<int>? m_linkRewardsReceived;
    public List<int>? m_ratingsPerLevel;

    /// <summary>Last daily reward unlock, as a binary date (UTC).</summary>
    public long m_timeLastDailyRewardUnlocked;

    public int m_dailyRewardStartIndex;
    public int m_dailyRewardCount;
    public int m_topLevelIndex;
    public List<int>? m_completedTutorials = [];
    public bool m_hasUserConsentAnalytics = true;
    public bool m_hasUserConsentAdvertising = true;
    public bool m_hasSeenPrivacyPolicy;

    public SaveData()
        : this(DateTime.UtcNow)
    {
    }

    public SaveData(DateTime createdUtc)
    {
        long now = SaveDataFormat.ToBinaryDate(createdUtc);
        m_timeInitialAppLaunch = now;
        m_timeLastDailyRewardUnlocked = now;
    }

    /// <summary>Records a menu tutorial (index into the data's tutorial list) as completed, once.</summary>
    public void CompleteTutorial(int index)
    {
        if (index < 0)
        {
            return;
        }

        m_completedTutorials ??= [];
        if (!m_completedTutorials.Contains(index))
        {
            m_completedTutorials.Add(index);
        }
    }

    public void WriteTo(NrbfWriter writer) => SaveDataFormat.Write(this, writer);
}
