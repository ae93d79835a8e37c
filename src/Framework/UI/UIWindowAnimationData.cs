using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// The animations a <see cref="UIWindowAnimator"/> plays, read from content (for example
/// <c>data/window-animations</c>). By the window convention animation 0 opens and animation 1 closes.
/// </summary>
public sealed class UIWindowAnimationData : DataAsset
{
    public UIWindowAnimation[] m_animations = [new UIWindowAnimation()];
}
