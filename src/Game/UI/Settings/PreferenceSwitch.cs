using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.UI;

namespace Assets.Scripts.Game;

/// <summary>
/// A settings switch kept in the preferences rather than the player record (whose layout stays as it is): on while
/// the preference <see cref="m_key"/> is not 0 (or missing and <see cref="m_defaultOn"/>); a flip is written at once.
/// </summary>
public sealed class PreferenceSwitch : Component
{
    public string m_key = string.Empty;
    public bool m_defaultOn = true;

    private Toggle? m_toggle;

    protected override void OnCreated()
    {
        m_toggle = GetComponent<Toggle>();
        m_toggle?.OnValueChanged.AddListener(OnSwitched);
    }

    protected override void OnActivated() =>
        m_toggle?.SetIsOnWithoutNotify(Preferences.GetInt(m_key, m_defaultOn ? 1 : 0) != 0);

    protected override void OnDestruction() => m_toggle?.OnValueChanged.RemoveListener(OnSwitched);

    private void OnSwitched(bool on)
    {
        if (string.IsNullOrEmpty(m_key))
        {
            return;
        }

        Preferences.SetInt(m_key, on ? 1 : 0);
        Preferences.Save();
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
    }
}
