using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// One playable shot without the menus: two archers (red and blue) and their enemies on platforms. Press on an
/// archer, draw a path to the enemies of its colour and let go; press an archer again to redraw, U undoes all paths.
/// </summary>
public sealed class ShotSampleScene : ISampleScene
{
    private const int BowTouchLayer = 20;
    private const int TargetTouchLayer = 21;
    private const int TargetLayer = 2;
    private static readonly Color s_sky = new(0.55f, 0.78f, 0.95f);
    private static readonly Color s_ink = new(0.11f, 0.11f, 0.15f);
    private static readonly Color s_grass = new(0.36f, 0.62f, 0.3f);
    private static readonly Color s_stone = new(0.55f, 0.5f, 0.45f);

    public string Name => "shot";

    public string Description => "A playable shot: press an archer, draw to the enemies of its colour and release; U undoes.";

    public void Build(Scene scene)
    {
        GameManagerData data = LoadData();

        var main = new SceneObject("Main");
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = data;
        game.m_crashParticleObjectPool = Pool(main, "CrashPool", data.m_crashParticleTemplate, 4);
        game.m_headshotObjectPool = Pool(main, "HeadshotPool", data.m_headshotObject, 3);
        game.m_comboObjectPools = [.. data.m_comboObjects.Select((id, i) => Pool(main, "ComboPool" + i, id, 2))];
        var audio = Child(main, "Audio", Vector3.Zero).AddComponent<AudioManager2D>();
        audio.m_soundTable = Resources.Get<SoundTable>("data/sound-table");
        main.SetActive(true);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9f;
        camera.BackgroundColor = s_sky;

        var level = new SceneObject("Level");
        level.SetActive(false);
        game.CurrentSceneTemplate = level;
        level.AddComponent<LevelManager>();
        var input = Child(level, "Input", Vector3.Zero).AddComponent<GameInputHandler>();
        input.m_carResetterLayerMask = 1 << BowTouchLayer;
        input.m_finishLayerMask = 1 << TargetTouchLayer;
        level.AddComponent<UndoKey>().Input = input;

        var surface = Child(level, "Drawing Surface", new Vector3(0f, 0f, 0.5f));
        surface.AddComponent<BoxCollider>().Size = new Vector3(60f, 60f, 0.1f);

        Ground(level, new Vector3(-3.2f, -6.5f, 0f), new Vector2(3.6f, 0.8f));
        Ground(level, new Vector3(-3.2f, 0.6f, 0f), new Vector2(3.6f, 0.8f));
        Ground(level, new Vector3(3.4f, -4.4f, 0f), new Vector2(2.6f, 0.8f));
        Ground(level, new Vector3(3.4f, 3.4f, 0f), new Vector2(2.6f, 0.8f));
        Ground(level, new Vector3(0.4f, -1.2f, 0f), new Vector2(0.6f, 4.6f));

        Archer(level, new Vector3(-4f, -6.1f, 0f), finishIndex: 1, data);
        Archer(level, new Vector3(-4f, 1.0f, 0f), finishIndex: 2, data);
        Enemy(level, new Vector3(3.4f, -4.0f, 0f), carIndex: 1, faceLeft: true);
        Enemy(level, new Vector3(3.4f, 3.8f, 0f), carIndex: 2, faceLeft: true);
        Enemy(level, new Vector3(-2.2f, 1.0f, 0f), carIndex: 1, faceLeft: true);

        level.SetActive(true);
    }

    private static GameManagerData LoadData()
    {
        string path = Path.Combine(Resources.Registry.RootDirectory, "data", "game-data.json");
        GameManagerData data = File.Exists(path) ? GameManagerDataLoader.Load(path) : new GameManagerData();
        data.m_groundLayerMask = 1 << 0;
        data.m_finishGroundCheckLayerMask = 1 << 0;
        return data;
    }

    private static void Archer(SceneObject level, Vector3 feet, int finishIndex, GameManagerData data)
    {
        Color color = data.GetColorByCarFinishIndex(finishIndex);
        var arrow = Child(level, "Arrow", feet);
        arrow.Tag = GameConstants.CarTag;
        var body = arrow.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 0.05f;
        body.AngularDrag = 0.5f;
        var collider = arrow.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.9f, 0.1f);
        collider.Offset = new Vector2(0.25f, 0f);

        var line = Child(arrow, "Path", Vector3.Zero).AddComponent<LineRenderer>();
        line.StartWidth = 0.14f;
        line.EndWidth = 0.1f;
        line.NumCapVertices = 4;
        line.NumCornerVertices = 3;
        line.SortingOrder = -2;

        var sprite = Child(arrow, "Sprite", Vector3.Zero);
        var spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = SampleShapes.Box("arrow", new Vector2(110f, 10f), new Color(0.85f, 0.82f, 0.74f), s_ink, 2f);
        spriteRenderer.SortingOrder = 3;
        var tip = Child(sprite, "Trail", Vector3.Zero);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.TrailTime = 0.25f;
        trail.StartWidth = 0.12f;
        trail.EndWidth = 0f;
        trail.StartColor = color.WithAlpha(0.8f);
        trail.EndColor = color.WithAlpha(0f);
        var fletching = Child(sprite, "Fletching", new Vector3(-0.5f, 0f, 0f)).AddComponent<SpriteRenderer>();
        fletching.Sprite = SampleShapes.Box("fletching", new Vector2(20f, 22f), Color.White, s_ink, 2f);
        fletching.Color = color;
        fletching.SortingOrder = 4;

        var hit = Effect(arrow, "templates/particles/blood", Vector3.Zero);

        Car car = arrow.AddComponent<Car>();
        car.m_finishIndex = finishIndex;
        car.m_movementDuration = 0.16f;
        car.m_meshRotationSpeed = 18f;
        car.m_lineRenderer = line;
        car.m_hitParticle = hit;
        car.m_carResetterTemplate = BowTemplate(level);
    }

    private static Template BowTemplate(SceneObject level)
    {
        var bow = new SceneObject("Archer");
        bow.Transform.SetParent(level.Transform);
        CarResetter resetter = bow.AddComponent<CarResetter>();
        var anchor = Child(bow, "ArrowPos", new Vector3(0.62f, 1.4f, 0f));
        resetter.m_arrowPos = anchor.Transform;

        var skin = Child(bow, "Skin", Vector3.Zero);
        var animation = skin.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/archer";
        animation.AnimationName = "idle";
        skin.AddComponent<SkeletonRenderer>().SortingOrder = 1;
        var ragdoll = skin.AddComponent<SkeletonRagdoll2D>();
        ragdoll.Thickness = 0.18f;
        ragdoll.BoneLayer = (int)Layer.Ragdoll;

        var touch = Child(bow, "Touch", new Vector3(0.2f, 1f, 0f));
        touch.Layer = BowTouchLayer;
        touch.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 2.4f, 1f);

        var bodyTrigger = Child(bow, "Body", new Vector3(0f, 1f, 0f));
        bodyTrigger.Layer = TargetLayer;
        var trigger = bodyTrigger.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(0.6f, 1.9f);
        bodyTrigger.AddComponent<CharacterRagdollTrigger>().m_carResetter = resetter;

        Template template = Template.FromSceneObject(bow);
        EngineObject.DestroyImmediate(bow);
        return template;
    }

    private static void Enemy(SceneObject level, Vector3 feet, int carIndex, bool faceLeft)
    {
        var target = Child(level, "Enemy", feet + new Vector3(0f, 1f, 0f));
        target.Layer = TargetLayer;
        target.Tag = GameConstants.FinishTag;
        if (faceLeft)
        {
            target.Transform.Rotation = QuaternionExtensions.FromEuler(0f, 180f, 0f);
        }

        var trigger = target.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(1.4f, 2f);

        var skeleton = Child(target, "Skeleton", new Vector3(0f, -1f, 0f));
        var animation = skeleton.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/enemy";
        animation.InitialSkinName = CarResetter.GetColorSkinName(carIndex);
        animation.AnimationName = FinishTrigger.m_animNameIdle;
        skeleton.AddComponent<SkeletonRenderer>().SortingOrder = 2;
        var ragdoll = skeleton.AddComponent<SkeletonRagdoll2D>();
        ragdoll.Thickness = 0.22f;
        ragdoll.BoneLayer = (int)Layer.Ragdoll;

        var touch = Child(target, "Touch", Vector3.Zero);
        touch.Layer = TargetTouchLayer;
        touch.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1.9f, 1f);

        var head = Child(target, "Head", new Vector3(0f, 0.75f, 0f));
        head.Layer = TargetLayer;
        var headTrigger = head.AddComponent<CircleCollider2D>();
        headTrigger.IsTrigger = true;
        headTrigger.Radius = 0.3f;
        head.AddComponent<HeadShotTrigger>();

        var blood = Effect(target, "templates/particles/blood", new Vector3(0f, 0.3f, 0f));

        FinishTrigger finish = target.AddComponent<FinishTrigger>();
        finish.m_carIndex = carIndex;
        finish.m_particle = blood;
        finish.m_sinewRagdollObj = skeleton;
        finish.m_ragdollExtraForce = new Vector2(0f, 2f);
    }

    /// <summary>An effect from content placed under <paramref name="parent"/>; its particle system.</summary>
    private static ParticleSystem? Effect(SceneObject parent, string templateId, Vector3 localPosition)
    {
        if (Resources.GetTemplate(templateId) is not { } template)
        {
            return null;
        }

        SceneObject effect = template.Instantiate(parent.Transform);
        effect.Transform.LocalPosition = localPosition;
        return effect.GetComponent<ParticleSystem>();
    }

    private static ObjectPool Pool(SceneObject main, string name, string templateId, int capacity)
    {
        ObjectPool pool = Child(main, name, Vector3.Zero).AddComponent<ObjectPool>();
        pool.Capacity = capacity;
        pool.m_template = Resources.GetTemplate(templateId);
        return pool;
    }

    private static void Ground(SceneObject level, Vector3 position, Vector2 size)
    {
        var ground = Child(level, "Ground", position);
        ground.Tag = GameConstants.GroundTag;
        ground.AddComponent<BoxCollider2D>().Size = size;
        var renderer = ground.AddComponent<SpriteRenderer>();
        renderer.Sprite = SampleShapes.Box("ground", size * 100f, size.Y > size.X ? s_stone : s_grass, s_ink, 6f, 10f);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>U undoes every path of the level.</summary>
    public sealed class UndoKey : Component
    {
        public GameInputHandler? Input { get; set; }

        protected override void OnFrame()
        {
            if (GameInput.GetKeyDown(Fletch.Engine.Input.Key.U))
            {
                Input?.Undo();
            }
        }
    }
}
