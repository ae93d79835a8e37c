using Fletch.Engine;

namespace TesselHelpers;

/// <summary>Options of a <see cref="UIMultipleImageButton"/> on the same object.</summary>
public class UIMultipleImageButtonSettings : Component
{
    /// <summary>Leave the button's own image to the button's own tint.</summary>
    public bool m_ignoreButtonSelfImage = true;

    /// <summary>Tint the button's own hierarchy; off tints its parent's hierarchy.</summary>
    public bool m_findChildren = true;

    public bool m_fadeTexts = true;
}
