using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>Canvas look-ups the joysticks share.</summary>
internal static class JoystickCanvas
{
    /// <summary>The canvas on the hierarchy's root, else the first canvas below the root.</summary>
    public static Canvas? Find(Transform transform)
    {
        Transform root = transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root.SceneObject.GetComponent<Canvas>() ?? root.SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
    }

    /// <summary>The primary pointer as a world position on the canvas plane (screen pixels on an overlay canvas).</summary>
    public static Vector2 PointerOnCanvas(Canvas? canvas)
    {
        Vector2 screen = GameInput.PointerPosition;
        if (canvas?.ScreenToWorld(screen) is { } world)
        {
            return new Vector2(world.X, world.Y);
        }

        return screen;
    }
}
