using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Opens a window template as a unique element when <see cref="Open"/> is called; wire a button's click to it in a
/// template (the HUD's coin button opens the coin shop this way).
/// </summary>
public class UIWindowOpener : Component
{
    public Template? m_template;

    /// <summary>Layer of the opened window (<see cref="UILayer"/>); pop-ups get the black background behind them.</summary>
    public int m_layer = (int)UILayer.Popup;

    /// <summary>The elements below the window stop taking input while it is open.</summary>
    public bool m_setOthersNonInteractable = true;

    public UIElement? Open()
    {
        if (m_template is null || UIManager.InstanceBase is not { } manager)
        {
            return null;
        }

        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        return manager.ActivateUniqueUIElement(m_template, UILifeTime.Permanent, m_setOthersNonInteractable, m_layer);
    }

    /// <summary>For persistent calls, which take no return value.</summary>
    public void OnClicked() => Open();
}
