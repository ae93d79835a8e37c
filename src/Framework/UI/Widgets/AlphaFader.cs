using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Pulses the alpha of the renderer's material and of the sprite renderer next to it between two values (unscaled time).
/// The game does not use it.
/// </summary>
public class AlphaFader : Component
{
    public float m_speed = 1f;

    public float m_minAlpha;

    public float m_maxAlpha = 1f;

    private Renderer? m_renderer;

    private SpriteRenderer? m_Sprite;

    /// <summary>The alpha for the current unscaled time.</summary>
    public float CurrentAlpha => m_minAlpha + ((m_maxAlpha - m_minAlpha) * ((MathF.Sin(Time.UnscaledTime * m_speed) + 1f) / 2f));

    protected override void OnCreated()
    {
        m_renderer = GetComponent<Renderer>();
        m_Sprite = GetComponent<SpriteRenderer>();
    }

    protected override void OnStarted() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        float alpha = CurrentAlpha;
        if (m_renderer?.Material is { } material)
        {
            material.Color = material.Color with { A = alpha };
        }

        if (m_Sprite is not null)
        {
            m_Sprite.Color = m_Sprite.Color with { A = alpha };
        }
    }
}
