using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The camera of one level. It slides the level in from the left when the level starts, frames it while the player
/// plays (shaking on crashes and on the last target of a colour), and after the win screen's continue waits and
/// slides out to the right. Each arrival queues <see cref="CameraTransitionDoneEvent"/>. The first level of a run is
/// shown at once, without sliding in.
/// </summary>
public sealed class GameCamera : Component, IEventListener
{
    private const string WinScreenName = "Wnd_WinScreen";
    private const float ArrivalDistanceSquared = 0.1f;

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

    protected override void OnStarted()
    {
        m_screenShake = GetComponent<CameraScreenShake>();
        m_gameplayStartPos = Transform.Position;
        Transform.Position = m_gameplayStartPos - new Vector3(GameManager.Data.m_levelTransitionCameraOffsetX, 0f, 0f);
        m_animTargetPos = m_gameplayStartPos;
        if (m_initialScene)
        {
            Transform.Position = m_animTargetPos;
            m_initialScene = false;
        }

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

    private static bool IsWinScreenShown() =>
        UIManager.InstanceBase?.GetUIElement(WinScreenName) is { IsActiveAndEnabled: true };
}
