using Fletch.Engine;

namespace Fletch.Samples;

/// <summary>Counts presses and remembers where the pointer was last pressed, held and released (screen pixels).</summary>
public sealed class SamplePointerProbe : Component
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
    }
}
