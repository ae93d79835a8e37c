/*
 * Forwards gameplay moments to two independent receivers, the social SDK and the analytics SDK,
 * both looked up in Init. Bus events arrive through OnEvent, while level resets and ad moments
 * come in as direct calls; they build a parameter dictionary and end in LogAppEvent. That method
 * sends, queues or drops the event, depending on whether the social SDK exists and has called
 * OnInitComplete. Progression events bypass the queue. Init must run before app events are logged,
 * and Update must keep running for the queue to empty.
 */
using System.Globalization;
using Fletch.Engine;
using Fletch.Services.Analytics;
using Fletch.Services.Social;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The game's reporter: turns level, skin and ad moments into app events for the social SDK (queued, in order,
/// until that SDK has finished initialising) and level progression into progression events of the analytics SDK.
/// </summary>
public sealed class FacebookManager : IEventListener, IAdEventLogger, ITrackEventLogger
{
    public const string ProgressionWorld = "world_0";
    /// <summary>
    /// Filled with the level index in the invariant culture, so level 12 is reported as "level_12".
    /// </summary>
    public const string ProgressionLevelFormat = "level_{0}";

    public const string LevelStartEvent = "level_start";
    public const string LevelAchievedEvent = "level_achieved";
    public const string LevelFailEvent = "level_fail";
    public const string LevelResetEvent = "level_reset";
    public const string SkinUnlockedEventName = "skin_unlocked";
    public const string RewardedAdClickedEvent = "rv_click";
    public const string RewardedAdShownEvent = "rv_start";
    public const string RewardedAdClosedEvent = "rv_end";
    public const string RewardedAdRewardEvent = "rv_complete";
    public const string UnrewardedAdShownEvent = "inter_start";
    public const string UnrewardedAdClosedEvent = "inter_end";

    /// <summary>
    /// Filled only between Init finding a social SDK and that SDK calling back; without an SDK
    /// nothing is queued.
    /// </summary>
    private readonly Queue<LogAppEventData> m_delayedEvents = new();
    private readonly IAppEventContext m_context;
    private SocialSdk? m_socialSdk;
    private AnalyticsSdk? m_analyticsSdk;
    /// <summary>
    /// Set only by OnInitComplete and never cleared, not even by Shutdown. Setup asks the SDK's own
    /// IsInitialized instead.
    /// </summary>
    private bool m_isFullyInitialized;
    /// <summary>
    /// Keeps a repeated Init from registering the listeners twice, and Shutdown from removing
    /// listeners that were not added.
    /// </summary>
    private bool m_isListening;

    public FacebookManager(IAppEventContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        m_context = context;
    }

    /// <summary>The social SDK reported its initialisation complete.</summary>
    public bool IsFullyInitialized => m_isFullyInitialized;

    /// <summary>App events waiting for the social SDK.</summary>
    public int DelayedEventCount => m_delayedEvents.Count;

    public void Init()
    {
        if (!m_isListening)
        {
            m_isListening = true;
            EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
            EventManager.AddListener(this, SkinUnlockedEvent.ID);
            EventManager.AddListener(this, LoadSceneEvent.ID);
        }

        // Looked up before the early return below, so progression events still go out when only
        // the social SDK is missing.
        m_analyticsSdk = PlatformServices.Hub?.Analytics;
        m_socialSdk = PlatformServices.Hub?.Social;
        if (m_socialSdk is null)
        {
            Log.Warning("FacebookManager: no social SDK installed; app events are not sent");
            return;
        }

        // The field is assigned before this call, so OnInitComplete finds the SDK even if the
        // callback runs inside Init.
        m_socialSdk.Init(OnInitComplete);
    }

    /// <summary>Stops listening to the bus; for a manager that is replaced.</summary>
    public void Shutdown()
    {
        if (!m_isListening)
        {
            return;
        }

        m_isListening = false;
        EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
        EventManager.RemoveListener(this, SkinUnlockedEvent.ID);
        EventManager.RemoveListener(this, LoadSceneEvent.ID);
    }

    /// <summary>Reports the app activation, once the SDK is initialised.</summary>
    public void Setup()
    {
        // Doing nothing before initialisation loses no activation, because OnInitComplete makes
        // that first one itself.
        if (m_socialSdk is { IsInitialized: true } sdk)
        {
            sdk.ActivateApp();
        }
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnAppPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Setup();
        }
    }

    /// <summary>Sends the events that waited for the SDK, in order; run every frame by the game manager.</summary>
    public void Update()
    {
        if (!m_isFullyInitialized)
        {
            return;
        }

        // Empties the whole backlog in one frame. An event leaves the queue before it is sent, so
        // one the SDK refuses is logged and not retried.
        while (m_delayedEvents.Count > 0)
        {
            Send(m_delayedEvents.Dequeue());
        }
    }

    /// <summary>
    /// The dictionary is kept by reference, so a caller must not change it afterwards: a queued
    /// event would go out with the changed values.
    /// </summary>
    public void LogAppEvent(string appEventId, Dictionary<string, object>? parameters = null, float? valueToSum = null)
    {
        var data = new LogAppEventData(appEventId, valueToSum, parameters);
        if (m_isFullyInitialized)
        {
            Send(data);
            return;
        }

        // This also covers calls made before Init, when the field is still null: they are dropped
        // with a warning, not held for later.
        if (m_socialSdk is null)
        {
            Log.Warning($"AppEvent: {appEventId} dropped: no social SDK");
            return;
        }

        m_delayedEvents.Enqueue(data);
    }

    public void LogAppEventRewardedAdClicked(string adName) => LogPlacementEvent(RewardedAdClickedEvent, adName);

    public void LogAppEventRewardedAdShown(string adName) => LogPlacementEvent(RewardedAdShownEvent, adName);

    public void LogAppEventRewardedAdClosed(string adName) => LogPlacementEvent(RewardedAdClosedEvent, adName);

    public void LogAppEventRewardedAdReceivedReward(string adName) => LogPlacementEvent(RewardedAdRewardEvent, adName);

    public void LogAppEventUnrewardedAdShown(string adName) => LogPlacementEvent(UnrewardedAdShownEvent, adName);

    public void LogAppEventUnrewardedAdClosed(string adName) => LogPlacementEvent(UnrewardedAdClosedEvent, adName);

    /// <summary>Collected coins (with the fixed level coins) over the coins of the level; 1 for a level without coins.</summary>
    public float GetCoinPercentage(out int numCoins, out int maxCoins)
    {
        // Without a level manager both counts become 0, which the zero test below turns into a
        // ratio of 1.
        ILevelProgress? level = m_context.LevelProgress;
        numCoins = level?.GetCollectedCurrency((int)CurrencyType.Coin, true) ?? 0;
        maxCoins = level?.TotalCoinsInLevel ?? 0;
        // The cast comes before the division to avoid integer division: 3 of 4 coins gives 0.75,
        // not 0. The zero test keeps 0 / 0 from yielding NaN.
        return maxCoins == 0 ? 1f : (float)numCoins / maxCoins;
    }

    /// <summary>
    /// Same rule as for coins: 1 of 2 keys gives 0.5, and a level without keys counts as 1.
    /// </summary>
    public float GetKeyPercentage(out int numKeys, out int maxKeys)
    {
        ILevelProgress? level = m_context.LevelProgress;
        numKeys = level?.GetCollectedCurrency((int)CurrencyType.Key, true) ?? 0;
        maxKeys = level?.TotalKeysInLevel ?? 0;
        return maxKeys == 0 ? 1f : (float)numKeys / maxKeys;
    }

    /// <summary>Reports a reset of the level; the level manager calls it before it clears its counts.</summary>
    public void OnResetLevel(ResetLevelEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int failCount = m_context.LevelProgress?.FailCount ?? 0;
        // A reset that leaves the fail count at zero or below reports nothing to either SDK.
        // FailCount subtracts the number of arrows, so early resets can fall in this range.
        if (failCount <= 0)
        {
            return;
        }

        int level = m_context.CurrentSceneTemplateIndex;
        float coinRatio = GetCoinPercentage(out int numCoins, out int maxCoins);
        float keyRatio = GetKeyPercentage(out int numKeys, out int maxKeys);
        // One flag picks both names: a full undo gives "level_reset" with status Undefined, any
        // other reset "level_fail" with status Fail.
        LogAppEvent(evt.fullUndo ? LevelResetEvent : LevelFailEvent, new Dictionary<string, object>
        {
            ["level"] = level,
            ["fails"] = failCount,
            ["coins_percentage"] = FormatRatio(coinRatio),
            ["coins_collected"] = numCoins,
            ["coins_total"] = maxCoins,
            ["keys_percentage"] = keyRatio,
            ["keys_collected"] = numKeys,
            ["keys_total"] = maxKeys,
        });
        AddProgressionEvent(evt.fullUndo ? ProgressionStatus.Undefined : ProgressionStatus.Fail, level);
    }

    /// <summary>
    /// Init registers exactly the three event types handled here; a new case also needs its
    /// listener added in Init and removed in Shutdown. ResetLevelEvent does not come this way but
    /// through OnResetLevel.
    /// </summary>
    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent)
        {
            case LoadSceneEvent loadScene:
                // The index comes from the event, which names the scene about to load; the other
                // reports read the current index from the context.
                LogAppEvent(LevelStartEvent, new Dictionary<string, object> { ["level"] = loadScene.nextSceneIndex });
                AddProgressionEvent(ProgressionStatus.Start, loadScene.nextSceneIndex);
                break;

            case LevelFinishConditionDoneEvent:
                OnLevelAchieved();
                break;

            case SkinUnlockedEvent skinUnlocked:
                LogAppEvent(SkinUnlockedEventName, new Dictionary<string, object>
                {
                    ["skin_index"] = skinUnlocked.skinIndex,
                    ["skin_name"] = m_context.GetSkinName(skinUnlocked.skinIndex),
                    ["level"] = m_context.CurrentSceneTemplateIndex,
                    ["unlock_source"] = skinUnlocked.unlockSource,
                });
                break;
        }
    }

    /// <summary>
    /// Two decimals with a point whatever the device's language: 2 of 3 coins gives "0.67", never
    /// "0,67".
    /// </summary>
    private static string FormatRatio(float ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);

    private void OnLevelAchieved()
    {
        int level = m_context.CurrentSceneTemplateIndex;
        float coinRatio = GetCoinPercentage(out int numCoins, out int maxCoins);
        LogAppEvent(LevelAchievedEvent, new Dictionary<string, object>
        {
            ["level"] = level,
            ["fails"] = m_context.LevelProgress?.FailCount ?? 0,
            ["coins_percentage"] = FormatRatio(coinRatio),
            ["coins_collected"] = numCoins,
            ["coins_total"] = maxCoins,
        });
        AddProgressionEvent(ProgressionStatus.Complete, level);
    }

    /// <summary>
    /// Reads the level when the ad moment happens, so an event that waits in the queue still
    /// carries the level it belongs to. A null ad name is sent as empty text.
    /// </summary>
    private void LogPlacementEvent(string eventName, string adName) =>
        LogAppEvent(eventName, new Dictionary<string, object>
        {
            ["placement_name"] = adName ?? string.Empty,
            ["level"] = m_context.CurrentSceneTemplateIndex,
        });

    /// <summary>
    /// Nothing is queued here: without an analytics SDK the progression event is silently skipped.
    /// </summary>
    private void AddProgressionEvent(ProgressionStatus status, int levelIndex)
    {
        if (m_analyticsSdk is null)
        {
            return;
        }

        m_analyticsSdk.AddProgressionEvent(status, ProgressionWorld, string.Format(CultureInfo.InvariantCulture, ProgressionLevelFormat, levelIndex));
    }

    private void Send(LogAppEventData data)
    {
        Log.Info($"AppEvent: {data.appEventId} , valueToSum: {data.valueToSum}");
        // A false return from the SDK means refusal; it is only logged, so callers of LogAppEvent
        // never learn of it.
        if (m_socialSdk is { } sdk && !sdk.LogAppEvent(data.appEventId, data.valueToSum, data.parameters))
        {
            Log.Warning($"AppEvent: {data.appEventId} refused by the social SDK");
        }
    }

    private void OnInitComplete()
    {
        // Activation comes before the flag is set, so it precedes the events that Update then
        // releases.
        m_socialSdk?.ActivateApp();
        m_isFullyInitialized = true;
    }
}
