using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>
/// When the HUD's big reset button may appear: only once the shot is over and lost. The level must have settled
/// for a while — no arrow flying or still falling, no target dying, no crate or barrel moving — with at least one
/// arrow that missed (crashed, or stopped outside its target), and the level not won. An arrow that stops at the
/// end of its path a moment before it hits would otherwise flash the button during a winning shot, and a miss
/// while another archer has not drawn yet would otherwise get no button at all.
/// </summary>
public sealed class ExtraResetTiming
{
    /// <summary>Below this speed (units per second) a body counts as at rest.</summary>
    private const float RestSpeed = 0.3f;

    /// <summary>An arrow below this height has fallen out of the level.</summary>
    private const float OutOfLevelY = -12f;

    private float m_settledFor;

    /// <summary>Seconds the level has been settled on a miss (0 when it is not).</summary>
    public float SettledFor => m_settledFor;

    /// <summary>Forgets the current attempt (a reset, a new level).</summary>
    public void Clear() => m_settledFor = 0f;

    /// <summary>Advances by a frame; true once the level has been settled on a miss for <paramref name="delay"/> seconds.</summary>
    public bool Update(LevelManager? level, float deltaTime, float delay)
    {
        if (level is null || !IsSettledOnAMiss(level))
        {
            m_settledFor = 0f;
            return false;
        }

        m_settledFor += deltaTime;
        return m_settledFor >= delay;
    }

    public static bool IsSettledOnAMiss(LevelManager level)
    {
        if (level.FinishConditionDone)
        {
            return false;
        }

        bool missed = false;
        foreach (Car car in level.Cars)
        {
            switch (car.State)
            {
                case CarState.FollowPathForward:
                    return false;
                case CarState.Stopped when IsMoving(car.Rigidbody) && car.Transform.Position.Y > OutOfLevelY:
                    // Off its path and falling: it can still hit something.
                    return false;
                case CarState.Crash:
                    missed = true;
                    break;
                case CarState.Stopped when !car.IsInFinish:
                    missed = true;
                    break;
            }
        }

        if (!missed)
        {
            return false;
        }

        foreach (FinishTrigger target in level.FinishTriggers)
        {
            if (target is not null && !target.IsEnabled && target.SinewRagdoll is { IsActive: true } ragdoll && IsMoving(ragdoll.RootRigidbody))
            {
                return false;
            }
        }

        foreach (Obstacle obstacle in level.Obstacles)
        {
            if (obstacle is not null && obstacle.SceneObject.ActiveInHierarchy && IsMoving(obstacle.Rigidbody))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsMoving(Rigidbody2D? body) =>
        body is not null && !body.IsDestroyed && body.IsAwake() && body.Velocity.LengthSquared() > RestSpeed * RestSpeed;
}
