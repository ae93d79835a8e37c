using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Engine.Tests.UI;

/// <summary>Scripted primary pointer: set where it is and whether it is held, then run a frame.</summary>
internal sealed class TestPointer : IInputSource
{
    public TestPointer() => EngineRuntime.Current.Input.Source = this;

    public bool Held { get; set; }

    public Vector2 Position { get; set; }

    public void Poll(RawInput input)
    {
        input.PointerHeld = Held;
        input.PointerPosition = Position;
    }

    public void Frame() => EngineRuntime.Current.RunFrame(1.0 / 60.0);

    public void Tap(Vector2 position)
    {
        Position = position;
        Held = true;
        Frame();
        Held = false;
        Frame();
    }

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Position = from;
        Held = true;
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Position = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }

        Held = false;
        Frame();
    }
}
