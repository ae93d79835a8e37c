using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Game.Tests.Core;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>
/// A headless level for the world's props (obstacles, ropes, collectables, the camera) around a real game manager:
/// the project's physics layers, a level object registered as the current level template, the bus pumped every
/// frame and every sound played recorded by the game's audio manager.
/// </summary>
internal sealed class WorldRig : HeadlessRig
{
    public WorldRig(Action<GameManagerData>? configure = null)
        : base("world-tests")
    {
        StartRuntime(new EngineOptions { ContentDirectory = ShotRig.ContentFolder, DataDirectory = DataFolder });
        Physics2D.LayerSettings.CopyFrom(PhysicsLayerSettings.Load(Path.Combine(ShotRig.ContentFolder, PhysicsLayerSettings.ContentRelativePath)));

        Data = new GameManagerData
        {
            m_crashForceScale = 5f,
            m_crashTorque = 0f,
            m_explosionRagdollForceScale = 10f,
            m_layerMaskExplosionReceivers = Physics2D.AllLayers,
            m_carColors = [Color.White, Color.Red, Color.Blue],
        };
        configure?.Invoke(Data);

        Main = new SceneObject("Main");
        Main.SetActive(false);
        Main.AddComponent<EventProcessor>();
        Game = Main.AddComponent<GameManager>();
        Game.m_data = Data;
        Main.SetActive(true);

        var audioObject = new SceneObject("Audio");
        Audio = audioObject.AddComponent<RecordingAudioManager>();

        Level = new SceneObject("Level");
        Game.CurrentSceneTemplate = Level;
        Listener = new RecordingListener();
    }

    public GameManagerData Data { get; }

    public SceneObject Main { get; }

    public GameManager Game { get; }

    public SceneObject Level { get; }

    public RecordingListener Listener { get; }

    public RecordingAudioManager Audio { get; }

    /// <summary>The sound ids played so far, in order.</summary>
    public List<string> Sounds => Audio.Played;

    public void Listen(params uint[] ids)
    {
        foreach (uint id in ids)
        {
            EventManager.AddListener(Listener, id);
        }
    }

    /// <summary>An object under the level at a position.</summary>
    public SceneObject Add(string name, Vector2 position, string tag = "Untagged", int layer = 0)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = layer };
        obj.Transform.SetParent(Level.Transform);
        obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A box obstacle with a dynamic body (no gravity unless asked).</summary>
    public Obstacle AddObstacle(Vector2 position, Action<Obstacle>? configure = null, float gravityScale = 0f, Vector2? size = null)
    {
        SceneObject obj = Add("Obstacle", position, GameConstants.ObstacleTag);
        obj.SetActive(false);
        Rigidbody2D body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        obj.AddComponent<BoxCollider2D>().Size = size ?? Vector2.One;
        Obstacle obstacle = obj.AddComponent<Obstacle>();
        configure?.Invoke(obstacle);
        obj.SetActive(true);
        return obstacle;
    }

    /// <summary>A small receiver of blasts that records the hits.</summary>
    public BlastProbe AddProbe(Vector2 position, float radius = 0.2f)
    {
        SceneObject obj = Add("Probe", position);
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return obj.AddComponent<BlastProbe>();
    }

    public SceneObject AddGround(Vector2 position, Vector2 size)
    {
        SceneObject ground = Add("Ground", position, GameConstants.GroundTag);
        ground.AddComponent<BoxCollider2D>().Size = size;
        return ground;
    }

    /// <summary>A kinematic "arrow" tagged "Car" with a trigger-friendly collider, moved by hand.</summary>
    public SceneObject AddArrowProbe(Vector2 position)
    {
        SceneObject obj = Add("Arrow", position, GameConstants.CarTag, (int)Layer.Car);
        Rigidbody2D body = obj.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.1f);
        return obj;
    }

    /// <summary>
    /// An arrow without a bow, moved by hand: a weightless body on the flying arrows' layer, so that it passes
    /// triggers. It starts (and takes its resting layer) on the next frame; <see cref="Fly"/> puts it in flight.
    /// </summary>
    public Car AddCar(Vector2 position, int finishIndex)
    {
        SceneObject obj = Add("Car", position, GameConstants.CarTag);
        obj.SetActive(false);
        obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.1f);
        Car car = obj.AddComponent<Car>();
        car.m_finishIndex = finishIndex;
        obj.SetActive(true);
        return car;
    }

    /// <summary>Moves an arrow to a point in flight (on the flying layer) and runs two frames (at least one physics step).</summary>
    public void Fly(Car car, Vector2 position)
    {
        car.SceneObject.Layer = (int)Layer.Car;
        car.Rigidbody!.Position = position;
        RunFrames(2);
    }

    public void RunFrames(int frames) => Runtime.RunFrames(frames);

    public void RunSeconds(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds * 60f));
}

/// <summary>Records the blasts that reach it.</summary>
internal sealed class BlastProbe : Component, IExplosionReceiver
{
    public List<(Vector2 Position, SceneObject Sender, Vector2 ExtraForce)> Hits { get; } = [];

    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce) => Hits.Add((position, sender, extraForce));
}

/// <summary>The game's audio manager, recording the sounds it is asked to play instead of playing them.</summary>
internal sealed class RecordingAudioManager : AudioManager2D
{
    public List<string> Played { get; } = [];

    public override void PlaySound(string soundId) => Played.Add(soundId);
}
