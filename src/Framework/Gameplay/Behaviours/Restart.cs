using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;

namespace TesselHelpers;

/// <summary>
/// Developer convenience: reloads the active scene when its object (its 3D or 2D collider) is clicked, or when more
/// than two fingers touch the screen.
/// </summary>
public sealed class Restart : Component
{
    protected override void OnFrame()
    {
        if (GameInput.TouchCount > 2 || (GameInput.PointerPressed && IsPointerOnObject()))
        {
            SceneManager.LoadScene(SceneManager.ActiveScene.Index);
        }
    }

    private bool IsPointerOnObject()
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }

        if (GetComponent<Collider>() is not null && Physics3D.Raycast(camera.ScreenPointToRay(GameInput.PointerPosition), out RaycastHit hit) &&
            ReferenceEquals(hit.Collider?.SceneObject, SceneObject))
        {
            return true;
        }

        if (GetComponent<Collider2D>() is { } collider2D)
        {
            System.Numerics.Vector3 world = camera.ScreenToWorldPoint(new System.Numerics.Vector3(GameInput.PointerPosition, 0f));
            return collider2D.OverlapPoint(new System.Numerics.Vector2(world.X, world.Y));
        }

        return false;
    }
}
