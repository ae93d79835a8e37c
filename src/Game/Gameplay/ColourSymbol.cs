using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// A shape that goes with a colour (circle, triangle, square, diamond, star for the colour indices 0 to 4), so that
/// players who cannot tell the colours apart can still match an arrow to its enemies. It sits on the archer, the
/// arrow, the enemy and coloured trigger zones, takes its index from the nearest one of them above it, and shows
/// while the "Colour symbols" setting (preference "colour_symbols", on unless set to 0) is on.
/// </summary>
public sealed class ColourSymbol : Component
{
    public const string PreferenceKey = "colour_symbols";

    /// <summary>The symbol of each colour index of the game data's arrow colours.</summary>
    public Sprite?[] m_symbols = [];

    private SpriteRenderer? m_renderer;

    private FinishTrigger? m_target;

    private int m_index = -1;

    /// <summary>The colour index shown, or −1 when this object carries no colour (a trigger zone for any arrow).</summary>
    public int ColourIndex => m_index;

    public static bool SymbolsOn => Preferences.GetInt(PreferenceKey, 1) != 0;

    protected override void OnStarted()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        m_target = GetComponentInParent<FinishTrigger>();
        m_index = GameColours.IndexOf(this);
        if (m_renderer is not null && m_index >= 0 && m_index < m_symbols.Length)
        {
            m_renderer.Sprite = m_symbols[m_index];
        }

        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        if (m_renderer is null)
        {
            return;
        }

        // An enemy's mark goes with it when it falls.
        var shown = SymbolsOn && m_index >= 0 && m_index < m_symbols.Length && (m_target is null || m_target.IsEnabled);
        if (m_renderer.Enabled != shown)
        {
            m_renderer.Enabled = shown;
        }
    }
}
