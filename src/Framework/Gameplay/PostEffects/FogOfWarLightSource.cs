using Fletch.Engine;

namespace TesselHelpers;

/// <summary>A light that lifts the <see cref="FogOfWarEffect"/> around its object.</summary>
public sealed class FogOfWarLightSource : Component
{
    public float m_Intensity = 1f;
    public float m_ColorScale = 1f;
    public Color m_Color = Color.White;
}
