/*
 * Holds the key texts that ABTest.ApplyValues looks up, one for each value it maps. The text is
 * the contract with the server: a constant can be renamed freely, but changing its value breaks
 * the link to the remote setting.
 */
namespace Assets.Scripts.Game;

/// <summary>The remote configuration keys of the game, as the studio's server names them.</summary>
public static class ABTestKeys
{
    /// <summary>
    /// The only key mapped as a string; its value goes to GameManager.experiment_group, while the
    /// others fill fields of the game data.
    /// </summary>
    public const string ExperimentGroup = "exp_group";
    public const string InterstitialTimer = "inter_timer";
    public const string MinLevelInterstitial = "min_lv_inter";
    public const string RewardedInterstitialDelay = "rv_int_delay";
    public const string AdInterstitial = "ad_inter";
    public const string AdBanner = "ad_banner";
    public const string AdReward = "ad_reward";
    public const string AdRewardFrequency = "ad_rwrd_freq";
    public const string RewardAmountCurrency = "rw_am_cur";
    public const string RewardAmountCurrencyMultiplier = "rw_am_c_mul";
    public const string ReviewPromptEnabled = "review_on";
    public const string ReviewPromptFrequency = "review_freq";
    public const string BloodEnabled = "blood_on";
    public const string DifficultyBucket = "hard_bucket";
    /// <summary>
    /// Abbreviations vary within a family, such as "ranChestOn" beside "ranChesMinLv", so copy a
    /// key exactly instead of deriving it from its neighbours. A new key has no effect until
    /// ApplyValues maps it.
    /// </summary>
    public const string RandomGiftEnabled = "ranGiftOn";
    public const string RandomBonusCoinsEnabled = "ranBCoinsOn";
    public const string RandomChestsEnabled = "ranChestOn";
    public const string RandomSkinEnabled = "ranSkinOn";
    public const string RandomGiftMinLevelCount = "ranGiftMinLv";
    public const string RandomGiftMaxLevelCount = "ranGiftMaxLv";
    public const string RandomGiftMinCoins = "ranGiftMinCo";
    public const string RandomGiftMaxCoins = "ranGiftMaxCo";
    public const string RandomBonusCoinsMinLevelCount = "ranBCMinLv";
    public const string RandomBonusCoinsMaxLevelCount = "ranBCMaxLv";
    public const string RandomBonusCoinsMultiplier = "randBCMul";
    public const string RandomChestsMinLevelCount = "ranChesMinLv";
    public const string RandomChestsMaxLevelCount = "ranChesMaxLv";
    public const string RandomSkinMinLevelCount = "ranSkinMinLv";
    public const string RandomSkinMaxLevelCount = "ranSkinMaxLv";
}
