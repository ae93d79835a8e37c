/*
 * Paints the editor's own layer over the level: the guides on the playfield first, then the two
 * side panels with their texts and buttons, and last the label of a palette item being dragged.
 * DrawOverlay is the way in; DrawField clips to the camera's rectangle and in Edit mode hands over
 * to DrawLinks and DrawSelection. The drawing only reads _buttons, _rows, _zones, _preview and
 * _drag, so CollectButtons has to run first for the panel to be current. Panel positions are in
 * reference units with y upwards and are converted on drawing, while the guides come from world
 * units through ToScreen.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Tools.Editor;

/// <summary>The editor's drawing over the level: panels, buttons, the field's guides, the selection and its handles.</summary>
internal sealed partial class EditorController
{
    private static readonly Color s_panel = Color.FromBytes(30, 36, 48);
    private static readonly Color s_button = Color.FromBytes(58, 67, 86);
    private static readonly Color s_buttonOn = Color.FromBytes(67, 128, 72);
    private static readonly Color s_buttonOff = Color.FromBytes(44, 49, 60);
    private static readonly Color s_text = Color.FromBytes(236, 240, 246);
    private static readonly Color s_dim = Color.FromBytes(150, 160, 176);
    private static readonly Color s_accent = Color.FromBytes(255, 196, 64);
    private static readonly Color s_selection = Color.FromBytes(64, 220, 255);
    private static readonly Color s_zone = new(0.08f, 0.05f, 0.2f, 0.38f);
    private static readonly Color s_zoneEdge = new(1f, 0.45f, 0.75f, 0.9f);
    private static readonly Color s_grid = new(1f, 1f, 1f, 0.22f);
    private static readonly Color s_link = Color.FromBytes(255, 140, 40);

    public void DrawOverlay(DrawList list)
    {
        // The code below reads Session without a check, so nothing is drawn until there is one.
        if (_session is null)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        float width = runtime.ScreenWidth;
        float height = runtime.ScreenHeight;
        // Sizes and line widths follow the height alone: at half of EditorLayout.Height the scale
        // is 0.5 and a 34 unit heading is drawn at 17.
        var scale = height / EditorLayout.Height;
        // The field goes first so that the panels paint over whatever reaches under them. This
        // check is also what DrawField relies on when it uses the camera without testing it.
        if (_preview?.Camera is not null)
        {
            DrawField(list, scale);
        }

        list.FillRect(EditorLayout.ToScreen(EditorLayout.Palette, width, height), s_panel);
        list.FillRect(EditorLayout.ToScreen(EditorLayout.Panel, width, height), s_panel);

        // Header of the palette: the level and whether it has unsaved changes.
        var header = EditorLayout.Palette;
        Text(list, "LEVEL EDITOR", new Vector2(header.X + 20f, header.YMax - 18f), 34f, s_accent, scale, width, height);
        Text(list, Session.Document.Id + (Session.IsDirty ? " *" : string.Empty), new Vector2(header.X + 20f, header.YMax - 64f), 28f, s_text, scale, width, height);
        Text(list, Session.Title, new Vector2(header.X + 20f, header.YMax - 100f), 26f, s_dim, scale, width, height);

        if (Mode == EditorMode.Edit)
        {
            for (var i = 0; i < PaletteItem.All.Count; i++)
            {
                var item = PaletteItem.All[i];
                // The test for a colour above 0 comes first, so an item without a team never
                // indexes the table. A colour that does not parse falls back to the plain button
                // fill; a good one is mixed in at 55 percent, so buttons of all teams still look
                // related.
                var colour = item.Colour > 0 && Color.TryParseHex(Session.Colours.Hex[item.Colour], out var team) ? Color.Lerp(s_button, team, 0.55f) : s_button;
                ButtonShape(list, EditorLayout.PaletteButton(i), item.Label, colour, s_text, scale, width, height);
            }
        }
        else
        {
            Text(list, Mode == EditorMode.Record ? "RECORDING" : "PLAYING", new Vector2(header.X + 20f, EditorLayout.PaletteButton(0).YMax), 40f, s_accent, scale, width, height);
        }

        foreach (var button in _buttons)
        {
            // Disabled outranks on: a button that is both gets the dull fill.
            var fill = !button.Enabled ? s_buttonOff : button.On ? s_buttonOn : s_button;
            ButtonShape(list, button.Area, button.Label, fill, button.Enabled ? s_text : s_dim, scale, width, height);
        }

        var panel = EditorLayout.Panel;
        Text(list, "PROPERTIES", new Vector2(panel.X + 20f, EditorLayout.PropertiesTop), 30f, s_accent, scale, width, height);
        for (var row = 0; row < _rows.Count; row++)
        {
            // The row number alone decides the height, and CollectButtons places the row's small
            // buttons by the same number, so text and buttons stay side by side.
            var line = EditorLayout.PropertyRow(row);
            Text(list, _rows[row].Text, new Vector2(line.X, line.YMax - 14f), 27f, s_text, scale, width, height);
        }

        DrawMessages(list, scale, width, height);

        if (_drag.Kind == DragKind.Palette && _drag.Item is { } dragged)
        {
            // The pointer is already in screen pixels, so only the offsets are scaled: the label
            // is 180 by 60 reference units, centred on the pointer.
            var at = _drag.Pointer;
            list.FillRoundedRect(new Rect(at.X - (90f * scale), at.Y - (30f * scale), 180f * scale, 60f * scale), 10f * scale, s_accent.WithAlpha(0.85f));
            CentredText(list, dragged.Label, new Rect(at.X - (90f * scale), at.Y - (30f * scale), 180f * scale, 60f * scale), 24f * scale, Color.FromBytes(30, 30, 30));
        }
    }

    private void DrawField(DrawList list, float scale)
    {
        var camera = _preview!.Camera!;
        var field = camera.PixelRect;
        // The field's corners taken back to world units give the range the grid has to cover.
        var min = ToWorld(field.Min);
        var max = ToWorld(field.Max);
        list.PushScissor(field);
        if (Mode == EditorMode.Edit && Session.GridSnap)
        {
            // Lines fall on whole world units: with a left edge at -3.4 the first is at -3. Steps
            // of 1 from a whole number hit 0 exactly, which is why comparing with 0 is enough to
            // draw the axis thicker.
            for (var x = MathF.Ceiling(min.X); x <= max.X; x++)
            {
                list.DrawLine(ToScreen(new Vector2(x, min.Y)), ToScreen(new Vector2(x, max.Y)), x == 0 ? 2.5f * scale : 1.2f * scale, s_grid);
            }

            for (var y = MathF.Ceiling(min.Y); y <= max.Y; y++)
            {
                list.DrawLine(ToScreen(new Vector2(min.X, y)), ToScreen(new Vector2(max.X, y)), y == 0 ? 2.5f * scale : 1.2f * scale, s_grid);
            }
        }

        // The HUD's areas, measured from its template, as they lie over the field in the game.
        foreach (var zone in _zones)
        {
            // Each zone keeps its share of the screen: one that starts at half the reference width
            // starts at the middle of the field, whatever the field's size in pixels.
            var area = new Rect(
                field.X + (zone.Area.X / HudZones.ReferenceWidth * field.Width),
                field.Y + (zone.Area.Y / HudZones.ReferenceHeight * field.Height),
                zone.Area.Width / HudZones.ReferenceWidth * field.Width,
                zone.Area.Height / HudZones.ReferenceHeight * field.Height);
            // While playing or recording the zones fade and lose their labels, so that they do not
            // hide the game.
            list.FillRect(area, Mode == EditorMode.Edit ? s_zone : s_zone.WithAlpha(0.15f));
            Outline(list, area, 2f * scale, s_zoneEdge.WithAlpha(Mode == EditorMode.Edit ? 0.9f : 0.3f));
            if (Mode == EditorMode.Edit)
            {
                list.DrawText(zone.Label, Font.Default, new Vector2(area.X + (6f * scale), area.YMax - (4f * scale)), 20f * scale, s_zoneEdge);
            }
        }

        if (Mode == EditorMode.Edit)
        {
            DrawLinks(list, scale);
            DrawSelection(list, scale);
        }

        // Ends the clipping begun above; the two calls must stay paired, and the border is drawn
        // after it so that the field's edge does not cut it.
        list.PopScissor();

        // The playfield's bounds: what the game's camera shows.
        Outline(list, field, 4f * scale, s_accent);
    }

    private void DrawLinks(DrawList list, float scale)
    {
        for (var i = 0; i < Session.Document.Objects.Count; i++)
        {
            // Objects that have no trigger, or no bounds to draw from, are passed over.
            if (_preview!.ObjectAt(i)?.GetComponent<Assets.Scripts.Game.MoveObstacleTrigger>() is not { } trigger || _preview.Bounds(i) is not { } from)
            {
                continue;
            }

            // One trigger can move several objects, so each gets its own line; a group of 0 or
            // below yields none. The dot marks the end that is moved, and the links of the
            // selected trigger are thicker and opaque.
            foreach (var target in LinkedObstacles(trigger.m_obstacleIndex))
            {
                if (_preview.Bounds(target) is { } to)
                {
                    var a = ToScreen(from.Center);
                    var b = ToScreen(to.Center);
                    list.DrawLine(a, b, (i == Session.Selected ? 5f : 3f) * scale, s_link.WithAlpha(i == Session.Selected ? 1f : 0.6f));
                    list.FillCircle(b, 8f * scale, s_link);
                }
            }
        }
    }

    private void DrawSelection(DrawList list, float scale)
    {
        // A negative index means nothing is selected. An object without bounds gets neither
        // outline nor handles.
        if (Session.Selected < 0 || _preview!.Bounds(Session.Selected) is not { } bounds)
        {
            return;
        }

        var box = Rect.FromMinMax(ToScreen(bounds.Min), ToScreen(bounds.Max));
        Outline(list, box, 3f * scale, _linkMode ? s_link : s_selection);

        // An enemy's head zone, which has no picture of its own.
        if (_preview.ObjectAt(Session.Selected)?.Transform.Find("Head") is { } head && head.SceneObject.GetComponent<Fletch.Engine.Physics.CircleCollider2D>() is { } zone)
        {
            // The collider's offset is local to the head, so it passes through the head's
            // transform to follow the block's position, turn and scale.
            var centre = head.TransformPoint(new Vector3(zone.Offset, 0f)).Xy();
            // The radius in pixels is found by projecting a point on the rim and measuring its
            // distance from the centre. The absolute value keeps a mirrored head right: radius 0.5
            // at a scale of -1.2 gives 0.6 world units.
            var edge = ToScreen(centre + new Vector2(zone.Radius * MathF.Abs(head.LossyScale.Y), 0f));
            var middle = ToScreen(centre);
            var radius = Vector2.Distance(edge, middle);
            Span<Vector2> ring = stackalloc Vector2[24];
            for (var i = 0; i < ring.Length; i++)
            {
                var angle = i * MathF.Tau / ring.Length;
                ring[i] = middle + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }

            list.DrawPolyline(ring, 2.5f * scale, s_accent, closed: true);
        }
        // Both handle functions take world bounds and return screen points, so their results are
        // drawn without another conversion.
        var rotate = RotateHandle(bounds);
        list.DrawLine(new Vector2(box.Center.X, box.YMax), rotate, 2f * scale, s_selection);
        list.FillCircle(rotate, 16f * scale, s_selection);
        var corner = ScaleHandle(bounds);
        list.FillRect(new Rect(corner.X - (13f * scale), corner.Y - (13f * scale), 26f * scale, 26f * scale), s_selection);
    }

    private void DrawMessages(DrawList list, float scale, float width, float height)
    {
        var panel = EditorLayout.Panel;
        var lines = new List<(string Text, Color Colour)>();
        foreach (var line in Wrap(Session.Message, 34))
        {
            lines.Add((line, s_accent));
        }

        foreach (var report in _host?.Report ?? [])
        {
            // Both tests are case sensitive: a line turns red when it begins with FAIL or holds
            // FAILED anywhere. Its wrapped parts share the colour, since it is chosen before
            // wrapping.
            var colour = report.StartsWith("FAIL", StringComparison.Ordinal) || report.Contains("FAILED", StringComparison.Ordinal) ? Color.FromBytes(255, 120, 110) : s_text;
            foreach (var line in Wrap(report, 36))
            {
                lines.Add((line, colour));
            }
        }

        // The block grows upwards from a fixed foot: three lines start at 142 and go down to 108
        // and 74, and the last line is at 74 for any count up to 18. Lines past 18 are dropped
        // from the end, so the session's message, added first, is kept.
        var y = 40f + (Math.Min(lines.Count, 18) * 34f);
        foreach (var (text, colour) in lines.Take(18))
        {
            Text(list, text, new Vector2(panel.X + 20f, y), 25f, colour, scale, width, height);
            y -= 34f;
        }
    }

    /// <summary>
    /// Breaks greedily at spaces and indents continuations by two, which count towards the width.
    /// With 10 columns "alpha beta gamma" gives "alpha beta", exactly 10, then "  gamma". A word
    /// longer than the width is not split, and empty text yields no line.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, int columns)
    {
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }

        var line = string.Empty;
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > columns)
            {
                yield return line;
                line = "  " + word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }

        if (line.Length > 0)
        {
            yield return line;
        }
    }

    private static void ButtonShape(DrawList list, Rect reference, string label, Color fill, Color text, float scale, float width, float height)
    {
        var area = EditorLayout.ToScreen(reference, width, height);
        list.FillRoundedRect(area, 12f * scale, fill);
        CentredText(list, label, area, 28f * scale, text);
    }

    /// <summary>
    /// Takes an area and size already in pixels, unlike Text, which takes a reference position and
    /// scales the size itself. The text starts 0.55 of its size above the middle, 15.4 pixels for
    /// size 28, because DrawText is given the top left corner.
    /// </summary>
    private static void CentredText(DrawList list, string text, Rect area, float size, Color colour)
    {
        var font = Font.Default;
        var measured = RenderSystem.Current.TextMeasurer.MeasureWidth(font, text, size, 0f);
        list.DrawText(text, font, new Vector2(area.Center.X - (measured * 0.5f), area.Center.Y + (size * 0.55f)), size, colour);
    }

    private static void Text(DrawList list, string text, Vector2 referenceTopLeft, float size, Color colour, float scale, float width, float height)
    {
        var at = new Vector2(referenceTopLeft.X * width / EditorLayout.Width, referenceTopLeft.Y * height / EditorLayout.Height);
        list.DrawText(text, Font.Default, at, size * scale, colour);
    }

    private static void Outline(DrawList list, Rect rect, float lineWidth, Color colour)
    {
        // The corners run round the rectangle in order; any other order would make the closed line
        // cross itself.
        ReadOnlySpan<Vector2> corners = [rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax)];
        list.DrawPolyline(corners, lineWidth, colour, closed: true);
    }
}
