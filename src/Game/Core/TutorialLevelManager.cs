using Fletch.Engine;
using Fletch.Engine.Animation;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The drawing tutorial of the first level: the hand animation hides while the player draws, comes back after a
/// crash or a stopped arrow, and goes for good once the level is won.
/// </summary>
public sealed class TutorialLevelManager : Component, IEventListener
{
    /// <summary>The hand animation; its scene object is shown and hidden.</summary>
    public Animator? m_animator;

    private bool m_levelCompleted;

    public bool LevelCompleted => m_levelCompleted;

    public bool IsHandVisible => m_animator is { } animator && animator.SceneObject.ActiveSelf;

    public void OnEvent(BaseEvent baseEvent)
    {
        ArgumentNullException.ThrowIfNull(baseEvent);
        switch (baseEvent.id)
        {
            case BeginDrawEvent.ID:
                SetHandVisible(false);
                break;

            case CarCrashEvent.ID:
            case CarStoppedEvent.ID:
                if (!m_levelCompleted)
                {
                    SetHandVisible(true);
                }

                break;

            case LevelFinishConditionDoneEvent.ID:
                m_levelCompleted = true;
                SetHandVisible(false);
                break;
        }
    }

    protected override void OnCreated()
    {
        EventManager.AddListener(this, BeginDrawEvent.ID);
        EventManager.AddListener(this, CarCrashEvent.ID);
        EventManager.AddListener(this, CarStoppedEvent.ID);
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
    }

    protected override void OnDestruction()
    {
        EventManager.RemoveListener(this, BeginDrawEvent.ID);
        EventManager.RemoveListener(this, CarCrashEvent.ID);
        EventManager.RemoveListener(this, CarStoppedEvent.ID);
        EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
    }

    private void SetHandVisible(bool visible)
    {
        if (m_animator is { } animator && IsAlive(animator) && animator.SceneObject.ActiveSelf != visible)
        {
            animator.SceneObject.SetActive(visible);
        }
    }
}
