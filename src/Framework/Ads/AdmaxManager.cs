using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Services.Ads;

namespace TesselHelpers;

/// <summary>
/// The framework's wrapper around the ad mediation SDK. Keeps one <see cref="AdObject"/> per full-screen ad unit
/// (index = ad id), loads them ahead, serialises shows (one full-screen ad at a time), turns the SDK's callbacks into
/// bus events dispatched at once, and shows or hides the banner. Screens reach it only through the ad watchers and
/// the game manager.
/// </summary>
/// <remarks>
/// The per-frame work (<see cref="Update"/>) is run by the game manager and by this component's own frame hook;
/// it runs at most once per engine frame, so the retry timers count real seconds whoever calls it.
/// </remarks>
public sealed partial class AdmaxManager : Component
{
    public const float RETRY_LOAD_TIME = 3.0f;
    public const float RETRY_SHOW_TIME = 1.0f;

    /// <summary>The app's SDK key. Left empty in the scene, it is taken from the service settings at start.</summary>
    public string m_sdkKey = string.Empty;

    private AdmaxState m_state = AdmaxState.Uninitialized;
    private int m_requestedAdId = -1;
    private int m_showingAdId = -1;
    private AdObject[] m_ads = [];
    private string[] m_adUnitIds = [];
    private bool m_bannerActive;
    private bool m_hasCreatedBanner;
    private string m_bannerAdUnitId = string.Empty;
    private string m_createdBannerAdUnitId = string.Empty;
    private int m_bannerPosition;
    private bool m_loadingAdsAllowed;
    private AdMediationSdk? m_sdk;
    private int m_lastUpdateFrame = -1;

    public AdmaxState State => m_state;

    /// <summary>A banner is requested (it is shown once loading is allowed).</summary>
    public bool IsShowingBanner { get; private set; }

    /// <summary>Whether ads may be loaded and the banner shown; set once the privacy flow is done.</summary>
    public bool IsLoadingAdsAllowed => m_loadingAdsAllowed;

    /// <summary>The ad id whose show was asked for and not yet served; -1 for none.</summary>
    public int RequestedAdId => m_requestedAdId;

    /// <summary>The ad id being shown; -1 for none.</summary>
    public int ShowingAdId => m_showingAdId;

    /// <summary>Starts the SDK and creates one ad object per unit id. Called once, by the game manager's start.</summary>
    public void CreateOnStart(IReadOnlyList<string> adUnitIds, IReadOnlyList<bool> adIsRewarded)
    {
        ArgumentNullException.ThrowIfNull(adUnitIds);
        ArgumentNullException.ThrowIfNull(adIsRewarded);

        if (m_sdk is not null)
        {
            Log.Warning("AdmaxManager: CreateOnStart was already called");
            return;
        }

        m_adUnitIds = [.. adUnitIds];

        AdMediationSdk? sdk = PlatformServices.Hub?.Ads;
        if (m_sdkKey.Length == 0 && PlatformServices.Hub is { } hub)
        {
            m_sdkKey = hub.Settings.Ads.SdkKey;
        }

        if (m_sdkKey.Length == 0)
        {
            // A build without its key never shows a level; this must be visible even with the log switched off.
            Log.Always(LogLevel.Error, "ADMAX SDK KEY NOT SET!");
            return;
        }

        if (sdk is null)
        {
            Log.Always(LogLevel.Error, "AdmaxManager: no ad SDK installed; ads stay off");
            return;
        }

        m_sdk = sdk;
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(m_sdkKey);
        sdk.InitializeSdk();
        SetState(AdmaxState.Initialized);

        m_ads = new AdObject[m_adUnitIds.Length];
        for (int i = 0; i < m_ads.Length; i++)
        {
            bool isRewarded = i < adIsRewarded.Count && adIsRewarded[i];
            m_ads[i] = new AdObject(sdk, i, m_adUnitIds[i], isRewarded);
        }

        sdk.RewardedAdLoaded += OnRewardedAdLoaded;
        sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailed;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayed;
        sdk.RewardedAdDisplayFailed += OnRewardedAdDisplayFailed;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedReward;
        sdk.RewardedAdHidden += OnRewardedAdHidden;
        sdk.InterstitialLoaded += OnInterstitialLoaded;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        sdk.InterstitialHidden += OnInterstitialHidden;
    }

    public void AllowLoadingAds() => m_loadingAdsAllowed = true;

    /// <summary>Asks for a show of <paramref name="adId"/>; it happens in a later <see cref="Update"/> once every ad is loaded.</summary>
    public bool ShowAd(int adId)
    {
        m_requestedAdId = adId;
        return true;
    }

    public AdmaxState GetStateForAd(int adId)
    {
        if (m_state == AdmaxState.Uninitialized || adId < 0 || adId >= m_ads.Length)
        {
            return AdmaxState.Uninitialized;
        }

        return m_ads[adId].State;
    }

    /// <summary>The ad object of an ad id, or null for an unknown id.</summary>
    public AdObject? GetAdObject(int adId) => adId >= 0 && adId < m_ads.Length ? m_ads[adId] : null;

    /// <summary>Requests the banner of a unit at an SDK position code; a second request while one stands is ignored.</summary>
    public void ShowBanner(string adUnitId, int position)
    {
        if (IsShowingBanner || string.IsNullOrEmpty(adUnitId))
        {
            return;
        }

        m_bannerAdUnitId = adUnitId;
        m_bannerPosition = position;
        IsShowingBanner = true;
    }

    public void HideBanner(string adUnitId) => IsShowingBanner = false;

    /// <summary>The per-frame work; runs at most once per engine frame.</summary>
    public void Update()
    {
        int frame = Time.FrameCount;
        if (frame == m_lastUpdateFrame)
        {
            return;
        }

        m_lastUpdateFrame = frame;
        if (m_state == AdmaxState.Uninitialized || m_sdk is null)
        {
            return;
        }

        for (int i = 0; i < m_ads.Length; i++)
        {
            m_ads[i].Update();
        }

        // The SDK ignores a banner created before its initialisation, and the banner is created only once.
        if (m_loadingAdsAllowed && m_sdk.IsInitialized)
        {
            UpdateBanner(m_sdk);
        }

        switch (m_state)
        {
            case AdmaxState.Initialized:
                if (m_loadingAdsAllowed)
                {
                    StartLoadAds();
                }

                break;

            case AdmaxState.AdLoading:
                if (AreAllAdsLoaded())
                {
                    SetState(AdmaxState.AdLoaded);
                }

                break;

            case AdmaxState.AdLoaded:
                TryStartRequestedShow();
                break;

            case AdmaxState.AdShowPending:
                UpdateShowPending();
                break;

            case AdmaxState.AdShowing:
                if (GetShowingAdState() != AdmaxState.AdShowing)
                {
                    m_showingAdId = -1;
                    StartLoadAds();
                }

                break;
        }
    }

    protected override void OnFrame() => Update();

    protected override void OnDestruction()
    {
        if (m_sdk is not { } sdk)
        {
            return;
        }

        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.RewardedAdLoaded -= OnRewardedAdLoaded;
        sdk.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
        sdk.RewardedAdDisplayed -= OnRewardedAdDisplayed;
        sdk.RewardedAdDisplayFailed -= OnRewardedAdDisplayFailed;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedReward;
        sdk.RewardedAdHidden -= OnRewardedAdHidden;
        sdk.InterstitialLoaded -= OnInterstitialLoaded;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        sdk.InterstitialHidden -= OnInterstitialHidden;
        m_sdk = null;
    }

    private void UpdateBanner(AdMediationSdk sdk)
    {
        if (!IsShowingBanner)
        {
            if (m_bannerActive)
            {
                sdk.HideBanner(m_createdBannerAdUnitId);
                m_bannerActive = false;
            }

            return;
        }

        if (m_bannerActive)
        {
            return;
        }

        // The SDK banner is created once per run; later requests show that same banner again.
        if (!m_hasCreatedBanner)
        {
            sdk.CreateBanner(m_bannerAdUnitId, (BannerPosition)m_bannerPosition);
            sdk.SetBannerBackgroundColor(m_bannerAdUnitId, Color.Black);
            m_createdBannerAdUnitId = m_bannerAdUnitId;
            m_hasCreatedBanner = true;
        }

        sdk.ShowBanner(m_createdBannerAdUnitId);
        m_bannerActive = true;
    }

    private void StartLoadAds()
    {
        SetState(AdmaxState.AdLoading);
        for (int i = 0; i < m_ads.Length; i++)
        {
            m_ads[i].StartLoad();
        }
    }

    private bool AreAllAdsLoaded()
    {
        for (int i = 0; i < m_ads.Length; i++)
        {
            if (m_ads[i].State <= AdmaxState.AdLoading)
            {
                return false;
            }
        }

        return true;
    }

    private void TryStartRequestedShow()
    {
        if (m_requestedAdId < 0)
        {
            return;
        }

        if (m_requestedAdId >= m_ads.Length)
        {
            Log.Error($"AdmaxManager: no ad unit for requested adId {m_requestedAdId}; request dropped");
            m_requestedAdId = -1;
            return;
        }

        if (m_ads[m_requestedAdId].StartShow())
        {
            Log.Info($"AdmaxManager: StartShow: requestedAdId: {m_requestedAdId} SUCCESS");
            m_showingAdId = m_requestedAdId;
            SetState(AdmaxState.AdShowPending);
        }
        else
        {
            Log.Info($"AdmaxManager: StartShow: requestedAdId: {m_requestedAdId} NOT READY YET, RETRYING TO LOAD ...");
            SetState(AdmaxState.AdLoading);
        }
    }

    private void UpdateShowPending()
    {
        switch (GetShowingAdState())
        {
            case AdmaxState.AdLoaded:
            case AdmaxState.AdShowPending:
                break;

            case AdmaxState.AdShowing:
                SetState(AdmaxState.AdShowing);
                m_requestedAdId = -1;
                break;

            default:
                m_showingAdId = -1;
                StartLoadAds();
                break;
        }
    }

    private AdmaxState GetShowingAdState() =>
        m_showingAdId >= 0 && m_showingAdId < m_ads.Length ? m_ads[m_showingAdId].State : AdmaxState.Uninitialized;

    private void SetState(AdmaxState state)
    {
        if (m_state == state)
        {
            return;
        }

        Log.Info($"AdmaxManager: {m_state} -> {state}");
        m_state = state;
    }

    private AdObject? FindAdObject(string adUnitId)
    {
        for (int i = 0; i < m_ads.Length; i++)
        {
            if (string.Equals(m_ads[i].UnitID, adUnitId, StringComparison.Ordinal))
            {
                return m_ads[i];
            }
        }

        Log.Warning("AdObject not found for adUnitId: " + adUnitId);
        return null;
    }

    private void OnSdkInitialized(SdkConfiguration configuration) =>
        EventManager.ProcessEventNow(new AdmaxInitEvent(configuration));

    private void OnRewardedAdLoaded(string adUnitId) => FindAdObject(adUnitId)?.OnLoaded();

    private void OnRewardedAdLoadFailed(string adUnitId, AdErrorCode errorCode) => FindAdObject(adUnitId)?.OnLoadFailed(errorCode);

    private void OnRewardedAdDisplayed(string adUnitId) => FindAdObject(adUnitId)?.OnDisplayed();

    private void OnRewardedAdDisplayFailed(string adUnitId, AdErrorCode errorCode) => FindAdObject(adUnitId)?.OnDisplayFailed(errorCode);

    private void OnRewardedAdReceivedReward(string adUnitId, string label, long amount) => FindAdObject(adUnitId)?.OnRewardReceived(amount);

    private void OnRewardedAdHidden(string adUnitId) => FindAdObject(adUnitId)?.OnHidden();

    private void OnInterstitialLoaded(string adUnitId) => FindAdObject(adUnitId)?.OnLoaded();

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorCode errorCode) => FindAdObject(adUnitId)?.OnLoadFailed(errorCode);

    private void OnInterstitialDisplayed(string adUnitId) => FindAdObject(adUnitId)?.OnDisplayed();

    private void OnInterstitialDisplayFailed(string adUnitId, AdErrorCode errorCode) => FindAdObject(adUnitId)?.OnDisplayFailed(errorCode);

    private void OnInterstitialHidden(string adUnitId) => FindAdObject(adUnitId)?.OnHidden();
}
