using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>The camera that renders the skin preview: on while the skin shop is open, or always when told so.</summary>
public sealed class SkinPreviewCamera : Component
{
    public bool m_enableOnlyIfSkinUnlockUIIsActive = true;

    private Camera? m_camera;

    public Camera? Camera => m_camera;

    protected override void OnStarted() => m_camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (m_camera is null)
        {
            return;
        }

        m_camera.Enabled = !m_enableOnlyIfSkinUnlockUIIsActive || (SkinSystem.Instance?.m_isSkinUIActive ?? false);
    }
}
