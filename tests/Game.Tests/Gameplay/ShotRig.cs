/*
 * Gives gameplay tests a running game without a window, in which shots are drawn with scripted
 * input. The constructor starts the runtime, loads the physics layers, builds the game manager
 * with its data and pools, and leaves the level inactive. A test then adds arrows, targets and
 * ground under Level, calls Begin to activate it, and alternates Draw or RunSeconds with checks on
 * the exposed objects and the recording listener. Draw turns world points into screen points
 * through the camera and queues them in Script, and RunScript runs frames until they have been
 * played.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;
using Fletch.Game.Tests.Core;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>
/// A small level built in code around a real game manager, headless: an orthographic camera looking at the XY plane,
/// a drawing surface, bows spawned by their arrows, targets standing on ground, and the project's physics layers.
/// Screen input is scripted through <see cref="ScriptedInput"/> at the screen points of world positions.
/// </summary>
internal sealed class ShotRig : HeadlessRig
{
    /// <summary>
    /// The touch colliders and the input handler's masks are both built from the two touch layers,
    /// so a bow and a target are told apart by bit 20 and bit 21.
    /// </summary>
    public const int BowTouchLayer = 20;
    public const int TargetTouchLayer = 21;
    public const int TargetLayer = 2;

    public ShotRig(Action<GameManagerData>? configure = null)
        : base("shot-tests")
    {
        StartRuntime(new EngineOptions { ContentDirectory = ContentFolder, DataDirectory = DataFolder });
        Physics2D.LayerSettings.CopyFrom(PhysicsLayerSettings.Load(Path.Combine(ContentFolder, PhysicsLayerSettings.ContentRelativePath)));

        Data = new GameManagerData
        {
            m_carColors = [Color.White, new Color(0.9f, 0.2f, 0.2f), new Color(0.1f, 0.5f, 0.9f), Color.Green, Color.Yellow],
            m_groundLayerMask = 1 << 0,
            m_finishGroundCheckLayerMask = 1 << 0,
            m_crashForceScale = 5f,
            m_crashTorque = 1f,
            m_arrowOnStopForceScale = 40f,
            m_comboObjects = ["templates/feedback/combo_double"],
        };
        // Must come before the pools are made: the combo pools are created one per entry of
        // m_comboObjects, so a list replaced here still gets matching pools.
        configure?.Invoke(Data);

        Main = new SceneObject("Main");
        // Inactive until the data and pools are assigned, so the game manager does not start
        // without them.
        Main.SetActive(false);
        Main.AddComponent<EventProcessor>();
        Game = Main.AddComponent<GameManager>();
        Game.m_data = Data;
        Game.m_headshotObjectPool = CreatePool("HeadshotPool", 2, withDestroyTimer: true);
        Game.m_comboObjectPools = [.. Data.m_comboObjects.Select((_, i) => CreatePool("ComboPool" + i, 2, withDestroyTimer: true))];
        Game.m_crashParticleObjectPool = CreatePool("CrashPool", 1, withDestroyTimer: false);
        Main.SetActive(true);

        // The game manager switches the log off; the tests read sounds and notes from it.
        Log.Enabled = true;

        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 10f;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);

        Level = new SceneObject("Level");
        // Stays inactive until Begin, so the objects a test adds start together with the level
        // manager.
        Level.SetActive(false);
        Game.CurrentSceneTemplate = Level;
        LevelManager = Level.AddComponent<LevelManager>();
        var inputObject = new SceneObject("Input");
        inputObject.Transform.SetParent(Level.Transform);
        Input = inputObject.AddComponent<GameInputHandler>();
        Input.m_carResetterLayerMask = 1 << BowTouchLayer;
        Input.m_finishLayerMask = 1 << TargetTouchLayer;

        var surface = new SceneObject("DrawingSurface");
        surface.Transform.SetParent(Level.Transform);
        // A thin slab on the XY plane, reaching 100 units each way, so that drawn points far from
        // the bow still lie on it.
        surface.AddComponent<BoxCollider>().Size = new Vector3(200f, 200f, 0.1f);

        Script = new ScriptedInput();
        Runtime.Input.Source = Script;
        Listener = new RecordingListener();
    }

    public static string ContentFolder { get; } = RepositoryFolders.Content;

    public GameManagerData Data { get; }

    public SceneObject Main { get; }

    public GameManager Game { get; }

    public Camera Camera { get; }

    public SceneObject Level { get; }

    public LevelManager LevelManager { get; }

    public GameInputHandler Input { get; }

    public ScriptedInput Script { get; }

    public RecordingListener Listener { get; }

    /// <summary>Registers the recording listener for the given events.</summary>
    public void Listen(params uint[] ids)
    {
        foreach (uint id in ids)
        {
            EventManager.AddListener(Listener, id);
        }
    }

    /// <summary>An arrow with its bow at <paramref name="position"/>; the level becomes active with <see cref="Begin"/>.</summary>
    public Car AddArrow(Vector3 position, int finishIndex = 1, float skinRotation = 0f, bool ableToMoveObstacles = false, bool withArcher = false)
    {
        var arrow = new SceneObject("Arrow") { Tag = GameConstants.CarTag };
        arrow.Transform.SetParent(Level.Transform);
        arrow.Transform.Position = position;
        var body = arrow.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 0.2f;
        body.Drag = 0.2f;
        var collider = arrow.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1f, 0.12f);
        // With width 1 and this shift the box reaches from x -0.3 to 0.7, further ahead of the
        // pivot than behind it.
        collider.Offset = new Vector2(0.2f, 0f);

        var line = new SceneObject("Line");
        line.Transform.SetParent(arrow.Transform);
        var lineRenderer = line.AddComponent<LineRenderer>();

        var sprite = new SceneObject("Sprite");
        sprite.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        sprite.AddComponent<SpriteRenderer>();
        var flightVisual = new SceneObject("Trail");
        flightVisual.Transform.SetParent(sprite.Transform, worldPositionStays: false);

        Car car = arrow.AddComponent<Car>();
        car.m_finishIndex = finishIndex;
        car.m_movementDuration = 0.2f;
        car.m_meshRotationSpeed = 20f;
        car.m_SkinRotation = skinRotation;
        car.m_ableToMoveObstacles = ableToMoveObstacles;
        car.m_lineRenderer = lineRenderer;
        // Each arrow carries its own bow template; the bow itself appears once the arrow spawns
        // it, which is why tests reach it through CarResetter.
        car.m_carResetterTemplate = BowTemplate(withArcher);
        return car;
    }

    /// <summary>A target of a colour standing on a strip of ground, with its touch collider.</summary>
    public FinishTrigger AddTarget(Vector3 position, int carIndex = 1, bool withGround = true, bool withEnemy = false)
    {
        var target = new SceneObject("Target") { Layer = TargetLayer, Tag = GameConstants.FinishTag };
        target.Transform.SetParent(Level.Transform);
        target.Transform.Position = position;
        var trigger = target.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(1.6f, 2f);

        var touch = new SceneObject("Touch") { Layer = TargetTouchLayer };
        touch.Transform.SetParent(target.Transform, worldPositionStays: false);
        touch.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);

        SceneObject? skeletonObject = null;
        if (withEnemy)
        {
            skeletonObject = new SceneObject("Enemy");
            skeletonObject.Transform.SetParent(target.Transform, worldPositionStays: false);
            // The enemy's origin is lowered by 1 to the bottom of the trigger box, which is also
            // the top of the ground strip.
            skeletonObject.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            var animation = skeletonObject.AddComponent<SkeletonAnimation>();
            animation.SkeletonDataId = "characters/enemy";
            animation.AnimationName = FinishTrigger.m_animNameIdle;
            skeletonObject.AddComponent<SkeletonRagdoll2D>().BoneLayer = (int)Layer.Ragdoll;
        }

        FinishTrigger finish = target.AddComponent<FinishTrigger>();
        finish.m_carIndex = carIndex;
        finish.m_sinewRagdollObj = skeletonObject;
        if (withGround)
        {
            // The strip is 0.5 high, so a centre 1.25 below the target puts its top 1 below, flush
            // with the lower edge of the 2 high trigger; for a target at y -5 the top is at -6.
            AddGround(new Vector3(position.X, position.Y - 1.25f, 0f), new Vector2(2f, 0.5f));
        }

        return finish;
    }

    public SceneObject AddGround(Vector3 position, Vector2 size)
    {
        var ground = new SceneObject("Ground") { Tag = GameConstants.GroundTag };
        ground.Transform.SetParent(Level.Transform);
        ground.Transform.Position = position;
        ground.AddComponent<BoxCollider2D>().Size = size;
        return ground;
    }

    /// <summary>Activates the level (its components start on the next frame) and runs one frame.</summary>
    public void Begin()
    {
        Level.SetActive(true);
        // This frame lets the components start, so that a test can read an arrow's CarResetter
        // right afterwards.
        Runtime.RunFrames(1);
    }

    public Vector2 Screen(Vector3 world)
    {
        Vector3 screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses at the first world point, drags through the others one frame each, releases, and plays it.</summary>
    public void Draw(params Vector3[] worldPoints)
    {
        Vector2 start = Screen(worldPoints[0]);
        Script.Down(start.X, start.Y);
        // Point 0 was the press, so seven points give one press, six moves and a release. An empty
        // array fails before this loop, at the first access.
        for (int i = 1; i < worldPoints.Length; i++)
        {
            Vector2 p = Screen(worldPoints[i]);
            Script.Move(p.X, p.Y);
        }

        Script.Up();
        RunScript();
    }

    /// <summary>Runs frames until every scripted step has played.</summary>
    public void RunScript()
    {
        // The cap of 10,000 frames ends the loop even if the script never finishes, so a stuck
        // script cannot hang the test run.
        for (int i = 0; i < 10_000 && !Script.IsFinished; i++)
        {
            Runtime.RunFrames(1);
        }

        // One more frame lets the game react to the last step before the caller checks anything.
        Runtime.RunFrames(1);
    }

    /// <summary>
    /// Converts at 60 frames per second and rounds a partial frame up: 1.5 gives 90 frames, 0.31
    /// gives 18.6 and so 19.
    /// </summary>
    public void RunSeconds(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Objects lent out by a pool right now.</summary>
    public static int InUse(ObjectPool? pool) => pool is null ? 0 : Enumerable.Range(0, pool.Capacity).Count(pool.IsInUse);

    /// <summary>
    /// Sets a pool up under Main, which is still inactive at that time, so capacity and factory are
    /// in place before the pool starts.
    /// </summary>
    private ObjectPool CreatePool(string name, int capacity, bool withDestroyTimer)
    {
        var poolObject = new SceneObject(name);
        poolObject.Transform.SetParent(Main.Transform);
        ObjectPool pool = poolObject.AddComponent<ObjectPool>();
        pool.Capacity = capacity;
        // The factory captures the name and the flag, and uses them whenever it makes an item.
        // Timed items get a duration of 1, the crash items an AutoDestroyParticle in its place.
        pool.InstanceFactory = () =>
        {
            var popup = new SceneObject(name + "Item");
            if (withDestroyTimer)
            {
                popup.AddComponent<DestroyTimer>().m_duration = 1f;
            }
            else
            {
                popup.AddComponent<AutoDestroyParticle>();
            }

            return popup;
        };
        return pool;
    }

    /// <summary>
    /// Builds a bow as a live object, stores it as a template and destroys it again. References
    /// between its parts, such as m_arrowPos and m_carResetter, must be set before the snapshot, so
    /// that the template includes them.
    /// </summary>
    private Template BowTemplate(bool withArcher)
    {
        var bow = new SceneObject("Bow");
        CarResetter resetter = bow.AddComponent<CarResetter>();
        if (withArcher)
        {
            var skin = new SceneObject("Skin");
            skin.Transform.SetParent(bow.Transform, worldPositionStays: false);
            skin.AddComponent<SkeletonAnimation>().SkeletonDataId = "characters/archer";
            skin.AddComponent<SkeletonRagdoll2D>().BoneLayer = (int)Layer.Ragdoll;

            var body = new SceneObject("Body") { Layer = TargetLayer };
            body.Transform.SetParent(bow.Transform, worldPositionStays: false);
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var trigger = body.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector2(0.6f, 1.9f);
            body.AddComponent<CharacterRagdollTrigger>().m_carResetter = resetter;
        }

        var anchor = new SceneObject("ArrowPos");
        anchor.Transform.SetParent(bow.Transform, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
        bow.GetComponent<CarResetter>()!.m_arrowPos = anchor.Transform;
        var touch = new SceneObject("Touch") { Layer = BowTouchLayer };
        touch.Transform.SetParent(bow.Transform, worldPositionStays: false);
        touch.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2.5f, 1f);
        Template template = Template.FromSceneObject(bow);
        // Removed at once, so the model bow does not stay in the scene and take part in the next
        // frame.
        EngineObject.DestroyImmediate(bow);
        return template;
    }
}
