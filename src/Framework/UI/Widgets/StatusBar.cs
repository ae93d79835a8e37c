/*
 * Divides the work between the setters, which store the health numbers, and OnFrame, which moves
 * the display toward them. Create supplies the converter's target, and while there is no living
 * target OnFrame returns before it draws anything. In bar mode the setters just store numbers, and
 * the next frame turns m_value and m_maxValue into fills and text. In heart mode the setters also
 * build the hearts and write their foreground fills at once, leaving OnFrame to wind down the
 * damage overlays. MaxValue has to be set before Value, because Value is clamped against it.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A health bar over a scene object, either a bar (foreground fill, a damage bar that trails it, a value label) or
/// a row of hearts of <see cref="m_numHealthPointsPerHeart"/> points each. It follows its target through its space
/// converter; the damage display trails on unscaled time.
/// </summary>
public class StatusBar : UIElement
{
    public Template? m_heartTemplate;

    public bool m_displayHearts;

    public int m_numHealthPointsPerHeart = 2;

    /// <summary>
    /// Share of the remaining gap closed per unscaled second: at 5 and a 0.02 s frame, a tenth of
    /// the gap goes, so the trail slows as it nears the fill.
    /// </summary>
    public float m_damageBarLerpSpeed = 5f;

    public Image? m_imageForegroundBar;

    public Image? m_imageBackgroundBar;

    public Image? m_imageDamageBar;

    public Text? m_textValue;

    public Transform? m_layoutHearts;

    public UISpaceConverter? m_spaceConverter;

    /// <summary>
    /// Index order carries meaning: heart i covers the points just above i times the points per
    /// heart, so hearts are added and removed at the end.
    /// </summary>
    private readonly List<StatusBarHeart> m_hearts = [];

    private int m_value;

    private int m_maxValue;

    public IReadOnlyList<StatusBarHeart> Hearts => m_hearts;

    public int Value
    {
        get => m_value;
        set
        {
            // The inner Max keeps the upper bound from dropping below 0, as Math.Clamp throws when
            // its bounds are reversed.
            int clamped = Math.Clamp(value, 0, Math.Max(0, m_maxValue));
            bool changed = clamped != m_value;
            m_value = clamped;
            if (m_displayHearts && changed)
            {
                RefillHearts();
            }
        }
    }

    public int MaxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = value;
            if (m_displayHearts)
            {
                // Integer division sets the count: a maximum of 6 at 2 points per heart gives 3
                // hearts. The divisor is held at 1 or more to avoid dividing by zero.
                SetHeartCount(value / Math.Max(1, m_numHealthPointsPerHeart));
                RefillHearts();
            }
        }
    }

    /// <summary>Fill of the damage bar, or of the foreground bar when there is no damage bar.</summary>
    public float DamageBarFillAmount => (m_imageDamageBar ?? m_imageForegroundBar)?.FillAmount ?? 0f;

    public Vector2 OffsetToTarget
    {
        get => m_spaceConverter?.OffsetToTarget ?? Vector2.Zero;
        set
        {
            if (m_spaceConverter is not null)
            {
                m_spaceConverter.OffsetToTarget = value;
            }
        }
    }

    public void Create(Canvas canvas, Transform target, Vector2 offset, Vector2 size, Color color, int value, int maxValue)
    {
        // Prefers the assigned converter, then one already on this object, and adds a new one as a
        // last resort.
        m_spaceConverter ??= GetComponent<UISpaceConverter>() ?? SceneObject.AddComponent<UISpaceConverter>();
        m_spaceConverter.Canvas = canvas;
        m_spaceConverter.Target = target;
        m_spaceConverter.OffsetToTarget = offset;

        if (m_imageForegroundBar is not null)
        {
            m_imageForegroundBar.Color = color;
            m_imageForegroundBar.RectTransform.SizeDelta = size;
        }

        if (m_imageBackgroundBar is not null)
        {
            m_imageBackgroundBar.RectTransform.SizeDelta = size;
        }

        if (m_displayHearts)
        {
            m_imageForegroundBar?.SceneObject.SetActive(false);
            m_imageBackgroundBar?.SceneObject.SetActive(false);
        }
        else if (m_imageDamageBar is not null)
        {
            m_imageDamageBar.RectTransform.SizeDelta = size;
            m_imageDamageBar.FillAmount = 1f;
        }

        // No clamped value can equal -1, so the Value assignment below counts as a change and
        // refills the hearts even when the new value is 0.
        m_value = -1;
        MaxValue = maxValue;
        Value = value;
    }

    /// <summary>Fill of heart <paramref name="index"/> for <paramref name="value"/> points.</summary>
    public float HeartFill(int index, int value)
    {
        int points = Math.Max(1, m_numHealthPointsPerHeart);
        int start = index * points;
        int end = start + points;
        // With 2 points per heart, heart 1 spans 2 to 4: a value of 2 leaves it empty, 3 gives 1 -
        // 1/2 = 0.5, and 4 fills it.
        if (value <= start)
        {
            return 0f;
        }

        return value >= end ? 1f : 1f - ((end - value) / (float)points);
    }

    protected override void OnFrame()
    {
        if (m_spaceConverter?.Target is not { } target || !IsAlive(target))
        {
            return;
        }

        // Capped at 1 so that a long frame lands on the fill instead of overshooting it.
        float fraction = Math.Clamp(m_damageBarLerpSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        if (!m_displayHearts)
        {
            float fill = m_maxValue > 0 ? m_value / (float)m_maxValue : 0f;
            if (m_imageForegroundBar is not null)
            {
                m_imageForegroundBar.FillAmount = fill;
            }

            if (m_imageDamageBar is not null)
            {
                m_imageDamageBar.FillAmount = Mathf.Lerp(m_imageDamageBar.FillAmount, fill, fraction);
            }

            if (m_textValue is not null)
            {
                m_textValue.Value = m_value.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        foreach (StatusBarHeart heart in m_hearts)
        {
            float fill = heart.m_foregroundImage?.FillAmount ?? 0f;
            // The 0.01 tolerance ends the trail, since a Lerp by a fraction keeps approaching its
            // goal without quite reaching it.
            bool damaged = MathF.Abs(heart.DamageProgress - fill) > 0.01f;
            heart.m_damageImage?.SceneObject.SetActive(damaged);
            if (damaged)
            {
                heart.SetDamageProgress(Mathf.Lerp(heart.DamageProgress, fill, fraction), fill);
            }
        }
    }

    private void SetHeartCount(int count)
    {
        count = Math.Max(0, count);
        while (m_hearts.Count > count)
        {
            StatusBarHeart last = m_hearts[^1];
            m_hearts.RemoveAt(m_hearts.Count - 1);
            Destroy(last.SceneObject);
        }

        // A missing template must end this loop, because the count could then never grow.
        while (m_hearts.Count < count && m_heartTemplate is not null)
        {
            SceneObject obj = m_heartTemplate.Instantiate(m_layoutHearts ?? Transform);
            if (obj.GetComponent<StatusBarHeart>() is not { } heart)
            {
                Log.Warning($"{nameof(StatusBar)} on '{SceneObject.Name}': heart template '{m_heartTemplate.Id}' has no {nameof(StatusBarHeart)}");
                Destroy(obj);
                // Leaves the method rather than retrying: the same template would fail again and
                // the loop would not end.
                return;
            }

            m_hearts.Add(heart);
        }
    }

    private void RefillHearts()
    {
        for (int i = 0; i < m_hearts.Count; i++)
        {
            if (m_hearts[i].m_foregroundImage is { } image)
            {
                image.FillAmount = HeartFill(i, m_value);
            }
        }
    }
}
