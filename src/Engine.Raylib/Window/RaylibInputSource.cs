using Fletch.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fletch.Engine.Raylib.Window;

/// <summary>
/// Reads the mouse, touch points and keys from raylib and reports them in engine screen pixels (bottom-left origin)
/// relative to the letterboxed viewport. The left mouse button is the primary pointer; touch points become fingers,
/// except while the mouse button is down, when raylib reports the mouse as an emulated touch.
/// </summary>
internal sealed class RaylibInputSource(Func<FrameViewport> viewport) : IInputSource
{
    public void Poll(RawInput input)
    {
        var view = viewport();
        var mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        var touchCount = mouseDown ? 0 : RL.GetTouchPointCount();

        input.Fingers.Clear();
        for (var i = 0; i < touchCount; i++)
        {
            input.Fingers.Add((RL.GetTouchPointId(i), view.ToScreenPixels(RL.GetTouchPosition(i))));
        }

        input.PointerHeld = mouseDown || touchCount > 0;
        input.PointerPosition = touchCount > 0 ? input.Fingers[0].Position : view.ToScreenPixels(RL.GetMousePosition());
        input.ScrollDelta = RL.GetMouseWheelMove();

        foreach (var (key, raylibKey) in KeyMap.All)
        {
            input.SetKey(key, RL.IsKeyDown(raylibKey));
        }
    }
}
