using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Services.Review;

namespace TesselHelpers;

/// <summary>
/// The framework's own ad pacing component: interstitial, rewarded and review-prompt rules over its own copies of
/// the tunables and time stamps, plus a review request through a custom window or the platform's in-app review.
/// Subclasses tell it the player's progress and remember that the review prompt was seen.
/// The game does not use it.
/// </summary>
public abstract class AdTimeManager : Component, IEventListener
{
    public int min_level_interstitial = 3;
    public int interstitial_timer = 15;
    public int ad_inter = 1;
    public int ad_reward = 1;
    public int ad_banner = 1;
    public int ad_reward_frequency;
    public int rv_inter_delay;
    public int review_prompt_enabled = 1;
    public int review_prompt_frequency = 180;
    public int m_reviewPromptUILayer = 10000;

    /// <summary>A custom review window; none uses the platform's in-app review.</summary>
    public Template? m_reviewPromptTemplate;

    private float m_timeLastRewardedAdClosed;
    private float m_timeLastInterstitialAdClosed;
    private float m_timeLastReviewPrompt;
    private bool m_gpReviewRequestPending;
    private bool m_isCreated;
    private int m_adIdRewarded;

    private ReviewOperation<ReviewInfo>? m_reviewRequest;
    private ReviewOperation? m_reviewLaunch;

    /// <summary>A native review request is under way, or failed in this run.</summary>
    public bool IsReviewRequestPending => m_gpReviewRequestPending;

    public float TimeSinceLastInterstitialAdClosed => TimeSince(m_timeLastInterstitialAdClosed);

    public float TimeSinceLastRewardedAdClosed => TimeSince(m_timeLastRewardedAdClosed);

    public float TimeSinceLastReviewPrompt => TimeSince(m_timeLastReviewPrompt);

    /// <summary>Starts stamping ad close times; closes of <paramref name="adIdRewarded"/> are the rewarded ones.</summary>
    public void Create(int adIdRewarded)
    {
        m_adIdRewarded = adIdRewarded;
        if (!m_isCreated)
        {
            m_isCreated = true;
            EventManager.AddListener(this, AdmaxClosedAdEvent.ID);
        }
    }

    public bool IsAllowedToShowInterstitialAd() =>
        PlatformServices.IsInternetReachable
        && ad_inter != 0
        && GetLevelsCompletedCount() >= min_level_interstitial
        && TimeSinceLastInterstitialAdClosed >= interstitial_timer
        && TimeSinceLastRewardedAdClosed >= rv_inter_delay
        && (HasSeenReviewPrompt() || review_prompt_enabled == 0);

    public bool IsAllowedToShowRewardedAd() =>
        PlatformServices.IsInternetReachable
        && ad_reward != 0
        && TimeSinceLastRewardedAdClosed >= ad_reward_frequency;

    public bool IsAllowedToShowReviewPrompt() =>
        review_prompt_enabled != 0
        && !m_gpReviewRequestPending
        && !ReviewPromptRecord.HasDoneReview()
        && TimeSinceLastReviewPrompt >= review_prompt_frequency;

    public void ShowReviewPromptIfAllowed()
    {
        Log.Info("ShowReviewPromptIfAllowed");
        if (!IsAllowedToShowReviewPrompt())
        {
            Log.Info("not allowed to show review prompt currently.");
            return;
        }

        m_timeLastReviewPrompt = Time.RealtimeSinceStartup;
        SaveHasSeenReviewPrompt();

        if (m_reviewPromptTemplate is not null)
        {
            Log.Info("android request review via custom window");
            OpenCustomReviewPrompt(m_reviewPromptTemplate, m_reviewPromptUILayer);
            return;
        }

        Log.Info("android request review via native ui");
        m_gpReviewRequestPending = true;
        InAppReviewService? review = PlatformServices.Hub?.Review;
        if (review is null)
        {
            Log.Error("request review prompt process error: no review service");
            return;
        }

        Log.Info("RequestReviewFlow");
        m_reviewRequest = review.RequestReviewFlow();
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent is AdmaxClosedAdEvent closed)
        {
            if (closed.adId == m_adIdRewarded)
            {
                m_timeLastRewardedAdClosed = Time.RealtimeSinceStartup;
            }
            else
            {
                m_timeLastInterstitialAdClosed = Time.RealtimeSinceStartup;
            }
        }
    }

    /// <summary>Completed top levels of the player, for the interstitial rule.</summary>
    protected abstract int GetLevelsCompletedCount();

    protected abstract bool HasSeenReviewPrompt();

    protected abstract void SaveHasSeenReviewPrompt();

    /// <summary>Opens the custom review window as a unique permanent element on <paramref name="layer"/>; others stay interactable.</summary>
    protected virtual void OpenCustomReviewPrompt(Template template, int layer)
    {
        if (UIManager.InstanceBase is { } uiManager && IsAlive(uiManager))
        {
            uiManager.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, layer);
        }
        else
        {
            Log.Error($"cannot open the review window '{template.Id}': no UI manager");
        }
    }

    /// <summary>Advances the native review flow, which runs across frames.</summary>
    protected override void OnFrame()
    {
        if (m_reviewRequest is { IsDone: true } request)
        {
            m_reviewRequest = null;
            if (request.Error != ReviewErrorCode.NoError || request.Result is null)
            {
                Log.Error("request review prompt process error: " + request.Error);
                return;
            }

            Log.Info("LaunchReviewFlow");
            m_reviewLaunch = PlatformServices.Hub?.Review.LaunchReviewFlow(request.Result);
            if (m_reviewLaunch is null)
            {
                Log.Error("launch review prompt process error: no review service");
            }
        }

        if (m_reviewLaunch is { IsDone: true } launch)
        {
            m_reviewLaunch = null;
            if (launch.Error != ReviewErrorCode.NoError)
            {
                Log.Error("launch review prompt process error: " + launch.Error);
                return;
            }

            Log.Info("review flow completed!");
            m_gpReviewRequestPending = false;
        }
    }

    protected override void OnDestruction()
    {
        if (m_isCreated)
        {
            m_isCreated = false;
            EventManager.RemoveListener(this, AdmaxClosedAdEvent.ID);
        }
    }

    private static float TimeSince(float stamp) => stamp == 0f ? float.MaxValue : Time.RealtimeSinceStartup - stamp;
}
