/*
 * Checks the loaded tunables in place, after GameManagerDataLoader.Parse has replaced nulls, so
 * that one number out of range costs only that value and not the whole asset. RepairRanges
 * compares the fields with their lower bounds; a rejected value is first described through the
 * report callback, then overwritten. Replacements come from a freshly constructed instance, which
 * keeps the field initialisers the one source of defaults, except that entries of the group size
 * list take the asset's own default group size. The loader turns each report into a warning.
 */
using Fletch.Engine.Content;

namespace Assets.Scripts.Game;

/// <summary>The ranges of the tunables: what the level arithmetic, the timers and the reward draws can work with.</summary>
public sealed partial class GameManagerData : IContentRangeCheck
{
    /// <summary>
    /// Puts every value the game cannot work with back to its default: group sizes below 1 (the level arithmetic
    /// divides by them), negative delays and durations, negative counts, coin amounts and frame rates.
    /// </summary>
    public void RepairRanges(Action<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        // No JSON is applied to this instance, so it still holds the initialiser values.
        var defaults = new GameManagerData();
        // Must come before the list below, whose bad entries take this value: repaired later, a 0
        // here would be copied into them.
        if (m_defaultSubLevelCount < 1)
        {
            report($"$.{nameof(m_defaultSubLevelCount)}", $"{m_defaultSubLevelCount} is below 1; the default {defaults.m_defaultSubLevelCount} applies");
            m_defaultSubLevelCount = defaults.m_defaultSubLevelCount;
        }

        // ReplaceNulls turns a null list into an empty one in the loader; the null check lets this
        // method also run on an instance that skipped that step.
        for (int i = 0; i < (m_subLevelCounts?.Length ?? 0); i++)
        {
            // With a default group size of 5, the list [3, 0, 4] becomes [3, 5, 4] and the report
            // names $.m_subLevelCounts[1]. The entry is replaced, not removed, so later top levels
            // keep their index.
            if (m_subLevelCounts![i] < 1)
            {
                report($"$.{nameof(m_subLevelCounts)}[{i}]", $"{m_subLevelCounts[i]} is below 1; {m_defaultSubLevelCount} (the default group size) applies");
                m_subLevelCounts[i] = m_defaultSubLevelCount;
            }
        }

        // Zero passes. The field's type picks the float or the int overload, and the checks are
        // independent, so their order only sets the order of the reports.
        AtLeastZero(ref m_loadNextLevelDelay, defaults.m_loadNextLevelDelay, nameof(m_loadNextLevelDelay), report);
        AtLeastZero(ref m_loadNextLevelDelayWithoutWinScreen, defaults.m_loadNextLevelDelayWithoutWinScreen, nameof(m_loadNextLevelDelayWithoutWinScreen), report);
        AtLeastZero(ref m_delayWinScreen, defaults.m_delayWinScreen, nameof(m_delayWinScreen), report);
        AtLeastZero(ref m_textAnimDuration, defaults.m_textAnimDuration, nameof(m_textAnimDuration), report);
        AtLeastZero(ref m_currencyDisplayFlyerDelay, defaults.m_currencyDisplayFlyerDelay, nameof(m_currencyDisplayFlyerDelay), report);
        AtLeastZero(ref m_hintAppearDuration, defaults.m_hintAppearDuration, nameof(m_hintAppearDuration), report);
        AtLeastZero(ref m_killFeedbackDelay, defaults.m_killFeedbackDelay, nameof(m_killFeedbackDelay), report);
        AtLeastZero(ref m_cameraTransitionDelay, defaults.m_cameraTransitionDelay, nameof(m_cameraTransitionDelay), report);
        AtLeastZero(ref m_cameraSmoothTime, defaults.m_cameraSmoothTime, nameof(m_cameraSmoothTime), report);
        AtLeastZero(ref m_maxDrawDistance, defaults.m_maxDrawDistance, nameof(m_maxDrawDistance), report);
        AtLeastZero(ref m_takeArrowAnimDuration, defaults.m_takeArrowAnimDuration, nameof(m_takeArrowAnimDuration), report);
        AtLeastZero(ref m_releaseArrowAnimDuration, defaults.m_releaseArrowAnimDuration, nameof(m_releaseArrowAnimDuration), report);
        AtLeastZero(ref m_randomGiftMinLevelCount, defaults.m_randomGiftMinLevelCount, nameof(m_randomGiftMinLevelCount), report);
        AtLeastZero(ref m_randomGiftMaxLevelCount, defaults.m_randomGiftMaxLevelCount, nameof(m_randomGiftMaxLevelCount), report);
        AtLeastZero(ref m_randomGiftMinCoins, defaults.m_randomGiftMinCoins, nameof(m_randomGiftMinCoins), report);
        AtLeastZero(ref m_randomGiftMaxCoins, defaults.m_randomGiftMaxCoins, nameof(m_randomGiftMaxCoins), report);
        AtLeastZero(ref m_randomBonusCoinsMinLevelCount, defaults.m_randomBonusCoinsMinLevelCount, nameof(m_randomBonusCoinsMinLevelCount), report);
        AtLeastZero(ref m_randomBonusCoinsMaxLevelCount, defaults.m_randomBonusCoinsMaxLevelCount, nameof(m_randomBonusCoinsMaxLevelCount), report);
        AtLeastZero(ref m_randomChestsMinLevelCount, defaults.m_randomChestsMinLevelCount, nameof(m_randomChestsMinLevelCount), report);
        AtLeastZero(ref m_randomChestsMaxLevelCount, defaults.m_randomChestsMaxLevelCount, nameof(m_randomChestsMaxLevelCount), report);
        AtLeastZero(ref m_randomSkinMinLevelCount, defaults.m_randomSkinMinLevelCount, nameof(m_randomSkinMinLevelCount), report);
        AtLeastZero(ref m_randomSkinMaxLevelCount, defaults.m_randomSkinMaxLevelCount, nameof(m_randomSkinMaxLevelCount), report);
        AtLeastZero(ref m_coinsFixedAmountOnLevelCompleted, defaults.m_coinsFixedAmountOnLevelCompleted, nameof(m_coinsFixedAmountOnLevelCompleted), report);
        AtLeastZero(ref m_minFPS, defaults.m_minFPS, nameof(m_minFPS), report);
        AtLeastZero(ref m_adRewardKeys, defaults.m_adRewardKeys, nameof(m_adRewardKeys), report);
        AtLeastZero(ref reward_amount_currency, defaults.reward_amount_currency, nameof(reward_amount_currency), report);
    }

    private static void AtLeastZero(ref float value, float fallback, string name, Action<string, string> report)
    {
        // Negated instead of testing for below 0, so that NaN, which fails every ordered
        // comparison, is replaced too.
        if (!(value >= 0f))
        {
            // Reported before the assignment, so the message still shows the rejected value.
            report($"$.{name}", $"{value} is below 0; the default {fallback} applies");
            value = fallback;
        }
    }

    private static void AtLeastZero(ref int value, int fallback, string name, Action<string, string> report)
    {
        if (value < 0)
        {
            report($"$.{name}", $"{value} is below 0; the default {fallback} applies");
            value = fallback;
        }
    }
}
