/*
 * Copies remote configuration values over the game's local tunables. ApplyValues hands each key
 * from ABTestKeys, with a reference to the matching field, to the mapping methods of the base
 * class. The game manager and its data must exist first, otherwise nothing is applied.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The game's remote configuration: the remote keys and the tunables they override, in order.</summary>
public sealed class ABTest : StatwiseABTestBase
{
    public override void ApplyValues()
    {
        // Leaves before the experiment group is touched, so a missing manager or missing data
        // changes neither the group nor the tunables.
        if (GameManager.Instance?.m_data is not { } data)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "ABTest: no game manager data to apply remote values to");
            return;
        }

        // Works on a local seeded with the current group, so the present value is written back if
        // the mapping leaves the local alone.
        string experimentGroup = GameManager.experiment_group;
        MapStringValue(ABTestKeys.ExperimentGroup, ref experimentGroup);
        GameManager.experiment_group = experimentGroup;

        // Passing by ref needs real fields: turning one of these tunables into a property would
        // stop this compiling. Key and field are paired by hand, and a mix-up between two fields
        // of the same type would compile unnoticed, so check both sides when adding a line.
        MapValue(ABTestKeys.InterstitialTimer, ref data.interstitial_timer);
        MapValue(ABTestKeys.MinLevelInterstitial, ref data.min_level_interstitial);
        MapValue(ABTestKeys.RewardedInterstitialDelay, ref data.rv_inter_delay);
        MapValue(ABTestKeys.AdInterstitial, ref data.ad_inter);
        MapValue(ABTestKeys.AdBanner, ref data.ad_banner);
        MapValue(ABTestKeys.AdReward, ref data.ad_reward);
        MapValue(ABTestKeys.AdRewardFrequency, ref data.ad_reward_frequency);
        MapValue(ABTestKeys.RewardAmountCurrency, ref data.reward_amount_currency);
        MapValue(ABTestKeys.RewardAmountCurrencyMultiplier, ref data.reward_amount_currency_multiplier);
        MapValue(ABTestKeys.ReviewPromptEnabled, ref data.review_prompt_enabled);
        MapValue(ABTestKeys.ReviewPromptFrequency, ref data.review_prompt_frequency);
        MapValue(ABTestKeys.BloodEnabled, ref data.blood_enabled);
        MapValue(ABTestKeys.DifficultyBucket, ref data.difficulty_bucket);
        // The four random rewards each have a switch and a minimum and maximum level count; gifts
        // add a coin range and bonus coins a multiplier. Each bound has its own key, so overriding
        // one leaves the other as it was.
        MapValue(ABTestKeys.RandomGiftEnabled, ref data.m_randomGiftEnabled);
        MapValue(ABTestKeys.RandomBonusCoinsEnabled, ref data.m_randomBonusCoinsEnabled);
        MapValue(ABTestKeys.RandomChestsEnabled, ref data.m_randomChestsEnabled);
        MapValue(ABTestKeys.RandomSkinEnabled, ref data.m_randomSkinEnabled);
        MapValue(ABTestKeys.RandomGiftMinLevelCount, ref data.m_randomGiftMinLevelCount);
        MapValue(ABTestKeys.RandomGiftMaxLevelCount, ref data.m_randomGiftMaxLevelCount);
        MapValue(ABTestKeys.RandomGiftMinCoins, ref data.m_randomGiftMinCoins);
        MapValue(ABTestKeys.RandomGiftMaxCoins, ref data.m_randomGiftMaxCoins);
        MapValue(ABTestKeys.RandomBonusCoinsMinLevelCount, ref data.m_randomBonusCoinsMinLevelCount);
        MapValue(ABTestKeys.RandomBonusCoinsMaxLevelCount, ref data.m_randomBonusCoinsMaxLevelCount);
        MapValue(ABTestKeys.RandomBonusCoinsMultiplier, ref data.m_randomBonusCoinsMultiplier);
        MapValue(ABTestKeys.RandomChestsMinLevelCount, ref data.m_randomChestsMinLevelCount);
        MapValue(ABTestKeys.RandomChestsMaxLevelCount, ref data.m_randomChestsMaxLevelCount);
        MapValue(ABTestKeys.RandomSkinMinLevelCount, ref data.m_randomSkinMinLevelCount);
        MapValue(ABTestKeys.RandomSkinMaxLevelCount, ref data.m_randomSkinMaxLevelCount);
    }
}
