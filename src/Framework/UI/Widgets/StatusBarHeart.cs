using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>One heart of a heart-mode health bar: a foreground fill and a radial damage overlay that winds down toward it.</summary>
public class StatusBarHeart : Component
{
    // Radial 360 origins of the engine's filled images.
    private const int FillOriginTop = 2;
    private const int FillOriginBottom = 0;

    public Image? m_foregroundImage;

    public Image? m_damageImage;

    public Image? m_backgroundImage;

    private RectTransform? m_rectTransform;

    private float m_damageProgress;

    private float m_startValue;

    public float DamageProgress => m_damageProgress;

    public RectTransform? RectTransform => m_rectTransform ??= SceneObject.RectTransform;

    /// <summary>Shows the damage overlay at <paramref name="value"/> while it moves toward <paramref name="targetValue"/>.</summary>
    public void SetDamageProgress(float value, float targetValue)
    {
        if (m_startValue == 0f)
        {
            m_startValue = value;
        }

        m_damageProgress = value;
        if (m_damageImage is not null)
        {
            m_damageImage.Type = ImageType.Filled;
            m_damageImage.FillMethod = FillMethod.Radial360;
            m_damageImage.FillClockwise = true;
            float fillBase;
            if (MathF.Abs(targetValue - m_startValue) < 0.5f)
            {
                bool upperHalf = targetValue >= 0.5f;
                m_damageImage.FillOrigin = upperHalf ? FillOriginTop : FillOriginBottom;
                fillBase = upperHalf ? 1f : 0.5f;
            }
            else
            {
                m_damageImage.FillOrigin = FillOriginTop;
                fillBase = 1f;
            }

            m_damageImage.FillAmount = fillBase - value;
        }

        if (MathF.Abs(targetValue - value) < 0.01f)
        {
            m_startValue = 0f;
        }
    }
}
