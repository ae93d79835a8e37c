/*
 * Shows one marker of the strip. UILevelDisplay calls SetLevel on its first and last elements and
 * sets IsDone and IsHighlighted on the ones between, on each refresh. Both flags are held only in
 * the active state of their scene objects, while the level is remembered here so that repeated
 * calls return early.
 */
using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>One marker of the level progress strip: an end marker (top level) or a sub-level marker.</summary>
public class UILevelDisplayElement : Component
{
    public Text? m_textLevel;
    public SceneObject? m_doneObj;
    public SceneObject? m_highlightObj;
    public Image? m_imageIcon;

    [NonSerialized]
    public int TopLevelIndex;

    public bool IsDone
    {
        get => m_doneObj?.ActiveSelf ?? false;
        set
        {
            // Without the object the value is dropped and the getter stays false.
            if (m_doneObj is not null && m_doneObj.ActiveSelf != value)
            {
                m_doneObj.SetActive(value);
            }
        }
    }

    public bool IsHighlighted
    {
        get => m_highlightObj?.ActiveSelf ?? false;
        set
        {
            if (m_highlightObj is not null && m_highlightObj.ActiveSelf != value)
            {
                m_highlightObj.SetActive(value);
            }
        }
    }

    public void SetLevel(int topLevelIndex)
    {
        // The strip refreshes every frame: only a change of level touches the label and icon.
        bool changed = topLevelIndex != TopLevelIndex || !m_hasLevel;
        TopLevelIndex = topLevelIndex;
        m_hasLevel = true;
        if (!changed)
        {
            return;
        }

        if (m_textLevel is not null)
        {
            LocalizedText.ShowNumber(m_textLevel, topLevelIndex + 1);
        }

        if (m_imageIcon is not null)
        {
            Sprite? icon = TopLevelIcons.Get(topLevelIndex);
            if (icon is null)
            {
                // The new level is already stored, so a failed lookup is logged once per change
                // and the previous sprite stays.
                Log.Error($"UILevelDisplayElement: Failed to get icon for top level: {topLevelIndex}");
            }
            else
            {
                m_imageIcon.Sprite = icon;
            }
        }
    }

    /// <summary>
    /// Tells a level 0 that was set from the field's default 0; without it a first SetLevel(0)
    /// would leave label and icon unfilled.
    /// </summary>
    private bool m_hasLevel;
}
