/*
 * Plays a complete shot against an explosive barrel, from drawing the path with scripted input to
 * the crash, the explosion and the reset. The shot rig supplies the game manager, camera and
 * level, while AddBarrel puts the obstacle into that level before Begin activates it. The test
 * reads the outcome from the recorded events, the played sounds and the barrel's own state.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Obstacles;

/// <summary>Whole shots into obstacles.</summary>
public sealed class ObstacleShotTests : IDisposable
{
    /// <summary>
    /// The callback runs before the rig activates its game manager, so the widened explosion mask
    /// is part of the data it starts with.
    /// </summary>
    private readonly ShotRig m_rig = new(data => data.m_layerMaskExplosionReceivers = Physics2D.AllLayers);
    /// <summary>
    /// Field initialisers run in order, so the rig has started its runtime before this scene object
    /// is made.
    /// </summary>
    private readonly RecordingAudioManager m_audio = new SceneObject("Audio").AddComponent<RecordingAudioManager>();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void An_arrow_crashing_into_an_explosive_barrel_blows_it_up_and_a_new_drawing_brings_it_back()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, -5f, 0f));
        Obstacle barrel = AddBarrel(new Vector3(0f, 0.5f, 0f));
        m_rig.Listen(CarCrashEvent.ID, ObstacleDeathEvent.ID);
        m_rig.Begin();

        Vector3 bow = car.CarResetter!.ArrowPos;
        // The path runs level at y 0.5 through the middle of the barrel, whose box covers x -0.4
        // to 0.4 and y 0 to 1.
        m_rig.Draw(bow, new Vector3(-2f, 0.4f, 0f), new Vector3(-1f, 0.5f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.5f, 0f), new Vector3(2f, 0.5f, 0f));
        m_rig.RunSeconds(1f);

        Assert.Equal(CarState.Crash, car.State);
        CarCrashEvent crash = Assert.Single(m_rig.Listener.Of<CarCrashEvent>());
        Assert.Same(barrel.SceneObject, crash.otherObj);
        Assert.True(barrel.IsDead);
        Assert.Single(m_rig.Listener.Of<ObstacleDeathEvent>());
        Assert.Contains("explosion", m_audio.Played);

        // The next touch on the bow resets the level: the barrel is back where it stood.
        m_rig.Draw(bow, new Vector3(-3f, -1f, 0f), new Vector3(-2.5f, -1.5f, 0f));
        m_rig.Runtime.RunFrames(2);
        Assert.False(barrel.IsDead);
        Assert.True(barrel.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, 0.5f), barrel.Rigidbody!.Position);
    }

    private Obstacle AddBarrel(Vector3 position)
    {
        var obj = new SceneObject("Barrel") { Tag = GameConstants.ObstacleTag };
        obj.Transform.SetParent(m_rig.Level.Transform);
        obj.Transform.Position = position;
        obj.SetActive(false);
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        Obstacle obstacle = obj.AddComponent<Obstacle>();
        obstacle.m_isExplosive = true;
        obstacle.m_explosionRadius = 1.5f;
        // Kinematic at the start, the barrel keeps its place without ground under it.
        obstacle.m_isKinematicOnStart = true;
        obj.SetActive(true);
        return obstacle;
    }
}
