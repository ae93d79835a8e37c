using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// World units per canvas unit of the canvas a UI object is on: the root canvas's scale (the screen scale factor on
/// an overlay canvas). Widget distances set in content are canvas units, so they look the same on every screen size.
/// </summary>
internal static class CanvasScale
{
    public static float Of(Transform? transform)
    {
        if (transform?.SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return 1f;
        }

        float scale = canvas.RootCanvas.Transform.LossyScale.X;
        return scale > 0f ? scale : 1f;
    }
}
