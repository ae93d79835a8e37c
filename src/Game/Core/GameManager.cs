using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The game's root singleton in the main scene. Owns the data asset, the save data manager, the app-event reporter
/// and the interstitial watcher; loads level templates by index, counts pauses, saves after each won top level and
/// at quit, paces the random reward windows, stamps ad times for the pacing rules and lowers the graphics quality
/// when the frame rate is too low. The first level is loaded only once the ad SDK reports its initialisation.
/// </summary>
public sealed partial class GameManager : Component, IEventListener
{
    private const float SaveDelayAfterLevel = 3f;
    private const float DeltaTimeSmoothing = 0.1f;
    private const float QualityCheckStart = 2f;
    private const float QualityCheckEnd = 5f;

    /// <summary>The configuration data asset (set in the scene).</summary>
    public GameManagerData? m_data;

    /// <summary>The game UI manager template, instantiated once the ad SDK reports initialisation.</summary>
    public Template? m_uiManagerTemplate;

    public SaveDataManager? m_saveDataManager;
    public AdmaxManager? m_admaxManager;
    public ObjectPool? m_headshotObjectPool;
    public ObjectPool[] m_comboObjectPools = [];
    public ObjectPool? m_crashParticleObjectPool;
    public ICurrencyDisplay? m_currencyDisplayManager;

    /// <summary>The skin table (the skin system); found on this object when not set.</summary>
    public ISkinCatalog? m_skinCatalog;

    /// <summary>The skin logic; found on this object when not set, and then also serves as the skin catalog.</summary>
    public SkinSystem? m_skinSystem;

    /// <summary>The main-menu backdrop, shown and hidden by the HUD with its start elements.</summary>
    public SceneObject? m_MainMenuLevel;

    /// <summary>The gift box model of the scene; the random gift fires its "OpenGift" trigger on a claim.</summary>
    public Fletch.Engine.Animation.Animator? m_giftMeshAnimator;

    private readonly Timer m_loadNextLevelTimer = new();
    private readonly Timer m_saveTimer = new();
    private readonly UnrewardedAdWatcher m_unrewardedAdWatcher = new();
    private UIManager? m_uiManager;
    private bool m_showInterstitialOnNextLevelLoad;
    private float m_deltaTime;
    private float m_lastTime;
    private int m_pauseCount;
    private bool m_isInitialized;

    static GameManager() => EngineRuntime.RuntimeCreated += static _ => ResetStatics();

    public static GameManager? Instance { get; private set; }

    /// <summary>The app-event reporter; created during initialisation.</summary>
    public static FacebookManager? FacebookManager { get; private set; }

    public static int LevelsCompletedSinceLastRandomGift { get; set; }

    public static int LevelsCompletedSinceLastRandomChests { get; set; }

    public static int LevelsCompletedSinceLastRandomSkin { get; set; }

    public static int RandomGiftLevelTargetCount { get; set; }

    public static int RandomChestsLevelTargetCount { get; set; }

    public static int RandomSkinLevelTargetCount { get; set; }

    /// <summary>
    /// A level template index (within the active bucket) that the first level load takes instead of the saved top
    /// level, for designers who start the game in one level (the command line's --level); -1 for none. Used once.
    /// </summary>
    public static int StartSceneTemplateOverride { get; set; } = -1;

    /// <summary>The remote experiment group, set by the remote configuration.</summary>
    public static string experiment_group { get; set; } = string.Empty;

    public static GameManagerData Data => Instance?.m_data ?? throw new InvalidOperationException("No game manager exists.");

    public static SaveDataManager SaveDataManager =>
        Instance?.m_saveDataManager ?? throw new InvalidOperationException("No game manager exists.");

    public static AdmaxManager? AdmaxManager => Instance?.m_admaxManager;

    public static ICurrencyDisplay? CurrencyDisplayManager => Instance?.m_currencyDisplayManager;

    /// <summary>The placement node of the loaded level; level components search their children under it.</summary>
    public static Transform? CurrentSceneTemplateTransform =>
        Instance?.CurrentSceneTemplate is { } level && IsAlive(level) ? level.Transform : null;

    /// <summary>Index of the loaded level template within the active bucket; 0 before the first load.</summary>
    public int CurrentSceneTemplateIndex { get; set; }

    /// <summary>The instantiated level; null before the first load.</summary>
    public SceneObject? CurrentSceneTemplate { get; set; }

    /// <summary>The instantiated game UI manager; null until the ad SDK reported initialisation.</summary>
    public UIManager? UIManager => m_uiManager;

    /// <summary>The run began in a level chosen by <see cref="StartSceneTemplateOverride"/>: the HUD skips its main menu.</summary>
    public bool StartedInChosenLevel { get; private set; }

    /// <summary>The template id of the chosen start level as loaded; null once the run has moved on.</summary>
    private string? m_chosenLevelTemplate;

    /// <summary>Outstanding pause requests.</summary>
    public int PauseCount => m_pauseCount;

    public UnrewardedAdWatcher UnrewardedAdWatcher => m_unrewardedAdWatcher;

    public bool IsInitialized => m_isInitialized;

    public static void SetRandomGiftTargetLevelCount() =>
        RandomGiftLevelTargetCount = GameRandom.Range(Data.m_randomGiftMinLevelCount, Data.m_randomGiftMaxLevelCount);

    public static void SetRandomChestsTargetLevelCount() =>
        RandomChestsLevelTargetCount = GameRandom.Range(Data.m_randomChestsMinLevelCount, Data.m_randomChestsMaxLevelCount);

    public static void SetRandomSkinTargetLevelCount() =>
        RandomSkinLevelTargetCount = GameRandom.Range(Data.m_randomSkinMinLevelCount, Data.m_randomSkinMaxLevelCount);

    /// <summary>
    /// The skin the main-menu character shows: the skin offered by an open random skin reward, else the one offered
    /// by an open random gift, else the equipped skin.
    /// </summary>
    public static int GetPreviewSkinIndex()
    {
        int offered = UIRandomSkinReward.GetSkinIndex();
        if (offered != -1)
        {
            return offered;
        }

        offered = UIRandomGift.GetSkinIndex();
        return offered != -1 ? offered : SaveDataManager.GetEquippedSkin();
    }

    /// <summary>Loads a level template of the active bucket; an out-of-range index loads template 0.</summary>
    public void LoadSceneTemplate(int sceneTemplateIndex)
    {
        string[] templates = GameData.GetSceneTemplates();
        if (sceneTemplateIndex < 0 || sceneTemplateIndex >= templates.Length)
        {
            sceneTemplateIndex = 0;
        }

        // Listeners see the old level before it goes.
        EventManager.ProcessEventNow(new LoadSceneEvent(sceneTemplateIndex));

        if (CurrentSceneTemplate is { } previous && IsAlive(previous))
        {
            DestroyImmediate(previous);
        }

        CurrentSceneTemplate = null;
        CurrentSceneTemplateIndex = sceneTemplateIndex;
        if (templates.Length == 0)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: the active level bucket has no level templates");
            return;
        }

        // At the scene root, where the template itself places the level.
        Template? template = Resources.GetTemplate(templates[sceneTemplateIndex]);
        CurrentSceneTemplate = template?.Instantiate();
    }

    public void LoadNextLevel() => LoadSceneTemplate(GetNextSceneTemplateIndex());

    /// <summary>The next template index, wrapping to 0 after the last template of the active bucket.</summary>
    public int GetNextSceneTemplateIndex()
    {
        int count = GameData.GetSceneTemplates().Length;
        return count == 0 ? CurrentSceneTemplateIndex + 1 : (CurrentSceneTemplateIndex + 1) % count;
    }

    /// <summary>Adds a pause request; the first one stops game time.</summary>
    public void AddPause()
    {
        if (m_pauseCount++ == 0)
        {
            Time.TimeScale = 0f;
        }
    }

    /// <summary>Takes a pause request back; the last one restarts game time. Never goes below 0.</summary>
    public void RemovePause()
    {
        if (m_pauseCount == 0)
        {
            return;
        }

        if (--m_pauseCount == 0)
        {
            Time.TimeScale = 1f;
        }
    }

    public bool IsPaused() => Time.TimeScale == 0f;

    public void OnEvent(BaseEvent baseEvent)
    {
        float now = Time.RealtimeSinceStartup;
        switch (baseEvent)
        {
            case AdmaxRewardedAdShownEvent:
                m_timeRewardedAdShown = now;
                break;

            case AdmaxUnrewardedAdShownEvent:
                m_timeInterstitialAdShown = now;
                break;

            case AdmaxClosedAdEvent closed:
                if (closed.adId != 0)
                {
                    m_timeLastInterstitialAdClosed = now;
                }
                else
                {
                    m_timeLastRewardedAdClosed = now;
                }

                break;

            case AdmaxInitEvent:
                OnAdSdkInitialized();
                break;

            case CurrencyUpdateEvent currency:
                if (currency.type == (int)CurrencyType.Coin)
                {
                    m_currencyDisplayManager?.OnCurrencyAdded(currency.value, currency.ValueDiff, currency.delay);
                }

                break;

            case LevelPostStartEvent:
                m_timeLastLevelStarted = now;
                break;

            case LevelFinishConditionDoneEvent:
                OnLevelFinishConditionDone();
                break;

            case WinScreenContinueEvent:
                m_loadNextLevelTimer.Start(GameData.m_loadNextLevelDelay);
                break;

            case Event_ABTestVariablesApplied:
                FacebookManager?.LogAppEvent("experiment_group", new Dictionary<string, object> { ["experiment_group"] = experiment_group });
                FollowBucketWithChosenLevel();
                break;
        }
    }

    protected override void OnCreated()
    {
        if (Instance is { } existing && IsAlive(existing) && !ReferenceEquals(existing, this))
        {
            DestroyImmediate(SceneObject);
            return;
        }

        SceneManager.DontDestroyOnLoad(SceneObject);
        Instance = this;
        Init();
    }

    protected override void OnStarted()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        m_admaxManager?.CreateOnStart(GameConstants.AdUnitIds, GameConstants.AdIsRewarded);

        m_headshotObjectPool?.Init();
        foreach (ObjectPool pool in m_comboObjectPools)
        {
            pool?.Init();
        }

        m_crashParticleObjectPool?.Init();
    }

    protected override void OnFrame()
    {
        if (!m_isInitialized)
        {
            return;
        }

        SaveDataManager saveDataManager = m_saveDataManager!;
        GameManagerData data = GameData;

        // 1. Delayed save after a won top level.
        m_saveTimer.UpdateUnscaled();
        saveDataManager.Update();
        if (m_saveTimer.Elapsed)
        {
            m_saveTimer.Stop();
            saveDataManager.Save();
        }

        ShowPendingSaveFailedNotice();

        // 2. Analytics and ads.
        FacebookManager?.Update();
        m_admaxManager?.Update();

        // 3. Ads may load, and the banner show, once the privacy flow is done.
        if (m_admaxManager is { } admax && TesselHelpers.UIManager.InstanceBase is { IsPrivacyPolicyDone: true } ui && IsAlive(ui))
        {
            admax.AllowLoadingAds();
            if (data.ad_banner != 0 && !admax.IsShowingBanner)
            {
                admax.ShowBanner(GameConstants.BannerAdUnitId, (int)Fletch.Services.Ads.BannerPosition.BottomCenter);
            }
        }

        // 4. Next level after a delay (game time).
        m_loadNextLevelTimer.Update();
        if (m_loadNextLevelTimer.Elapsed)
        {
            m_loadNextLevelTimer.Stop();
            if (m_showInterstitialOnNextLevelLoad)
            {
                m_showInterstitialOnNextLevelLoad = false;
                TryShowInterstitialAd();
            }

            LoadSceneTemplate(GetNextSceneTemplateIndex());
        }

        // 5. Smoothed real frame time.
        float now = Time.RealtimeSinceStartup;
        m_deltaTime += (now - m_lastTime - m_deltaTime) * DeltaTimeSmoothing;
        m_lastTime = now;

        // 6. A level that runs too slowly shortly after its start switches to low quality.
        Settings settings = saveDataManager.Data.m_settings;
        if (m_timeLastLevelStarted != 0f && m_deltaTime > 0f)
        {
            float sinceLevelStart = now - m_timeLastLevelStarted;
            if (sinceLevelStart > QualityCheckStart && sinceLevelStart < QualityCheckEnd && data.m_minFPS > (int)(1f / m_deltaTime))
            {
                settings.graphicsQuality = 0;
            }
        }

        // 7. The engine follows the saved quality.
        if (QualitySettings.GetQualityLevel() != settings.graphicsQuality)
        {
            QualitySettings.SetQualityLevel(settings.graphicsQuality, applyExpensiveChanges: true);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!m_isInitialized)
        {
            return;
        }

        if (pause)
        {
            AddPause();
        }
        else if (IsPaused())
        {
            RemovePause();
        }

        FacebookManager?.OnAppPause(pause);
    }

    protected override void OnApplicationQuit()
    {
        if (m_isInitialized)
        {
            m_saveDataManager?.Save();
        }
    }

    protected override void OnDestruction()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (m_isInitialized)
        {
            EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
            EventManager.RemoveListener(this, WinScreenContinueEvent.ID);
            EventManager.RemoveListener(this, AdmaxUnrewardedAdShownEvent.ID);
            EventManager.RemoveListener(this, AdmaxRewardedAdShownEvent.ID);
            EventManager.RemoveListener(this, AdmaxClosedAdEvent.ID);
            EventManager.RemoveListener(this, LevelPostStartEvent.ID);
            EventManager.RemoveListener(this, Event_ABTestVariablesApplied.ID);
            EventManager.RemoveListener(this, AdmaxInitEvent.ID);
            EventManager.RemoveListener(this, CurrencyUpdateEvent.ID);
            m_unrewardedAdWatcher.Destroy();
            m_saveDataManager?.Shutdown();
            FacebookManager?.Shutdown();
        }

        m_isInitialized = false;
        Instance = null;
        FacebookManager = null;
    }

    private static void ResetStatics()
    {
        Instance = null;
        FacebookManager = null;
        LevelsCompletedSinceLastRandomGift = 0;
        LevelsCompletedSinceLastRandomChests = 0;
        LevelsCompletedSinceLastRandomSkin = 0;
        RandomGiftLevelTargetCount = 0;
        RandomChestsLevelTargetCount = 0;
        RandomSkinLevelTargetCount = 0;
        m_timeInterstitialAdShown = 0f;
        m_timeRewardedAdShown = 0f;
        m_timeLastRewardedAdClosed = 0f;
        m_timeLastInterstitialAdClosed = 0f;
        m_timeLastReviewPrompt = 0f;
        m_timeLastLevelStarted = 0f;
        experiment_group = string.Empty;
        StartSceneTemplateOverride = -1;
    }

    private GameManagerData GameData => m_data ?? throw new InvalidOperationException("The game manager has no data asset.");

    private void Init()
    {
        if (m_data is null)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: no game data asset set; using the defaults");
            m_data = new GameManagerData();
        }

        // The values the remote configuration left in the cache in earlier runs apply from the start (the difficulty
        // bucket of the first level, the random reward targets drawn below); the server's values follow when ready.
        GetComponentInChildren<RemoteConfigBase>(includeInactive: true)?.ApplyCachedValues();

        // 1. Frame rate; no debug log output in this game.
        Application.TargetFrameRate = 60;
        Application.LogEnabled = false;

        // 2. Random reward targets.
        SetRandomGiftTargetLevelCount();
        SetRandomChestsTargetLevelCount();
        SetRandomSkinTargetLevelCount();

        // 3. The interstitial watcher.
        m_admaxManager ??= GetComponent<AdmaxManager>();
        if (m_admaxManager is { } admax)
        {
            m_unrewardedAdWatcher.Create(
                admax,
                (int)GameAdIds.unrewarded,
                static _ => FacebookManager?.LogAppEventUnrewardedAdShown(GameConstants.AdEventInterLevelCompleted),
                static _ => FacebookManager?.LogAppEventUnrewardedAdClosed(GameConstants.AdEventInterLevelCompleted));
        }
        else
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: no ad manager in the scene; no ads are shown");
        }

        // 4. Bus registrations.
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
        EventManager.AddListener(this, WinScreenContinueEvent.ID);
        EventManager.AddListener(this, AdmaxUnrewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxClosedAdEvent.ID);
        EventManager.AddListener(this, LevelPostStartEvent.ID);
        EventManager.AddListener(this, Event_ABTestVariablesApplied.ID);
        EventManager.AddListener(this, AdmaxInitEvent.ID);
        EventManager.AddListener(this, CurrencyUpdateEvent.ID);

        // 5. The skin system with the player record as its save data, before the save file is loaded: loading checks
        //    the equipped skin against the skin table.
        m_saveDataManager ??= new SaveDataManager(this);

        // A designer run in a chosen level (--level) plays with the player's record but never writes it.
        m_saveDataManager.IsReadOnly = StartSceneTemplateOverride >= 0;
        m_skinSystem ??= GetComponent<SkinSystem>();
        m_skinSystem?.Create(m_saveDataManager);
        m_skinCatalog ??= GetComponent<ISkinCatalog>() ?? (m_skinSystem is { } skins ? new SkinSystemCatalog(skins) : null);
        if (m_skinCatalog is null)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: no skin catalog in the scene");
        }

        // 6. The player record.
        WatchSaveFailures(m_saveDataManager);
        m_saveDataManager.Init();
        m_saveDataManager.Load();

        // 7. The coin display.
        m_currencyDisplayManager ??= GetComponent<ICurrencyDisplay>();
        m_currencyDisplayManager?.Create(m_saveDataManager.GetCoins());

        // 8. The saved graphics quality.
        QualitySettings.SetQualityLevel(m_saveDataManager.Data.m_settings.graphicsQuality, applyExpensiveChanges: true);

        // 9. The app-event reporter.
        FacebookManager = new FacebookManager(this);
        FacebookManager.Init();

        m_isInitialized = true;
    }

    private void OnAdSdkInitialized()
    {
        if (m_uiManager is null)
        {
            CreateUIManager();
        }

        int first = GameData.GetRealLevelIndex(SaveDataManager.Data.m_topLevelIndex);
        if (StartSceneTemplateOverride >= 0)
        {
            int chosen = StartSceneTemplateOverride;
            int count = GameData.GetSceneTemplates().Length;
            StartSceneTemplateOverride = -1;
            StartedInChosenLevel = true;
            if (chosen < count)
            {
                first = chosen;
            }
            else
            {
                Log.Always(
                    Fletch.Engine.Diagnostics.LogLevel.Error,
                    $"GameManager: there is no level {chosen + 1}; the active bucket {GameData.difficulty_bucket} has {count} level templates. Starting at level 1.");
                first = 0;
            }
        }

        LoadSceneTemplate(first);
        if (StartedInChosenLevel)
        {
            string[] templates = GameData.GetSceneTemplates();
            m_chosenLevelTemplate = first < templates.Length ? templates[first] : null;
        }
    }

    /// <summary>
    /// The remote configuration may switch the bucket after the chosen start level was loaded from the data asset's
    /// bucket; while that level is still the current one, its counterpart in the now active bucket replaces it.
    /// </summary>
    private void FollowBucketWithChosenLevel()
    {
        if (m_chosenLevelTemplate is not { } loaded)
        {
            return;
        }

        m_chosenLevelTemplate = null;
        string[] templates = GameData.GetSceneTemplates();
        int index = CurrentSceneTemplateIndex;
        if (CurrentSceneTemplate is { } level && IsAlive(level) && LevelManager.Instance is not { FinishConditionDone: true }
            && index < templates.Length && templates[index] != loaded)
        {
            LoadSceneTemplate(index);
        }
    }

    /// <summary>
    /// The saved top level after <paramref name="wonTopLevel"/> was won: the one after it when that lies beyond the
    /// saved one, so a replay of an earlier top level never moves the player past levels not played yet. Winning the
    /// last top level while it is the saved one starts over at top level 0; replaying it from further back keeps
    /// the saved top level.
    /// </summary>
    public static int NextSavedTopLevel(int savedTopLevel, int wonTopLevel, int topLevelCount)
    {
        if (topLevelCount <= 0)
        {
            return 0;
        }

        if (savedTopLevel < 0 || savedTopLevel >= topLevelCount)
        {
            // A record from a longer bucket: the first top level past the won one, as if nothing were saved.
            savedTopLevel = 0;
        }

        if (wonTopLevel < 0 || wonTopLevel >= topLevelCount)
        {
            return savedTopLevel;
        }

        if (wonTopLevel + 1 < topLevelCount)
        {
            return Math.Max(savedTopLevel, wonTopLevel + 1);
        }

        return savedTopLevel == wonTopLevel ? 0 : savedTopLevel;
    }

    private void CreateUIManager()
    {
        if (m_uiManagerTemplate is null)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: no UI manager template set");
            return;
        }

        SceneObject instance = m_uiManagerTemplate.Instantiate(Transform);
        m_uiManager = instance.GetComponentInChildren<UIManager>(includeInactive: true);
        if (m_uiManager is null)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, $"GameManager: template '{m_uiManagerTemplate.Id}' holds no game UI manager");
            return;
        }

        m_uiManager.Init(m_saveDataManager!, null, 0, (int)UILayer.MessageBox, (int)UILayer.Popup, (int)UILayer.Default);
    }

    private void OnLevelFinishConditionDone()
    {
        GameManagerData data = GameData;
        if (data.IsLastSubLevel(CurrentSceneTemplateIndex))
        {
            SaveData saveData = SaveDataManager.Data;
            saveData.m_topLevelIndex = NextSavedTopLevel(saveData.m_topLevelIndex, data.GetTopLevelIndex(CurrentSceneTemplateIndex, out _), data.GetTopLevelCount());
            LevelsCompletedSinceLastRandomGift++;
            LevelsCompletedSinceLastRandomChests++;
            LevelsCompletedSinceLastRandomSkin++;
            m_saveTimer.Start(SaveDelayAfterLevel);
        }
        else
        {
            m_showInterstitialOnNextLevelLoad = true;
            m_loadNextLevelTimer.Start(data.m_loadNextLevelDelayWithoutWinScreen);
        }
    }
}
