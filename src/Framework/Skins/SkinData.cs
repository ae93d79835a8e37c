using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>One row of the skin table; the skin index is the row's position.</summary>
[Serializable]
public sealed class SkinData
{
    public SkinFlags m_flags;

    /// <summary>The template that shows the skin; its root carries a <see cref="SkinObjectBase"/>.</summary>
    public Template? m_object;

    /// <summary>Icon in lists and reward windows.</summary>
    public Sprite? m_icon;

    public string m_name = string.Empty;

    public long m_costCoins;

    /// <summary>The localisation key of the skin's name: "skin_" and the name in lower case, "_" between words.</summary>
    public string NameKey => string.IsNullOrEmpty(m_name)
        ? string.Empty
        : "skin_" + m_name.Trim().ToLowerInvariant().Replace(' ', '_').Replace('-', '_');

    /// <summary>Shows the skin's name in the current language on <paramref name="label"/>; the table name when the key has no text.</summary>
    public static void ShowName(Fletch.Engine.UI.Text? label, SkinData? skin)
    {
        if (label is not null)
        {
            LocalizedText.On(label).SetKeyOr(skin?.NameKey ?? string.Empty, skin?.m_name ?? string.Empty);
        }
    }

    /// <summary>True if any bit of <paramref name="flag"/> is set on this skin.</summary>
    public bool HasFlag(SkinFlags flag) => (m_flags & flag) != 0;
}
