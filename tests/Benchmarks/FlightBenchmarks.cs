/*
 * Measures what a frame costs while the arrow flies, compared with the same scene at rest. Setup
 * builds one scene by hand, gives the car its path and runs frames before anything is measured.
 * Both benchmarks then only advance the shared runtime by the same number of frames; the
 * difference lies in the state of m_car, which Launch or Rest sets before each iteration of its
 * own benchmark.
 */
using System.Numerics;
using Assets.Scripts.Game;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Benchmarks;

/// <summary>
/// Headless frames of a level while its arrow flies a long drawn path (a Bézier leg per two points, the body placed
/// every physics step, the line and the level manager's lists rebuilt every frame), against the same level with the
/// arrow resting on its bow. The goal is no allocation per frame during flight.
/// </summary>
[MemoryDiagnoser]
public class FlightBenchmarks
{
    /// <summary>
    /// Passed as OperationsPerInvoke too, so time and allocation are reported per frame and not per
    /// batch of 120.
    /// </summary>
    private const int FramesPerInvoke = 120;
    private const int PathPoints = 4000;

    private string m_folder = string.Empty;
    private EngineRuntime? m_runtime;
    private Car? m_car;

    [GlobalSetup]
    public void Setup()
    {
        // The random part of the name keeps runs from sharing a folder, and Cleanup can delete it
        // whole.
        m_folder = Path.Combine(Path.GetTempPath(), "fletch-flight-bench-" + Guid.NewGuid().ToString("N"));
        m_runtime = EngineRuntime.Create(new EngineOptions { DataDirectory = Path.Combine(m_folder, "data"), ContentDirectory = Path.Combine(m_folder, "content") });

        var main = new SceneObject("Main");
        // Kept inactive until m_data is assigned, so the manager has its data by the time the
        // object becomes active.
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = new GameManagerData { m_carColors = [Color.White, Color.Red] };
        main.SetActive(true);

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().OrthographicSize = 10f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var level = new SceneObject("Level");
        // Inactive while its children are added; it is activated below, once target, arrow and bow
        // template are in place.
        level.SetActive(false);
        game.CurrentSceneTemplate = level;
        level.AddComponent<LevelManager>();
        var input = new SceneObject("Input");
        input.Transform.SetParent(level.Transform);
        input.AddComponent<GameInputHandler>();

        // A target far away keeps the level from being won.
        var target = new SceneObject("Target");
        target.Transform.SetParent(level.Transform);
        target.Transform.Position = new Vector3(500f, 500f, 0f);
        target.AddComponent<BoxCollider2D>().IsTrigger = true;
        target.AddComponent<FinishTrigger>().m_carIndex = 1;

        var arrow = new SceneObject("Arrow") { Tag = GameConstants.CarTag };
        arrow.Transform.SetParent(level.Transform);
        arrow.AddComponent<Rigidbody2D>().GravityScale = 0f;
        arrow.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.1f);
        var line = new SceneObject("Line");
        line.Transform.SetParent(arrow.Transform);
        var sprite = new SceneObject("Sprite");
        sprite.Transform.SetParent(arrow.Transform);
        sprite.AddComponent<SpriteRenderer>();
        m_car = arrow.AddComponent<Car>();
        // The same index as the target's m_carIndex.
        m_car.m_finishIndex = 1;
        m_car.m_movementDuration = 0.2f;
        m_car.m_lineRenderer = line.AddComponent<LineRenderer>();
        var bow = new SceneObject("Bow");
        bow.AddComponent<CarResetter>();
        m_car.m_carResetterTemplate = Template.FromSceneObject(bow);
        // The template has to be taken from the bow before this line destroys it.
        EngineObject.DestroyImmediate(bow);

        level.SetActive(true);
        m_runtime.RunFrames(2);

        // A long spiral in open space, one unit between points.
        for (int i = 0; i < PathPoints; i++)
        {
            // Each point turns 0.05 radians, so a turn takes about 126 points. The radius grows
            // from 3 to about 11 over the 4000 points, which widens the gap between neighbours
            // from about 0.15 to 0.55.
            float angle = i * 0.05f;
            float radius = 3f + (i * 0.002f);
            m_car.AddLinePosition(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, -1f));
        }

        // Runs after the path is complete, so the first frames with all points fall outside the
        // measurement.
        m_runtime.RunFrames(60);
    }

    /// <summary>
    /// Restarts the flight only when the arrow is no longer moving forward, so one flight can span
    /// several iterations. The path is kept on reset because Setup adds its points only once. The
    /// ten frames after a launch are not measured.
    /// </summary>
    [IterationSetup(Target = nameof(FlyingArrowFrames))]
    public void Launch()
    {
        if (m_car!.State != CarState.FollowPathForward)
        {
            m_car.ResetToStartPosition(resetPath: false);
            m_car.StartDriving();
            m_runtime!.RunFrames(10);
        }
    }

    /// <summary>
    /// Resets whatever the state is, and keeps the path so that both benchmarks carry the same
    /// points.
    /// </summary>
    [IterationSetup(Target = nameof(RestingArrowFrames))]
    public void Rest()
    {
        m_car!.ResetToStartPosition(resetPath: false);
        m_runtime!.RunFrames(10);
    }

    /// <summary>
    /// A failed delete, for example because a file is still open, leaves the temporary folder
    /// behind without failing the run.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// As the baseline, it is what the flying result's ratio is computed against.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void RestingArrowFrames() => m_runtime!.RunFrames(FramesPerInvoke);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void FlyingArrowFrames() => m_runtime!.RunFrames(FramesPerInvoke);
}
