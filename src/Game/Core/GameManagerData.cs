using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The game's tunables, designed in the data asset content/data/game-data.json (see <see cref="GameManagerDataLoader"/>).
/// The field initialisers are the values of a new asset; remote configuration overwrites some of them in memory.
/// References to templates and sprites are asset ids until they are resolved through the asset registry.
/// </summary>
public sealed partial class GameManagerData
{
    // Level list.
    public SceneTemplatesBucket[] m_sceneTemplatesBuckets = [];

    /// <summary>Active bucket; remote key "hard_bucket". Pulled back into range (and written back) on use.</summary>
    public int difficulty_bucket;

    /// <summary>Sub-levels (templates) of the first top levels.</summary>
    public int[] m_subLevelCounts = [];

    private int m_lastUnmappedLevelIndex = -1;

    /// <summary>Sub-levels of every top level beyond <see cref="m_subLevelCounts"/>.</summary>
    public int m_defaultSubLevelCount = 5;

    /// <summary>Sprite asset id per top level.</summary>
    public string[] m_topLevelIcons = [];

    // Ads, review prompt, rewards.
    public int interstitial_timer = 30;
    public int min_level_interstitial = 1;
    public int rv_inter_delay = 10;
    public int ad_inter = 1;
    public int ad_banner = 1;
    public int ad_reward = 1;
    public int ad_reward_frequency;
    public int reward_amount_currency = 200;
    public int reward_amount_currency_multiplier = 2;
    public int review_prompt_enabled = 1;
    public int review_prompt_frequency = 180;
    public int blood_enabled = 1;

    // Random reward windows. Level count ranges are [min, max) in completed top levels (bonus coins: level starts).
    public int m_randomGiftEnabled = 1;
    public int m_randomBonusCoinsEnabled = 1;
    public int m_randomChestsEnabled = 1;
    public int m_randomSkinEnabled = 1;
    public int m_randomGiftMinLevelCount = 1;
    public int m_randomGiftMaxLevelCount = 3;
    public int m_randomGiftMinCoins = 5;
    public int m_randomGiftMaxCoins = 10;
    public int m_randomBonusCoinsMinLevelCount = 1;
    public int m_randomBonusCoinsMaxLevelCount = 3;
    public int m_randomBonusCoinsMultiplier = 2;
    public int m_randomChestsMinLevelCount = 4;
    public int m_randomChestsMaxLevelCount = 4;
    public int m_randomSkinMinLevelCount = 1;
    public int m_randomSkinMaxLevelCount = 3;
    public float m_randomGiftChanceCoin = 0.9f;
    public float m_randomGiftChanceSkin = 0.1f;

    // Level flow, feedback and interface timing (seconds unless noted).
    public float m_loadNextLevelDelay = 3f;
    public float m_loadNextLevelDelayWithoutWinScreen = 3f;
    public float m_delayWinScreen = 1f;
    public float m_textAnimDuration = 1f;
    public float m_currencyDisplayFlyerDelay = 1f;
    public int m_coinsFixedAmountOnLevelCompleted = 50;
    public int m_minFPS = 30;
    public float m_hintAppearDuration = 3f;
    public float m_hintZPos = 1f;
    public float m_killFeedbackDelay = 0.5f;

    /// <summary>Template asset ids of the combo popups; entry k is shown for the (k + 2)-th consecutive hit.</summary>
    public string[] m_comboObjects = [];

    public string m_headshotObject = string.Empty;
    public int m_adRewardKeys = 3;
    public int[] m_chestRewardCoinValues = [];
    public RewardDefinition[] m_dailyRewardItems = [];
    public TutorialObjData[] m_tutorialObjDatas = [];
    public VibrationSettings m_vibrationSettings = new();
    public string m_velloquinInstagramURL = StudioWebPage;
    public string m_velloquinFacebookURL = StudioWebPage;

    // Camera.
    public float m_cameraTransitionDelay = 2f;
    public float m_levelTransitionCameraOffsetX = 30f;
    public float m_cameraSmoothTime = 1f;
    public CameraScreenShakeParams m_screenShakeCrash = new();
    public CameraScreenShakeParams m_screenShakeReachedFinish = new();

    // Arrow, targets and physics.
    public Color[] m_carColors = [];

    /// <summary>The arrow colours of the colour-blind palette, by the same index as <see cref="m_carColors"/>.</summary>
    public Color[] m_colourBlindCarColors = [];
    public float m_maxDrawDistance = 100f;
    public float m_takeArrowAnimDuration = 0.5f;
    public float m_releaseArrowAnimDuration = 0.5f;

    /// <summary>Euler angles in degrees of the arrow's trail line.</summary>
    public Vector3 m_lineRendererRotation;

    public float m_crashForceScale;
    public float m_crashTorque;
    public float m_arrowOnStopForceScale = 10f;
    public float m_arrowHitFinishOffset = 0.1f;
    public string[] m_ignoreBonesOnArrowAttach = [];
    public float m_ragdollForceScale2D = 10f;
    public float m_explosionRagdollForceScale = 10f;
    public float m_explosionEnemyPartForceScale = 10f;
    public float m_timeUntilCharacterCanHitHimself = 0.1f;
    public float m_pushObstacleForceScale = 10f;
    public float m_pushObstacleByObstacleForceScale = 1000f;
    public float m_obstacleMinVelocityToExplode = 1f;

    // Layer masks: bit sets of engine physics layers.
    public int m_layerMaskExplosionReceivers;
    public int m_groundLayerMask;
    public int m_finishGroundCheckLayerMask;
    public float m_finishGroundCheckMaxDistance = 1f;
    public Vector2 m_finishGroundCheckRagdollForce = new(0f, -10f);

    // Particle template asset ids.
    public string m_inputParticleTemplate = string.Empty;
    public string m_crashParticleTemplate = string.Empty;
    public string m_playerGetHitParticleTemplate = string.Empty;
    public string m_arrowHitWallParticleTemplate = string.Empty;

    /// <summary>The burst where an arrow hits its target while blood is off (with blood on, the target bleeds).</summary>
    public string m_neutralHitParticleTemplate = string.Empty;

    /// <summary>Keys of the data file that match no field; reported as warnings by the loader.</summary>
    [JsonExtensionData]
    [JsonInclude]
    internal Dictionary<string, JsonElement>? UnknownFields { get; set; }

    /// <summary>The studio's web page, target of the social links unless the asset names other pages.</summary>
    public const string StudioWebPage = "https://velloquin.com/";

    /// <summary>The level templates of the active bucket; pulls <see cref="difficulty_bucket"/> into range first.</summary>
    public string[] GetSceneTemplates()
    {
        if (difficulty_bucket < 0)
        {
            difficulty_bucket = 0;
        }

        if (m_sceneTemplatesBuckets.Length == 0)
        {
            difficulty_bucket = 0;
            return [];
        }

        if (difficulty_bucket >= m_sceneTemplatesBuckets.Length)
        {
            difficulty_bucket = m_sceneTemplatesBuckets.Length - 1;
        }

        return m_sceneTemplatesBuckets[difficulty_bucket]?.m_sceneTemplates ?? [];
    }

    public int GetSubLevelCount(int topLevelIndex) =>
        topLevelIndex >= 0 && topLevelIndex < m_subLevelCounts.Length ? m_subLevelCounts[topLevelIndex] : m_defaultSubLevelCount;

    /// <summary>
    /// Top levels of the active bucket: the explicit ones, then whole groups of <see cref="m_defaultSubLevelCount"/>
    /// templates; templates after the last whole group belong to no top level.
    /// </summary>
    public int GetTopLevelCount()
    {
        int explicitSum = 0;
        foreach (int count in m_subLevelCounts)
        {
            explicitSum += count;
        }

        int templateCount = GetSceneTemplates().Length;
        int defaultGroups = m_defaultSubLevelCount == 0 ? 0 : (templateCount - explicitSum) / m_defaultSubLevelCount;
        return m_subLevelCounts.Length + defaultGroups;
    }

    /// <summary>The template index of the first sub-level of a top level.</summary>
    public int GetRealLevelIndex(int topLevelIndex)
    {
        // The listed counts first, then whole groups of the default count: no loop as long as the index.
        long index = 0;
        int listed = Math.Min(Math.Max(topLevelIndex, 0), m_subLevelCounts.Length);
        for (int i = 0; i < listed; i++)
        {
            index += m_subLevelCounts[i];
        }

        if (topLevelIndex > listed)
        {
            index += (long)(topLevelIndex - listed) * m_defaultSubLevelCount;
        }

        return (int)Math.Clamp(index, int.MinValue, int.MaxValue);
    }

    /// <summary>The top level a template belongs to, and its sub-level within it; -1 when it belongs to none.</summary>
    public int GetTopLevelIndex(int realLevelIndex, out int subLevel)
    {
        int topLevelCount = GetTopLevelCount();
        int start = 0;
        for (int topLevel = 0; topLevel < topLevelCount; topLevel++)
        {
            int count = GetSubLevelCount(topLevel);
            if (realLevelIndex < start + count)
            {
                subLevel = realLevelIndex - start;
                return topLevel;
            }

            start += count;
        }

        subLevel = 0;

        // The HUD asks every frame: say it once per index, not sixty times a second.
        if (realLevelIndex != m_lastUnmappedLevelIndex)
        {
            m_lastUnmappedLevelIndex = realLevelIndex;
            Log.Error($"cannot get top level index for real level index '{realLevelIndex}'");
        }

        return -1;
    }

    /// <summary>Whether the template is the last sub-level of its top level.</summary>
    public bool IsLastSubLevel(int realLevelIndex)
    {
        int topLevelCount = GetTopLevelCount();
        int sum = 0;
        for (int topLevel = 0; topLevel < topLevelCount && sum <= realLevelIndex; topLevel++)
        {
            sum += GetSubLevelCount(topLevel);
            if (sum == realLevelIndex + 1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The colour of an arrow index in the player's palette; white for an index the asset has no colour for.</summary>
    public Color GetColorByCarFinishIndex(int finishIndex) => GetCarColor(finishIndex, ColourPalette.Current);

    /// <summary>
    /// The colour of an arrow index in a palette (<see cref="ColourPalette"/>); a palette without a colour for the
    /// index falls back to the designed colours.
    /// </summary>
    public Color GetCarColor(int finishIndex, int palette)
    {
        if (palette == ColourPalette.ColourBlind && finishIndex >= 0 && finishIndex < m_colourBlindCarColors.Length)
        {
            return m_colourBlindCarColors[finishIndex];
        }

        if (finishIndex >= 0 && finishIndex < m_carColors.Length)
        {
            return m_carColors[finishIndex];
        }

        Log.Error($"no car colour for finish index '{finishIndex}'");
        return Color.White;
    }

    public float GetRagdollForceScale() => m_ragdollForceScale2D;

    /// <summary>The index of the first tutorial with that id, or -1.</summary>
    public int GetTutorialIndex(string id)
    {
        for (int i = 0; i < m_tutorialObjDatas.Length; i++)
        {
            if (string.Equals(m_tutorialObjDatas[i].id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A tutorial is active when the player has completed enough top levels for it and has not completed it yet.
    /// Only the first tutorial with the id counts.
    /// </summary>
    public bool IsTutorialActive(string id, out int tutorialIndex, SaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        tutorialIndex = GetTutorialIndex(id);
        if (tutorialIndex < 0)
        {
            return false;
        }

        bool completed = saveData.m_completedTutorials?.Contains(tutorialIndex) ?? false;
        return !completed && saveData.m_levelsCompletedCount >= m_tutorialObjDatas[tutorialIndex].minCompletedLevels;
    }

    public bool IsAnyTutorialActive(SaveData saveData)
    {
        foreach (TutorialObjData tutorial in m_tutorialObjDatas)
        {
            if (IsTutorialActive(tutorial.id, out _, saveData))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a tutorial is active for the game manager's player record.</summary>
    public bool IsTutorialActive(string id, out int tutorialIndex) =>
        IsTutorialActive(id, out tutorialIndex, GameManager.SaveDataManager.Data);

    /// <summary>Whether any tutorial is active for the game manager's player record.</summary>
    public bool IsAnyTutorialActive() => IsAnyTutorialActive(GameManager.SaveDataManager.Data);

    /// <summary>Completes an active tutorial in the game manager's player record and saves it at once.</summary>
    public void CompleteTutorialIfActive(string id) => CompleteTutorialIfActive(id, GameManager.SaveDataManager);

    /// <summary>Records an active tutorial as completed and writes the save file at once; otherwise does nothing.</summary>
    public void CompleteTutorialIfActive(string id, SaveDataManager saveDataManager)
    {
        ArgumentNullException.ThrowIfNull(saveDataManager);
        if (IsTutorialActive(id, out int index, saveDataManager.Data))
        {
            saveDataManager.Data.CompleteTutorial(index);
            saveDataManager.Save();
        }
    }

    /// <summary>Replaces nulls the data file may hold (explicit JSON nulls) with empty values.</summary>
    internal void ReplaceNulls()
    {
        m_sceneTemplatesBuckets = m_sceneTemplatesBuckets is null ? [] : Array.FindAll(m_sceneTemplatesBuckets, bucket => bucket is not null);
        foreach (SceneTemplatesBucket bucket in m_sceneTemplatesBuckets)
        {
            bucket.m_sceneTemplates ??= [];
        }

        m_subLevelCounts ??= [];
        m_topLevelIcons ??= [];
        m_comboObjects ??= [];
        m_headshotObject ??= string.Empty;
        m_chestRewardCoinValues ??= [];
        m_dailyRewardItems = m_dailyRewardItems is null ? [] : Array.FindAll(m_dailyRewardItems, item => item is not null);
        m_tutorialObjDatas = m_tutorialObjDatas is null ? [] : Array.FindAll(m_tutorialObjDatas, item => item is not null);
        foreach (TutorialObjData tutorial in m_tutorialObjDatas)
        {
            tutorial.id ??= string.Empty;
        }

        m_vibrationSettings ??= new VibrationSettings();
        m_velloquinInstagramURL ??= StudioWebPage;
        m_velloquinFacebookURL ??= StudioWebPage;
        m_screenShakeCrash ??= new CameraScreenShakeParams();
        m_screenShakeReachedFinish ??= new CameraScreenShakeParams();
        m_carColors ??= [];
        m_colourBlindCarColors ??= [];
        m_ignoreBonesOnArrowAttach ??= [];
        m_inputParticleTemplate ??= string.Empty;
        m_crashParticleTemplate ??= string.Empty;
        m_playerGetHitParticleTemplate ??= string.Empty;
        m_arrowHitWallParticleTemplate ??= string.Empty;
        m_neutralHitParticleTemplate ??= string.Empty;
    }
}
