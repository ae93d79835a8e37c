namespace Fletch.Engine.Rendering;

/// <summary>Draws in screen space after every camera (canvases, full-screen service overlays).</summary>
public interface IScreenOverlay
{
    /// <summary>Overlays draw in increasing order.</summary>
    int OverlayOrder { get; }

    void DrawOverlay(DrawList list);
}
