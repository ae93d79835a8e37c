using System.Globalization;

namespace TesselHelpers;

/// <summary>
/// A number that counts toward a new value over <see cref="Duration"/> seconds of unscaled time. Its owner sets
/// <see cref="TargetValue"/>, calls <see cref="Update"/> every frame and shows <see cref="Text"/>.
/// </summary>
public sealed class UINumberTextAnimator
{
    private readonly Timer m_timer = new();
    private double m_targetValue;
    private double m_startValue;
    private float m_epsilon;

    /// <summary>The value <see cref="Text"/> shows (its initial "0" is the value 0).</summary>
    private double m_formattedValue;

    public UINumberTextAnimator()
    {
    }

    public UINumberTextAnimator(double initialValue, bool isInteger, float duration, float epsilon) =>
        Reset(initialValue, isInteger, duration, epsilon);

    /// <summary>The current value formatted as a plain number of the current culture.</summary>
    public string Text { get; set; } = "0";

    public double CurrentValue { get; set; }

    /// <summary>Show whole numbers (halves round to the even neighbour).</summary>
    public bool IsInteger { get; set; }

    /// <summary>Seconds of one count.</summary>
    public float Duration { get; set; }

    /// <summary>The value counted toward; writing a new value starts a count from the current value.</summary>
    public double TargetValue
    {
        get => m_targetValue;
        set
        {
            if (Math.Abs(value - m_targetValue) < float.Epsilon)
            {
                return;
            }

            m_startValue = CurrentValue;
            m_targetValue = value;
            m_timer.Start(Duration);
        }
    }

    public bool IsDone => Math.Abs(CurrentValue - m_targetValue) < m_epsilon;

    /// <summary>Shows <paramref name="initialValue"/> at once, with no count running.</summary>
    public void Reset(double initialValue, bool isInteger, float duration, float epsilon)
    {
        m_timer.Start(0f);
        m_targetValue = initialValue;
        CurrentValue = initialValue;
        m_startValue = initialValue;
        IsInteger = isInteger;
        Duration = duration;
        m_epsilon = epsilon;
        Text = Format(CurrentValue);
    }

    public void Update()
    {
        m_timer.UpdateUnscaled();
        double progress = m_timer.Progress;
        CurrentValue = (m_startValue * (1.0 - progress)) + (m_targetValue * progress);
        if (IsDone)
        {
            CurrentValue = m_targetValue;
            m_startValue = m_targetValue;
        }

        if (IsInteger)
        {
            CurrentValue = Math.Round(CurrentValue, MidpointRounding.ToEven);
        }

        // Formatted only when the value moved: Update runs every frame.
        if (CurrentValue != m_formattedValue)
        {
            Text = Format(CurrentValue);
        }
    }

    private string Format(double value)
    {
        m_formattedValue = value;
        return WholeNumberTexts.Format(value, CultureInfo.CurrentCulture);
    }
}
