using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A bar that slides in from the left as its value grows: it shifts itself left by the unfilled share of its width,
/// so under a mask it reveals the bar.
/// The game does not use it.
/// </summary>
public class UIProgressBar : Component
{
    private float m_value;

    private Image? m_image;

    private RectTransform? m_rectTransform;

    private bool m_initialized;

    private Vector2 m_originPos;

    /// <summary>The shown share, 0..1.</summary>
    public float fillAmount
    {
        get => m_value;
        set => m_value = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnActivated()
    {
        if (m_initialized)
        {
            return;
        }

        m_initialized = true;
        m_image = GetComponent<Image>();
        m_rectTransform = SceneObject.RectTransform;
        m_originPos = m_rectTransform?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnFrame()
    {
        if (m_rectTransform is null)
        {
            return;
        }

        float width = m_rectTransform.Rect.Width;
        m_rectTransform.AnchoredPosition = new Vector2(m_originPos.X - (width * (1f - m_value)), m_originPos.Y);
        if (m_image is not null)
        {
            m_image.Type = ImageType.Sliced;
        }
    }
}
