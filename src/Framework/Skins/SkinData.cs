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

    /// <summary>True if any bit of <paramref name="flag"/> is set on this skin.</summary>
    public bool HasFlag(SkinFlags flag) => (m_flags & flag) != 0;
}
