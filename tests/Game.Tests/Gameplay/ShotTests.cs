/*
 * Plays whole shots in a running level and checks everything a win should change. Each test builds
 * its scene, subscribes the listener, draws a path from the bow with the rig, lets simulated time
 * pass and then reads the level's final state. The first test assembles the scene with rig
 * helpers, while the second instantiates a JSON template that brings its own LevelManager. xUnit
 * creates a new instance per test, so the rig and its recorded events are not shared between them.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>Whole shots through the real level: touch the bow through the camera ray, drag, release, fly, hit.</summary>
public sealed class ShotTests : IDisposable
{
    private readonly ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_path_drawn_from_the_bow_to_the_only_target_kills_it_sticks_the_arrow_and_wins_the_level()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        FinishTrigger target = m_rig.AddTarget(new Vector3(4f, 0f, 0f));
        // Subscribed before Begin, so events raised during start-up count too, and each
        // Assert.Single below covers the whole run, not only the shot.
        m_rig.Listen(FinishTriggeredEvent.ID, ObjectReachedFinishEvent.ID, LevelFinishConditionDoneEvent.ID, BeginDrawEvent.ID, EndDrawEvent.ID, ResetLevelEvent.ID);
        m_rig.Begin();
        // The balance is compared as a difference, so the test does not depend on how many coins
        // the save starts with.
        long coinsBefore = GameManager.SaveDataManager.GetCoins();

        Vector3 bow = car.CarResetter!.ArrowPos;
        // The stroke must start at the bow's ArrowPos to pick up the arrow; it rises to y = 1 at x
        // = 0 and ends on the target at (4, 0).
        m_rig.Draw(bow, new Vector3(-2f, 0.5f, 0f), new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 0f), new Vector3(4f, 0f, 0f));
        m_rig.RunSeconds(3f);

        Assert.False(target.IsEnabled);
        FinishTriggeredEvent kill = Assert.Single(m_rig.Listener.Of<FinishTriggeredEvent>());
        Assert.True(kill.isLastFinish);
        Assert.Same(target, kill.trigger);
        Assert.Single(m_rig.Listener.Of<ObjectReachedFinishEvent>());
        Assert.Single(m_rig.Listener.Of<LevelFinishConditionDoneEvent>());
        Assert.Single(m_rig.Listener.Of<BeginDrawEvent>());
        Assert.Single(m_rig.Listener.Of<EndDrawEvent>());
        Assert.Single(m_rig.Listener.Of<ResetLevelEvent>());

        Assert.Equal(CarState.Stopped, car.State);
        Assert.True(car.IsInFinish);
        // A stuck arrow has lost its body and sits on the NoCollision layer.
        Assert.Null(car.Rigidbody);
        Assert.Equal((int)Layer.NoCollision, car.SceneObject.Layer);
        Assert.True(m_rig.LevelManager.FinishConditionDone);
        Assert.Equal(50, m_rig.LevelManager.ReceivedFixedAmountOfCoins);
        Assert.Equal(coinsBefore + 50, GameManager.SaveDataManager.GetCoins());
    }

    [Fact]
    public void A_level_made_of_the_gameplay_templates_is_won_by_drawing_from_the_bow_to_the_enemy()
    {
        ShotRig rig = m_rig;
        Template level = Template.FromJson("""
            {
              "name": "TemplateLevel",
              "components": [ { "type": "LevelManager" } ],
              "children": [
                { "name": "Input", "components": [ { "type": "GameInputHandler", "m_carResetterLayerMask": 1048576, "m_finishLayerMask": 2097152 } ] },
                { "name": "Surface", "components": [ { "type": "BoxCollider", "Size": [100, 100, 0.1] } ], "transform": { "position": [0, 0, 0.5] } },
                { "name": "Arrow", "template": "templates/gameplay/arrow", "transform": { "position": [-4, -1, 0] } },
                { "name": "Enemy", "template": "templates/gameplay/enemy", "transform": { "position": [3.5, 0, 0], "rotation": [0, 180, 0] } },
                { "name": "Ground", "tag": "Ground", "components": [ { "type": "BoxCollider2D", "Size": [12, 0.5] } ], "transform": { "position": [0, -1.25, 0] } }
              ]
            }
            """);
        SceneObject instance = level.Instantiate();
        // Read after Instantiate, so problems recorded while building the objects count as well as
        // those from parsing.
        Assert.Equal(0, level.ProblemCount);
        rig.Game.CurrentSceneTemplate = instance;
        rig.Listen(LevelFinishConditionDoneEvent.ID);
        rig.Runtime.RunFrames(3);

        LevelManager manager = instance.GetComponent<LevelManager>()!;
        Car car = Assert.Single(manager.Cars);
        FinishTrigger enemy = Assert.Single(manager.FinishTriggers);
        Assert.True(enemy.IsEnabled);
        Assert.NotNull(car.CarResetter!.SinewAnimation?.Skeleton?.FindSlot(CarResetter.m_bowSlotName)?.Attachment);

        Vector3 a = car.CarResetter.ArrowPos;
        // The first three points are relative to the bow, whose position comes from the arrow
        // template; the last is absolute, the enemy's own position in the JSON.
        rig.Draw(a, a + new Vector3(2f, 0.3f, 0f), a + new Vector3(4f, 0.2f, 0f), new Vector3(3.5f, 0f, 0f));
        rig.RunSeconds(2f);

        Assert.False(enemy.IsEnabled);
        Assert.True(enemy.SinewRagdoll!.IsActive);
        Assert.Single(rig.Listener.Of<LevelFinishConditionDoneEvent>());
        Assert.Equal(CarState.Stopped, car.State);
    }
}
