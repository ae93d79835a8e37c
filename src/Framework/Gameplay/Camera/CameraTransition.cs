using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// Slides a camera in from <c>gameplay position − offset</c> when its scene starts, and, after
/// <see cref="OnLevelCompleted"/> and a delay, out to <c>gameplay position + offset</c>, shaking on completion. The
/// first scene of a run starts framed and reports its arrival at once; after a completion the framework's
/// <see cref="CameraTransitionDoneEvent"/> is queued once the slide out has had its smoothing time. Its owner calls <see cref="UpdateManually"/> once per frame.
/// The game does not use it.
/// </summary>
public sealed class CameraTransition : Component
{
    public float m_transitionDelay = 1f;
    public float m_smoothTime = 0.5f;
    public Vector3 m_targetPosOffset = new(0f, 0f, 30f);
    public CameraScreenShakeParams m_screenShakeReachedFinish = new();

    private Vector3 m_gameplayStartPos;
    private Vector3 m_animTargetPos;
    private Vector3 m_velocity;
    private readonly Timer m_delayTimer = new();
    private bool m_isLevelStartTransition = true;
    private readonly Timer m_transitionTimer = new();
    private CameraScreenShake? m_screenShake;

    static CameraTransition() => EngineRuntime.RuntimeCreated += static _ => m_initialScene = true;

    /// <summary>True until the first scene of the run has started.</summary>
    public static bool m_initialScene { get; set; } = true;

    public Vector3 AnimTargetPosition => m_animTargetPos;

    public bool IsLevelStartTransition => m_isLevelStartTransition;

    protected override void OnStarted()
    {
        m_screenShake = GetComponent<CameraScreenShake>();
        m_gameplayStartPos = Transform.Position;
        Transform.Position = m_gameplayStartPos - m_targetPosOffset;
        m_animTargetPos = m_gameplayStartPos;
        if (m_initialScene)
        {
            m_initialScene = false;
            Transform.Position = m_animTargetPos;
            m_transitionTimer.Start(0f);
        }
    }

    /// <summary>Heads out of the level after the delay, with a shake.</summary>
    public void OnLevelCompleted()
    {
        m_animTargetPos = m_gameplayStartPos + m_targetPosOffset;
        m_velocity = Vector3.Zero;
        m_delayTimer.Start(m_transitionDelay);
        m_isLevelStartTransition = false;
        m_screenShake?.StartShake(m_screenShakeReachedFinish);
    }

    public void UpdateManually()
    {
        m_screenShake?.UpdateManually();

        m_delayTimer.UpdateUnscaled();
        if (m_delayTimer.State == TimerState.Running)
        {
            return;
        }

        if (m_delayTimer.Elapsed)
        {
            m_delayTimer.Stop();
            m_transitionTimer.Start(m_smoothTime);
        }

        m_transitionTimer.UpdateUnscaled();
        if (m_transitionTimer.Elapsed)
        {
            m_transitionTimer.Stop();
            EventManager.QueueEvent(new CameraTransitionDoneEvent(m_isLevelStartTransition));
        }

        if (m_screenShake is not { IsShaking: true })
        {
            Transform.Position = Mathf.SmoothDamp(Transform.Position, m_animTargetPos, ref m_velocity, m_smoothTime, Time.DeltaTime);
        }
    }
}
