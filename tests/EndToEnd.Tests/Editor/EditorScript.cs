using System.Globalization;
using System.Numerics;
using System.Text;
using Fletch.Engine;
using Fletch.Tools.Editor;

namespace Fletch.EndToEnd.Tests.Editor;

/// <summary>
/// Writes scenario scripts for the editor: presses and drags on its panels and on the field, at the places the
/// editor's layout puts them (editor reference screen; the field shows the level's camera, 100 reference pixels
/// to the world unit, world (0, 0) in the middle).
/// </summary>
internal sealed class EditorScript
{
    private readonly List<string> _steps = ["{ \"wait\": 3 }"];

    /// <summary>The reference point of a world point on the field.</summary>
    public static Vector2 Field(float x, float y) => new(EditorLayout.Field.Center.X + (x * 100f), EditorLayout.Field.Center.Y + (y * 100f));

    public static Vector2 Palette(string label) =>
        EditorLayout.PaletteButton(PaletteItem.All.ToList().FindIndex(item => item.Label == label)).Center;

    public EditorScript Wait(int frames)
    {
        _steps.Add($"{{ \"wait\": {frames} }}");
        return this;
    }

    public EditorScript Drag(Vector2 from, Vector2 to, int frames = 10, params Vector2[] through)
    {
        _steps.Add($"{{ \"down\": {Point(from)} }}");
        foreach (var point in through.Append(to))
        {
            _steps.Add($"{{ \"move\": {Point(point)}, \"frames\": {frames} }}");
        }

        _steps.Add("{ \"up\": true }");
        return Wait(2);
    }

    public EditorScript Click(Vector2 at) => Drag(at, at, 1);

    public EditorScript Click(Rect area) => Click(area.Center);

    /// <summary>Drags a palette block onto the field at a world point.</summary>
    public EditorScript Place(string label, float x, float y) => Drag(Palette(label), Field(x, y));

    public EditorScript Control(string key)
    {
        _steps.Add("{ \"keyDown\": \"LeftControl\" }");
        _steps.Add($"{{ \"keyPress\": \"{key}\" }}");
        _steps.Add("{ \"keyUp\": \"LeftControl\" }");
        return Wait(2);
    }

    public EditorScript Key(string key)
    {
        _steps.Add($"{{ \"keyPress\": \"{key}\" }}");
        return Wait(2);
    }

    /// <summary>Types letters, digits and spaces (capitals with Shift held).</summary>
    public EditorScript Type(string text)
    {
        foreach (var character in text)
        {
            var key = character == ' ' ? "Space" : char.IsDigit(character) ? "Digit" + character : char.ToUpperInvariant(character).ToString();
            if (char.IsUpper(character))
            {
                _steps.Add("{ \"keyDown\": \"LeftShift\" }");
            }

            _steps.Add($"{{ \"keyPress\": \"{key}\" }}");
            if (char.IsUpper(character))
            {
                _steps.Add("{ \"keyUp\": \"LeftShift\" }");
            }
        }

        return this;
    }

    public string ToJson()
    {
        var text = new StringBuilder("{ \"coordinates\": \"reference\", \"steps\": [\n");
        text.AppendJoin(",\n", _steps);
        return text.Append("\n] }\n").ToString();
    }

    private static string Point(Vector2 point) =>
        string.Create(CultureInfo.InvariantCulture, $"[{point.X:0.###}, {point.Y:0.###}]");
}
