/*
 * Drives one shared colour fade over a set of images and labels gathered at start. OnStarted fills
 * lists that run in parallel by index, then requests the tint of the current state. OnLateFrame
 * polls for a state change and passes it to OnStateChanged, which only sets the end colour and
 * restarts the timer. OnFrame does the colouring while that timer runs, so a change seen in a late
 * frame first shows in a following OnFrame.
 */
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A button that tints all images and labels of its hierarchy together with its state (normal, highlighted,
/// pressed, selected, disabled), fading by the button's colour block over unscaled time. Masked images keep their colour.
/// </summary>
public class UIMultipleImageButton : Button
{
    private readonly Timer m_timer = new();

    private readonly List<Image> m_images = [];

    private readonly List<bool> m_imagesHasMask = [];

    private readonly List<Color> m_imagesOriginalColors = [];

    private readonly List<Text> m_texts = [];

    private readonly List<Color> m_textsOriginalColors = [];

    private Color m_endColor = Color.White;

    private Image? m_selfImage;

    private UIMultipleImageButtonSettings? m_settings;

    private SelectionState m_lastState = (SelectionState)(-1);

    private bool m_collected;

    protected override void OnStarted()
    {
        base.OnStarted();
        m_settings = GetComponent<UIMultipleImageButtonSettings>();
        bool findChildren = m_settings?.m_findChildren ?? true;
        SceneObject root = findChildren || Transform.Parent is null ? SceneObject : Transform.Parent.SceneObject;
        root.GetComponentsInChildren(m_images, includeInactive: true);
        // Mask flags and colours share the index of their image, so entries must not be removed
        // singly. Destroyed images stay listed and are skipped when colouring.
        foreach (Image image in m_images)
        {
            m_imagesHasMask.Add(image.GetComponent<Mask>() is not null || image.GetComponent<RectMask>() is not null);
            m_imagesOriginalColors.Add(image.Color);
        }

        root.GetComponentsInChildren(m_texts, includeInactive: true);
        foreach (Text text in m_texts)
        {
            // Alpha is stored as 1, so a label's own starting transparency is not kept; images do
            // keep theirs.
            m_textsOriginalColors.Add(text.Color with { A = 1f });
        }

        m_selfImage = GetComponent<Image>();
        m_collected = true;
        OnStateChanged(CurrentSelectionState, instant: true);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_collected)
        {
            return;
        }

        m_timer.UpdateUnscaled();
        if (m_timer.State == TimerState.Disabled)
        {
            return;
        }

        float progress = m_timer.Progress;
        bool ignoreSelf = m_settings?.m_ignoreButtonSelfImage ?? true;
        for (int i = 0; i < m_images.Count; i++)
        {
            Image image = m_images[i];
            if (m_imagesHasMask[i] || (ignoreSelf && ReferenceEquals(image, m_selfImage)) || !IsAlive(image))
            {
                continue;
            }

            // Blends from the colour shown now, not from the one at the start of the fade, so the
            // steps compound: progress 0.25, 0.5 and 0.75 leave 75, 37.5 and about 9 percent of
            // the difference. A state change in mid-fade therefore continues without a jump.
            image.Color = Color.Lerp(image.Color, m_imagesOriginalColors[i] * m_endColor, progress);
        }

        if (m_settings?.m_fadeTexts ?? true)
        {
            for (int i = 0; i < m_texts.Count; i++)
            {
                if (IsAlive(m_texts[i]))
                {
                    m_texts[i].Color = Color.Lerp(m_texts[i].Color, m_textsOriginalColors[i] * m_endColor, progress);
                }
            }
        }

        // Checked after colouring, so the last progress value is still applied before the fade
        // stops.
        if (m_timer.Elapsed)
        {
            m_timer.Stop();
        }
    }

    /// <summary>The kit's state can change through pointer events, interactability and canvas groups: follow it here.</summary>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (m_collected && CurrentSelectionState != m_lastState)
        {
            OnStateChanged(CurrentSelectionState, instant: false);
        }
    }

    private void OnStateChanged(SelectionState state, bool instant)
    {
        m_lastState = state;
        ColorBlock colors = Colors;
        m_timer.Start(instant ? 0f : colors.FadeDuration);
        m_endColor = colors.For(state) * colors.ColorMultiplier;
    }
}
