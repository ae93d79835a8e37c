using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// The motion of a headshot or combo popup each time it is shown: it pops up from small, rises and fades out over
/// <see cref="m_duration"/> seconds of game time (its destroy timer takes it away then).
/// </summary>
public sealed class KillFeedbackPopup : Component
{
    public float m_duration = 1f;
    public float m_riseSpeed = 1.2f;
    public float m_popDuration = 0.15f;
    public float m_popScale = 1.3f;

    private float m_time;
    private Vector3 m_baseScale = Vector3.One;
    private TextRenderer[] m_texts = [];
    private Color[] m_colors = [];

    protected override void OnCreated()
    {
        List<TextRenderer> texts = [];
        GetComponentsInChildren(texts, includeInactive: true);
        m_texts = [.. texts];
        m_colors = [.. texts.Select(static t => t.Color)];
    }

    protected override void OnActivated()
    {
        m_time = 0f;
        m_baseScale = Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        m_time += dt;
        Transform.Position += new Vector3(0f, m_riseSpeed * dt, 0f);

        float pop = m_popDuration > 0f ? Mathf.Clamp01(m_time / m_popDuration) : 1f;
        float scale = pop < 1f ? Mathf.Lerp(0.4f, m_popScale, pop) : Mathf.Lerp(m_popScale, 1f, Mathf.Clamp01((m_time - m_popDuration) / m_popDuration));
        Transform.LocalScale = m_baseScale * scale;

        float fade = m_duration > 0f ? Mathf.Clamp01((m_time - (m_duration * 0.6f)) / (m_duration * 0.4f)) : 0f;
        for (int i = 0; i < m_texts.Length; i++)
        {
            m_texts[i].Color = m_colors[i] with { A = m_colors[i].A * (1f - fade) };
        }
    }

    protected override void OnDeactivated() => Transform.LocalScale = m_baseScale;
}
