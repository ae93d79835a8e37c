using Fletch.Engine.Hosting;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fletch.Engine.Raylib.Window;

/// <summary>Shows that the window runs when no draw-list renderer is attached: a sky-coloured viewport, a title and the frame count.</summary>
public sealed class PlaceholderRenderer : IFrameRenderer
{
    private static readonly RColor s_sky = new(120, 180, 230, 255);
    private static readonly RColor s_text = new(20, 30, 50, 255);

    public void Render(EngineRuntime runtime, in FrameViewport viewport)
    {
        RL.DrawRectangle((int)viewport.Left, (int)viewport.Top, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height), s_sky);
        var size = Math.Max(10, (int)(viewport.Height / 16));
        var title = "Fletch";
        var x = (int)(viewport.Left + (viewport.Width - RL.MeasureText(title, size)) / 2);
        RL.DrawText(title, x, (int)(viewport.Top + viewport.Height * 0.4f), size, s_text);
        RL.DrawText($"frame {runtime.Time.FrameCount}", (int)viewport.Left + 8, (int)viewport.Top + 8, Math.Max(10, size / 3), s_text);
    }
}
