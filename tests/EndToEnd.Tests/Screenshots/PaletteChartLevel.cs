using System.Globalization;
using System.Text;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// A test level made of the shipped templates that shows every game colour at once: one archer and one enemy of
/// each of the five colours (index 0, white, from the plain arrow and enemy templates; the others from
/// arrow_&lt;colour&gt; and enemy_&lt;colour&gt;), each on its own ledge, in rows from the bottom up.
/// </summary>
internal static class PaletteChartLevel
{
    public static readonly string[] ColourNames = ["white", "red", "blue", "green", "yellow"];

    /// <summary>Where the archers stand and the enemies' ledges are, for colour index i (feet height).</summary>
    public static float RowHeight(int index) => -5.5f + (2.25f * index);

    public const float EnemyX = 3.2f;

    /// <summary>The level file, named after the shipped level it stands in for.</summary>
    public static string Json(string name)
    {
        var children = new List<string>
        {
            """{ "name": "Camera", "template": "templates/gameplay/level_camera" }""",
            """{ "name": "Input", "template": "templates/gameplay/input" }""",
            """{ "name": "DrawingSurface", "template": "templates/gameplay/drawing_surface" }""",
            """{ "name": "Backdrop", "template": "templates/gameplay/backdrop" }""",
            """{ "name": "WinParticle", "template": "templates/gameplay/win_particle" }""",
            """{ "name": "Floor", "template": "templates/gameplay/floor" }""",
        };
        for (var i = 0; i < ColourNames.Length; i++)
        {
            string colour = ColourNames[i];
            float y = RowHeight(i);
            children.Add(Ledge("Ledge" + i, -3.9f, y));
            children.Add(Ledge("EnemyLedge" + i, EnemyX, y));
            children.Add(i == 0
                ? Invariant($$"""{ "name": "ArrowWhite", "template": "templates/gameplay/arrow", "transform": { "position": [-4.0, {{y}}, 0] }, "components": [ { "type": "Car", "m_finishIndex": 0 } ] }""")
                : Invariant($$"""{ "name": "Arrow{{Title(colour)}}", "template": "templates/gameplay/arrow_{{colour}}", "transform": { "position": [-4.0, {{y}}, 0] } }"""));
            children.Add(i == 0
                ? Invariant($$"""{ "name": "EnemyWhite", "template": "templates/gameplay/enemy", "transform": { "position": [{{EnemyX}}, {{y + 0.95f}}, 0], "rotation": [0, 180, 0] }, "components": [ { "type": "FinishTrigger", "m_carIndex": 0 } ], "overrides": { "Skeleton": { "components": [ { "type": "SkeletonAnimation", "InitialSkinName": "default" } ] } } }""")
                : Invariant($$"""{ "name": "Enemy{{Title(colour)}}", "template": "templates/gameplay/enemy_{{colour}}", "transform": { "position": [{{EnemyX}}, {{y + 0.95f}}, 0] } }"""));
        }

        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{name}}", "components": [ { "type": "SceneTemplateBase" }, { "type": "LevelManager", "m_winParticle": { "ref": "WinParticle" } } ],""");
        json.Append("\n  \"children\": [\n    ").AppendJoin(",\n    ", children).Append("\n  ]\n}\n");
        return json.ToString();
    }

    private static string Ledge(string name, float x, float top) => Invariant(
        $$"""{ "name": "{{name}}", "template": "templates/gameplay/ground", "transform": { "position": [{{x}}, {{top - 0.25f}}, 0] }, "components": [ { "type": "BoxCollider2D", "Size": [3.0, 0.5] }, { "type": "SpriteRenderer", "Sprite": { "asset": "sprites/levels/ground_300x50" } } ] }""");

    private static string Title(string colour) => char.ToUpperInvariant(colour[0]) + colour[1..];

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
