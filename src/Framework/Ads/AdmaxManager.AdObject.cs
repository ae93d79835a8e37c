/*
 * Moves one ad through its states: Initialized, AdLoading, AdLoaded, AdShowPending, AdShowing and
 * back to Initialized. The manager drives it with StartLoad, StartShow and a per-frame Update, and
 * hands it the SDK callbacks that match its unit id. Those callbacks confirm each step, and the
 * manager reads State to decide when the next show or load may begin. Shown, reward and closed
 * events are dispatched inside the callback itself, so listeners run before it returns.
 */
using Fletch.Engine;
using Fletch.Services.Ads;

namespace TesselHelpers;

public sealed partial class AdmaxManager
{
    /// <summary>
    /// One full-screen ad unit: loads it, shows it and retries failed loads (every <see cref="RETRY_LOAD_TIME"/>)
    /// and failed displays (every <see cref="RETRY_SHOW_TIME"/>) by itself.
    /// </summary>
    public sealed class AdObject
    {
        private readonly AdMediationSdk m_sdk;
        private readonly Timer m_retryLoadTimer = new();
        private readonly Timer m_retryShowTimer = new();
        private AdmaxState m_state;

        internal AdObject(AdMediationSdk sdk, int type, string id, bool isRewarded)
        {
            m_sdk = sdk;
            Type = type;
            UnitID = id ?? string.Empty;
            IsRewarded = isRewarded;
            m_state = AdmaxState.Initialized;
        }

        public AdmaxState State => m_state;

        /// <summary>The ad id: this object's index in the manager.</summary>
        public int Type { get; }

        public string UnitID { get; }

        public bool IsRewarded { get; }

        public void Update()
        {
            m_retryLoadTimer.UpdateUnscaled();
            m_retryShowTimer.UpdateUnscaled();

            if (m_retryLoadTimer.Elapsed)
            {
                // Stopped before loading, so that a failure reported during the call can start the
                // timer again without being cancelled here.
                m_retryLoadTimer.Stop();
                StartLoad();
            }

            if (m_retryShowTimer.Elapsed)
            {
                m_retryShowTimer.Stop();

                // A display failure leaves the ad loaded; anything else that happened meanwhile ends the retry.
                if (m_state == AdmaxState.AdLoaded)
                {
                    // The result can be ignored: if the ad is no longer ready, StartShow begins a
                    // reload, and the manager, which still holds the requested id, shows it after
                    // loading.
                    StartShow();
                }
            }
        }

        public void StartLoad()
        {
            // Only an Initialized ad loads, so the manager can call this on all its ads without
            // disturbing those already loading or loaded. An empty unit id never leaves
            // Initialized.
            if (UnitID.Length == 0 || m_state != AdmaxState.Initialized)
            {
                return;
            }

            SetState(AdmaxState.AdLoading);
            if (IsRewarded)
            {
                m_sdk.LoadRewardedAd(UnitID);
            }
            else
            {
                m_sdk.LoadInterstitial(UnitID);
            }
        }

        /// <summary>Asks the SDK to show the loaded ad; when none is ready, goes back to loading and answers false.</summary>
        public bool StartShow()
        {
            bool ready = IsRewarded ? m_sdk.IsRewardedAdReady(UnitID) : m_sdk.IsInterstitialReady(UnitID);
            if (!ready)
            {
                // StartLoad accepts no other state, so the reload would be skipped without this
                // reset.
                SetState(AdmaxState.Initialized);
                StartLoad();
                return false;
            }

            SetState(AdmaxState.AdShowPending);
            if (IsRewarded)
            {
                m_sdk.ShowRewardedAd(UnitID);
            }
            else
            {
                m_sdk.ShowInterstitial(UnitID);
            }

            return true;
        }

        internal void OnLoaded() => SetState(AdmaxState.AdLoaded);

        internal void OnLoadFailed(AdErrorCode errorCode)
        {
            SetState(AdmaxState.Initialized);
            m_retryLoadTimer.Start(RETRY_LOAD_TIME);
            Log.Warning(IsRewarded
                ? $"Failed to load rewarded ad. adUnitId: {UnitID}, errorCode: {errorCode}"
                : $"Failed to load interstitial ad. adUnitId: {UnitID}, errorCode: {errorCode}");
        }

        internal void OnDisplayed()
        {
            SetState(AdmaxState.AdShowing);
            if (IsRewarded)
            {
                EventManager.ProcessEventNow(new AdmaxRewardedAdShownEvent(Type));
            }
            else
            {
                EventManager.ProcessEventNow(new AdmaxUnrewardedAdShownEvent(Type));
            }
        }

        internal void OnDisplayFailed(AdErrorCode errorCode)
        {
            // Staying AdLoaded keeps the manager waiting in its pending show while the timer runs;
            // Initialized would make it drop the show and reload.
            SetState(AdmaxState.AdLoaded);
            m_retryShowTimer.Start(RETRY_SHOW_TIME);
            Log.Warning(IsRewarded
                ? $"Failed to display rewarded ad. adUnitId: {UnitID}, errorCode: {errorCode}"
                : $"Failed to display interstitial ad. adUnitId: {UnitID}, errorCode: {errorCode}");
        }

        internal void OnHidden()
        {
            // Set before the event, so listeners already see the ad as not loaded. The manager
            // starts the reload in a later Update.
            SetState(AdmaxState.Initialized);
            EventManager.ProcessEventNow(new AdmaxClosedAdEvent(Type));
        }

        internal void OnRewardReceived(long amount)
        {
            // Limits the amount before the cast, which would otherwise wrap: 3,000,000,000 becomes
            // 2,147,483,647, not -1,294,967,296.
            int clamped = (int)Math.Clamp(amount, int.MinValue, int.MaxValue);
            EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent(Type, clamped));
        }

        private void SetState(AdmaxState state)
        {
            if (m_state == state)
            {
                return;
            }

            Log.Info($"AdObject {Type}: {m_state} -> {state}");
            m_state = state;
        }
    }
}
