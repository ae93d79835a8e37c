/*
 * App calls check their conditions, mark a unit or banner as busy and leave the rest to the
 * scheduler, which finishes the step and raises the event. A full-screen ad goes through Load,
 * CompleteLoad, Show and CompleteShow, is advanced by Update until its watch time ends, and leaves
 * through CloseAd; flags on its AdUnit record the stage. The key has to be set before
 * InitializeSdk, and initialisation has to complete before ads can load. One full-screen ad at a
 * time is allowed, guarded by m_showPending and CurrentAd. Banners live in their own list and
 * retry failed loads by themselves.
 */
using Fletch.Engine;
using Fletch.Services.Network;
using Fletch.Services.Settings;

namespace Fletch.Services.Ads;

/// <summary>
/// The simulated ad mediation SDK. It initialises after a delay, loads and shows rewarded and interstitial ads and
/// banners with the delays and failure rates of its settings (failures drawn from a seeded random source, or
/// scripted through <see cref="ServiceFaults"/>), puts full-screen ads in front of the player and reports through
/// its callbacks. Every callback runs inside a services tick, on the main thread, never inside the call that
/// caused it.
/// </summary>
public sealed class AdMediationSdk
{
    /// <summary>
    /// Wait before a failed banner load is tried again; the random jitter comes on top of it.
    /// </summary>
    private const double BannerRetrySeconds = 10.0;

    /// <summary>
    /// Stands in when the settings list no creatives or a unit holds none.
    /// </summary>
    private static readonly AdCreative s_plainCreative = new("Advertisement", "#2d3a4a");

    private readonly AdSettings m_settings;
    private readonly ServiceScheduler m_scheduler;
    private readonly ServiceFaults m_faults;
    private readonly ReachabilityService m_network;
    private readonly ServiceLog m_log;
    /// <summary>
    /// One source serves failures, jitter and the choice of creatives. An added or removed draw
    /// therefore shifts all later results for the same seed.
    /// </summary>
    private readonly Random m_random;
    /// <summary>
    /// Rewarded and interstitial units by id, compared exactly. An entry is made at the first valid
    /// load request and stays.
    /// </summary>
    private readonly Dictionary<string, AdUnit> m_units = new(StringComparer.Ordinal);
    /// <summary>
    /// The same units in the order they were first requested, so reports keep a stable order; both
    /// collections are filled together in TryGetUnit.
    /// </summary>
    private readonly List<AdUnit> m_unitsInOrder = [];
    private readonly List<BannerAd> m_banners = [];
    private string m_sdkKey = "";
    /// <summary>
    /// Set by the first InitializeSdk call and not cleared, even when the key is rejected, so
    /// setting a good key afterwards does not allow a second try.
    /// </summary>
    private bool m_initializationRequested;
    /// <summary>
    /// True between an accepted show request and its completion, when CurrentAd is still null.
    /// Without it a second show could be accepted during the show delay.
    /// </summary>
    private bool m_showPending;
    /// <summary>
    /// Null until the app has set a choice, which keeps "not asked" apart from "refused".
    /// </summary>
    private bool? m_userConsent;

    public AdMediationSdk(
        AdSettings settings,
        ServiceScheduler scheduler,
        ServiceFaults faults,
        ReachabilityService network,
        ServiceLog log,
        int seed)
    {
        m_settings = settings;
        m_scheduler = scheduler;
        m_faults = faults;
        m_network = network;
        m_log = log;
        m_random = new Random(seed);
    }

    /// <summary>Initialisation report, with the SDK's configuration record.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, AdErrorCode>? RewardedAdLoadFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string, AdErrorCode>? RewardedAdDisplayFailed;

    /// <summary>Unit id, reward label, reward amount.</summary>
    public event Action<string, string, long>? RewardedAdReceivedReward;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, AdErrorCode>? InterstitialLoadFailed;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string, AdErrorCode>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public bool HasSdkKey => m_sdkKey.Length > 0;

    /// <summary>The SDK key in a form safe to show or log.</summary>
    public string MaskedSdkKey { get; private set; } = AdIdentifier.Mask(null);

    /// <summary>
    /// Turns true only in CompleteInitialization; loads, shows, new banners and remote variables
    /// depend on it.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The record of the initialisation report; null until then.</summary>
    public SdkConfiguration? Configuration { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? CurrentAd { get; private set; }

    public IReadOnlyList<BannerAd> Banners => m_banners;

    public MediationDebugger MediationDebugger { get; } = new();

    /// <summary>Whether the consent dialog applies to this user; <see cref="ConsentDialogState.Unknown"/> before initialisation.</summary>
    public ConsentDialogState ConsentDialogState =>
        !IsInitialized ? ConsentDialogState.Unknown
        : m_settings.ConsentDialogApplies ? ConsentDialogState.Applies
        : ConsentDialogState.DoesNotApply;

    /// <summary>The user-consent flag the app set; false until set.</summary>
    public bool HasUserConsent => m_userConsent ?? false;

    public bool IsUserConsentSet => m_userConsent.HasValue;

    public void SetSdkKey(string sdkKey)
    {
        // Null is stored as an empty key. The format is not checked until InitializeSdk, and only
        // the masked form is logged.
        m_sdkKey = sdkKey ?? "";
        MaskedSdkKey = AdIdentifier.Mask(m_sdkKey);
        m_log.Info($"Ad SDK: SDK key set ({MaskedSdkKey})");
    }

    /// <summary>
    /// Starts initialisation; the report follows after the configured delay. Without a well-formed SDK key the SDK
    /// logs an error and never reports, so the app waits for ever, as a real SDK without a key leaves it.
    /// </summary>
    public void InitializeSdk()
    {
        if (m_initializationRequested)
        {
            m_log.Warning("Ad SDK: initialisation was already requested");
            return;
        }

        // Raised before the key is checked, so a rejected key uses up the one attempt.
        m_initializationRequested = true;
        if (!AdIdentifier.IsValid(m_sdkKey))
        {
            m_log.Error(HasSdkKey
                ? $"Ad SDK: SDK key {MaskedSdkKey} is not 16 lowercase hex digits; the SDK cannot initialise"
                : "Ad SDK: no SDK key set; the SDK cannot initialise");
            return;
        }

        m_scheduler.Schedule(m_settings.InitDelaySeconds, CompleteInitialization);
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        // Read when an ad is displayed: a change affects the following ads and not the one already
        // on screen.
        m_userConsent = hasUserConsent;
        m_log.Info($"Ad SDK: user consent {(hasUserConsent ? "given" : "refused")}");
    }

    /// <summary>A remote variable of the ad SDK by key; <paramref name="defaultValue"/> before initialisation or for an unknown key.</summary>
    public string GetRemoteVariable(string key, string defaultValue = "")
    {
        if (!IsInitialized)
        {
            return defaultValue;
        }

        return m_settings.RemoteVariables.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdKind.Rewarded);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdKind.Interstitial);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdKind.Rewarded);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdKind.Interstitial);

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(adUnitId, AdKind.Rewarded, placement);

    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(adUnitId, AdKind.Interstitial, placement);

    /// <summary>Creates the banner of a unit (hidden) and starts loading its ad. A second call for the unit only moves it.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!IsInitialized)
        {
            m_log.Warning($"Ad SDK: banner {adUnitId} created before initialisation; ignored");
            return;
        }

        if (!AdIdentifier.IsValid(adUnitId))
        {
            m_log.Warning($"Ad SDK: banner unit id '{adUnitId}' is malformed; ignored");
            return;
        }

        // One banner per unit id: a repeated call starts no second load and keeps visibility and
        // counters.
        var existing = FindBanner(adUnitId);
        if (existing is not null)
        {
            existing.Position = position;
            return;
        }

        var banner = new BannerAd(adUnitId, position);
        m_banners.Add(banner);
        StartBannerLoad(banner, m_settings.LoadDelaySeconds);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var banner = FindBanner(adUnitId);
        if (banner is null)
        {
            m_log.Warning($"Ad SDK: no banner created for {adUnitId}");
            return;
        }

        banner.BackgroundColor = color;
    }

    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    /// <summary>
    /// The player pressed a visible banner: a click on its ad when one is loaded (counted and logged, as a real SDK
    /// would report it before opening the advertiser's page); a press on the empty strip does nothing.
    /// </summary>
    public void ClickBanner(BannerAd banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        // The caller hands in the object itself, which may have been destroyed since it was
        // obtained, so the state is checked here and not looked up by id.
        if (!banner.IsVisible || !banner.IsLoaded || banner.IsDestroyed)
        {
            return;
        }

        banner.Clicks++;
        m_log.Info($"Ad SDK: banner {banner.AdUnitId} clicked ({banner.Creative?.Title ?? "no creative"})");
    }

    public void DestroyBanner(string adUnitId)
    {
        var banner = FindBanner(adUnitId);
        if (banner is null)
        {
            return;
        }

        // A scheduled load still holds this object. The flag makes CompleteBannerLoad stop there,
        // which also ends the retry chain, while removal from the list lets a new banner use the
        // same id.
        banner.IsDestroyed = true;
        banner.IsVisible = false;
        m_banners.Remove(banner);
    }

    public BannerAd? GetBanner(string adUnitId) => FindBanner(adUnitId);

    /// <summary>Opens the mediation debugger overlay.</summary>
    public void ShowMediationDebugger()
    {
        // Refreshed before it is shown, so the overlay opens with current values; Update keeps
        // them current while it is visible.
        MediationDebugger.Refresh(this, m_network.Reachability);
        MediationDebugger.Show();
    }

    /// <summary>Per-frame work, run by the services tick after the scheduled callbacks.</summary>
    internal void Update(double now)
    {
        if (CurrentAd is { } ad)
        {
            // GrantReward does not check for an earlier grant, so Advance has to return true only
            // once per ad across its calls here, in CompleteShow and in CloseAd.
            if (ad.Advance(now) && ad.IsRewarded)
            {
                GrantReward(ad);
            }

            // The automatic player watches every ad to the end, then closes it after the configured pause.
            if (m_settings.AutoCloseSeconds > 0 && ad.CompletedAt is { } completedAt && now >= completedAt + m_settings.AutoCloseSeconds)
            {
                // An AutoCloseSeconds of 0 turns this off. With 2, an ad completed at second 30 is
                // closed on the first tick at 32 or later.
                ad.Close();
            }
        }

        if (MediationDebugger.IsVisible)
        {
            MediationDebugger.Refresh(this, m_network.Reachability);
        }
    }

    /// <summary>
    /// Appends to the caller's list without clearing it: first the full-screen units, then the
    /// banners that still exist.
    /// </summary>
    internal void FillReports(List<AdUnitReport> reports)
    {
        foreach (var unit in m_unitsInOrder)
        {
            reports.Add(unit.ToReport());
        }

        foreach (var banner in m_banners)
        {
            reports.Add(banner.ToReport());
        }
    }

    internal void CloseAd(FullScreenAd ad)
    {
        // A press on the frame the watch time ends still counts as watched.
        if (ad.Advance(m_scheduler.Now) && ad.IsRewarded)
        {
            GrantReward(ad);
        }

        ad.MarkClosed();
        // Closing an ad object that is no longer the current one must not clear the ad that is on
        // screen now.
        if (ReferenceEquals(CurrentAd, ad))
        {
            CurrentAd = null;
        }

        if (m_units.TryGetValue(ad.AdUnitId, out var unit))
        {
            unit.IsOnScreen = false;
        }

        m_log.Info($"Ad SDK: {Describe(ad.Kind)} {ad.AdUnitId} closed{(ad.IsRewarded && !ad.IsRewardEarned ? " without reward" : "")}");
        // Scheduled after any reward callback queued above. CurrentAd is already null by then, so
        // a handler can ask for the next ad without being refused as already showing.
        m_scheduler.Schedule(0, () => RaiseHidden(ad.Kind, ad.AdUnitId));
    }

    private static string Describe(AdKind kind) => kind switch
    {
        AdKind.Rewarded => "rewarded ad",
        AdKind.Interstitial => "interstitial",
        _ => "banner",
    };

    private void CompleteInitialization()
    {
        // Tested when the delay is over, so a fault scripted after the request still takes effect.
        if (m_faults.AdSdkNeverInitializes)
        {
            m_log.Warning("Ad SDK: initialisation stalled (scripted fault)");
            return;
        }

        // Has to come before the configuration is built: ConsentDialogState reads Unknown until
        // this is true, and the record would carry that value.
        IsInitialized = true;
        Configuration = new SdkConfiguration(true, ConsentDialogState);
        m_log.Info($"Ad SDK: initialised, consent dialog {ConsentDialogState}");
        SdkInitialized?.Invoke(Configuration);
    }

    /// <summary>
    /// Ends in one of four ways: a scheduled failure, no new work because the unit is busy, a
    /// repeated loaded report, or a new load. Failures found here are scheduled too, so the
    /// caller's handler does not run inside its own call.
    /// </summary>
    private void Load(string adUnitId, AdKind kind)
    {
        // A null id becomes an empty one, which later fails the format check instead of throwing
        // in the dictionary lookup.
        adUnitId ??= "";
        if (!IsInitialized)
        {
            m_log.Warning($"Ad SDK: {Describe(kind)} {adUnitId} loaded before initialisation");
            m_scheduler.Schedule(0, () => RaiseLoadFailed(kind, adUnitId, AdErrorCode.SdkNotInitialized));
            return;
        }

        // Fails for a malformed id and also for an id already used with the other format; the app
        // gets InvalidAdUnitId in both cases.
        if (!TryGetUnit(adUnitId, kind, out var unit))
        {
            m_scheduler.Schedule(0, () => RaiseLoadFailed(kind, adUnitId, AdErrorCode.InvalidAdUnitId));
            return;
        }

        // Comes before the loaded test because a unit about to show still has its loaded ad;
        // reporting that ad as loaded would offer one that is already promised. This call gets no
        // callback of its own.
        if (unit.IsLoading || unit.IsShowPending)
        {
            m_log.Info($"Ad SDK: {Describe(kind)} {adUnitId} is already {(unit.IsLoading ? "loading" : "about to show")}");
            return;
        }

        if (unit.HasLoadedAd)
        {
            // An ad is waiting already: tell the app again instead of fetching a second one.
            m_scheduler.Schedule(0, () => RaiseLoaded(kind, adUnitId));
            return;
        }

        // Set before scheduling, so further requests during the delay do not start a second load.
        unit.IsLoading = true;
        unit.LoadAttempts++;
        m_scheduler.Schedule(NextLoadDelay(), () => CompleteLoad(unit));
    }

    private void CompleteLoad(AdUnit unit)
    {
        // Cleared before the events, so a handler can start the next load straight from the
        // failure callback.
        unit.IsLoading = false;
        if (TryDrawLoadFailure(unit.Kind, out var code))
        {
            unit.LoadFailures++;
            unit.LastError = code;
            RaiseLoadFailed(unit.Kind, unit.Id, code);
            return;
        }

        // Ad and creative are in place before the loaded event, so a handler may ask for the show
        // at once.
        unit.HasLoadedAd = true;
        unit.LoadedCreative = PickCreative();
        RaiseLoaded(unit.Kind, unit.Id);
    }

    /// <summary>
    /// Only looks up and creates no unit. The null test is needed because a dictionary lookup
    /// throws on a null key.
    /// </summary>
    private bool IsReady(string adUnitId, AdKind kind) =>
        IsInitialized && adUnitId is not null && m_units.TryGetValue(adUnitId, out var unit) && unit.Kind == kind && unit.IsReady;

    private void Show(string adUnitId, AdKind kind, string? placement)
    {
        adUnitId ??= "";
        // The first reason that applies is the one reported: asking for an unloaded unit while
        // another ad is on screen gives AdAlreadyShowing, not AdNotReady.
        AdErrorCode? refusal =
            !IsInitialized ? AdErrorCode.SdkNotInitialized
            : m_showPending || CurrentAd is not null ? AdErrorCode.AdAlreadyShowing
            : !IsReady(adUnitId, kind) ? AdErrorCode.AdNotReady
            : null;
        if (refusal is { } code)
        {
            m_log.Warning($"Ad SDK: {Describe(kind)} {adUnitId} cannot be shown: {code}");
            m_scheduler.Schedule(0, () => RaiseDisplayFailed(kind, adUnitId, code));
            return;
        }

        // Cannot miss, since IsReady has just found this id.
        var unit = m_units[adUnitId];
        unit.IsShowPending = true;
        m_showPending = true;
        m_scheduler.Schedule(m_settings.ShowDelaySeconds, () => CompleteShow(unit, placement));
    }

    private void CompleteShow(AdUnit unit, string? placement)
    {
        // Both marks are cleared before the failure draw, so a failed display does not block later
        // shows.
        unit.IsShowPending = false;
        m_showPending = false;

        if (TryDrawDisplayFailure(unit.Kind, out var code))
        {
            // The loaded ad stays in the unit: a later show may succeed without a new load.
            unit.DisplayFailures++;
            unit.LastError = code;
            RaiseDisplayFailed(unit.Kind, unit.Id, code);
            return;
        }

        // The loaded ad is used up at display, not at its close, so the app can load the next one
        // while this one is still on screen.
        unit.HasLoadedAd = false;
        unit.IsOnScreen = true;
        unit.Impressions++;
        // The length passed to the ad depends on its kind: the watch time for a rewarded ad, the
        // close delay for an interstitial.
        var watch = unit.Kind == AdKind.Rewarded ? m_settings.RewardedWatchSeconds : m_settings.InterstitialCloseDelaySeconds;
        // Consent matters only where the dialog applies. There an unset choice counts as no; where
        // it does not apply, the ad is personalised even after a refusal.
        var personalized = !m_settings.ConsentDialogApplies || HasUserConsent;
        var ad = new FullScreenAd(this, unit.Id, unit.Kind, placement, unit.LoadedCreative ?? s_plainCreative, personalized, m_scheduler.Now, watch);
        unit.LoadedCreative = null;
        // Set before the displayed event, so a handler finds the ad here and a show requested from
        // it is refused.
        CurrentAd = ad;
        m_log.Info($"Ad SDK: {Describe(unit.Kind)} {unit.Id} displayed");

        // An ad without watch time is complete the moment it appears. The reward callback is deferred to the next
        // tick, so it still follows the displayed callback below.
        if (ad.Advance(m_scheduler.Now) && ad.IsRewarded)
        {
            GrantReward(ad);
        }

        if (unit.Kind == AdKind.Rewarded)
        {
            RewardedAdDisplayed?.Invoke(unit.Id);
        }
        else
        {
            InterstitialDisplayed?.Invoke(unit.Id);
        }
    }

    /// <summary>
    /// A scripted failure goes first and takes no random draw, and neither does a rate of 0, so the
    /// seeded sequence stays the same in both cases. The code means something only when the result
    /// is true.
    /// </summary>
    private bool TryDrawDisplayFailure(AdKind kind, out AdErrorCode code)
    {
        if (m_faults.DisplaysOf(kind).TryTake(out code))
        {
            return true;
        }

        code = AdErrorCode.DisplayFailed;
        // Draws lie from 0 up to but not including 1: at a rate of 0.25 a draw of 0.1 fails and
        // 0.25 passes, and a rate of 1 fails each time.
        return m_settings.DisplayFailureRate > 0 && m_random.NextDouble() < m_settings.DisplayFailureRate;
    }

    private void GrantReward(FullScreenAd ad)
    {
        // A withheld reward leaves the ad marked as such and sends no reward callback; the ad
        // still closes normally.
        if (m_faults.TryTakeWithheldReward())
        {
            ad.MarkRewardWithheld();
            m_log.Warning($"Ad SDK: rewarded ad {ad.AdUnitId} watched, reward withheld (scripted fault)");
            return;
        }

        ad.MarkRewardEarned();
        // Label and amount are read now, so the delayed callback reports the values that held when
        // the reward was earned.
        var label = m_settings.RewardLabel;
        var amount = m_settings.RewardAmount;
        m_scheduler.Schedule(0, () => RewardedAdReceivedReward?.Invoke(ad.AdUnitId, label, amount));
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        var banner = FindBanner(adUnitId);
        if (banner is null)
        {
            m_log.Warning($"Ad SDK: no banner created for {adUnitId}");
            return;
        }

        // Counts the change from hidden to visible of a loaded banner, so showing a visible one
        // again adds nothing. A banner shown before its ad arrives is counted in
        // CompleteBannerLoad.
        if (visible && !banner.IsVisible && banner.IsLoaded)
        {
            banner.Impressions++;
        }

        banner.IsVisible = visible;
    }

    private void StartBannerLoad(BannerAd banner, double delay)
    {
        banner.IsLoading = true;
        banner.LoadAttempts++;
        m_scheduler.Schedule(delay + NextJitter(), () => CompleteBannerLoad(banner));
    }

    private void CompleteBannerLoad(BannerAd banner)
    {
        banner.IsLoading = false;
        // Leaves before any failure is drawn, so a destroyed banner neither retries nor uses up a
        // scripted fault.
        if (banner.IsDestroyed)
        {
            return;
        }

        if (TryDrawLoadFailure(AdKind.Banner, out var code))
        {
            banner.LoadFailures++;
            banner.LastError = code;
            m_log.Warning($"Ad SDK: banner {banner.AdUnitId} failed to load ({code}); retrying in {BannerRetrySeconds} s");
            // Repeats until a load succeeds or the banner is destroyed; there is no limit on
            // attempts.
            StartBannerLoad(banner, BannerRetrySeconds);
            return;
        }

        banner.IsLoaded = true;
        banner.Creative = PickCreative();
        // The banner was already visible while empty, so its impression starts with the arrival of
        // the ad.
        if (banner.IsVisible)
        {
            banner.Impressions++;
        }
    }

    /// <summary>
    /// Scripted faults come first, then the network, then chance. The first two return without a
    /// random draw, so being offline does not advance the seeded sequence. On false, the code is
    /// not to be used.
    /// </summary>
    private bool TryDrawLoadFailure(AdKind kind, out AdErrorCode code)
    {
        if (m_faults.LoadsOf(kind).TryTake(out code))
        {
            return true;
        }

        if (!m_network.IsReachable)
        {
            code = AdErrorCode.NoNetwork;
            return true;
        }

        if (m_settings.LoadFailureRate > 0 && m_random.NextDouble() < m_settings.LoadFailureRate)
        {
            code = AdErrorCode.NoFill;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The first valid request fixes the kind of an id for good. Callers may use the unit only on
    /// true: a malformed id leaves it null, and a wrong kind leaves the unit of the other format in
    /// it.
    /// </summary>
    private bool TryGetUnit(string adUnitId, AdKind kind, out AdUnit unit)
    {
        if (!AdIdentifier.IsValid(adUnitId))
        {
            m_log.Warning($"Ad SDK: ad unit id '{adUnitId}' is malformed");
            unit = null!;
            return false;
        }

        if (m_units.TryGetValue(adUnitId, out unit!))
        {
            if (unit.Kind == kind)
            {
                return true;
            }

            m_log.Warning($"Ad SDK: ad unit {adUnitId} is a {Describe(unit.Kind)} unit, not a {Describe(kind)} unit");
            return false;
        }

        unit = new AdUnit(adUnitId, kind);
        m_units.Add(adUnitId, unit);
        m_unitsInOrder.Add(unit);
        return true;
    }

    /// <summary>
    /// Destroyed banners have left the list, so they are not found here.
    /// </summary>
    private BannerAd? FindBanner(string adUnitId)
    {
        foreach (var banner in m_banners)
        {
            if (string.Equals(banner.AdUnitId, adUnitId, StringComparison.Ordinal))
            {
                return banner;
            }
        }

        return null;
    }

    private double NextLoadDelay() => m_settings.LoadDelaySeconds + NextJitter();

    /// <summary>
    /// With a jitter of 0.5 the result runs from 0 to just under 0.5. A jitter of 0 takes no draw
    /// from the random source.
    /// </summary>
    private double NextJitter() =>
        m_settings.LoadDelayJitterSeconds > 0 ? m_random.NextDouble() * m_settings.LoadDelayJitterSeconds : 0;

    /// <summary>
    /// The empty case is handled first because there would be no element to index. A list of one
    /// still takes a random draw.
    /// </summary>
    private AdCreative PickCreative() =>
        m_settings.Creatives.Count == 0 ? s_plainCreative : m_settings.Creatives[m_random.Next(m_settings.Creatives.Count)];

    /// <summary>
    /// Anything but a rewarded ad goes to the interstitial event. That fits because banners do not
    /// come through these methods and raise no events.
    /// </summary>
    private void RaiseLoaded(AdKind kind, string adUnitId)
    {
        m_log.Info($"Ad SDK: {Describe(kind)} {adUnitId} loaded");
        if (kind == AdKind.Rewarded)
        {
            RewardedAdLoaded?.Invoke(adUnitId);
        }
        else
        {
            InterstitialLoaded?.Invoke(adUnitId);
        }
    }

    private void RaiseLoadFailed(AdKind kind, string adUnitId, AdErrorCode code)
    {
        m_log.Info($"Ad SDK: {Describe(kind)} {adUnitId} failed to load: {code}");
        if (kind == AdKind.Rewarded)
        {
            RewardedAdLoadFailed?.Invoke(adUnitId, code);
        }
        else
        {
            InterstitialLoadFailed?.Invoke(adUnitId, code);
        }
    }

    private void RaiseDisplayFailed(AdKind kind, string adUnitId, AdErrorCode code)
    {
        m_log.Info($"Ad SDK: {Describe(kind)} {adUnitId} failed to display: {code}");
        if (kind == AdKind.Rewarded)
        {
            RewardedAdDisplayFailed?.Invoke(adUnitId, code);
        }
        else
        {
            InterstitialDisplayFailed?.Invoke(adUnitId, code);
        }
    }

    /// <summary>
    /// Unlike its siblings it writes no log line, since CloseAd has already logged the closing.
    /// </summary>
    private void RaiseHidden(AdKind kind, string adUnitId)
    {
        if (kind == AdKind.Rewarded)
        {
            RewardedAdHidden?.Invoke(adUnitId);
        }
        else
        {
            InterstitialHidden?.Invoke(adUnitId);
        }
    }
}
