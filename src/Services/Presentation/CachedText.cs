using System.Globalization;

namespace Fletch.Services.Presentation;

/// <summary>A text formatted with one whole number, rebuilt only when the number or the format changes.</summary>
internal sealed class CachedText
{
    private string? m_format;
    private int m_value;
    private string m_text = "";

    public string Get(string format, int value)
    {
        if (!ReferenceEquals(format, m_format) || value != m_value)
        {
            m_format = format;
            m_value = value;
            m_text = string.Format(CultureInfo.InvariantCulture, format, value);
        }

        return m_text;
    }
}
