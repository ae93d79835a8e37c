using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// What the back key (Escape) does while this window is the topmost one: it presses the window's close button, as a
/// click would. A window without a button here holds the key (nothing under it reacts): the consent window, which must
/// be answered, and windows that only close through their own choices (the win screen, message boxes).
/// </summary>
public sealed class BackKeyAction : Component
{
    public Button? m_button;

    /// <summary>Presses the close button if it can be pressed now; false when the window holds the key instead.</summary>
    public bool TryPress()
    {
        if (m_button is null || !m_button.IsActiveAndEnabled || !m_button.IsInteractable())
        {
            return false;
        }

        m_button.Press();
        return true;
    }
}
