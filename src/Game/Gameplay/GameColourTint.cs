using Fletch.Engine;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Paints the renderers of its object (sprite, trail, line) in the game colour of the arrow, archer, enemy or trigger
/// zone it belongs to, in the player's palette, keeping each colour's alpha as the template set it (a trail that
/// fades out keeps fading). It paints again whenever the palette changes, so the switch in the settings shows at once.
/// </summary>
public sealed class GameColourTint : Component
{
    /// <summary>Hides the sprite where the owner carries no colour (a trigger zone for any arrow).</summary>
    public bool m_hideWithoutColour;

    private SpriteRenderer? m_sprite;
    private TrailRenderer? m_trail;
    private LineRenderer? m_line;
    private float m_spriteAlpha = 1f;
    private float m_startAlpha = 1f;
    private float m_endAlpha = 1f;
    private float m_lineStartAlpha = 1f;
    private float m_lineEndAlpha = 1f;
    private int m_index = -1;
    private int m_palette = -1;

    /// <summary>The colour index painted, or −1 when the owner carries none.</summary>
    public int ColourIndex => m_index;

    protected override void OnStarted()
    {
        m_sprite = GetComponent<SpriteRenderer>();
        m_trail = GetComponent<TrailRenderer>();
        m_line = GetComponent<LineRenderer>();
        m_spriteAlpha = m_sprite?.Color.A ?? 1f;
        m_startAlpha = m_trail?.StartColor.A ?? 1f;
        m_endAlpha = m_trail?.EndColor.A ?? 0f;
        m_lineStartAlpha = m_line?.StartColor.A ?? 1f;
        m_lineEndAlpha = m_line?.EndColor.A ?? 1f;
        m_index = GameColours.IndexOf(this);
        if (m_index < 0 && m_hideWithoutColour && m_sprite is { } hidden)
        {
            hidden.Enabled = false;
        }

        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        int palette = ColourPalette.Current;
        if (palette == m_palette || m_index < 0 || GameManager.Instance is null)
        {
            return;
        }

        m_palette = palette;
        Color colour = GameManager.Data.GetCarColor(m_index, palette);
        m_sprite?.Color = colour.WithAlpha(m_spriteAlpha);
        if (m_trail is { } trail)
        {
            trail.StartColor = colour.WithAlpha(m_startAlpha);
            trail.EndColor = colour.WithAlpha(m_endAlpha);
        }

        if (m_line is { } line)
        {
            line.StartColor = colour.WithAlpha(m_lineStartAlpha);
            line.EndColor = colour.WithAlpha(m_lineEndAlpha);
        }
    }
}
