using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// An image whose fill amount glides to <see cref="TargetValue"/> and flashes green when the target rises and red
/// when it falls (half the flash toward the colour, half back).
/// </summary>
public class UIFillImage : Component
{
    public float m_smoothTime = 0.5f;

    /// <summary>Seconds of each half of the colour flash.</summary>
    public float m_colorAnimDuration = 0.5f;

    public Color m_colorPositive = new(0f, 1f, 0f, 1f);

    public Color m_colorNegative = new(1f, 0f, 0f, 1f);

    private readonly Timer m_colorTimer = new();

    private float m_targetValue;

    private Color m_targetColor;

    private float m_velocity;

    private Color m_colorDefault;

    private bool m_backToDefaultColor;

    private float m_fillAmountDefault;

    public Image? Image { get; set; }

    /// <summary>The fill amount glided toward; a different value starts a glide and a colour flash.</summary>
    public float TargetValue
    {
        get => m_targetValue;
        set
        {
            if (!HelperFunctions.CompareFloat(value, m_targetValue))
            {
                m_targetColor = value > m_targetValue ? m_colorPositive : m_colorNegative;
                m_colorTimer.Start(m_colorAnimDuration);
                m_backToDefaultColor = false;
            }

            m_targetValue = value;
        }
    }

    /// <summary>Whether a colour flash is running.</summary>
    public bool IsFlashing => m_colorTimer.State != TimerState.Disabled;

    protected override void OnCreated()
    {
        Image ??= GetComponent<Image>();
        if (Image is null)
        {
            Log.Warning($"{nameof(UIFillImage)} on '{SceneObject.Name}' has no image");
            return;
        }

        TargetValue = Image.FillAmount;
        m_fillAmountDefault = Image.FillAmount;
        m_colorDefault = Image.Color;
        m_targetColor = Image.Color;
    }

    protected override void OnActivated()
    {
        m_colorTimer.Stop();
        m_targetColor = m_colorDefault;
        m_targetValue = m_fillAmountDefault;
        m_velocity = 0f;
        if (Image is not null)
        {
            Image.Color = m_colorDefault;
            Image.FillAmount = m_fillAmountDefault;
        }
    }

    protected override void OnFrame()
    {
        if (Image is null)
        {
            return;
        }

        Image.FillAmount = Mathf.SmoothDamp(Image.FillAmount, m_targetValue, ref m_velocity, m_smoothTime, Time.DeltaTime);

        m_colorTimer.UpdateUnscaled();
        if (m_colorTimer.State == TimerState.Disabled)
        {
            return;
        }

        Image.Color = Color.Lerp(Image.Color, m_targetColor, m_colorTimer.Progress);
        if (m_colorTimer.Elapsed)
        {
            if (m_backToDefaultColor)
            {
                m_colorTimer.Stop();
            }
            else
            {
                m_targetColor = m_colorDefault;
                m_backToDefaultColor = true;
                m_colorTimer.Start(m_colorAnimDuration);
            }
        }
    }
}
