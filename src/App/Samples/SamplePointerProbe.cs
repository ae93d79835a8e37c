using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.Samples;

/// <summary>
/// Counts presses, remembers where the pointer was last held or released (screen pixels) and shows its child marker
/// at that place in the world while the pointer is held.
/// </summary>
internal sealed class SamplePointerProbe : Component
{
    public int Presses { get; private set; }

    public int Releases { get; private set; }

    public bool Held { get; private set; }

    public float LastX { get; private set; }

    public float LastY { get; private set; }

    protected override void OnFrame()
    {
        if (GameInput.PointerPressed)
        {
            Presses++;
        }

        if (GameInput.PointerReleased)
        {
            Releases++;
        }

        Held = GameInput.PointerHeld;
        if (GameInput.PointerHeld || GameInput.PointerReleased)
        {
            LastX = GameInput.PointerPosition.X;
            LastY = GameInput.PointerPosition.Y;
        }

        if (Transform.ChildCount == 0)
        {
            return;
        }

        var marker = Transform.GetChild(0);
        marker.SceneObject.SetActive(Held);
        if (Held && Camera.Main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(LastX, LastY, 10f));
            marker.Position = new Vector3(world.X, world.Y, 0f);
        }
    }
}
