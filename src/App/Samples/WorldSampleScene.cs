/*
 * Builds the world sample in code and hands its moving parts to the driver that animates it. Build
 * first makes the game manager object, then an inactive level object, and puts the camera,
 * platforms, obstacles, rope and collectables below it; the helper methods create their objects
 * through Child. The level is switched on as the last step, so the components below it have their
 * settings before they become active in the hierarchy. The two barrels and the rope are kept
 * because WorldSampleDriver explodes and cuts exactly these objects.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Ropes;
using Fletch.Engine.Scenes;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// The level props on their own: crates, metal blocks and explosive barrels on platforms, a crate hanging on a rope,
/// coins and keys, under the game camera. A barrel blows up at frame 60 and the rope is cut at frame 120; space
/// blows up the next barrel, R resets everything.
/// </summary>
internal sealed class WorldSampleScene : ISampleScene
{
    public string Name => "world";

    public string Description => "Level props: crates, blocks, barrels, a rope, coins and keys; space explodes, R resets.";

    public void Build(Scene scene)
    {
        var data = new GameManagerData
        {
            m_crashTorque = 2f,
            m_explosionRagdollForceScale = 9f,
            m_layerMaskExplosionReceivers = Physics2D.AllLayers,
            m_obstacleMinVelocityToExplode = 6f,
            m_screenShakeCrash = new CameraScreenShakeParams { duration = 0.3f, amount = 0.3f, shakeDeltaTime = 0.05f },
        };

        var main = new SceneObject("Main");
        // Main stays off until the game manager has its data, so it does not become active with
        // m_data unset.
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = data;
        main.SetActive(true);

        var level = new SceneObject("Level");
        level.SetActive(false);
        // The manager gets the level while it is still empty and inactive. What is added below
        // goes into this same object, so the reference stays valid.
        game.CurrentSceneTemplate = level;

        var cameraObject = Child(level, "Main Camera", new Vector3(0f, 0f, -10f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.56f, 0.8f, 0.96f);
        cameraObject.AddComponent<CameraScreenShake>();
        cameraObject.AddComponent<GameCamera>();

        // The sky is a child of the camera and so moves with it. Its local z of 20 under a camera
        // at z -10 puts it at world z 10, behind the props at z 0.
        var sky = Child(cameraObject, "Sky", new Vector3(0f, 0f, 20f)).AddComponent<SpriteRenderer>();
        sky.Sprite = Sprite("sky");
        sky.SortingOrder = -100;
        sky.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        // Positions are centres, so a platform's top is y plus half its height: -8.6 + 0.8 = -7.8.
        // A crate of height 1 placed at y -7.3 has its bottom at -7.8 and starts resting on it.
        // Move the props along when a platform changes.
        Ground(level, new Vector3(0f, -8.6f, 0f), new Vector2(12f, 1.6f));
        Ground(level, new Vector3(-3.2f, -1.2f, 0f), new Vector2(4.4f, 0.8f));
        Ground(level, new Vector3(3.6f, 2.8f, 0f), new Vector2(3.6f, 0.8f));
        Wall(level, new Vector3(5.2f, -5.6f, 0f), new Vector2(1f, 4.4f));

        Effects effects = LoadEffects();
        Obstacle(level, "crate_wood", new Vector3(-4.4f, -7.3f, 0f), new Vector2(1f, 1f), explosive: true, radius: 0f, effects.CrateBreak);
        Obstacle(level, "crate_wood", new Vector3(-3.3f, -7.3f, 0f), new Vector2(1f, 1f), explosive: false, radius: 0f, null);
        // This crate bridges the two below: they end at y -6.8, where its bottom is, and its x
        // range of -4.35 to -3.35 covers the gap between -3.9 and -3.8.
        Obstacle(level, "crate_wood", new Vector3(-3.85f, -6.3f, 0f), new Vector2(1f, 1f), explosive: true, radius: 0f, effects.CrateBreak);
        Obstacle(level, "block_metal", new Vector3(2.6f, -7.3f, 0f), new Vector2(1f, 1f), explosive: false, radius: 0f, null);
        Obstacle(level, "block_metal", new Vector3(2.6f, -6.3f, 0f), new Vector2(1f, 1f), explosive: false, radius: 0f, null);
        Obstacle barrel = Obstacle(level, "barrel_explosive", new Vector3(0.2f, -7.3f, 0f), new Vector2(0.84f, 1f), explosive: true, radius: 2.5f, effects.Explosion);
        Obstacle barrel2 = Obstacle(level, "barrel_explosive", new Vector3(-3.2f, -0.3f, 0f), new Vector2(0.84f, 1f), explosive: true, radius: 2f, effects.Explosion);
        Obstacle(level, "crate_wood", new Vector3(-2.1f, -0.3f, 0f), new Vector2(1f, 1f), explosive: false, radius: 0f, null);

        Rope2D rope = HangingCrate(level, new Vector3(0.6f, 6.4f, 0f));

        Collectable(level, "coin", new Vector3(-1.2f, 3.2f, 0f), CurrencyType.Coin, GameConstants.CoinTag, effects.CoinPickup);
        Collectable(level, "coin", new Vector3(-0.2f, 3.6f, 0f), CurrencyType.Coin, GameConstants.CoinTag, effects.CoinPickup);
        Collectable(level, "coin", new Vector3(0.8f, 3.2f, 0f), CurrencyType.Coin, GameConstants.CoinTag, effects.CoinPickup);
        Collectable(level, "key", new Vector3(3.6f, 4.1f, 0f), CurrencyType.Key, GameConstants.KeyTag, effects.KeyPickup);

        // The driver must sit on the level itself, because its reset searches its own object's
        // children for obstacles. The order in Barrels is the order of the explosions: the first
        // goes off at frame 60, the second on the next space.
        WorldSampleDriver driver = level.AddComponent<WorldSampleDriver>();
        driver.Barrels = [barrel, barrel2];
        driver.Rope = rope;
        level.SetActive(true);
    }

    /// <summary>
    /// The arguments follow the order of the record's parameters. All four have the same type, so a
    /// swapped pair would compile and show the wrong effect.
    /// </summary>
    private static Effects LoadEffects() => new(
        Resources.GetTemplate("particles/world/explosion"),
        Resources.GetTemplate("particles/world/crate_break"),
        Resources.GetTemplate("particles/world/coin_pickup"),
        Resources.GetTemplate("particles/world/key_pickup"));

    private static Sprite? Sprite(string name) => Resources.Get<Sprite>("sprites/world/" + name);

    /// <summary>
    /// The sprite name also becomes the object's name. The object is off while it is put together,
    /// so the explosion settings are in place before it is switched on.
    /// </summary>
    private static Obstacle Obstacle(SceneObject level, string sprite, Vector3 position, Vector2 size, bool explosive, float radius, Template? effect)
    {
        var obj = Child(level, sprite, position);
        obj.Tag = GameConstants.ObstacleTag;
        obj.SetActive(false);
        obj.AddComponent<Rigidbody2D>().Mass = 1f;
        obj.AddComponent<BoxCollider2D>().Size = size;
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite(sprite);
        var obstacle = obj.AddComponent<Obstacle>();
        obstacle.m_isExplosive = explosive;
        obstacle.m_explosionRadius = radius;
        obstacle.m_explosionEffectTemplate = effect;
        obj.SetActive(true);
        return obstacle;
    }

    /// <summary>
    /// Builds the crate before the rope, because the rope needs the crate's body as its load.
    /// Holder and crate need no switching off of their own: they are below the level, which is
    /// still inactive.
    /// </summary>
    private static Rope2D HangingCrate(SceneObject level, Vector3 anchor)
    {
        var holder = Child(level, "Rope", anchor);
        holder.AddComponent<RopeHolder>();
        holder.AddComponent<SpriteRenderer>().Sprite = Sprite("rope_anchor");

        var crate = Child(holder, "crate_wood", new Vector3(0f, -3.6f, 0f));
        crate.Tag = GameConstants.ObstacleTag;
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = Vector2.One;
        crate.AddComponent<SpriteRenderer>().Sprite = Sprite("crate_wood");
        crate.AddComponent<Obstacle>();

        // Created without Child so that it can be off before it gets a parent. Keeping its local
        // position on parenting puts the line at the holder's origin.
        var ropeObject = new SceneObject("Line");
        ropeObject.SetActive(false);
        ropeObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var rope = ropeObject.AddComponent<Rope2D>();
        rope.StartAnchor = holder.Transform;
        rope.Length = 3f;
        // The driver cuts the link body at index 5 and skips the cut when there are not more than
        // 5, so keep enough links for it.
        rope.LinkCount = 10;
        rope.Width = 0.13f;
        rope.Color = new Color(0.69f, 0.51f, 0.31f);
        rope.Load = body;
        // This is the middle of the unit crate's top edge. With the crate's centre 3.6 below the
        // holder, that point is 3.6 - 0.5 = 3.1 below it, close to the rope's length of 3.
        rope.LoadAnchor = new Vector2(0f, 0.5f);
        ropeObject.AddComponent<RopeLinkSetup>();
        ropeObject.SetActive(true);
        return rope;
    }

    private static void Collectable(SceneObject level, string sprite, Vector3 position, CurrencyType type, string tag, Template? effect)
    {
        var obj = Child(level, sprite, position);
        obj.Tag = tag;
        obj.SetActive(false);
        obj.AddComponent<CircleCollider2D>().IsTrigger = true;
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite(sprite);
        var collectable = obj.AddComponent<Collectable>();
        collectable.m_currencyType = type;
        collectable.m_objectToSpawnOnCollected = effect;
        // The two points lie 0.15 above and below the start: a coin at y 3.2 gets 3.35 and 3.05.
        obj.AddComponent<BasicTranslator>().m_targetPositions = [position + new Vector3(0f, 0.15f, 0f), position - new Vector3(0f, 0.15f, 0f)];
        obj.GetComponent<BasicTranslator>()!.m_speed = 2f;
        obj.GetComponent<BasicTranslator>()!.m_epsilon = 0.03f;
        obj.SetActive(true);
    }

    private static void Ground(SceneObject level, Vector3 position, Vector2 size)
    {
        var ground = Child(level, "Ground", position);
        ground.Tag = GameConstants.GroundTag;
        ground.AddComponent<BoxCollider2D>().Size = size;
        // The picture is stretched on a child so that the collider keeps its size.
        var picture = Child(ground, "Picture", Vector3.Zero);
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite("ground");
        // Fits a picture two units wide and one high: a 12 by 1.6 platform is scaled by 6 and 1.6.
        picture.Transform.LocalScale = new Vector3(size.X / 2f, size.Y, 1f);
    }

    private static void Wall(SceneObject level, Vector3 position, Vector2 size)
    {
        var wall = Child(level, "Wall", position);
        // Walls carry the ground tag too, so code that goes by the tag treats both alike.
        wall.Tag = GameConstants.GroundTag;
        wall.AddComponent<BoxCollider2D>().Size = size;
        var picture = Child(wall, "Picture", Vector3.Zero);
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite("wall");
        // Here the height is halved instead of the width: a wall of 1 by 4.4 is scaled by 1 and
        // 2.2.
        picture.Transform.LocalScale = new Vector3(size.X, size.Y / 2f, 1f);
    }

    /// <summary>
    /// The parent is set before the caller adds components, so under the inactive level they are
    /// not active in the hierarchy when added. The local position is set after parenting, which
    /// overrides whatever parenting made of it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private sealed record Effects(Template? Explosion, Template? CrateBreak, Template? CoinPickup, Template? KeyPickup);
}
