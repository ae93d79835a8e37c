using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The arrow. It collects the drawn points in its line while the player draws, flies along them in quadratic Bézier
/// legs when released and ends its flight by dropping at the path's end, sticking into the ground, crashing, or
/// sticking into the last target of its colour. It spawns its bow at start.
/// </summary>
public sealed partial class Car : Component, IExplosionReceiver
{
    private const string ShootSound = "shoot";
    private const string HitWallSound = "arrow_hit_wall";
    private const float ShootSoundInterval = 0.1f;
    private const float HeadingLookAhead = 0.01f;
    private const float MinHeadingStep = 0.0001f;
    private const float MinStopDirectionSquared = 0.01f;

    public Template? m_carResetterTemplate;
    public int m_finishIndex;
    public float m_movementDuration = 0.2f;
    public float m_meshRotationSpeed = 20f;
    public bool m_ableToMoveObstacles;
    public float m_SkinRotation;
    public LineRenderer? m_lineRenderer;
    public ParticleSystem? m_hitParticle;

    private Rigidbody2D? m_rigidbody;
    private readonly RigidbodySettings m_rigidbodySettings = new();
    private Collider2D? m_collider;
    private Vector3[] m_positions = [];
    private int m_positionCount;
    private int m_targetPosIndex;
    private float m_targetRotation;
    private readonly Timer m_moveTimer = new();
    private bool m_isInFinish;
    private float m_timeReachedFinish;
    private Vector3 m_startPosition;
    private float m_startRotation;
    private Transform? m_startParent;
    private CarResetter? m_carResetter;
    private float m_timeStartedDriving;
    private SpriteRenderer? m_arrowSpriteRenderer;
    private int m_defaultSortingOrder;

    private static float m_timeLastShootSoundPlayed;

    static Car() => EngineRuntime.RuntimeCreated += static _ => m_timeLastShootSoundPlayed = 0f;

    public CarState State { get; set; }

    public float CurrentDrawDistance { get; set; }

    public int FinishIndex => m_finishIndex;

    public Color Color => GameManager.Data.GetColorByCarFinishIndex(m_finishIndex);

    public CarResetter? CarResetter => m_carResetter;

    public float TimeSinceStartedDriving => Time.ScaledTime - m_timeStartedDriving;

    public float TimeSinceReachedFinish => Time.UnscaledTime - m_timeReachedFinish;

    public bool IsAbleToMoveObstacles => m_ableToMoveObstacles;

    /// <summary>Number of points of the drawn line.</summary>
    public int LinePositionCount => m_lineRenderer?.PositionCount ?? 0;

    /// <summary>The arrow's rigid body; null while it is stuck (destroyed) until the next reset.</summary>
    public Rigidbody2D? Rigidbody => IsAlive(m_rigidbody) ? m_rigidbody : null;

    public bool IsInFinish
    {
        get => m_isInFinish;
        set
        {
            if (m_finishIndex <= 0)
            {
                m_isInFinish = true;
                return;
            }

            m_isInFinish = value;
            m_timeReachedFinish = Time.UnscaledTime;
        }
    }

    /// <summary>Touch down on the bow: the drawn line starts empty.</summary>
    /// <summary>A new drawing starts: the path is emptied, with room for the <paramref name="maxPoints"/> the draw budget allows.</summary>
    public void OnSelectedByInput(int maxPoints = 0)
    {
        if (m_lineRenderer is { } line)
        {
            line.PositionCount = 0;
            line.EnsureCapacity(maxPoints);
        }
    }

    /// <summary>Appends a path point while the arrow rests on its bow.</summary>
    public void AddLinePosition(Vector3 position)
    {
        if (State == CarState.Idle)
        {
            m_lineRenderer?.AddPosition(position);
        }
    }

    /// <summary>Launches the arrow along its line (at least three points), unless it is flying or crashed.</summary>
    public void StartDriving()
    {
        if (State is CarState.FollowPathForward or CarState.Crash || m_lineRenderer is not { PositionCount: >= 3 } line)
        {
            return;
        }

        State = CarState.FollowPathForward;
        SceneObject.Layer = (int)Layer.Car;

        // The path is copied once per launch; the buffer only grows.
        int count = line.PositionCount;
        if (m_positions.Length < count)
        {
            m_positions = new Vector3[Math.Max(count, m_positions.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            m_positions[i] = line.GetPosition(i) with { Z = 0f };
        }

        m_positionCount = count;
        SetFlightVisualActive(true);

        m_targetPosIndex = 2;
        m_moveTimer.Start(m_movementDuration);
        m_timeStartedDriving = Time.ScaledTime;

        if (Time.UnscaledTime - m_timeLastShootSoundPlayed > ShootSoundInterval)
        {
            GameplayFeedback.PlaySound(ShootSound);
            m_timeLastShootSoundPlayed = Time.UnscaledTime;
        }

        GameplayFeedback.PlayHaptic(GameManager.Data.m_vibrationSettings.arrowFireHapticType);
    }

    /// <summary>Back onto the bow; <paramref name="resetPath"/> also clears the drawn path and its length.</summary>
    public void ResetToStartPosition(bool resetPath)
    {
        SceneObject.Layer = (int)Layer.NoCollision;
        SetFlightVisualActive(false);
        Transform.SetParent(m_startParent, worldPositionStays: true);
        if (m_collider is { } collider)
        {
            collider.Enabled = true;
        }

        if (m_arrowSpriteRenderer is { } sprite)
        {
            sprite.SortingOrder = m_defaultSortingOrder;
        }

        Rigidbody2D body;
        if (Rigidbody is { } existing)
        {
            body = existing;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.Rotation = m_startRotation;
        }
        else
        {
            body = SceneObject.AddComponent<Rigidbody2D>();
            m_rigidbodySettings.Apply(body);
            m_rigidbody = body;
        }

        body.Position = new Vector2(m_startPosition.X, m_startPosition.Y);
        Transform.Position = m_startPosition;
        m_targetRotation = m_startRotation;
        body.Rotation = m_startRotation;
        body.GravityScale = 0f;

        if (resetPath)
        {
            m_lineRenderer?.PositionCount = 0;
            CurrentDrawDistance = 0f;
        }

        State = CarState.Idle;
        if (m_finishIndex <= 0)
        {
            m_isInFinish = true;
        }
        else
        {
            m_isInFinish = false;
            m_timeReachedFinish = Time.UnscaledTime;
        }

        m_carResetter?.OnCarReset();
        m_hitParticle?.Stop();
    }

    /// <summary>A crash forced from outside (a target of another colour, an explosion, another arrow's zone).</summary>
    public void StartCrash(Vector2 force, float torque, SceneObject? collidingObject)
    {
        if (State == CarState.Crash)
        {
            return;
        }

        State = CarState.Crash;
        Vector2 position = Vector2.Zero;
        if (Rigidbody is { } body)
        {
            body.AddForce(force, ForceMode2D.Impulse);
            body.AddTorque(torque, ForceMode2D.Impulse);
            body.GravityScale = 1f;
            position = body.Position;
        }
        else
        {
            position = new Vector2(Transform.Position.X, Transform.Position.Y);
        }

        EventManager.QueueEvent(new CarCrashEvent(this, collidingObject, new Vector3(position, 0f)));
    }

    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce)
    {
        GameManagerData data = GameManager.Data;
        Vector2 direction = SafeNormalize(BodyPosition - position);
        StartCrash(direction * data.m_explosionRagdollForceScale, data.m_crashTorque, sender);
    }

    /// <summary>Stops the arrow inside the last target of its colour.</summary>
    public void OnReachedFinalFinish()
    {
        State = CarState.Stopped;
        SceneObject.Layer = (int)Layer.NoCollision;
        DestroyBody();
        SetFlightVisualActive(false);
        if (GameManager.Data.blood_enabled != 0)
        {
            m_hitParticle?.Play();
        }
    }

    protected override void OnStarted()
    {
        State = CarState.Idle;
        m_lineRenderer ??= GetComponentInChildren<LineRenderer>(includeInactive: true);
        m_lineRenderer?.PositionCount = 0;
        if (m_lineRenderer is { } line)
        {
            Color color = Color;
            line.StartColor = color;
            line.EndColor = color;
        }

        m_rigidbody = GetComponent<Rigidbody2D>();
        if (m_rigidbody is { } body)
        {
            m_rigidbodySettings.Capture(body);
        }

        m_collider = FindOwnCollider();

        m_startRotation = m_rigidbody?.Rotation ?? Transform.EulerAngles.Z;
        m_targetRotation = m_startRotation;
        m_startPosition = m_rigidbody is { } b ? new Vector3(b.Position, 0f) : Transform.Position with { Z = 0f };
        m_startParent = Transform.Parent;

        SceneObject.Layer = (int)Layer.NoCollision;
        if (m_finishIndex <= 0)
        {
            m_isInFinish = true;
        }

        SpawnCarResetter();

        UpdateLineRendererRotation();

        m_arrowSpriteRenderer = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (m_arrowSpriteRenderer is { } sprite)
        {
            sprite.Visible = false;
            m_defaultSortingOrder = sprite.SortingOrder;
        }

        SetFlightVisualActive(false);
    }

    protected override void OnPhysicsStep()
    {
        m_moveTimer.FixedUpdate();
        UpdateLineRendererRotation();
        if (m_arrowSpriteRenderer is { } sprite)
        {
            sprite.Visible = State != CarState.Idle;
        }

        // Only the flight keeps the body from sleeping (see FollowPath); at rest or falling it settles as usual.
        if (State != CarState.FollowPathForward && Rigidbody is { SleepingAllowed: false } resting)
        {
            resting.SleepingAllowed = true;
        }

        switch (State)
        {
            case CarState.FollowPathForward:
                FollowPath();
                break;
            case CarState.Idle:
                m_targetRotation = m_startRotation;
                if (Rigidbody is { } body)
                {
                    body.Rotation = m_startRotation;
                }

                break;
        }
    }

    protected override void OnContactEnter2D(Collision2D collision)
    {
        if (State is CarState.Idle or CarState.Crash || collision.Collider is not { } other)
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        GameplayFeedback.PlayHaptic(data.m_vibrationSettings.arrowImpactHapticType);

        SceneObject otherObject = other.SceneObject;
        bool isObstacle = otherObject.CompareTag(GameConstants.ObstacleTag);
        if (otherObject.CompareTag(GameConstants.CarTag) || (isObstacle && !m_ableToMoveObstacles))
        {
            CrashOnContact(collision, otherObject, data);
            return;
        }

        if (otherObject.CompareTag(GameConstants.GroundTag) && Rigidbody is not null)
        {
            if (TimeSinceStartedDriving > data.m_timeUntilCharacterCanHitHimself)
            {
                StickIntoGround(collision, data);
                return;
            }
        }

        if (m_ableToMoveObstacles && isObstacle)
        {
            PushObstacle(otherObject, data);
            return;
        }

        if (otherObject.CompareTag(GameConstants.RopeTag))
        {
            CutRope(otherObject);
        }
    }

    private void CrashOnContact(Collision2D collision, SceneObject otherObject, GameManagerData data)
    {
        State = CarState.Crash;
        SetFlightVisualActive(false);

        ContactPoint2D contact = collision.GetContact(0);
        Vector2 force = contact.Normal * data.m_crashForceScale;
        if (force.LengthSquared() < 1f)
        {
            Vector3 right = Transform.Right;
            force = -new Vector2(right.X, right.Y) * data.m_crashForceScale;
        }

        if (Rigidbody is { } body)
        {
            body.AddForceAtPosition(force, contact.Point, ForceMode2D.Impulse);
            body.AddTorque(data.m_crashTorque, ForceMode2D.Impulse);
            body.GravityScale = 1f;
        }

        NotifyObstacleOfCrash(otherObject, contact);

        if (otherObject.GetComponent<Car>() is { State: CarState.Crash })
        {
            return;
        }

        EventManager.QueueEvent(new CarCrashEvent(this, otherObject, new Vector3(contact.Point, 0f)));
    }

    private void StickIntoGround(Collision2D collision, GameManagerData data)
    {
        State = CarState.Stopped;
        EventManager.QueueEvent(new CarStoppedEvent(this));
        SetFlightVisualActive(false);
        SceneObject.Layer = (int)Layer.NoCollision;
        Vector2 point = collision.GetContact(0).Point;
        DestroyBody();
        Transform.Position = new Vector3(point, 0f);
        GameplayFeedback.PlaySound(HitWallSound);
        if (!string.IsNullOrEmpty(data.m_arrowHitWallParticleTemplate)
            && Resources.GetTemplate(data.m_arrowHitWallParticleTemplate) is { } effect)
        {
            effect.Instantiate(Transform.Position, effect.RootLocalRotation, LevelRoot);
        }
    }

    private void FollowPath()
    {
        if (Rigidbody is not { } body)
        {
            return;
        }

        // A leg that ends within this step hands the time past its end on to the next leg, so the arrow keeps its
        // pace through every joint instead of holding at the joint for a step. The last leg ends the flight below.
        while (m_moveTimer.Elapsed && m_targetPosIndex + 2 < m_positionCount)
        {
            float overshoot = m_moveTimer.TimeSpent - m_moveTimer.Duration;
            m_targetPosIndex += 2;
            m_moveTimer.Start(m_movementDuration);
            m_moveTimer.UpdateInternal(overshoot);
        }

        int i = m_targetPosIndex;
        Vector2 a = Flat(m_positions[i - 2]);
        Vector2 b = Flat(m_positions[i - 1]);
        Vector2 c = Flat(m_positions[i]);
        float t = Math.Clamp(m_moveTimer.Progress, 0f, 1f);

        Vector2 p = Bezier.EvaluateQuadratic(a, b, c, t);
        body.Position = p;

        // Placed, not pushed: keep the body awake so that contacts still begin while it moves. A placed body has
        // no velocity, so the physics would put it to sleep after half a second of flight (waking it each step
        // does not reset that clock); it may not sleep in flight.
        body.SleepingAllowed = false;

        Vector2 q = Bezier.EvaluateQuadratic(a, b, c, t + HeadingLookAhead);
        if ((q - p).Length() >= MinHeadingStep)
        {
            m_targetRotation = MathF.Atan2(q.Y - p.Y, q.X - p.X) * Mathf.Rad2Deg;
        }

        if (m_moveTimer.Elapsed)
        {
            // The path is used up (a path of an even number of points leaves its last point unflown).
            m_targetPosIndex += 2;
            StopAtPathEnd(body, b, c);
        }

        body.Rotation = Mathf.LerpAngle(body.Rotation, m_targetRotation, Time.FixedDeltaTime * m_meshRotationSpeed);
    }

    private void StopAtPathEnd(Rigidbody2D body, Vector2 b, Vector2 c)
    {
        State = CarState.Stopped;
        EventManager.QueueEvent(new CarStoppedEvent(this));
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;

        Vector2 direction;
        if ((c - b).LengthSquared() > MinStopDirectionSquared)
        {
            direction = Vector2.Normalize(c - b);
        }
        else
        {
            Vector3 right = Transform.Right;
            direction = SafeNormalize(new Vector2(right.X, right.Y));
        }

        float angle = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
        body.Rotation = angle;
        m_targetRotation = angle;

        // A continuous force over this one step: the impulse of force × step length.
        body.AddForce(direction * GameManager.Data.m_arrowOnStopForceScale, ForceMode2D.Force);
        body.GravityScale = 1f;
    }

    private void SpawnCarResetter()
    {
        if (m_carResetterTemplate is null)
        {
            return;
        }

        SceneObject bow = m_carResetterTemplate.Instantiate(m_startPosition, Quaternion.Identity, LevelRoot);
        m_carResetter = bow.GetComponent<CarResetter>();
        if (m_carResetter is null)
        {
            Log.Error($"Car '{Name}': the bow template has no CarResetter");
            return;
        }

        m_carResetter.Create(this);
        Vector3 anchor = m_carResetter.ArrowPos;
        m_startPosition = new Vector3(anchor.X, anchor.Y, 0f);
        if (Rigidbody is { } body)
        {
            body.Position = new Vector2(anchor.X, anchor.Y);
        }

        Transform.Position = m_startPosition;
    }

    private void UpdateLineRendererRotation()
    {
        if (m_lineRenderer is { } line && !ReferenceEquals(line.SceneObject, SceneObject) && GameManager.Instance is not null)
        {
            line.Transform.Rotation = QuaternionExtensions.FromEuler(GameManager.Data.m_lineRendererRotation);
        }
    }

    /// <summary>The first child of the arrow sprite: an extra visual (a trail) shown only in flight.</summary>
    private void SetFlightVisualActive(bool active)
    {
        if (m_arrowSpriteRenderer is { } sprite && sprite.Transform.ChildCount > 0)
        {
            sprite.Transform.GetChild(0).SceneObject.SetActive(active);
        }
    }

    private void DestroyBody()
    {
        if (Rigidbody is { } body)
        {
            DestroyImmediate(body);
        }

        m_rigidbody = null;
    }

    private Collider2D? FindOwnCollider()
    {
        List<Collider2D> colliders = [];
        SceneObject.GetComponents(colliders);
        foreach (Collider2D collider in colliders)
        {
            if (!collider.IsTrigger)
            {
                return collider;
            }
        }

        return colliders.Count > 0 ? colliders[0] : null;
    }

    private Vector2 BodyPosition => Rigidbody?.Position ?? Flat(Transform.Position);

    private Transform LevelRoot => GameManager.CurrentSceneTemplateTransform ?? Transform.Root;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

}
