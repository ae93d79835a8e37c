using Fletch.Engine.Hosting;
using System.Numerics;
using Fletch.Engine.Input;

namespace Fletch.Engine;

/// <summary>Static access to the current runtime's input (named Input in game code through this alias class).</summary>
public static class GameInput
{
    private static InputState State => EngineRuntime.Current.Input;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerReleased => State.PointerReleased;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    /// <summary>Mouse wheel movement this frame, in notches (positive: scrolled up).</summary>
    public static float ScrollDelta => State.ScrollDelta;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
