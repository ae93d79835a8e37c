using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The ad pacing rules and the ad time stamps they read (real time since start-up; 0 means never).</summary>
public sealed partial class GameManager
{
    public static float m_timeInterstitialAdShown;
    public static float m_timeRewardedAdShown;
    public static float m_timeLastRewardedAdClosed;
    public static float m_timeLastInterstitialAdClosed;
    public static float m_timeLastReviewPrompt;
    public static float m_timeLastLevelStarted;

    public static float TimeSinceLastInterstitialAdClosed => TimeSince(m_timeLastInterstitialAdClosed);

    public static float TimeSinceLastRewardedAdClosed => TimeSince(m_timeLastRewardedAdClosed);

    public static float TimeSinceLastReviewPrompt => TimeSince(m_timeLastReviewPrompt);

    public static float TimeSinceLastInterstitialShown => TimeSince(m_timeInterstitialAdShown);

    public static float TimeSinceLastRewardedAdShown => TimeSince(m_timeRewardedAdShown);

    public static void SetTimeLastReviewPromptNow() => m_timeLastReviewPrompt = Time.RealtimeSinceStartup;

    public static void SetTimeInterstitialShownNow() => m_timeInterstitialAdShown = Time.RealtimeSinceStartup;

    public static void SetTimeRewardedAdShownNow() => m_timeRewardedAdShown = Time.RealtimeSinceStartup;

    public static void SetTimeLastRewardedAdClosedNow() => m_timeLastRewardedAdClosed = Time.RealtimeSinceStartup;

    public static void SetTimeLastInterstitialAdClosedNow() => m_timeLastInterstitialAdClosed = Time.RealtimeSinceStartup;

    /// <summary>The device reports some internet reachability.</summary>
    public static bool IsAbleToWatchAnyAds() => PlatformServices.IsInternetReachable;

    /// <summary>
    /// Interstitials are on, the player has completed enough top levels, enough time has passed since the last
    /// interstitial and the last rewarded ad closed, and the review prompt was seen (or is switched off).
    /// </summary>
    public static bool IsAllowedToShowInterstitialAd()
    {
        if (Instance?.m_data is not { } data || Instance.m_saveDataManager is not { } saveDataManager)
        {
            return false;
        }

        return data.ad_inter != 0
            && saveDataManager.Data.m_levelsCompletedCount >= data.min_level_interstitial
            && TimeSinceLastInterstitialAdClosed >= data.interstitial_timer
            && TimeSinceLastRewardedAdClosed >= data.rv_inter_delay
            && (ReviewPromptRecord.HasSeenReview || data.review_prompt_enabled == 0);
    }

    public static bool IsAllowedToShowRewardedAd() =>
        Instance?.m_data is { } data
        && data.ad_reward != 0
        && TimeSinceLastRewardedAdClosed >= data.ad_reward_frequency;

    public static bool IsAllowedToShowReviewPrompt() =>
        Instance?.m_data is { } data
        && data.review_prompt_enabled != 0
        && TimeSinceLastReviewPrompt >= data.review_prompt_frequency
        && !ReviewPromptRecord.HasDoneReview();

    /// <summary>Starts an interstitial when the device is online and the pacing rules allow one.</summary>
    public bool TryShowInterstitialAd()
    {
        if (!IsAbleToWatchAnyAds() || !IsAllowedToShowInterstitialAd() || !m_unrewardedAdWatcher.IsCreated)
        {
            return false;
        }

        m_unrewardedAdWatcher.StartShowAd();
        return true;
    }

    private static float TimeSince(float stamp) => stamp == 0f ? float.MaxValue : Time.RealtimeSinceStartup - stamp;
}
