namespace TesselHelpers;

/// <summary>A sequence of steps, each starting where the previous one ended.</summary>
[Serializable]
public sealed class UIWindowAnimation
{
    public UIWindowAnimationStep[] m_steps = [new UIWindowAnimationStep()];
}
