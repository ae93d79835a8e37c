using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Constants of the game: object tags, ad settings and ad placement names.</summary>
public static class GameConstants
{
    public const string CarTag = "Car";
    public const string ObstacleTag = "Obstacle";
    public const string CoinTag = "Coin";
    public const string KeyTag = "Key";
    public const string GroundTag = "Ground";
    public const string FinishTag = "Finish";
    public const string RopeTag = "rope2D";

    /// <summary>Seconds; no pacing rule or watcher applies it.</summary>
    public const float AdRequestTimeout = 5.0f;

    /// <summary>Seconds; no pacing rule or watcher applies it.</summary>
    public const float AdShowTimeout = 4.0f;

    public const float Epsilon = 0.01f;
    public const int MaxDailyRewardsToUnlock = 7;
    public const int MinChestKeysToOpenWindow = 3;

    /// <summary>Per ad unit of <see cref="AdUnitIds"/>: whether it is a rewarded unit.</summary>
    public static readonly IReadOnlyList<bool> AdIsRewarded = [true, false];

    /// <summary>
    /// The two full-screen ad units of this build, indexed by <see cref="GameAdIds"/>. Unit ids are per-build
    /// settings: they come from the service settings (content/services.json), empty while none are installed.
    /// </summary>
    public static IReadOnlyList<string> AdUnitIds =>
        [PlatformServices.Hub?.Settings.Ads.RewardedAdUnitId ?? string.Empty, PlatformServices.Hub?.Settings.Ads.InterstitialAdUnitId ?? string.Empty];

    /// <summary>The banner ad unit of this build, from the service settings.</summary>
    public static string BannerAdUnitId => PlatformServices.Hub?.Settings.Ads.BannerAdUnitId ?? string.Empty;

    // Ad placement names, reported with the ad analytics events of each screen.
    public const string AdEventInterLevelCompleted = "inter_level_completed";
    public const string AdEventCoinMultiplierWinScreen = "rv_coin_multiplier";
    public const string AdEventHint = "hint";
    public const string AdEventSkipLevel = "skip";
    public const string AdEventShopReward = "shop_reward";
    public const string AdEventCoinReward = "currency";
    public const string AdEventRandomSkin = "random_skin";
    public const string AdEventRandomGift = "random_gift";
    public const string AdEventGetKeys = "keys";
    public const string AdEventBonusCoins = "currency_bonus";
    public const string AdEventUnlockSkin = "unlock_skin";
    public const string AdEventDailyRewardClaim2x = "daily_claim2x";
    public const string AdEventDailyRewardClaimAgain = "daily_claim_again";
    public const string AdEventRvSkinUnlock = "rv_skin_unlock";
}
