using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// A settings button that steps through a few options kept in the preferences (rather than the player record, whose
/// layout stays as it is): the preference <see cref="m_key"/> holds the option's number, the button's text shows
/// the option, and each press moves on to the next one (after the last, back to the first) and writes it at once.
/// </summary>
public sealed class PreferenceChoice : Component
{
    public string m_key = string.Empty;

    /// <summary>The localisation keys of what each option is called on the button, in the preference's order.</summary>
    public string[] m_optionTexts = [];

    public int m_defaultOption;

    /// <summary>The text that shows the chosen option.</summary>
    public Text? m_valueText;

    private Button? m_button;

    /// <summary>The chosen option (the default one for a missing or unknown value).</summary>
    public int Option
    {
        get
        {
            int option = Preferences.GetInt(m_key, m_defaultOption);
            return option >= 0 && option < m_optionTexts.Length ? option : m_defaultOption;
        }
    }

    protected override void OnCreated()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnPressed);
    }

    protected override void OnActivated() => Show();

    protected override void OnDestruction() => m_button?.OnClick.RemoveListener(OnPressed);

    private void OnPressed()
    {
        if (string.IsNullOrEmpty(m_key) || m_optionTexts.Length == 0)
        {
            return;
        }

        Preferences.SetInt(m_key, (Option + 1) % m_optionTexts.Length);
        Preferences.Save();
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        Show();
    }

    private void Show()
    {
        int option = Option;
        if (option >= 0 && option < m_optionTexts.Length)
        {
            LocalizedText.Show(m_valueText, m_optionTexts[option]);
        }
    }
}
