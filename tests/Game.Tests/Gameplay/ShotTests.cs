using System.Numerics;
using Assets.Scripts.Game;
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
        m_rig.Listen(FinishTriggeredEvent.ID, ObjectReachedFinishEvent.ID, LevelFinishConditionDoneEvent.ID, BeginDrawEvent.ID, EndDrawEvent.ID, ResetLevelEvent.ID);
        m_rig.Begin();
        long coinsBefore = GameManager.SaveDataManager.GetCoins();

        Vector3 bow = car.CarResetter!.ArrowPos;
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
        Assert.Null(car.Rigidbody);
        Assert.Equal((int)Layer.NoCollision, car.SceneObject.Layer);
        Assert.True(m_rig.LevelManager.FinishConditionDone);
        Assert.Equal(50, m_rig.LevelManager.ReceivedFixedAmountOfCoins);
        Assert.Equal(coinsBefore + 50, GameManager.SaveDataManager.GetCoins());
    }
}
