using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// A trigger zone that sets obstacles in motion once the arrows that flew into it have all left it again, after a
/// delay: the level's obstacles of its group and the obstacles it lists. An arrow of a colour it does not accept
/// crashes on entering. A reset re-arms it (a delay already running still fires).
/// </summary>
public sealed class MoveObstacleTrigger : Component, IEventListener
{
    public Obstacle[] m_obstacles = [];

    /// <summary>Group of the level's obstacles to set in motion; 0 = none.</summary>
    public int m_obstacleIndex;

    /// <summary>Seconds of game time between the last arrow leaving and the obstacles starting.</summary>
    public float m_delay;

    /// <summary>Colour index of the accepted arrows; 0 or less = any colour.</summary>
    public int m_carIndex;

    /// <summary>Activated when the trigger fires (inactive until then).</summary>
    public SceneObject? m_objectToEnable;

    /// <summary>Deactivated when the trigger fires (active until then).</summary>
    public SceneObject? m_objectToDisable;

    private readonly Timer m_timer = new();
    private int m_countCarsInTrigger;
    private bool m_done;
    private bool m_registered;
    private readonly List<Obstacle> m_levelObstacles = [];

    public int CarsInTrigger => m_countCarsInTrigger;

    public bool IsDone => m_done;

    public bool IsDelayRunning => m_timer.State == TimerState.Running;

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id == ResetLevelEvent.ID)
        {
            Rearm();
        }
    }

    protected override void OnStarted()
    {
        EventManager.AddListener(this, ResetLevelEvent.ID);
        m_registered = true;
        Rearm();
    }

    protected override void OnDestruction()
    {
        if (m_registered)
        {
            EventManager.RemoveListener(this, ResetLevelEvent.ID);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(GameConstants.CarTag) || other.SceneObject.GetComponent<Car>() is not { } car)
        {
            return;
        }

        if (Accepts(car))
        {
            m_countCarsInTrigger++;
            return;
        }

        GameManagerData data = GameManager.Data;
        Vector3 away = car.Transform.Position - Transform.Position;
        Vector2 direction = new(away.X, away.Y);
        direction = direction.LengthSquared() > 1e-12f ? Vector2.Normalize(direction) : Vector2.Zero;
        car.StartCrash(direction * data.m_crashForceScale, data.m_crashTorque, SceneObject);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!EngineObject.IsAlive(other) || !other.SceneObject.CompareTag(GameConstants.CarTag) ||
            other.SceneObject.GetComponent<Car>() is not { } car || !Accepts(car))
        {
            return;
        }

        // An exit without an accepted entry still counts down; only the step from 1 to 0 starts the delay.
        int before = m_countCarsInTrigger;
        m_countCarsInTrigger--;
        if (before == 1 && m_countCarsInTrigger == 0 && !m_done && m_timer.State == TimerState.Disabled)
        {
            m_timer.Start(m_delay);
            m_done = true;
        }
    }

    protected override void OnFrame()
    {
        m_timer.Update();
        if (!m_timer.Elapsed)
        {
            return;
        }

        m_timer.Stop();
        Fire();
    }

    private bool Accepts(Car car) => m_carIndex <= 0 || m_carIndex == car.FinishIndex;

    private void Fire()
    {
        if (m_obstacleIndex != 0 && GameManager.CurrentSceneTemplateTransform is { } root)
        {
            root.SceneObject.GetComponentsInChildren(m_levelObstacles);
            foreach (Obstacle obstacle in m_levelObstacles)
            {
                if (obstacle.m_index == m_obstacleIndex)
                {
                    obstacle.StartMove();
                }
            }

            m_levelObstacles.Clear();
        }

        foreach (Obstacle obstacle in m_obstacles)
        {
            if (IsAlive(obstacle))
            {
                obstacle.StartMove();
            }
        }

        m_objectToEnable?.SetActive(true);
        m_objectToDisable?.SetActive(false);
    }

    private void Rearm()
    {
        m_countCarsInTrigger = 0;
        m_done = false;
        m_objectToEnable?.SetActive(false);
        m_objectToDisable?.SetActive(true);
    }
}
