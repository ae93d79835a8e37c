using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;

namespace TesselHelpers;

/// <summary>
/// Pops its object in by a curve every time it is activated and, through <see cref="StartDisable"/>, pops it out
/// before hiding it; a hide asked for during the pop-in waits for it to finish.
/// </summary>
public class ScaleAnimator : Component
{
    public float m_scaleAnimDuration = 0.5f;

    public float m_maxScale = 1f;

    public AnimationCurve m_scaleAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public bool m_loop;

    public bool m_useUnscaledTime;

    private readonly Timer m_timer = new();

    private Vector3 m_originalScale = Vector3.One;

    private bool m_disabling;

    private bool m_pendingDisable;

    public bool IsAnimating => m_timer.State != TimerState.Disabled;

    /// <summary>Pops the object out and then deactivates it (after a running pop-in has finished).</summary>
    public void StartDisable()
    {
        if (m_timer.State != TimerState.Disabled)
        {
            m_pendingDisable = true;
            return;
        }

        m_pendingDisable = false;
        m_disabling = true;
        m_timer.Start(m_scaleAnimDuration);
    }

    protected override void OnCreated() => m_originalScale = Transform.LocalScale;

    protected override void OnActivated()
    {
        m_timer.Start(m_scaleAnimDuration);
        m_disabling = false;
        m_pendingDisable = false;
        UpdateScale();
    }

    protected override void OnFrame() => UpdateScale();

    private void UpdateScale()
    {
        if (m_useUnscaledTime)
        {
            m_timer.UpdateUnscaled();
        }
        else
        {
            m_timer.Update();
        }

        if (m_timer.State != TimerState.Disabled)
        {
            float k = Math.Clamp(m_scaleAnimationCurve.Evaluate(m_timer.Progress), 0f, 1f);
            if (m_disabling)
            {
                k = 1f - k;
            }

            Transform.LocalScale = m_originalScale * (k * m_maxScale);
            if (m_timer.Elapsed)
            {
                if (m_loop)
                {
                    m_timer.Start(m_scaleAnimDuration);
                }
                else
                {
                    m_timer.Stop();
                    if (m_disabling)
                    {
                        m_disabling = false;
                        SceneObject.SetActive(false);
                        return;
                    }
                }
            }
        }

        if (m_timer.State == TimerState.Disabled && m_pendingDisable)
        {
            StartDisable();
        }
    }
}
