using Fletch.Engine.Hosting;

namespace Fletch.Engine;

/// <summary>Static access to the screen of the current runtime, in pixels (origin bottom-left).</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;

    public static int Height => EngineRuntime.Current.ScreenHeight;

    public static Rect SafeArea => EngineRuntime.Current.Device.SafeArea;

    public static float Dpi => EngineRuntime.Current.Device.Dpi;
}
