using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A camera kept switched off that renders into a texture on request: <see cref="TakeScreenshot"/> lets it draw
/// into the texture for a few frames, then detaches the texture and switches the camera off again.
/// The game does not use it.
/// </summary>
public sealed class CameraScreenshotMaker : Component
{
    /// <summary>Frames the camera renders for one screenshot.</summary>
    public const int RenderFrames = 5;

    private Camera? m_camera;
    private int m_framesLeft;

    public bool IsTakingScreenshot => m_framesLeft > 0;

    protected override void OnCreated()
    {
        m_camera = GetComponent<Camera>();
        m_camera?.Enabled = false;
    }

    public void TakeScreenshot(RenderTexture renderTexture)
    {
        if (m_camera is not { } camera)
        {
            return;
        }

        camera.TargetTexture = renderTexture;
        camera.Enabled = true;
        m_framesLeft = RenderFrames;
    }

    // The camera renders at the end of every frame while enabled; count those renders here.
    protected override void OnLateFrame()
    {
        if (m_framesLeft <= 0 || m_camera is not { } camera)
        {
            return;
        }

        m_framesLeft--;
        if (m_framesLeft == 0)
        {
            camera.TargetTexture = null;
            camera.Enabled = false;
        }
    }
}
