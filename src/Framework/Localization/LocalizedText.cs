using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Shows the text of a localisation key in the <see cref="Text"/> (or world-space <see cref="TextRenderer"/>) beside
/// it, and shows it again when the language
/// changes. Texts made in code go through here too: a key with values for its placeholders
/// (<see cref="SetFormat"/>), or a number grouped by the language (<see cref="SetNumber"/>).
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>The key of the text; empty for a label that only shows a number.</summary>
    public string m_key = string.Empty;

    private Text? m_text;
    private TextRenderer? m_renderer;
    private Dictionary<long, string>? m_numberTexts;
    private string? m_fallback;
    private object?[] m_arguments = [];
    private long? m_number;

    public string Key => m_key;

    /// <summary>The values filled into the key's placeholders.</summary>
    public IReadOnlyList<object?> Arguments => m_arguments;

    public Text? Label => m_text ??= GetComponent<Text>();

    /// <summary>The localised text on <paramref name="label"/>'s object, added when the template has none.</summary>
    public static LocalizedText On(Text label) =>
        label.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();

    /// <summary>Shows <paramref name="key"/>'s text, filled with <paramref name="arguments"/>, on a label that may be missing.</summary>
    public static void Show(Text? label, string key, params object?[] arguments)
    {
        if (label is not null)
        {
            On(label).SetFormat(key, arguments);
        }
    }

    /// <summary>Shows a number grouped by the language on a label that may be missing (see <see cref="SetNumber(long)"/>).</summary>
    public static void ShowNumber(Text? label, long value)
    {
        if (label is not null)
        {
            On(label).SetNumber(value);
        }
    }

    /// <summary>Shows <paramref name="key"/>'s text without values.</summary>
    public void SetKey(string key) => SetFormat(key);

    /// <summary>Shows <paramref name="key"/>'s text, or <paramref name="fallback"/> where the table has none (names from data).</summary>
    public void SetKeyOr(string key, string fallback)
    {
        SetFormat(key);
        m_fallback = fallback;
        Refresh();
    }

    /// <summary>Shows <paramref name="key"/>'s text with <paramref name="arguments"/> in its placeholders.</summary>
    public void SetFormat(string key, params object?[] arguments)
    {
        if (!string.Equals(m_key, key, StringComparison.Ordinal))
        {
            m_numberTexts?.Clear();
        }

        m_key = key ?? string.Empty;
        m_fallback = null;
        m_arguments = arguments;
        m_number = null;
        Refresh();
    }

    /// <summary>Keeps the key and fills its placeholders with new values.</summary>
    public void SetArguments(params object?[] arguments)
    {
        m_arguments = arguments;
        m_number = null;
        Refresh();
    }

    /// <summary>Shows a whole number in <paramref name="key"/>'s "{0}" (for example "+{0}").</summary>
    public void SetNumber(string key, long value)
    {
        if (!string.Equals(m_key, key, StringComparison.Ordinal))
        {
            m_numberTexts?.Clear();
            m_key = key ?? string.Empty;
            m_number = null;
        }

        SetNumber(value);
    }

    /// <summary>Shows a whole number grouped by the language: alone when the key is empty, else in the key's "{0}".</summary>
    public void SetNumber(long value)
    {
        if (m_number == value && m_arguments.Length == 0)
        {
            return;
        }

        m_number = value;
        m_arguments = [];
        Refresh();
    }

    /// <summary>Writes the text in the current language into the label.</summary>
    public void Refresh()
    {
        if (Label is { } label)
        {
            label.Value = Compose();
        }
        else if ((m_renderer ??= GetComponent<TextRenderer>()) is { } renderer)
        {
            renderer.Text = Compose();
        }
    }

    /// <summary>The text this component shows in the current language.</summary>
    public string Compose()
    {
        if (m_number is { } number)
        {
            string digits = LocalizationSystem.FormatNumber(number);
            if (m_key.Length == 0)
            {
                return digits;
            }

            // Counters roll through the same numbers again and again: each text is made once per language.
            m_numberTexts ??= [];
            if (!m_numberTexts.TryGetValue(number, out string? text))
            {
                text = LocalizationSystem.Format(m_key, digits);
                if (m_numberTexts.Count < 1024)
                {
                    m_numberTexts.Add(number, text);
                }
            }

            return text;
        }

        if (m_key.Length == 0)
        {
            return m_fallback ?? string.Empty;
        }

        if (m_fallback is not null && !LocalizationSystem.FindLocalizedString(LocalizationSystem.Language, m_key, out _))
        {
            return m_fallback;
        }

        return m_arguments.Length == 0 ? LocalizationSystem.GetString(m_key) : LocalizationSystem.Format(m_key, m_arguments);
    }

    protected override void OnCreated()
    {
        LocalizationSystem.EnsureInstance();
        LocalizationSystem.LanguageChanged += OnLanguageChanged;
        if (m_key.Length > 0)
        {
            Refresh();
        }
    }

    protected override void OnDestruction() => LocalizationSystem.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(LocalizationLanguage language)
    {
        m_numberTexts?.Clear();
        if (m_key.Length > 0 || m_number is not null)
        {
            Refresh();
        }
    }
}
