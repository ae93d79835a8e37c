/*
 * Reports the first arrow of matching colour to enter the zone to the level manager, then ignores
 * later entries until a level reset event clears the latch.
 */
using Fletch.Engine;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The head zone of a target: reports one headshot per attempt for an arrow of the target's colour.</summary>
public sealed class HeadShotTrigger : Component, IEventListener
{
    private int m_carIndex = -1;
    private bool m_done;

    public bool IsDone => m_done;

    public void OnEvent(BaseEvent baseEvent)
    {
        // Undo, replay and the start of a new drawing each queue this event, so the next flight
        // can score again.
        if (baseEvent.id == ResetLevelEvent.ID)
        {
            m_done = false;
        }
    }

    protected override void OnStarted()
    {
        m_carIndex = GetComponentInParent<FinishTrigger>()?.CarIndex ?? -1;
        EventManager.AddListener(this, ResetLevelEvent.ID);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_done || !other.SceneObject.CompareTag(GameConstants.CarTag) || other.SceneObject.GetComponent<Car>() is not { } car)
        {
            return;
        }

        // An arrow of another colour leaves the latch open, so a matching one can still count
        // afterwards.
        if (car.m_finishIndex == m_carIndex)
        {
            m_done = true;
            LevelManager.Instance?.OnHeadshotTriggered(car.Transform.Position);
        }
    }

    protected override void OnDestruction() => EventManager.RemoveListener(this, ResetLevelEvent.ID);
}
