using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    /// <summary>The transform of the first top-level object of the active scene that carries a canvas, or null.</summary>
    public static Transform? FindCanvasTransform()
    {
        IReadOnlyList<SceneObject> roots = SceneManager.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                return roots[i].Transform;
            }
        }

        return null;
    }

    /// <summary>
    /// Where a world point seen by the main camera appears on <paramref name="canvas"/>, as x and y of a world
    /// position on the canvas plane. When the point cannot be mapped the error is logged and the canvas origin is used.
    /// </summary>
    public static Vector2 WorldToCanvasSpace(Vector3 worldPosition, Canvas canvas)
    {
        Vector2 localPoint = Vector2.Zero;
        Camera? mainCamera = Camera.Main;
        Vector3? onCanvas = null;
        if (mainCamera is not null)
        {
            Vector3 screen = mainCamera.WorldToScreenPoint(worldPosition);
            onCanvas = canvas.ScreenToWorld(new Vector2(screen.X, screen.Y));
        }

        if (onCanvas is { } canvasPoint)
        {
            Vector3 local = canvas.Transform.InverseTransformPoint(canvasPoint);
            localPoint = new Vector2(local.X, local.Y);
        }
        else
        {
            Log.Error("failed to convert worldPosition to canvas space. worldPosition: " + FormatVector(worldPosition));
        }

        Vector3 world = canvas.Transform.TransformPoint(new Vector3(localPoint, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The position of touch <paramref name="touchID"/> (an index into the current touches) on the canvas: screen
    /// pixels on an overlay canvas, a world position on the canvas plane for a camera canvas, and zero for a
    /// world-space canvas or a touch that does not exist.
    /// </summary>
    public static Vector3 TouchPosition(Canvas canvas, int touchID)
    {
        if (touchID < 0 || touchID >= GameInput.TouchCount)
        {
            return Vector3.Zero;
        }

        Vector2 screen = GameInput.GetTouch(touchID).Position;
        switch (canvas.RenderMode)
        {
            case CanvasRenderMode.ScreenSpaceOverlay:
                return new Vector3(screen, 0f);
            case CanvasRenderMode.ScreenSpaceCamera:
                if (canvas.ScreenToWorld(screen) is not { } onCanvas)
                {
                    return Vector3.Zero;
                }

                Vector3 local = canvas.Transform.InverseTransformPoint(onCanvas);
                return canvas.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
            default:
                return Vector3.Zero;
        }
    }

    // The engine's text form of a vector: components with two decimals in parentheses.
    private static string FormatVector(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
