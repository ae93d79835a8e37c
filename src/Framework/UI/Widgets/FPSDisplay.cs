using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>Shows the smoothed frame time and frame rate in the top-left corner of the screen.</summary>
public class FPSDisplay : Component, IScreenOverlay
{
    private static readonly Color s_textColor = new(0f, 0f, 0.5f, 1f);

    private float m_deltaTime;

    private float m_lastRealTime = -1f;

    private string m_text = string.Empty;

    // The shown tenths of a millisecond and whole frames per second; the text is rebuilt only when they change.
    private (int Tenths, int Fps) m_shown = (-1, -1);

    public int OverlayOrder => int.MaxValue;

    /// <summary>The averaged frame time in seconds.</summary>
    public float AverageFrameTime => m_deltaTime;

    public string Text => m_text;

    public void DrawOverlay(DrawList list)
    {
        int height = Screen.Height;
        int fontSize = height * 2 / 100;
        list.DrawText(m_text, null, new Vector2(0f, height), fontSize, s_textColor);
    }

    protected override void OnActivated() => RenderSystem.Current.AddOverlay(this);

    protected override void OnDeactivated() => RenderSystem.Current.RemoveOverlay(this);

    protected override void OnFrame()
    {
        float now = Time.RealtimeSinceStartup;
        if (m_lastRealTime >= 0f)
        {
            m_deltaTime += (now - m_lastRealTime - m_deltaTime) * 0.1f;
        }

        m_lastRealTime = now;
        float milliseconds = m_deltaTime * 1000f;
        float fps = m_deltaTime > 0f ? 1f / m_deltaTime : 0f;
        (int, int) shown = ((int)MathF.Round(milliseconds * 10f), (int)MathF.Round(fps));
        if (shown != m_shown)
        {
            m_shown = shown;
            m_text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", milliseconds, fps);
        }
    }
}
