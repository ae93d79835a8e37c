using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The settings row's language button: its label names the current language in that language (the tables'
/// "language_name"), and a press switches to the next language, which every open screen shows at once. The choice
/// is kept in the preferences rather than the player record, whose layout stays as it is.
/// </summary>
public sealed class LanguageButton : Component
{
    private Button? m_button;

    /// <summary>The language a press switches to.</summary>
    public static LocalizationLanguage NextLanguage =>
        (LocalizationLanguage)(((int)LocalizationSystem.Language + 1) % (int)LocalizationLanguage.Count);

    public void OnClicked()
    {
        LocalizationSystem.ChooseLanguage(NextLanguage);
        AudioManager2D.Instance?.PlaySound(SoundNames.toggle_option);
    }

    protected override void OnCreated()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnClicked);
    }

    protected override void OnDestruction() => m_button?.OnClick.RemoveListener(OnClicked);
}
