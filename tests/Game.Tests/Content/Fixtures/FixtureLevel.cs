using System.Globalization;
using System.Text.Json.Nodes;

namespace Fletch.Testing.LevelFixtures;

/// <summary>
/// A small level template written by a test, built from the shared building blocks (templates/gameplay): the level's
/// camera, input, drawing surface and win particle, a floor (top at y −7.4), and what the test adds (ground blocks,
/// archers, enemies) with a solution. Colours are the arrows' finish indices: 1 red, 2 blue, 3 green, 4 yellow.
/// </summary>
internal sealed class FixtureLevel
{
    /// <summary>The floor's top; archers stand on it, enemies stand 5 cm into it.</summary>
    public const float FloorTop = -7.4f;

    private readonly JsonObject m_root;
    private readonly JsonArray m_children = [];
    private readonly JsonObject m_solution;

    public FixtureLevel(string title)
    {
        m_solution = new JsonObject { ["type"] = "LevelSolution", ["m_title"] = title, ["m_strokes"] = new JsonArray(), ["m_expectedCoins"] = 0, ["m_expectedKeys"] = 0 };
        m_root = new JsonObject
        {
            ["name"] = "fixture",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SceneTemplateBase" },
                new JsonObject { ["type"] = "LevelManager", ["m_winParticle"] = new JsonObject { ["ref"] = "WinParticle" } },
                m_solution),
            ["children"] = m_children,
        };
        foreach ((string name, string block) in new[] { ("Camera", "level_camera"), ("Input", "input"), ("DrawingSurface", "drawing_surface"), ("WinParticle", "win_particle") })
        {
            m_children.Add(new JsonObject { ["name"] = name, ["template"] = "templates/gameplay/" + block });
        }

        Ground("Floor", 0f, FloorTop - 1.2f, 12f, 2.4f);
    }

    /// <summary>A ground block centred at (x, y).</summary>
    public FixtureLevel Ground(string name, float x, float y, float width, float height)
    {
        m_children.Add(new JsonObject
        {
            ["name"] = name,
            ["template"] = "templates/gameplay/ground",
            ["transform"] = Transform(x, y),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = new JsonArray(width, height) }),
        });
        return this;
    }

    /// <summary>An archer (arrow and bow) of a colour standing with its feet at (x, y).</summary>
    public FixtureLevel Archer(string name, int colour, float x, float y)
    {
        m_children.Add(new JsonObject
        {
            ["name"] = name,
            ["template"] = "templates/gameplay/arrow_" + ColourName(colour),
            ["transform"] = Transform(x, y),
        });
        return this;
    }

    /// <summary>An enemy of a colour standing on ground whose top is at <paramref name="groundTop"/>.</summary>
    public FixtureLevel Enemy(string name, int colour, float x, float groundTop)
    {
        m_children.Add(new JsonObject
        {
            ["name"] = name,
            ["template"] = "templates/gameplay/enemy_" + ColourName(colour),
            ["transform"] = Transform(x, groundTop + 0.95f),
        });
        return this;
    }

    /// <summary>Adds a drawing to the solution: the arrow's name and the drag points in world units.</summary>
    public FixtureLevel Stroke(string arrow, params (float X, float Y)[] path)
    {
        var points = new JsonArray();
        foreach ((float x, float y) in path)
        {
            points.Add(new JsonArray(x, y));
        }

        m_solution["m_strokes"]!.AsArray().Add(new JsonObject { ["m_arrow"] = arrow, ["m_path"] = points });
        return this;
    }

    /// <summary>The easy attempt kinds the level is meant to fall to (names of <c>LevelProbeAttemptKind</c>).</summary>
    public FixtureLevel ProbeAllows(params string[] kinds)
    {
        m_solution["m_probeAllows"] = new JsonArray([.. kinds.Select(static kind => JsonValue.Create(kind))]);
        return this;
    }

    public FixtureLevel Expect(int coins, int keys)
    {
        m_solution["m_expectedCoins"] = coins;
        m_solution["m_expectedKeys"] = keys;
        return this;
    }

    /// <summary>Adds any object to the level's root.</summary>
    public FixtureLevel Add(JsonObject child)
    {
        m_children.Add(child);
        return this;
    }

    /// <summary>The object of the level's root with this name (to change it further).</summary>
    public JsonObject Child(string name) => m_children.OfType<JsonObject>().First(child => (string?)child["name"] == name);

    /// <summary>The root's component of a type (to change its fields).</summary>
    public JsonObject RootComponent(string type) => m_root["components"]!.AsArray().OfType<JsonObject>().First(component => (string?)component["type"] == type);

    /// <summary>Removes the object of the level's root with this name.</summary>
    public FixtureLevel Remove(string name)
    {
        m_children.Remove(Child(name));
        return this;
    }

    public string ToJson() => m_root.ToJsonString();

    public static string ColourName(int colour) => colour switch
    {
        1 => "red",
        2 => "blue",
        3 => "green",
        4 => "yellow",
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "colours are 1 to 4"),
    };

    public override string ToString() => ToJson();

    private static JsonObject Transform(float x, float y) => new() { ["position"] = new JsonArray(Round(x), Round(y), 0) };

    private static double Round(float value) => Math.Round(value, 3, MidpointRounding.AwayFromZero);

    public static string Id(string name) => string.Create(CultureInfo.InvariantCulture, $"levels/fixtures/{name}");
}
