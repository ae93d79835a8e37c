/*
 * Runs a level from its first frame to the win. Creation registers the manager and its listeners,
 * start prepares hints and ropes, and the first frame gathers the targets and collectables, which
 * must happen before the win check because an empty target list counts as won. From then on each
 * frame refreshes arrows and obstacles, tests for the win, shows at most one queued popup and
 * grows the hint lines. Events change the state in between: pickups add to the currency totals,
 * hits build combos and fill the popup queue, and a reset clears the totals and restores the
 * world.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The referee of one level template: keeps the lists of the level's arrows, obstacles and targets, counts the coins
/// and keys, counts fails, wins the level when no target is left alive and pays its currencies, draws the hint path,
/// restores ropes and dead obstacles on a reset and shows headshot and combo popups.
/// </summary>
public sealed partial class LevelManager : Component, IEventListener, ILevelProgress
{
    private const string HeadshotSound = "headshot";
    private const string ComboSound = "combo";

    public Transform? BrokenRopeHolder;
    public List<Car> Cars = new(10);
    public List<FinishTrigger> FinishTriggers = [];
    public GameInputHandler? InputHandler;
    public int FailCount;
    public int TotalCoinsInLevel;
    public int TotalKeysInLevel;
    public bool FinishConditionDone;
    public int BonusCoinsMultiplier = 1;
    public int ReceivedFixedAmountOfCoins;

    // Set in the level template.
    [SerializeField]
    private ParticleSystem? m_winParticle;
    [SerializeField]
    private SceneObject? m_hintObject;

    private LineRenderer[] m_hintLineRenderers = [];
    private readonly List<HintObject> m_hints = [];
    private readonly Timer m_hintTimer = new();
    /// <summary>
    /// Indexed by currency type; holds what was picked up since the last reset and is paid out on
    /// the win.
    /// </summary>
    private readonly long[] m_currenciesCollected = new long[(int)CurrencyType.Count];
    private bool m_initOnFirstUpdateDone;
    /// <summary>
    /// Hits since the last reset, keyed by the car index of the target that was hit.
    /// </summary>
    private readonly Dictionary<int, int> m_comboCount = [];
    private readonly Queue<KillFeedback> m_killFeedbackQueue = new();
    private float m_timeLastKillFeedback;

    /// <summary>
    /// The static instance outlives an engine runtime, so it is cleared whenever a new one is
    /// created. Otherwise a replay in a fresh engine could still see the previous level's manager.
    /// </summary>
    static LevelManager() => Fletch.Engine.Hosting.EngineRuntime.RuntimeCreated += static _ => Instance = null;

    public static LevelManager? Instance { get; private set; }

    int ILevelProgress.FailCount => FailCount;

    int ILevelProgress.TotalCoinsInLevel => TotalCoinsInLevel;

    int ILevelProgress.TotalKeysInLevel => TotalKeysInLevel;

    /// <summary>The placement node of the running level; the manager's own root when no game manager placed it.</summary>
    internal Transform LevelRoot => GameManager.CurrentSceneTemplateTransform ?? Transform.Root;

    /// <summary>
    /// Shows the hint path, drawn from start to end over the data's hint duration: the template's hint object, else
    /// the level's reference solution.
    /// </summary>
    public void ShowHint()
    {
        // Does nothing when a hint object already exists, so showing the hint again does not build
        // its lines twice.
        BuildHintFromSolution();
        m_hintObject?.SetActive(true);
        m_hintTimer.Start(GameManager.Data.m_hintAppearDuration);
    }

    /// <summary>Queues a headshot popup at the arrow's position.</summary>
    public void OnHeadshotTriggered(Vector3 position) =>
        m_killFeedbackQueue.Enqueue(new KillFeedback { comboIndex = -1, headshot = true, position = position });

    public int GetTotalFinishCountForIndex(int carIndex)
    {
        int count = 0;
        foreach (FinishTrigger trigger in FinishTriggers)
        {
            if (trigger.CarIndex == carIndex)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// A target counts as reached once it is no longer enabled, the same test that decides the win.
    /// </summary>
    public int GetReachedFinishCountForIndex(int carIndex)
    {
        int count = 0;
        foreach (FinishTrigger trigger in FinishTriggers)
        {
            if (trigger.CarIndex == carIndex && !trigger.IsEnabled)
            {
                count++;
            }
        }

        return count;
    }

    public int GetTargetedFinishCountForIndex(int carIndex)
    {
        int count = 0;
        foreach (FinishTrigger trigger in FinishTriggers)
        {
            if (trigger.CarIndex == carIndex && trigger.IsTargeted)
            {
                count++;
            }
        }

        return count;
    }

    public List<FinishTrigger> GetTargetedFinishTriggersForIndex(int carIndex)
    {
        List<FinishTrigger> result = [];
        foreach (FinishTrigger trigger in FinishTriggers)
        {
            if (trigger.CarIndex == carIndex && trigger.IsTargeted)
            {
                result.Add(trigger);
            }
        }

        return result;
    }

    /// <summary>
    /// The amount of a currency collected since the last reset (times the bonus multiplier for coins), plus the fixed
    /// level coins once paid when <paramref name="withRatingCoins"/> is set.
    /// </summary>
    public int GetCollectedCurrency(int currencyType, bool withRatingCoins)
    {
        // An unknown currency type yields 0 instead of an index error.
        if (currencyType < 0 || currencyType >= m_currenciesCollected.Length)
        {
            return 0;
        }

        // With 7 coins collected, a multiplier of 3 and 50 fixed coins already paid, the result is
        // 71 with rating coins and 21 without.
        int multiplier = currencyType == (int)CurrencyType.Coin ? BonusCoinsMultiplier : 1;
        int amount = unchecked((int)m_currenciesCollected[currencyType]) * multiplier;
        return withRatingCoins ? amount + ReceivedFixedAmountOfCoins : amount;
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent)
        {
            case CarCrashEvent crash:
                OnCarCrash(crash);
                break;
            case ObstacleDeathEvent death:
                OnObstacleDeath(death);
                break;
            case CurrencyCollectedEvent collected:
                // The type comes from the event, so a value outside the array is ignored.
                if (collected.type >= 0 && collected.type < m_currenciesCollected.Length)
                {
                    m_currenciesCollected[collected.type] += collected.value;
                }

                break;
            case ResetLevelEvent reset:
                OnResetLevel(reset);
                break;
            case FinishTriggeredEvent finish:
                OnFinishTriggered(finish);
                break;
        }
    }

    protected override void OnCreated()
    {
        Instance = this;
        if (GameManager.Instance is { } gameManager)
        {
            gameManager.LevelProgress = this;
        }

        InputHandler = GetComponentInChildren<GameInputHandler>();
        if (m_hintObject is { } hint)
        {
            hint.SetActive(false);
            List<LineRenderer> lines = [];
            // Inactive children must be included, because the hint has just been switched off.
            hint.GetComponentsInChildren(lines, includeInactive: true);
            m_hintLineRenderers = [.. lines];
        }

        EventManager.AddListener(this, CarCrashEvent.ID);
        EventManager.AddListener(this, CurrencyCollectedEvent.ID);
        EventManager.AddListener(this, ResetLevelEvent.ID);
        EventManager.AddListener(this, FinishTriggeredEvent.ID);
        EventManager.AddListener(this, ObstacleDeathEvent.ID);
    }

    protected override void OnStarted()
    {
        // Has to come before the rope capture below, which parents its copies to this holder.
        BrokenRopeHolder = new SceneObject("BrokenRopeHolder").Transform;
        BrokenRopeHolder.SetParent(Transform, worldPositionStays: false);

        float hintZ = GameManager.Data.m_hintZPos;
        foreach (LineRenderer line in m_hintLineRenderers)
        {
            if (line.PositionCount < 1)
            {
                continue;
            }

            // The designed points are saved first, since setting the count to 0 afterwards empties
            // the line so that it can grow back point by point. The hint depth replaces each
            // point's own Z.
            var points = new Vector3[line.PositionCount];
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = line.GetPosition(i) with { Z = hintZ };
            }

            m_hints.Add(new HintObject { LineRenderer = line, Points = points });
            line.PositionCount = 0;
        }

        CaptureRopeBlueprints();
    }

    protected override void OnFrame()
    {
        Transform root = LevelRoot;

        root.SceneObject.GetComponentsInChildren(Cars);

        // Runs once, in the first frame rather than at start. Targets are gathered only here, so
        // one that appears later is not part of the win check unless something adds it to the
        // list.
        if (!m_initOnFirstUpdateDone)
        {
            m_initOnFirstUpdateDone = true;
            CountCollectables(root);
            List<FinishTrigger> triggers = [];
            root.SceneObject.GetComponentsInChildren(triggers);
            FinishTriggers.AddRange(triggers);
            // Every reset adds one to the count, so this offset makes the first resets free, one
            // per arrow: with three arrows and no reset yet it becomes -3, and the third reset
            // brings it to 0. It relies on the arrow list having been refreshed just above.
            FailCount -= Cars.Count;
            EventManager.QueueEvent(new LevelPostStartEvent());
        }

        CollectObstacles(root);

        // The flag makes the win and its payout happen once, even though no target is enabled in
        // later frames either.
        if (!FinishConditionDone && !IsAnyFinishTriggerEnabled())
        {
            FinishConditionDone = true;
            OnLevelFinished();
        }

        ShowNextKillFeedback();
        UpdateHint();
    }

    protected override void OnDestruction()
    {
        EventManager.RemoveListener(this, CarCrashEvent.ID);
        EventManager.RemoveListener(this, CurrencyCollectedEvent.ID);
        EventManager.RemoveListener(this, ResetLevelEvent.ID);
        EventManager.RemoveListener(this, FinishTriggeredEvent.ID);
        EventManager.RemoveListener(this, ObstacleDeathEvent.ID);
        // Another level's manager may have taken over the instance before this one is destroyed,
        // so only its own registration is removed. The same holds for the level progress below.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        if (GameManager.Instance is { } gameManager && ReferenceEquals(gameManager.LevelProgress, this))
        {
            gameManager.LevelProgress = null;
        }
    }

    private bool IsAnyFinishTriggerEnabled()
    {
        foreach (FinishTrigger trigger in FinishTriggers)
        {
            // A destroyed target counts as done, just like a disabled one.
            if (IsAlive(trigger) && trigger.IsEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void OnLevelFinished()
    {
        m_winParticle?.Play(withChildren: true);

        GameManagerData data = GameManager.Data;
        SaveDataManager saveDataManager = GameManager.SaveDataManager;
        // Both payments run while the fixed amount is still unset, so they cover only what was
        // collected. Setting it earlier would add it to each of them and then pay it once more
        // below. With 5 coins, a multiplier of 2 and a fixed amount of 20, the player gets 10 and
        // then 20.
        saveDataManager.AddCurrency((int)CurrencyType.Coin, GetCollectedCurrency((int)CurrencyType.Coin, true), data.m_currencyDisplayFlyerDelay);
        saveDataManager.AddCurrency((int)CurrencyType.Key, GetCollectedCurrency((int)CurrencyType.Key, true), data.m_currencyDisplayFlyerDelay);

        ReceivedFixedAmountOfCoins = data.m_coinsFixedAmountOnLevelCompleted;
        saveDataManager.AddCurrency((int)CurrencyType.Coin, ReceivedFixedAmountOfCoins, data.m_currencyDisplayFlyerDelay);

        // Queued after the payments, so that listeners find the currencies already added.
        EventManager.QueueEvent(new LevelFinishConditionDoneEvent());
    }

    private void ShowNextKillFeedback()
    {
        GameManagerData data = GameManager.Data;
        float now = Time.ScaledTime;
        // Popups are spaced by scaled time, so a slowed game also stretches the gap between them.
        // Several hits in one frame therefore appear one after another in the order they were
        // queued.
        if (m_killFeedbackQueue.Count == 0 || now - m_timeLastKillFeedback <= data.m_killFeedbackDelay)
        {
            return;
        }

        // The delay starts anew even if the popup below cannot be shown, for example because its
        // pool is missing.
        m_timeLastKillFeedback = now;
        KillFeedback feedback = m_killFeedbackQueue.Dequeue();
        GameManager? gameManager = GameManager.Instance;
        if (feedback.headshot)
        {
            if (ShowPooledPopup(gameManager?.m_headshotObjectPool, data.m_headshotObject, feedback.position))
            {
                GameplayFeedback.PlaySound(HeadshotSound);
            }

            return;
        }

        ObjectPool[] comboPools = gameManager?.m_comboObjectPools ?? [];
        int index = feedback.comboIndex;
        // Pools and template ids are separate arrays, so the index must fit both before either is
        // read. The sound plays only when a popup really appeared.
        if (index >= 0 && index < comboPools.Length && index < data.m_comboObjects.Length
            && ShowPooledPopup(comboPools[index], data.m_comboObjects[index], feedback.position))
        {
            GameplayFeedback.PlaySound(ComboSound);
        }
    }

    /// <summary>Lends a popup from the pool with the placement of its template; the destroy timer brings it back.</summary>
    private static bool ShowPooledPopup(ObjectPool? pool, string templateId, Vector3 position)
    {
        if (pool is null)
        {
            return false;
        }

        // The pool is given an explicit rotation and scale, so the template's own are looked up
        // here to keep the popup's designed look.
        TemplatePlacement(templateId, out Quaternion rotation, out Vector3 scale);
        ObjectHandle handle = pool.AcquireObject(position, rotation, scale);
        if (!handle.IsValid())
        {
            return false;
        }

        if (handle.obj!.GetComponent<DestroyTimer>() is { } destroyTimer)
        {
            destroyTimer.CreateWithObjectHandle(handle);
        }

        return true;
    }

    /// <summary>
    /// Falls back to no rotation and unit scale when the id is empty or no such template exists.
    /// </summary>
    private static void TemplatePlacement(string templateId, out Quaternion rotation, out Vector3 scale)
    {
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        if (!string.IsNullOrEmpty(templateId) && Resources.GetTemplate(templateId) is { } template)
        {
            rotation = template.RootLocalRotation;
            scale = template.RootLocalScale;
        }
    }

    private void UpdateHint()
    {
        if (m_hintTimer.State == TimerState.Disabled)
        {
            return;
        }

        m_hintTimer.Update();
        float progress = m_hintTimer.Progress;
        foreach (HintObject hint in m_hints)
        {
            // The share of points that should be visible by now: 40 points at progress 0.5 give
            // 20.
            int target = (int)(progress * hint.Points.Length);
            // The line's own point count says how far it has grown, so a frame adds only the
            // missing points, several at once after a long frame.
            for (int i = hint.LineRenderer.PositionCount; i < target; i++)
            {
                hint.LineRenderer.AddPosition(hint.Points[i]);
            }
        }

        // Checked after the lines have grown, so the progress of the last update is still drawn.
        if (m_hintTimer.Elapsed)
        {
            m_hintTimer.Stop();
        }
    }

    private void OnCarCrash(CarCrashEvent crash)
    {
        GameManagerData data = GameManager.Data;
        ObjectPool? pool = GameManager.Instance?.m_crashParticleObjectPool;
        // Without a pool, or without a valid object from it, the crash gives neither particle nor
        // vibration.
        if (pool is null)
        {
            return;
        }

        TemplatePlacement(data.m_crashParticleTemplate, out _, out Vector3 scale);
        ObjectHandle handle = pool.AcquireObject(crash.position, Quaternion.Identity, scale);
        if (!handle.IsValid())
        {
            return;
        }

        HandCrashParticleToAutoDestroy(handle);
        GameplayFeedback.PlayHaptic(data.m_vibrationSettings.arrowCrashHapticType);
    }

    private void OnResetLevel(ResetLevelEvent reset)
    {
        FailCount++;
        m_comboCount.Clear();
        GameManager.FacebookManager?.OnResetLevel(reset);
        // Pickups of the failed attempt are dropped, so a win pays only what was collected since
        // the last reset.
        Array.Clear(m_currenciesCollected);
        RestoreDeadObstacles();
        RebuildRopes();
    }

    private void OnFinishTriggered(FinishTriggeredEvent finish)
    {
        // The event may carry something other than a target, or one destroyed before the event was
        // delivered; neither counts towards a combo.
        if (finish.trigger is not FinishTrigger trigger || !IsAlive(trigger))
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        GameplayFeedback.PlayHaptic(data.m_vibrationSettings.hitEnemyHapticType);

        int key = trigger.CarIndex;
        int count = m_comboCount.GetValueOrDefault(key) + 1;
        m_comboCount[key] = count;
        if (count < 2)
        {
            return;
        }

        // The first hit is no combo, so the second gets index 0 and the third index 1. Hits beyond
        // the last combo object still count but queue no popup.
        int comboIndex = count - 2;
        if (comboIndex < data.m_comboObjects.Length)
        {
            // The position is taken at the time of the hit, as the popup may be shown later, when
            // the arrow has moved on.
            m_killFeedbackQueue.Enqueue(new KillFeedback { comboIndex = comboIndex, headshot = false, position = FirstCarPosition(key) });
        }

        if (finish.isLastFinish)
        {
            m_comboCount[key] = 0;
        }
    }

    /// <summary>
    /// The first arrow in the list with this index decides; the world origin is returned when there
    /// is none.
    /// </summary>
    private Vector3 FirstCarPosition(int finishIndex)
    {
        foreach (Car car in Cars)
        {
            if (car.FinishIndex == finishIndex)
            {
                return car.Transform.Position;
            }
        }

        return Vector3.Zero;
    }
}
