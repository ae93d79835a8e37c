/*
 * Forwards each frame to the one draw-list renderer it owns, attaching that renderer first when
 * the runtime is not the one last seen, so a swapped runtime is picked up on its next frame.
 */
using Fletch.Engine.Hosting;
using Fletch.Engine.Raylib.Rendering;

namespace Fletch.Engine.Raylib.Window;

/// <summary>Presents the engine's draw list through <see cref="RaylibDrawListRenderer"/>, placed in the letterboxed viewport.</summary>
public sealed class DrawListFrameRenderer : IFrameRenderer, IDisposable
{
    private EngineRuntime? _attached;

    public RaylibDrawListRenderer DrawList { get; } = new();

    public void Render(EngineRuntime runtime, in FrameViewport viewport)
    {
        if (!ReferenceEquals(_attached, runtime))
        {
            DrawList.Attach(runtime);
            _attached = runtime;
        }

        DrawList.ScreenOrigin = new System.Numerics.Vector2(viewport.Left, viewport.Top);
        // Inverse of the DPI scale: at 2 pixels per unit, one pixel is 0.5 draw units.
        DrawList.UnitsPerPixel = 1f / viewport.PixelsPerUnit;
        DrawList.Render(runtime);
    }

    public void Dispose() => DrawList.Dispose();
}
