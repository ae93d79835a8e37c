using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Turns one finger into a path: a touch on a bow starts drawing, the pointer's movement over the drawing surface is
/// sampled into evenly spaced points on that bow's arrow, and lifting the finger releases every arrow with a path.
/// The draw budget is shared by all arrows of the level. Also owns the level-wide undo and replay.
/// </summary>
public sealed class GameInputHandler : Component
{
    private const string BeginDrawSound = "begin_draw";
    private const string DrawingLoopSound = "drawing_loop";
    private const float RayLength = 1000f;
    private const string HudElementName = "HUD";

    public int m_carResetterLayerMask;
    public int m_finishLayerMask;
    public float m_positionEpsilon = 1f;
    public float m_fixedPositionDistance = 1f;
    public float m_lineYPos = 1f;

    // One result list for every handler: it is read right after the cast that filled it.
    private static readonly List<RaycastHit> m_hits = new(HelperFunctions.MaxRaycastHits);

    private Car? m_selectedCar;
    private Vector3 m_lastGroundPos = UnsetPosition;
    private int m_positionCount;
    private Transform? m_particle;
    private bool m_drawing;
    private float m_timeLastDrawVibration;
    private Camera? m_camera;
    private Vector3? m_fingerPos;
    private DrawingTail? m_tail;
    [NonSerialized]
    private MissCue? m_missCue;

    static GameInputHandler() => EngineRuntime.RuntimeCreated += static _ => m_hits.Clear();

    private static Vector3 UnsetPosition => new(float.MaxValue, float.MaxValue, 0f);

    /// <summary>Total length drawn by every arrow of the level.</summary>
    public float CurrentDrawDistance
    {
        get
        {
            float sum = 0f;
            if (LevelManager.Instance is { } level)
            {
                foreach (Car car in level.Cars)
                {
                    sum += car.CurrentDrawDistance;
                }
            }

            return sum;
        }
    }

    /// <summary>The part of the draw budget not yet used, 0..1.</summary>
    public float DrawPercentage => Mathf.Clamp01(1f - (CurrentDrawDistance / GameManager.Data.m_maxDrawDistance));

    /// <summary>Whether a drawing is in progress.</summary>
    public bool IsDrawing => m_drawing;

    /// <summary>The arrow whose path is being drawn.</summary>
    public Car? SelectedCar => m_selectedCar;

    /// <summary>Where the finger last was on the drawing surface in this drawing (z as the path's points); null before.</summary>
    public Vector3? FingerPosition => m_fingerPos;

    /// <summary>The live end of the line, from the last laid point to the finger.</summary>
    public DrawingTail? Tail => m_tail;

    /// <summary>The hits of the last <see cref="RayCast"/>, nearest first.</summary>
    public static IReadOnlyList<RaycastHit> Hits => m_hits;

    /// <summary>HUD undo: clears every path and resets the level.</summary>
    public void Undo()
    {
        if (LevelManager.Instance is { } level)
        {
            foreach (Car car in level.Cars)
            {
                car.ResetToStartPosition(resetPath: true);
            }
        }

        ResetObstacles();
        EventManager.QueueEvent(new ResetLevelEvent(fullUndo: true));
    }

    /// <summary>HUD replay: resets the level and flies every arrow again on its kept path.</summary>
    public void Replay()
    {
        ResetObstacles();
        ResetAllCars(resetPaths: false, startDriving: true, ignoreCar: null);
    }

    /// <summary>Ends the current drawing and releases the arrows when the path has at least three points.</summary>
    public void EndSelection()
    {
        if (m_drawing)
        {
            m_drawing = false;
            EventManager.QueueEvent(new EndDrawEvent());
        }

        GameplayFeedback.StopLoopSound(DrawingLoopSound);
        m_particle?.SceneObject.SetActive(false);

        if (m_selectedCar is { } car)
        {
            car.CarResetter?.OnEndSelection();
            if (m_positionCount > 2)
            {
                ResetObstacles();
                StartDrivingAllCars();
            }

            m_selectedCar = null;
        }
    }

    /// <summary>Feeds one pointer position on the drawing surface into the path sampler.</summary>
    public void AddTargetPos(Vector3 targetPos)
    {
        if (m_selectedCar is not { } car)
        {
            return;
        }

        targetPos.Z = -m_lineYPos;
        m_particle?.Position = targetPos;
        m_fingerPos = targetPos;

        if (HelperFunctions.CompareVector3(targetPos, m_lastGroundPos, m_positionEpsilon))
        {
            return;
        }

        if (IsUnset(m_lastGroundPos))
        {
            car.AddLinePosition(targetPos);
            m_positionCount++;
            m_lastGroundPos = targetPos;
            return;
        }

        float spacing = m_fixedPositionDistance;
        float maxDistance = GameManager.Data.m_maxDrawDistance;
        Vector3 current = m_lastGroundPos;
        do
        {
            if (CurrentDrawDistance >= maxDistance)
            {
                m_particle?.SceneObject.SetActive(false);
                break;
            }

            Vector3 toTarget = targetPos - current;
            float length = toTarget.Length();
            if (length <= 0f)
            {
                break;
            }

            current += toTarget / length * spacing;
            car.AddLinePosition(current);
            m_positionCount++;
            car.CurrentDrawDistance += spacing;
        }
        while ((current - targetPos).LengthSquared() > spacing * spacing);

        m_lastGroundPos = current;
    }

    /// <summary>Casts the pointer ray through the main camera against 3D colliders of the mask; hits nearest first.</summary>
    public int RayCast(int layerMask)
    {
        m_hits.Clear();
        m_camera ??= Camera.Main;
        if (m_camera is not { } camera || !IsAlive(camera))
        {
            m_camera = null;
            return 0;
        }

        Ray ray = camera.ScreenPointToRay(GameInput.PointerPosition);
        return HelperFunctions.RaycastAllSorted(ray.Origin, ray.Direction, RayLength, m_hits, layerMask);
    }

    /// <summary>Sends every arrow but <paramref name="ignoreCar"/> back to its bow, then queues a level reset.</summary>
    public void ResetAllCars(bool resetPaths, bool startDriving, Car? ignoreCar)
    {
        if (LevelManager.Instance is { } level)
        {
            foreach (Car car in level.Cars)
            {
                if (ReferenceEquals(car, ignoreCar))
                {
                    continue;
                }

                car.ResetToStartPosition(resetPaths);
                if (startDriving)
                {
                    car.StartDriving();
                }
            }
        }

        EventManager.QueueEvent(new ResetLevelEvent(fullUndo: false));
    }

    public void StartDrivingAllCars()
    {
        if (LevelManager.Instance is { } level)
        {
            foreach (Car car in level.Cars)
            {
                car.StartDriving();
            }
        }
    }

    /// <summary>Every obstacle of the level goes back to where it started.</summary>
    public void ResetObstacles() => LevelManager.Instance?.ResetObstaclesToStartPosition();

    protected override void OnStarted()
    {
        m_drawing = false;
        m_timeLastDrawVibration = 0f;
        m_selectedCar = null;
        m_lastGroundPos = UnsetPosition;
        m_fingerPos = null;
        m_tail ??= DrawingTail.Create(this, GameManager.CurrentSceneTemplateTransform ?? Transform.Root);
        m_missCue ??= MissCue.Create(GameManager.CurrentSceneTemplateTransform ?? Transform.Root);

        string particleId = GameManager.Data.m_inputParticleTemplate;
        if (!string.IsNullOrEmpty(particleId) && Resources.GetTemplate(particleId) is { } template)
        {
            Transform root = GameManager.CurrentSceneTemplateTransform ?? Transform.Root;
            m_particle = template.Instantiate(root).Transform;
            m_particle.SceneObject.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (IsInputBlockedByUI())
        {
            return;
        }

        if (Time.TimeScale == 0f)
        {
            EndSelection();
        }

        UpdateTouchDown();
        UpdateHold();

        if (GameInput.PointerReleased)
        {
            EndSelection();
        }

        UpdateDrawHaptics();
    }

    private void UpdateTouchDown()
    {

        if (!GameInput.PointerPressed || LevelManager.Instance is not { FinishConditionDone: false } || RayCast(m_carResetterLayerMask) == 0)
        {
            return;
        }

        // A press that lands on the UI (a window's panel or the dim behind it, a HUD button) belongs to the UI: a
        // bow under an open window must not start a drawing.
        if (EventSystem.IsPointerOverUI())
        {
            return;
        }

        ResetObstacles();

        CarResetter? bow = m_hits[0].Collider?.SceneObject.GetComponentInParent<CarResetter>();
        if (bow?.Car is not { } car)
        {
            return;
        }

        bow.OnStartSelection();

        m_lastGroundPos = UnsetPosition;
        m_fingerPos = null;
        m_selectedCar = car;
        m_positionCount = 0;
        // The path gets one point per spacing until the draw budget is spent (plus the first and the last).
        car.OnSelectedByInput((int)MathF.Ceiling(GameManager.Data.m_maxDrawDistance / MathF.Max(0.01f, m_fixedPositionDistance)) + 2);
        car.CurrentDrawDistance = 0f;

        if (m_particle is { } particle)
        {
            particle.SceneObject.SetActive(true);
            TintTrailEffect(particle, car.Color);
        }

        GameplayFeedback.PlaySound(BeginDrawSound);
        GameplayFeedback.StartLoopSound(DrawingLoopSound);
        m_drawing = true;

        ResetAllCars(resetPaths: false, startDriving: false, ignoreCar: car);
        ResetObstacles();
        EventManager.QueueEvent(new BeginDrawEvent());
    }

    private void UpdateHold()
    {
        if (!GameInput.PointerHeld || m_selectedCar is not { State: CarState.Idle } car || LevelManager.Instance is not { } level)
        {
            return;
        }

        FinishTrigger? fingerTarget = null;
        if (RayCast(m_finishLayerMask) > 0)
        {
            RaycastHit hit = m_hits[0];
            fingerTarget = hit.Collider?.SceneObject.GetComponentInParent<FinishTrigger>();
            if (fingerTarget is { } target && target.CarIndex == car.FinishIndex && IsLastUnmarkedTarget(level, target))
            {
                AddTargetPos(hit.Point);
                EndSelection();
                target.IsTargeted = true;
                return;
            }
        }

        if (RayCast(GameManager.Data.m_groundLayerMask) > 0)
        {
            AddTargetPos(m_hits[0].Point);
            fingerTarget?.IsTargeted = true;
        }

        if (CurrentDrawDistance >= GameManager.Data.m_maxDrawDistance)
        {
            EndSelection();
        }
    }

    private static bool IsLastUnmarkedTarget(LevelManager level, FinishTrigger target)
    {
        int index = target.CarIndex;
        return level.GetTotalFinishCountForIndex(index) == level.GetTargetedFinishCountForIndex(index) + 1
            && !(target.IsTargeted && level.FinishTriggers.Contains(target));
    }

    private void UpdateDrawHaptics()
    {
        if (!m_drawing || !GameplayFeedback.IsVibrationOn)
        {
            return;
        }

        VibrationSettings vibration = GameManager.Data.m_vibrationSettings;
        float now = Time.ScaledTime;
        if (now - m_timeLastDrawVibration > vibration.drawVibrationTimeInterval)
        {
            m_timeLastDrawVibration = now;
            GameplayFeedback.PlayHaptic(vibration.drawHapticType);
        }
    }

    /// <summary>
    /// With the game's UI up, input waits until the "HUD" element exists and its pre-level menu (its start elements)
    /// is closed. A level shown without any UI manager (a sample scene, a test) takes input at once.
    /// </summary>
    private static bool IsInputBlockedByUI()
    {
        if (UIManager.InstanceBase is not { } ui || !IsAlive(ui))
        {
            return false;
        }

        return ui.GetUIElement(HudElementName) is not { } hud || hud is HUD { IsMenuOpen: true };
    }

    private static void TintTrailEffect(Transform effect, Color color)
    {
        List<ParticleSystem> systems = [];
        effect.SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (ParticleSystem system in systems)
        {
            system.StartColor = color;
        }

        List<TrailRenderer> trails = [];
        effect.SceneObject.GetComponentsInChildren(trails, includeInactive: true);
        foreach (TrailRenderer trail in trails)
        {
            trail.StartColor = color;
            trail.EndColor = color with { A = 0f };
        }
    }

    private static bool IsUnset(Vector3 position) => position.X == float.MaxValue;
}
