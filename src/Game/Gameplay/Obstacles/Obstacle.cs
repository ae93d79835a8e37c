using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// A movable, breakable prop of a level (crate, barrel, block, platform) with a 2D body. It can rest frozen until
/// something sets it in motion, be pushed by arrows and blasts, and, when explosive, break or blow up on a hard hit.
/// Its object is tagged "Obstacle".
/// </summary>
public sealed class Obstacle : Component, IExplosionReceiver
{
    private const string ExplosionSound = "explosion";
    private const string BreakSound = "chest_break";
    private const int MaxExplosionHits = 64;

    /// <summary>Group number for <see cref="MoveObstacleTrigger"/> (0 = no group).</summary>
    public int m_index;

    /// <summary>Colour index of the arrows this obstacle reacts to; 0 = any colour.</summary>
    public int m_carIndex;

    public bool m_allowCollisionWithEveryCar;
    public bool m_isKinematicOnStart;

    /// <summary>Impulse when an arrow hits it, and when a target pushes it away.</summary>
    public float m_forceOnCarCrash = 10f;

    /// <summary>Breaks or explodes when hit.</summary>
    public bool m_isExplosive;

    /// <summary>0 or less: breaks without a blast.</summary>
    public float m_explosionRadius = 2.5f;

    /// <summary>Passed to every receiver of this obstacle's blast.</summary>
    public Vector2 m_extraExplosionForce;

    /// <summary>How strongly blasts push this obstacle.</summary>
    public float m_explosionForceScale = 1f;

    /// <summary>Spawned when the obstacle breaks.</summary>
    public Template? m_explosionEffectTemplate;

    private Rigidbody2D? m_rigidbody;
    private Vector2 m_startPosition;
    private float m_startRotation;
    private RaycastHit2D[]? m_explosionHits;

    /// <summary>Set in motion (no longer resting).</summary>
    public bool Activated { get; set; }

    /// <summary>Destroyed (its object is inactive until the level is reset).</summary>
    public bool IsDead { get; set; }

    /// <summary>The obstacle's body, or null for an obstacle without one.</summary>
    public Rigidbody2D? Rigidbody => m_rigidbody;

    public Vector2 StartPosition => m_startPosition;

    public float StartRotation => m_startRotation;

    protected override void OnCreated()
    {
        m_rigidbody = GetComponent<Rigidbody2D>();
        if (m_rigidbody is { } body)
        {
            if (m_isKinematicOnStart)
            {
                body.IsKinematic = true;
            }

            m_startPosition = body.Position;
            m_startRotation = body.Rotation;
        }
        else
        {
            // Without a body the transform holds the start; reset puts it back there at z 0.
            Vector3 position = Transform.Position;
            m_startPosition = new Vector2(position.X, position.Y);
            m_startRotation = Transform.EulerAngles.Z;
        }

        Activated = false;
        IsDead = false;
    }

    /// <summary>Sets the obstacle in motion: its body becomes dynamic. Once until the next reset.</summary>
    public void StartMove()
    {
        if (Activated)
        {
            return;
        }

        Activated = true;
        if (m_rigidbody is { } body)
        {
            body.IsKinematic = false;
            body.WakeUp();
        }
    }

    /// <summary>Sets the obstacle in motion and pushes it with an impulse at a point, plus the crash torque.</summary>
    public void Push(Vector2 force, Vector2 forcePos)
    {
        StartMove();
        if (m_rigidbody is not { } body)
        {
            return;
        }

        body.AddForceAtPosition(force, forcePos, ForceMode2D.Impulse);
        body.AddTorque(GameManager.Data.m_crashTorque, ForceMode2D.Impulse);
        body.GravityScale = 1f;
    }

    /// <summary>
    /// <paramref name="car"/> crashed into this obstacle at <paramref name="contactPoint"/>; <paramref name="contactNormal"/>
    /// is the normal of the arrow's contact (from the obstacle towards the arrow).
    /// </summary>
    public void HandleCollisionWithCar(Car car, Vector2 contactPoint, Vector2 contactNormal) =>
        HandleCollisionWithCar(car.FinishIndex, contactPoint, contactNormal);

    /// <summary>
    /// <paramref name="car"/> crashed into this obstacle at <paramref name="contactPoint"/>. Without the contact's
    /// normal the obstacle is pushed along the line from the arrow to the contact point.
    /// </summary>
    public void HandleCollisionWithCar(Car car, Vector2 contactPoint)
    {
        Vector2 carPosition = car.Rigidbody?.Position ?? car.Transform.Position.ToVector2();
        Vector2 intoObstacle = SafeNormalize(contactPoint - carPosition);
        if (intoObstacle == Vector2.Zero)
        {
            intoObstacle = SafeNormalize(BodyPosition - carPosition);
        }

        HandleCollisionWithCar(car.FinishIndex, contactPoint, -intoObstacle);
    }

    /// <summary>
    /// An arrow of colour <paramref name="carIndex"/> crashed into this obstacle. <paramref name="contactNormal"/> is
    /// the normal of the arrow's contact (pointing from the obstacle towards the arrow), so the obstacle is pushed
    /// against it, then breaks if it is explosive. An obstacle of another colour ignores the hit unless it reacts to
    /// every arrow.
    /// </summary>
    public void HandleCollisionWithCar(int carIndex, Vector2 contactPoint, Vector2 contactNormal)
    {
        if (!m_allowCollisionWithEveryCar && m_carIndex > 0 && m_carIndex != carIndex)
        {
            return;
        }

        Push(-contactNormal * m_forceOnCarCrash, contactPoint);
        Explode();
    }

    /// <summary>Breaks the obstacle when it is explosive; with a radius the blast reaches every receiver around.</summary>
    public void Explode()
    {
        if (!m_isExplosive || IsDead)
        {
            return;
        }

        Vector2 position = BodyPosition;
        if (m_explosionRadius > 0f)
        {
            BlastReceivers(position);
            PlaySound(ExplosionSound);
        }
        else
        {
            PlaySound(BreakSound);
        }

        if (m_explosionEffectTemplate is { } effect)
        {
            // Keeps the template's own rotation; only the position is the obstacle's.
            SceneObject spawned = effect.Instantiate(GameManager.CurrentSceneTemplateTransform);
            spawned.Transform.Position = Transform.Position;
        }

        Die();
    }

    /// <summary>Deactivates the obstacle and reports its death at once. False when it was dead already.</summary>
    public bool Die()
    {
        if (IsDead)
        {
            return false;
        }

        IsDead = true;
        SceneObject.SetActive(false);
        EventManager.ProcessEventNow(new ObstacleDeathEvent(this));
        return true;
    }

    /// <summary>A blast at <paramref name="position"/> pushes the obstacle away from it.</summary>
    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce)
    {
        GameManagerData data = GameManager.Data;
        Vector2 away = SafeNormalize(BodyPosition - position);
        Push(extraForce + (away * data.m_explosionRagdollForceScale * m_explosionForceScale), position);
    }

    /// <summary>Back to rest at the start, alive and active.</summary>
    public void ResetToStartPosition()
    {
        SceneObject.SetActive(true);
        IsDead = false;
        if (m_rigidbody is { IsDestroyed: false } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.Rotation = m_startRotation;
            if (m_isKinematicOnStart)
            {
                body.IsKinematic = true;
            }

            body.WakeUp();
            body.Position = m_startPosition;
        }
        else
        {
            Transform.Position = new Vector3(m_startPosition, 0f);
        }

        Activated = false;
    }

    protected override void OnContactEnter2D(Collision2D collision)
    {
        if (collision.SceneObject is not { } other)
        {
            return;
        }

        bool isGround = other.CompareTag(GameConstants.GroundTag);
        if (!isGround && !other.CompareTag(GameConstants.ObstacleTag) && other.Layer != (int)Layer.Ragdoll)
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        if (!isGround)
        {
            if (m_rigidbody is { IsKinematic: true } && collision.ContactCount > 0)
            {
                ContactPoint2D contact = collision.GetContact(0);
                Push(contact.Normal * data.m_pushObstacleByObstacleForceScale, contact.Point);
            }
            else
            {
                StartMove();
            }
        }

        float minVelocity = data.m_obstacleMinVelocityToExplode;
        if (collision.RelativeVelocity.LengthSquared() >= minVelocity * minVelocity)
        {
            Explode();
        }
    }

    private Vector2 BodyPosition => m_rigidbody is { IsDestroyed: false } body ? body.Position : Transform.Position.ToVector2();

    private void BlastReceivers(Vector2 position)
    {
        m_explosionHits ??= new RaycastHit2D[MaxExplosionHits];
        int layerMask = GameManager.Data.m_layerMaskExplosionReceivers;
        int count = Physics2D.CircleCastAll(position, m_explosionRadius, Vector2.UnitX, m_explosionHits, m_explosionRadius, layerMask);
        for (int i = 0; i < count; i++)
        {
            Collider2D? collider = m_explosionHits[i].Collider;
            m_explosionHits[i] = default;
            if (collider is not { IsDestroyed: false })
            {
                continue;
            }

            IExplosionReceiver? receiver = collider.SceneObject.GetComponent<IExplosionReceiver>();
            if (receiver is null || ReferenceEquals(receiver, this))
            {
                continue;
            }

            receiver.OnExplosionHit(position, SceneObject, m_extraExplosionForce);
        }
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    private static void PlaySound(string soundId) => GameplayFeedback.PlaySound(soundId);
}
