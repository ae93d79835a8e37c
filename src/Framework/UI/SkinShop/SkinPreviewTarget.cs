using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Gives the skin preview camera on its object a render texture as soon as it is created, so the preview never
/// draws to the screen; the skin shop shows that texture in its preview image.
/// </summary>
public sealed class SkinPreviewTarget : Component
{
    public int m_width = 512;
    public int m_height = 512;

    public RenderTexture? Texture => GetComponent<Camera>()?.TargetTexture;

    protected override void OnCreated()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.TargetTexture ??= new RenderTexture(Math.Max(1, m_width), Math.Max(1, m_height)) { Name = "Skin preview" };
        }
    }
}
