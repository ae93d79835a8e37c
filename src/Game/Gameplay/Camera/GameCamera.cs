using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The camera of one level. It slides the level in from the right edge of the screen when the level starts (the
/// level's edge is on screen from its first frame; the sky is the camera's own, so it does not move), frames it while the player
/// plays (shaking on crashes and on the last target of a colour), and after the win screen's continue waits and
/// slides out to the right. Each arrival queues <see cref="CameraTransitionDoneEvent"/>. The first level of a run is
/// shown at once, without sliding in.
/// </summary>
public sealed class GameCamera : Component, IEventListener
{
    private const string WinScreenName = "Wnd_WinScreen";
    private const float ArrivalDistanceSquared = 0.1f;

    /// <summary>World units of a new level already on screen in its first frame, at the leading edge of the slide.</summary>
    public const float SlideInReveal = 1f;

    /// <summary>Shown behind the win screen.</summary>
    public SceneObject? m_blackPlane;

    private Vector3 m_gameplayStartPos;
    private Vector3 m_animTargetPos;
    private Vector3 m_velocity;
    private readonly Timer m_delayTimer = new();
    private CameraScreenShake? m_screenShake;
    private bool m_isLevelStartTransition = true;
    private bool m_firedTransitionDoneEvent;
    private bool m_registered;

    static GameCamera() => EngineRuntime.RuntimeCreated += static _ => m_initialScene = true;

    /// <summary>True until the first level of the run has started: that level is shown without sliding in.</summary>
    public static bool m_initialScene { get; set; } = true;

    public Vector3 GameplayStartPosition => m_gameplayStartPos;

    public Vector3 AnimTargetPosition => m_animTargetPos;

    public bool IsLevelStartTransition => m_isLevelStartTransition;

    public bool IsWaitingForTransition => m_delayTimer.State == TimerState.Running;

    public CameraScreenShake? ScreenShake => m_screenShake;

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent.id)
        {
            case CarCrashEvent.ID:
                m_screenShake?.StartShake(GameManager.Data.m_screenShakeCrash);
                break;

            case ObjectReachedFinishEvent.ID:
                m_screenShake?.StartShake(GameManager.Data.m_screenShakeReachedFinish);
                break;

            case WinScreenContinueEvent.ID:
                GameManagerData data = GameManager.Data;
                m_animTargetPos = m_gameplayStartPos + new Vector3(data.m_levelTransitionCameraOffsetX, 0f, 0f);
                m_delayTimer.Start(data.m_cameraTransitionDelay);
                m_isLevelStartTransition = false;
                m_firedTransitionDoneEvent = false;
                break;
        }
    }

    protected override void OnCreated()
    {
        // Placed as soon as the level exists, not at its start: the frame the level loads in is drawn before its
        // components start, and would otherwise show the level framed for one frame before it jumps away to slide in.
        m_gameplayStartPos = Transform.Position;
        Transform.Position = m_gameplayStartPos - new Vector3(SlideInDistance(GameManager.Data.m_levelTransitionCameraOffsetX), 0f, 0f);
        m_animTargetPos = m_gameplayStartPos;
        if (m_initialScene)
        {
            Transform.Position = m_animTargetPos;
            m_initialScene = false;
        }
    }

    protected override void OnStarted()
    {
        m_screenShake = GetComponent<CameraScreenShake>();
        EventManager.AddListener(this, WinScreenContinueEvent.ID);
        EventManager.AddListener(this, CarCrashEvent.ID);
        EventManager.AddListener(this, ObjectReachedFinishEvent.ID);
        m_registered = true;
    }

    protected override void OnDestruction()
    {
        if (!m_registered)
        {
            return;
        }

        EventManager.RemoveListener(this, WinScreenContinueEvent.ID);
        EventManager.RemoveListener(this, CarCrashEvent.ID);
        EventManager.RemoveListener(this, ObjectReachedFinishEvent.ID);
    }

    protected override void OnFrame()
    {
        m_screenShake?.UpdateManually();

        if (!m_firedTransitionDoneEvent && Vector3.DistanceSquared(Transform.Position, m_animTargetPos) < ArrivalDistanceSquared)
        {
            EventManager.QueueEvent(new CameraTransitionDoneEvent(m_isLevelStartTransition));
            m_firedTransitionDoneEvent = true;
        }

        m_delayTimer.UpdateUnscaled();
        if (m_delayTimer.State == TimerState.Running)
        {
            return;
        }

        if (m_screenShake is not { IsShaking: true })
        {
            Transform.Position = Mathf.SmoothDamp(Transform.Position, m_animTargetPos, ref m_velocity, GameManager.Data.m_cameraSmoothTime, Time.DeltaTime);
        }

        m_blackPlane?.SetActive(IsWinScreenShown());
    }

    /// <summary>
    /// How far left of its place a new level's camera starts: the slide distance, but never so far that the level is
    /// out of sight when it loads. Starting a view's width (less <see cref="SlideInReveal"/>) away, the level's edge
    /// is on screen at once and slides in from there, instead of the camera first crossing empty sky.
    /// </summary>
    public float SlideInDistance(float slideDistance)
    {
        if (GetComponent<Camera>() is not { Orthographic: true } camera)
        {
            return slideDistance;
        }

        float viewWidth = 2f * camera.OrthographicSize * camera.Aspect;
        return Math.Clamp(viewWidth - SlideInReveal, 0f, Math.Max(0f, slideDistance));
    }

    private static bool IsWinScreenShown() =>
        UIManager.InstanceBase?.GetUIElement(WinScreenName) is { IsActiveAndEnabled: true };
}
