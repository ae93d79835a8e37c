/*
 * Carries one target from hit to ragdoll and back to life on a level reset. Trigger contacts go
 * through HandleTriggerEnter, which filters them by tag, colour and layer, while explosions and
 * the ground check in OnPhysicsStep call ReachFinish directly. The Enabled flag of the trigger
 * collider is the alive state: ReachFinish clears it, ResetLevelEvent sets it again, and the other
 * code reads it through IsEnabled. OnCreated has to run first, as it finds that collider and the
 * skeleton parts and subscribes to the reset.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// A target: an enemy that falls as a ragdoll when an arrow of its colour, a matching obstacle, a falling bone or an
/// explosion reaches it, or when the ground under it disappears. The last target of a colour keeps the arrow.
/// </summary>
public sealed partial class FinishTrigger : Component, IEventListener, IExplosionReceiver
{
    public const string m_animNameIdle = "1. Idle";

    public int m_carIndex;
    public ParticleSystem? m_particle;
    /// <summary>
    /// Added in ReachFinish to the force of every kill, whatever caused it.
    /// </summary>
    public Vector2 m_ragdollExtraForce;
    public SceneObject? m_sinewRagdollObj;
    public RagdollComponent? m_characterRagdoll;
    public SceneObject[] m_objectsToEnable = [];
    public string[] m_ignoreRagdollObjectNames = [];

    private Collider2D? m_triggerCollider;
    /// <summary>
    /// Reused by the ground ray in each physics step to avoid allocating; only the hit count is
    /// read.
    /// </summary>
    private readonly RaycastHit2D[] m_hits = new RaycastHit2D[25];
    private SkeletonRagdoll2D? m_sinewRagdoll;
    private SkeletonAnimation? m_sinewAnimation;

    public int CarIndex => m_carIndex;

    /// <summary>Alive: the trigger collider is enabled.</summary>
    public bool IsEnabled => m_triggerCollider is { } collider && IsAlive(collider) && collider.Enabled;

    /// <summary>Set while the player's path passes over the target.</summary>
    public bool IsTargeted { get; set; }

    public SkeletonRagdoll2D? SinewRagdoll => m_sinewRagdoll;

    public SkeletonAnimation? SinewAnimation => m_sinewAnimation;

    public void SetTargeted(bool targeted) => IsTargeted = targeted;

    /// <summary>Something entered the target (or one of its extra zones).</summary>
    public void HandleTriggerEnter(Collider2D other)
    {
        SceneObject obj = other.SceneObject;
        if (obj.CompareTag(GameConstants.ObstacleTag))
        {
            // Not a pure test: an activated obstacle of another colour is pushed away inside this
            // call, so call it once per contact.
            if (!ShouldObstacleKill(obj))
            {
                return;
            }
        }
        else if (obj.CompareTag(GameConstants.CarTag))
        {
            if (obj.GetComponent<Car>() is not { } car)
            {
                Log.Error("invalid object collision. No Car Component! Name: " + obj.Name);
                return;
            }

            // Index 0 is no wildcard here, unlike for obstacles: arrow 0 on target 2 crashes,
            // thrown from the target towards the arrow, and the target stays alive.
            if (car.FinishIndex != m_carIndex)
            {
                GameManagerData data = GameManager.Data;
                car.StartCrash(Direction(Flat(car.Transform.Position) - Flat(Transform.Position)) * data.m_crashForceScale, data.m_crashTorque, SceneObject);
                return;
            }
        }
        else if (obj.Layer != (int)Layer.Ragdoll)
        {
            // Objects with neither tag count only on the Ragdoll layer, which lets a falling bone
            // kill regardless of colour.
            return;
        }

        Vector2 direction;
        if (obj.GetComponent<Car>() is { } arrow)
        {
            // An arrow pushes along its flight, its local right axis; other objects push from
            // their own position towards the target.
            Vector3 right = arrow.Transform.Right;
            direction = new Vector2(right.X, right.Y);
        }
        else
        {
            direction = Direction(Flat(Transform.Position) - Flat(obj.Transform.Position));
        }

        ReachFinish(direction * GameManager.Data.m_ragdollForceScale2D, obj);
    }

    /// <summary>The target dies (once per attempt): ragdoll, blood, kill event, and the arrow sticks for the last one.</summary>
    public void ReachFinish(Vector2 ragdollForce, SceneObject? obj)
    {
        // Several causes can strike in one attempt, so later ones stop here until a reset enables
        // the collider again.
        if (!IsEnabled)
        {
            return;
        }

        Car? car = obj?.GetComponent<Car>();
        Obstacle? obstacle = obj?.GetComponent<Obstacle>();
        // Cleared before the effects and events below, so a nested call returns at the guard
        // above. IsEnabled has already proved the collider non-null.
        m_triggerCollider!.Enabled = false;
        IsTargeted = false;

        if (GameManager.Data.blood_enabled != 0)
        {
            m_particle?.Play(withChildren: true);
        }
        else if (GameManager.Data.m_neutralHitParticleTemplate is { Length: > 0 } burstId && Resources.GetTemplate(burstId) is { } burst)
        {
            // Without blood the hit still shows: a neutral burst where the target is struck.
            Vector3 at = obj?.Transform.Position ?? Transform.Position;
            burst.Instantiate(at, burst.RootLocalRotation, GameManager.CurrentSceneTemplateTransform ?? Transform.Root);
        }

        SinewHelper.StartRagdoll(m_sinewRagdoll, ragdollForce + m_ragdollExtraForce);

        foreach (SceneObject target in m_objectsToEnable)
        {
            target?.SetActive(true);
        }

        LevelManager? level = LevelManager.Instance;
        int reached = level?.GetReachedFinishCountForIndex(m_carIndex) ?? 0;
        int total = level?.GetTotalFinishCountForIndex(m_carIndex) ?? 0;
        // With 2 of 3 reached this is false, with 3 of 3 true; without a LevelManager both counts
        // are 0, so it is true as well.
        bool isLast = reached == total;
        EventManager.QueueEvent(new FinishTriggeredEvent(this, isLast));
        if (isLast)
        {
            HandleObjectReachedFinalFinish(car, obstacle);
        }
    }

    /// <summary>The last target of a colour keeps the arrow that killed it; the camera hears of it.</summary>
    public void HandleObjectReachedFinalFinish(Car? car, Obstacle? obstacle)
    {
        _ = obstacle;
        if (car is not null)
        {
            car.OnReachedFinalFinish();
            // ReachFinish has already started the ragdoll at this point, so the arrow is attached
            // to a falling body.
            car.AttachToClosestSkeletonBone(m_sinewRagdoll);
            car.IsInFinish = true;
        }

        EventManager.QueueEvent(new ObjectReachedFinishEvent());
    }

    /// <summary>
    /// Explosions skip the colour check. The sender is passed on as the striking object, so a
    /// neutral burst appears at its position.
    /// </summary>
    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce) =>
        ReachFinish(extraForce + (Direction(Flat(Transform.Position) - position) * GameManager.Data.m_explosionRagdollForceScale), sender);

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id != ResetLevelEvent.ID)
        {
            return;
        }

        SinewHelper.ResetRagdoll(m_sinewRagdoll);
        if (m_sinewAnimation is { Skeleton: { } skeleton, AnimationState: { } state })
        {
            skeleton.SetBonesToSetupPose();
            state.SetAnimation(0, m_animNameIdle, loop: true);
        }

        // Makes the target killable again; this also runs for targets that survived the attempt.
        m_triggerCollider?.Enabled = true;
        IsTargeted = false;
    }

    protected override void OnCreated()
    {
        m_triggerCollider = FindTriggerCollider();
        m_sinewRagdollObj?.SetActive(true);
        m_characterRagdoll?.SceneObject.SetActive(false);
        m_sinewRagdoll = m_sinewRagdollObj?.GetComponent<SkeletonRagdoll2D>();
        m_sinewAnimation = m_sinewRagdollObj?.GetComponent<SkeletonAnimation>();

        Vector3 euler = Transform.EulerAngles;
        // Snaps the yaw to one of two facings and keeps X and Z: 30 becomes 0, while 90 and 200
        // become 180.
        Transform.Rotation = QuaternionExtensions.FromEuler(euler.X, euler.Y < 90f ? 0f : 180f, euler.Z);

        EventManager.AddListener(this, ResetLevelEvent.ID);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => HandleTriggerEnter(other);

    protected override void OnPhysicsStep()
    {
        // Dead targets and those without a ragdoll skeleton need no ground check.
        if (!IsEnabled || m_sinewRagdoll is not { SkeletonExists: true })
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        int hits = Physics2D.Raycast(Flat(Transform.Position), -Vector2.UnitY, m_hits, data.m_finishGroundCheckMaxDistance, data.m_finishGroundCheckLayerMask);
        if (hits == 0)
        {
            // No ground on the layer mask within the maximum distance below, so the target falls;
            // null because no object struck it.
            ReachFinish(data.m_finishGroundCheckRagdollForce, null);
        }
    }

    protected override void OnDeactivated() => Log.Info("Finish trigger disabled! name: " + Name);

    /// <summary>
    /// Pairs with OnCreated, so a merely deactivated target still hears the reset.
    /// </summary>
    protected override void OnDestruction() => EventManager.RemoveListener(this, ResetLevelEvent.ID);

    private Collider2D? FindTriggerCollider()
    {
        List<Collider2D> colliders = [];
        SceneObject.GetComponents(colliders);
        // Prefers the first trigger, then the first collider. With none the result is null,
        // IsEnabled stays false and ReachFinish does nothing.
        return colliders.Find(static c => c.IsTrigger) ?? (colliders.Count > 0 ? colliders[0] : null);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Lengths up to 1e-6 give zero, as normalising a zero vector would yield NaN; (3, 4) gives
    /// (0.6, 0.8).
    /// </summary>
    private static Vector2 Direction(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
}
