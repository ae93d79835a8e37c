/*
 * Assembles a small level in code: the game manager with its pools and audio, a camera, an input
 * handler, platforms, two archers and three enemies. The game manager's object is completed and
 * activated first, then the level is built inactive, registered as the current one and activated
 * last. Archers and enemies are paired by number: an archer's finish index equals the car index of
 * its enemies, and the same number picks the colours. During play the game's own components do the
 * work, and this code adds just the undo key.
 */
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
internal sealed class ShotSampleScene : ISampleScene
{
    private const int BowTouchLayer = 20;
    private const int TargetTouchLayer = 21;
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
        // Kept inactive while it is put together, so that GameManager has its data, pools and
        // audio by the time the object is activated.
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = data;
        game.m_crashParticleObjectPool = Pool(main, "CrashPool", data.m_crashParticleTemplate, 4);
        game.m_headshotObjectPool = Pool(main, "HeadshotPool", data.m_headshotObject, 3);
        // One pool per combo template, in the order of the data's list, so an index into that list
        // also fits the pools.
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
        // The level too stays inactive until its last object is in place, so its components do not
        // start on a half-built level.
        level.SetActive(false);
        game.CurrentSceneTemplate = level;
        level.AddComponent<LevelManager>();
        var input = Child(level, "Input", Vector3.Zero).AddComponent<GameInputHandler>();
        // Masks are bit sets, not layer numbers: layer 20 becomes 1 << 20, which is 1048576.
        input.m_carResetterLayerMask = 1 << BowTouchLayer;
        input.m_finishLayerMask = 1 << TargetTouchLayer;
        level.AddComponent<UndoKey>().Input = input;

        // A thin 3D box behind the play plane, from z 0.45 to 0.55 as seen from the camera at -10.
        // At 60 by 60 it reaches well past the 18 unit high view, so a path can be drawn right up
        // to the screen's edge.
        var surface = Child(level, "Drawing Surface", new Vector3(0f, 0f, 0.5f));
        surface.AddComponent<BoxCollider>().Size = new Vector3(60f, 60f, 0.1f);

        // A platform's top is its centre plus half its height, and the feet positions below must
        // match it: -6.5 + 0.4 = -6.1 for the first archer, 3.4 + 0.4 = 3.8 for the upper right
        // enemy. Move a platform and its figures together.
        Ground(level, new Vector3(-3.2f, -6.5f, 0f), new Vector2(3.6f, 0.8f));
        Ground(level, new Vector3(-3.2f, 0.6f, 0f), new Vector2(3.6f, 0.8f));
        Ground(level, new Vector3(3.4f, -4.4f, 0f), new Vector2(2.6f, 0.8f));
        Ground(level, new Vector3(3.4f, 3.4f, 0f), new Vector2(2.6f, 0.8f));
        Ground(level, new Vector3(0.4f, -1.2f, 0f), new Vector2(0.6f, 4.6f));

        // Index 1 has two enemies, the lower right one and the one standing on the second archer's
        // platform; index 2 has the upper right one.
        Archer(level, new Vector3(-4f, -6.1f, 0f), finishIndex: 1, data);
        Archer(level, new Vector3(-4f, 1.0f, 0f), finishIndex: 2, data);
        Enemy(level, new Vector3(3.4f, -4.0f, 0f), carIndex: 1, faceLeft: true);
        Enemy(level, new Vector3(3.4f, 3.8f, 0f), carIndex: 2, faceLeft: true);
        Enemy(level, new Vector3(-2.2f, 1.0f, 0f), carIndex: 1, faceLeft: true);

        level.SetActive(true);
    }

    /// <summary>
    /// Falls back to default data when the content has no game-data.json. Both ground masks are
    /// then set to layer 0 (value 1) whatever the file says, since Ground gives its objects a tag
    /// but no layer of their own.
    /// </summary>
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
        // A missing template leaves the archer out and the rest of the level is still built. A
        // template without a Car component, however, fails here.
        if (Resources.GetTemplate("templates/gameplay/arrow") is not { } template)
        {
            return;
        }

        SceneObject arrow = template.Instantiate(level.Transform);
        arrow.Transform.Position = feet;
        arrow.GetComponent<Car>()!.m_finishIndex = finishIndex;
        Color color = data.GetColorByCarFinishIndex(finishIndex);
        // Inactive children are searched too, so a trail that is switched off in the template
        // still gets its colour. It fades from 0.8 opacity to none.
        if (arrow.GetComponentInChildren<TrailRenderer>(includeInactive: true) is { } trail)
        {
            trail.StartColor = color.WithAlpha(0.8f);
            trail.EndColor = color.WithAlpha(0f);
        }
    }

    private static void Enemy(SceneObject level, Vector3 feet, int carIndex, bool faceLeft)
    {
        if (Resources.GetTemplate("templates/gameplay/enemy") is not { } template)
        {
            return;
        }

        SceneObject enemy = template.Instantiate(level.Transform);
        // The template's origin is placed one unit above the feet: feet at y -4 put it at y -3.
        enemy.Transform.Position = feet + new Vector3(0f, 1f, 0f);
        if (faceLeft)
        {
            // Half a turn around the vertical axis mirrors the figure to face the other way.
            enemy.Transform.Rotation = QuaternionExtensions.FromEuler(0f, 180f, 0f);
        }

        enemy.GetComponent<FinishTrigger>()!.m_carIndex = carIndex;
        if (enemy.GetComponentInChildren<SkeletonAnimation>(includeInactive: true)?.Skeleton is { } skeleton)
        {
            skeleton.SetSkin(CarResetter.GetColorSkinName(carIndex));
            // Changing the skin alone can leave the slots with their old attachments; resetting
            // them brings in those of the new skin.
            skeleton.SetSlotsToSetupPose();
        }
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

    /// <summary>
    /// Capacity and template are set while the main object is still inactive, so they are in place
    /// when the pool wakes.
    /// </summary>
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
        // The size times 100 gives pixels, so the picture covers the collider. Platforms taller
        // than wide are stone, such as the 0.6 by 4.6 wall; the others, square ones included, are
        // grass.
        renderer.Sprite = SampleShapes.Box("ground", size * 100f, size.Y > size.X ? s_stone : s_grass, s_ink, 6f, 10f);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        // Set after parenting, so it counts from the parent.
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>U undoes every path of the level.</summary>
    public sealed class UndoKey : Component
    {
        public GameInputHandler? Input { get; set; }

        protected override void OnFrame()
        {
            // Reacts to the frame in which U goes down, so holding the key undoes once.
            if (GameInput.GetKeyDown(Fletch.Engine.Input.Key.U))
            {
                Input?.Undo();
            }
        }
    }
}
