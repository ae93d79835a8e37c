using Fletch.Engine;
using Fletch.Engine.UI;

namespace Assets.Scripts.Game;

/// <summary>The HUD's draw budget bar; the HUD fills <see cref="m_fillImage"/> with the handler's draw percentage.</summary>
public sealed class UIDrawLimitBar : Component
{
    public Image? m_fillImage;
    public Transform? m_transform;
}
