using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Verifies a level template headlessly: builds the game manager and the skin system of the main scene in a fresh
/// engine, instantiates the level, and replays its <see cref="LevelSolution"/> through scripted pointer input (a
/// press on the arrow's bow through the level's camera, a drag along the path, a release), waiting for each flight to
/// end, until the level is won or the frame limit is reached. Each <see cref="Play"/> replaces the engine runtime.
/// </summary>
public sealed class LevelSolutionPlayer
{
    /// <summary>Default frame limit of one replay (20 s of game time).</summary>
    public const int DefaultFrameLimit = 60 * 20;

    /// <summary>Frames the level runs untouched first: nothing may die or win before the player draws.</summary>
    private const int IdleFrames = 60;

    /// <summary>Frames to wait after the last flight for what it set off (falling crates, blasts) to decide the level.</summary>
    private const int SettleFrames = 60 * 4;

    private readonly string m_contentDirectory;
    private readonly string? m_dataDirectory;

    /// <param name="contentDirectory">The game's content folder.</param>
    /// <param name="dataDirectory">Where the run's player record goes; a temporary folder, removed after each replay, when null.</param>
    public LevelSolutionPlayer(string contentDirectory, string? dataDirectory = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        m_contentDirectory = contentDirectory;
        m_dataDirectory = dataDirectory;
    }

    public int FrameLimit { get; init; } = DefaultFrameLimit;

    /// <summary>How fast the finger drags along each path.</summary>
    public FingerSpeed Speed { get; init; } = FingerSpeed.Normal;

    /// <summary>
    /// Replaces the level's reference strokes with drawings chosen from the started level (its bows stand, its
    /// targets are counted), to try other ways of playing it; null plays the reference solution.
    /// </summary>
    public Func<SceneObject, IReadOnlyList<LevelSolutionStroke>>? StrokesOverride { get; init; }

    /// <summary>Where the replays' log lines go (each replay's fresh engine would reset it); the engine's default when null.</summary>
    public Action<Fletch.Engine.Diagnostics.LogLevel, string>? LogSink { get; init; }

    /// <summary>The solution of the level replayed last; null before the first replay or when the level has none.</summary>
    public LevelSolution? LastSolution { get; private set; }

    /// <summary>The level ids of a bucket folder ("levels/normal"), in name order.</summary>
    public IReadOnlyList<string> ListLevels(string bucketFolder)
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = m_contentDirectory, DataDirectory = m_dataDirectory ?? Path.GetTempPath() });
        return [.. Resources.Registry.ListIds(bucketFolder).Order(StringComparer.Ordinal)];
    }

    /// <summary>Replays the level's reference solution (or <see cref="StrokesOverride"/>'s drawings) and reports what happened.</summary>
    public LevelReplayResult Play(string levelId) => Play(levelId, StrokesOverride);

    /// <summary>
    /// Replays the drawings <paramref name="strokes"/> chooses from the started level instead of the reference
    /// solution (null plays the reference solution).
    /// </summary>
    public LevelReplayResult Play(string levelId, Func<SceneObject, IReadOnlyList<LevelSolutionStroke>>? strokes)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelId);
        string dataDirectory = m_dataDirectory ?? Path.Combine(Path.GetTempPath(), "fletch-level-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Replay(levelId, dataDirectory, strokes);
        }
        finally
        {
            if (m_dataDirectory is null)
            {
                TryDelete(dataDirectory);
            }
        }
    }

    private LevelReplayResult Replay(string levelId, string dataDirectory, Func<SceneObject, IReadOnlyList<LevelSolutionStroke>>? chooseStrokes)
    {
        LastSolution = null;
        var problems = new List<string>();
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = m_contentDirectory, DataDirectory = dataDirectory });
        if (LogSink is { } sink)
        {
            Log.Sink = sink;
        }

        runtime.Content.ProblemReported += problem =>
        {
            if (problem.File.Contains("levels/", StringComparison.Ordinal))
            {
                problems.Add(problem.ToString());
            }
        };

        string layers = Path.Combine(m_contentDirectory, PhysicsLayerSettings.ContentRelativePath);
        if (File.Exists(layers))
        {
            Physics2D.LoadLayerSettings(layers);
        }

        GameManager game = CreateMainScene();
        Template? template = Resources.GetTemplate(levelId);
        if (template is null)
        {
            problems.Add($"{levelId}: no such level template");
            return new LevelReplayResult(levelId, false, 0, 0, 0, 0, problems);
        }

        SceneObject level = template.Instantiate();
        game.CurrentSceneTemplate = level;
        var script = new ScriptedInput();
        runtime.Input.Source = script;
        runtime.RunFrames(2);

        LevelManager? manager = level.GetComponent<LevelManager>();
        LevelSolution? solution = level.GetComponent<LevelSolution>();
        LastSolution = solution;
        if (manager is null || solution is null)
        {
            problems.Add($"{levelId}: the level's root needs a LevelManager and a LevelSolution");
            return new LevelReplayResult(levelId, false, Time.FrameCount, 0, 0, 0, problems);
        }

        IReadOnlyList<LevelSolutionStroke> strokes = chooseStrokes?.Invoke(level) ?? solution.m_strokes;
        foreach (LevelSolutionStroke stroke in strokes)
        {
            if (FindArrow(level, stroke.m_arrow) is not { CarResetter: not null })
            {
                problems.Add($"{levelId}: the solution names the arrow '{stroke.m_arrow}', which the level does not have (with a bow)");
            }
        }

        if (problems.Count > 0)
        {
            return new LevelReplayResult(levelId, false, 0, 0, 0, 0, problems);
        }

        runtime.RunFrames(IdleFrames);
        if (manager.FinishConditionDone || manager.FinishTriggers.Exists(static target => !target.IsEnabled))
        {
            problems.Add($"{levelId}: the level was won or a target died before anything was drawn (has it targets, and does each stand on ground?)");
        }

        var obstacles = new List<Obstacle>();
        SaveDataManager save = GameManager.SaveDataManager;
        long coinsBefore = save.GetCoins();
        long keysBefore = save.GetCurrency((int)CurrencyType.Key);
        int startFrame = Time.FrameCount;
        int Elapsed() => Time.FrameCount - startFrame;

        var outcomes = new ArrowOutcomes();
        EventManager.AddListener(outcomes, CarCrashEvent.ID);
        EventManager.AddListener(outcomes, CarStoppedEvent.ID);
        var drawings = new List<LevelSolutionDrawingReport>();
        for (int index = 0; index < strokes.Count; index++)
        {
            LevelSolutionStroke stroke = strokes[index];
            if (manager.FinishConditionDone || Elapsed() >= FrameLimit)
            {
                break;
            }

            if (FindArrow(level, stroke.m_arrow) is not { CarResetter: { } bow })
            {
                break;
            }

            if (Camera.Main is not { } camera)
            {
                problems.Add($"{levelId}: the level has no main camera");
                break;
            }

            QueueStroke(script, camera, new Vector2(bow.ArrowPos.X, bow.ArrowPos.Y), stroke.m_path, Speed.UnitsPerFrame);
            while (!script.IsFinished && Elapsed() < FrameLimit)
            {
                runtime.RunFrames(1);
            }

            outcomes.Clear();
            RunWhile(runtime, () => AnyArrowFlying(manager) && !manager.FinishConditionDone, () => Elapsed() < FrameLimit);
            if (index < strokes.Count - 1 && !manager.FinishConditionDone)
            {
                drawings.Add(Snapshot(level, manager, index + 1, stroke.m_arrow, outcomes));
            }
            else
            {
                int settle = 0;
                RunWhile(runtime, () => !manager.FinishConditionDone && settle++ < SettleFrames, () => Elapsed() < FrameLimit);
                drawings.Add(Snapshot(level, manager, index + 1, stroke.m_arrow, outcomes));
                break;
            }
        }

        EventManager.RemoveListener(outcomes, CarCrashEvent.ID);
        EventManager.RemoveListener(outcomes, CarStoppedEvent.ID);

        bool won = manager.FinishConditionDone;
        long coins = save.GetCoins() - coinsBefore - manager.ReceivedFixedAmountOfCoins;
        long keys = save.GetCurrency((int)CurrencyType.Key) - keysBefore;
        var ropeLinks = new List<RopePart>();
        level.GetComponentsInChildren(ropeLinks, includeInactive: true);
        level.GetComponentsInChildren(obstacles, includeInactive: true);
        return new LevelReplayResult(levelId, won, Elapsed(), coins, keys, manager.FailCount, problems)
        {
            RopeLinksCut = ropeLinks.Count(static link => link.IsCut),
            ObstaclesActivated = obstacles.Count(static obstacle => obstacle.Activated || obstacle.IsDead),
            ObstaclesDestroyed = obstacles.Count(static obstacle => obstacle.IsDead),
            Drawings = drawings,
        };
    }

    /// <summary>What the level shows now, for the report of drawing <paramref name="index"/>.</summary>
    private static LevelSolutionDrawingReport Snapshot(SceneObject level, LevelManager manager, int index, string arrow, ArrowOutcomes outcomes)
    {
        var targets = new List<FinishTrigger>();
        var cars = new List<Car>();
        var links = new List<RopePart>();
        var obstacles = new List<Obstacle>();
        var collectables = new List<Collectable>();
        level.GetComponentsInChildren(targets, includeInactive: true);
        level.GetComponentsInChildren(cars, includeInactive: true);
        level.GetComponentsInChildren(links, includeInactive: true);
        level.GetComponentsInChildren(obstacles, includeInactive: true);
        level.GetComponentsInChildren(collectables, includeInactive: true);
        return new LevelSolutionDrawingReport(index, arrow)
        {
            StillStanding = [.. targets.Where(static target => target.IsEnabled).Select(static target => target.Name)],
            Arrows = [.. cars.Select(car => $"{car.Name} {outcomes.Describe(car, level)}")],
            RopesCut = [.. links.Where(static link => link.IsCut).GroupBy(static link => RopeName(link))
                .Select(static rope => string.Create(CultureInfo.InvariantCulture, $"{rope.Key} ({rope.Count()} link{(rope.Count() == 1 ? string.Empty : "s")})"))],
            ObstaclesMoved = [.. obstacles.Where(static obstacle => obstacle.Activated && !obstacle.IsDead).Select(static obstacle => CleanName(obstacle.SceneObject))],
            Exploded = [.. obstacles.Where(static obstacle => obstacle.IsDead && obstacle.m_isExplosive).Select(static obstacle => CleanName(obstacle.SceneObject))],
            Destroyed = [.. obstacles.Where(static obstacle => obstacle.IsDead && !obstacle.m_isExplosive).Select(static obstacle => CleanName(obstacle.SceneObject))],
            Taken = [.. collectables.Where(static item => !item.SceneObject.ActiveSelf).Select(static item => CleanName(item.SceneObject))],
        };
    }

    private static string RopeName(RopePart link)
    {
        for (Transform? at = link.Transform; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<RopeHolder>() is not null)
            {
                return CleanName(at.SceneObject);
            }
        }

        return CleanName(link.SceneObject);
    }

    private static string CleanName(SceneObject obj) => obj.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);

    private static string At(Vector3 position) => string.Create(CultureInfo.InvariantCulture, $"({position.X:0.##}, {position.Y:0.##})");

    /// <summary>How each arrow's last flight ended, from the arrows' crash and stop events.</summary>
    private sealed class ArrowOutcomes : IEventListener
    {
        private readonly Dictionary<Car, string> m_outcomes = [];

        public void Clear() => m_outcomes.Clear();

        public void OnEvent(BaseEvent baseEvent)
        {
            switch (baseEvent)
            {
                case CarCrashEvent { car: Car car } crash:
                    m_outcomes[car] = $"crashed into {(crash.otherObj is { } other ? CleanName(other) : "something")} at {At(crash.position)}";
                    break;
                case CarStoppedEvent { car: Car car }:
                    m_outcomes[car] = "stopped";
                    break;
            }
        }

        public string Describe(Car car, SceneObject level)
        {
            Vector3 position = car.Transform.Position;
            return car.State switch
            {
                CarState.Idle => "stayed on its bow",
                CarState.FollowPathForward => $"still flying at {At(position)}",
                _ when m_outcomes.TryGetValue(car, out string? outcome) && outcome != "stopped" => outcome,
                CarState.Crash => $"crashed at {At(position)}",
                _ => $"stopped at {At(position)}" + (car.Transform.Parent is { } parent && parent != level.Transform ? $" in {CleanName(parent.SceneObject)}" : string.Empty),
            };
        }
    }

    /// <summary>The main scene's game manager (with the content's data) and skin system, as a level needs them.</summary>
    public static GameManager CreateMainScene()
    {
        string dataPath = Path.Combine(Resources.Registry.RootDirectory, GameManagerDataLoader.AssetPath);
        GameManagerData data = File.Exists(dataPath) ? GameManagerDataLoader.Load(dataPath) : new GameManagerData();

        var main = new SceneObject("GameManager");
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        SkinSystem skins = main.AddComponent<SkinSystem>();
        skins.m_skinTable = Resources.Get<SkinTable>(SkinTable.ContentId);
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = data;
        main.SetActive(true);
        return game;
    }

    /// <summary>
    /// Queues every drawing of a level's solution on a script, each followed by a wait (for its flight), to watch a
    /// solution in a window. Drawings whose arrow the level lacks are skipped.
    /// </summary>
    public static void QueueSolution(ScriptedInput script, Camera camera, SceneObject level, LevelSolution solution, int waitFramesAfterEach)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(solution);
        foreach (LevelSolutionStroke stroke in solution.m_strokes)
        {
            if (FindArrow(level, stroke.m_arrow) is { CarResetter: { } bow })
            {
                QueueStroke(script, camera, new Vector2(bow.ArrowPos.X, bow.ArrowPos.Y), stroke.m_path);
                script.Wait(waitFramesAfterEach);
            }
        }
    }

    /// <summary>
    /// Queues every drawing of a level's solution in world units, each followed by a wait, for a script whose
    /// <see cref="ScriptedInput.PositionMapper"/> is <see cref="WorldToScreen"/>: the points reach the screen through
    /// the camera in the frame they are played, so a window that changes size after the start is still drawn on.
    /// </summary>
    public static void QueueSolutionInWorld(ScriptedInput script, SceneObject level, LevelSolution solution, int waitFramesAfterEach, float unitsPerFrame = 0f)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(solution);
        float pace = unitsPerFrame > 0f ? unitsPerFrame : FingerSpeed.Normal.UnitsPerFrame;
        foreach (LevelSolutionStroke stroke in solution.m_strokes)
        {
            if (FindArrow(level, stroke.m_arrow) is not { CarResetter: { } bow })
            {
                continue;
            }

            var press = new Vector2(bow.ArrowPos.X, bow.ArrowPos.Y);
            script.Down(press.X, press.Y);
            Vector2 previous = press;
            foreach (Vector2 point in stroke.m_path)
            {
                script.Move(point.X, point.Y, Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(previous, point) / pace)));
                previous = point;
            }

            script.Up();
            script.Wait(waitFramesAfterEach);
        }
    }

    /// <summary>A world point (x, y) on the screen through the main camera as it is now; unchanged without one.</summary>
    public static Vector2 WorldToScreen(Vector2 world) => Camera.Main is { } camera ? ToScreen(camera, world) : world;

    /// <summary>
    /// A press at <paramref name="press"/>, a drag through the path at a steady finger speed (world units per frame;
    /// the usual pace when not given), a release (world units).
    /// </summary>
    public static void QueueStroke(ScriptedInput script, Camera camera, Vector2 press, Vector2[] path, float unitsPerFrame = 0f)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(path);
        float pace = unitsPerFrame > 0f ? unitsPerFrame : FingerSpeed.Normal.UnitsPerFrame;
        Vector2 start = ToScreen(camera, press);
        script.Down(start.X, start.Y);
        Vector2 previous = press;
        foreach (Vector2 point in path)
        {
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(previous, point) / pace));
            Vector2 screen = ToScreen(camera, point);
            script.Move(screen.X, screen.Y, frames);
            previous = point;
        }

        script.Up();
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private static Car? FindArrow(SceneObject level, string name)
    {
        var cars = new List<Car>();
        level.GetComponentsInChildren(cars, includeInactive: true);
        return cars.Find(car => string.Equals(car.Name, name, StringComparison.Ordinal));
    }

    private static bool AnyArrowFlying(LevelManager manager)
    {
        foreach (Car car in manager.Cars)
        {
            if (car.State == CarState.FollowPathForward)
            {
                return true;
            }
        }

        return false;
    }

    private static void RunWhile(EngineRuntime runtime, Func<bool> condition, Func<bool> withinLimit)
    {
        while (withinLimit() && condition())
        {
            runtime.RunFrames(1);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
