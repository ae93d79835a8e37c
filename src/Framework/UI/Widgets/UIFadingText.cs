/*
 * Create resets the playback state and places the popup, and OnLateFrame then drives it: it waits
 * out the delay, plays the step at m_stepIndex, and ends through Finish if auto-destroy was asked
 * for. Nothing moves before Create has run, and calling it again restarts the sequence. m_timer
 * serves both the delay and the steps, so it returns to zero at each handover. A step blends from
 * m_currentStartPosition and m_currentStartAlpha, which are rewritten when the step before it
 * ends.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A floating text (combo, headshot, reward popups): on a label whose parent is the moving object, it plays its
/// steps one after another, moving the parent and fading the label (and, if asked, the images of the popup), then
/// frees itself to its pool or destroys its topmost object: one made outside a pool must therefore be a top-level
/// object of its own (a canvas of its own, for instance). Runs after the frame's updates on scaled time.
/// </summary>
public class UIFadingText : Component
{
    public FadingTextStep[] m_steps = [];

    public bool m_fadeChildImages;

    private readonly List<Image> m_childImages = [];

    private Text? m_text;

    private Vector3 m_startPosition;

    private string m_textString = string.Empty;

    private float m_timer;

    private int m_stepIndex;

    private Vector3 m_currentStartPosition;

    private float m_currentStartAlpha;

    private float m_delay;

    private Transform? m_rectTransform;

    private bool m_autoDestroy;

    private ObjectHandle? m_objectHandle;

    private bool m_created;

    private bool m_finished;

    private float m_canvasScale = 1f;

    /// <summary>All steps have played.</summary>
    public bool Done => m_created && m_stepIndex >= m_steps.Length;

    public string TextString => m_textString;

    public void Create(string text, Vector3 worldPosition, float delay, bool autoDestroy, ObjectHandle? objectHandle = null)
    {
        m_textString = text;
        m_startPosition = worldPosition;
        m_delay = delay;
        m_autoDestroy = autoDestroy;
        m_objectHandle = objectHandle;
        m_timer = 0f;
        m_stepIndex = 0;
        m_finished = false;
        m_created = true;
        m_rectTransform = Transform.Parent ?? Transform;
        m_canvasScale = CanvasScale.Of(m_rectTransform);
        m_text = GetComponent<Text>();
        if (m_text is not null)
        {
            m_text.Value = text;
        }

        m_rectTransform.Position = worldPosition;
        m_currentStartPosition = worldPosition;
        m_currentStartAlpha = m_text?.Color.A ?? 1f;
        // Hides the label alone during the delay; OnLateFrame enables it again once the delay has
        // passed.
        if (delay != 0f && m_text is not null)
        {
            m_text.Enabled = false;
        }

        m_childImages.Clear();
        m_rectTransform.SceneObject.GetComponentsInChildren(m_childImages, includeInactive: true);
    }

    protected override void OnLateFrame()
    {
        if (!m_created || m_finished || m_rectTransform is null)
        {
            return;
        }

        m_timer += Time.DeltaTime;
        if (m_delay != 0f)
        {
            if (m_timer <= m_delay)
            {
                return;
            }

            // Zeroing the delay makes this branch run once, and zeroing the timer starts the first
            // step at its beginning, dropping any time beyond the delay.
            m_delay = 0f;
            m_timer = 0f;
            if (m_text is not null)
            {
                m_text.Enabled = true;
            }
        }

        if (m_stepIndex < m_steps.Length)
        {
            FadingTextStep step = m_steps[m_stepIndex];
            // A step without a positive duration jumps to its end, which also avoids a division by
            // zero.
            float t = step.duration <= 0f ? 1f : m_timer / step.duration;
            float clamped = Math.Clamp(t, 0f, 1f);
            // End positions are offsets from the popup's start, not from the previous step: with a
            // start x of 100 and a scale of 2, offsets of 10 and then 30 lead to 120 and then 160.
            Vector3 end = m_startPosition + (step.endPosition * m_canvasScale);
            float alpha;
            if (step.useCurves)
            {
                // Each axis has its own blend, falling back to linear without a curve. Curves
                // receive the unclamped t, but their results are held to 0..1, so the position
                // cannot pass the end.
                Vector3 blend = new(
                    Math.Clamp(step.interpolationCurveX?.Evaluate(t) ?? clamped, 0f, 1f),
                    Math.Clamp(step.interpolationCurveY?.Evaluate(t) ?? clamped, 0f, 1f),
                    Math.Clamp(step.interpolationCurveZ?.Evaluate(t) ?? clamped, 0f, 1f));
                m_rectTransform.Position = m_currentStartPosition + ((end - m_currentStartPosition) * blend);
                alpha = step.m_alphaCurve?.Evaluate(t) ?? Mathf.Lerp(m_currentStartAlpha, step.endAlpha, clamped);
            }
            else
            {
                m_rectTransform.Position = m_currentStartPosition + ((end - m_currentStartPosition) * clamped);
                alpha = Mathf.Lerp(m_currentStartAlpha, step.endAlpha, clamped);
            }

            SetAlpha(alpha);
            if (m_timer > step.duration)
            {
                m_timer = 0f;
                // The next step starts from the exact end, even if a curve stopped short of it,
                // while alpha carries on from what the label shows.
                m_currentStartPosition = end;
                m_currentStartAlpha = m_text?.Color.A ?? alpha;
                m_stepIndex++;
            }
        }

        if (m_stepIndex >= m_steps.Length)
        {
            // Set before Finish so that later frames return early; without auto-destroy the popup
            // stays as its last step left it.
            m_finished = true;
            if (m_autoDestroy)
            {
                Finish();
            }
        }
    }

    private void SetAlpha(float alpha)
    {
        if (m_text is not null)
        {
            m_text.Color = m_text.Color with { A = alpha };
        }

        if (m_fadeChildImages)
        {
            foreach (Image image in m_childImages)
            {
                // The list was gathered in Create, so an image may have been destroyed since then.
                if (IsAlive(image))
                {
                    image.Color = image.Color with { A = alpha };
                }
            }
        }
    }

    private void Finish()
    {
        // A valid handle takes precedence: the object goes back through it and must not be
        // destroyed as well.
        if (m_objectHandle is { } handle && handle.IsValid())
        {
            handle.Free();
            return;
        }

        Transform top = m_rectTransform ?? Transform;
        while (top.Parent is not null)
        {
            top = top.Parent;
        }

        Destroy(top.SceneObject);
    }
}
