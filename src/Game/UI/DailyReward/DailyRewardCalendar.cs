using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The daily accrual of the reward calendar: every UTC calendar day passed since the last unlock adds one waiting
/// reward, up to <see cref="GameConstants.MaxDailyRewardsToUnlock"/>, and renews the unlock time. Run at every
/// start and every return to the main menu.
/// </summary>
public static class DailyRewardCalendar
{
    /// <summary>Adds the rewards of the days passed, saves when that changed the record, and queues <see cref="DailyRewardCheckedEvent"/>.</summary>
    /// <returns>The number of rewards added.</returns>
    public static int Check(SaveDataManager saveDataManager)
    {
        ArgumentNullException.ThrowIfNull(saveDataManager);
        SaveData data = saveDataManager.Data;
        int added = 0;
        if (SaveDataFormat.TryFromBinaryDate(data.m_timeLastDailyRewardUnlocked, out DateTime unlocked))
        {
            DateTime now = unlocked + saveDataManager.GetTimeSinceLastDailyRewardUnlocked();

            // A clock set back (now before the stamp) adds nothing and keeps the stamp.
            int days = (now.Date - unlocked.Date).Days;
            if (days > 0)
            {
                int count = Math.Clamp(data.m_dailyRewardCount + days, 0, GameConstants.MaxDailyRewardsToUnlock);
                added = count - data.m_dailyRewardCount;
                data.m_dailyRewardCount = count;
                saveDataManager.SetDailyRewardUnlockedTimeNow();
                saveDataManager.Save();
            }
        }
        else
        {
            // No valid stamp (a damaged record): start counting from now.
            saveDataManager.SetDailyRewardUnlockedTimeNow();
        }

        saveDataManager.HasCheckedDailyReward = true;
        EventManager.QueueEvent(new DailyRewardCheckedEvent());
        return added;
    }

    /// <summary>Whether a reward waits to be claimed.</summary>
    public static bool HasRewardWaiting(SaveDataManager saveDataManager) => saveDataManager.Data.m_dailyRewardCount > 0;
}
