using Fletch.Engine;

namespace Fletch.Tools.Editor;

/// <summary>
/// Where the editor's parts sit on its reference screen of 2160×1920 (origin bottom-left, y up), scaled to the
/// window like the game's 1080×1920: the palette and tools on the left, the level's portrait playfield in the middle
/// exactly as the game shows it, the actions, properties and results on the right.
/// </summary>
internal static class EditorLayout
{
    public const float Width = 2160f;

    public const float Height = 1920f;

    public const float PanelWidth = 540f;

    public const float ButtonHeight = 84f;

    public static Rect Palette => new(0, 0, PanelWidth, Height);

    public static Rect Field => new(PanelWidth, 0, 1080f, Height);

    public static Rect Panel => new(PanelWidth + 1080f, 0, PanelWidth, Height);

    /// <summary>Palette buttons in two columns below the header.</summary>
    public static Rect PaletteButton(int index) => GridButton(Palette, index, top: Height - 150f);

    /// <summary>Tool buttons (grid, edges, undo, redo, duplicate, delete) below the palette.</summary>
    public static Rect ToolButton(int index) => GridButton(Palette, index, top: PaletteButton(PaletteItem.All.Count - 1).Y - 70f);

    /// <summary>Action buttons (play, record, verify, save) at the top of the right panel.</summary>
    public static Rect ActionButton(int index) => GridButton(Panel, index, top: Height - 150f);

    /// <summary>The properties block starts below the actions.</summary>
    public static float PropertiesTop => ActionButton(3).Y - 60f;

    /// <summary>A property row's label and its two small buttons on the right (−, +).</summary>
    public static Rect PropertyRow(int row) => new(Panel.X + 20f, PropertiesTop - 110f - (row * 76f), PanelWidth - 40f, 66f);

    public static Rect RowButton(int row, int which)
    {
        var line = PropertyRow(row);
        return new Rect(line.XMax - ((2 - which) * 96f), line.Y, 86f, line.Height);
    }

    /// <summary>Turns a rectangle of the reference screen into screen pixels.</summary>
    public static Rect ToScreen(Rect reference, float screenWidth, float screenHeight)
    {
        var sx = screenWidth / Width;
        var sy = screenHeight / Height;
        return new Rect(reference.X * sx, reference.Y * sy, reference.Width * sx, reference.Height * sy);
    }

    private static Rect GridButton(Rect panel, int index, float top)
    {
        const float gap = 14f;
        var width = (panel.Width - (3 * gap)) / 2f;
        var column = index % 2;
        var row = index / 2;
        return new Rect(panel.X + gap + (column * (width + gap)), top - ((row + 1) * (ButtonHeight + gap)), width, ButtonHeight);
    }
}
