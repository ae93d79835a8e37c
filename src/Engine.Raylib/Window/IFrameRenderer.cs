using Fletch.Engine.Hosting;

namespace Fletch.Engine.Raylib.Window;

/// <summary>
/// Draws one frame of a runtime with raylib. The window backend calls it between BeginDrawing and EndDrawing, after
/// clearing the window; the renderer draws inside <paramref name="viewport"/> (raylib draw units), and the backend
/// covers the bars around it afterwards.
/// </summary>
public interface IFrameRenderer
{
    void Render(EngineRuntime runtime, in FrameViewport viewport);
}
