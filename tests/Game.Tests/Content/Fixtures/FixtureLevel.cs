using System.Globalization;
using System.Text.Json.Nodes;

namespace Fletch.Testing.LevelFixtures;

/// <summary>
/// A small level template written by a test, built from the shared gameplay templates: the level's camera, input and
/// drawing surface, a floor (top at y −7.4), and what the test adds (ground blocks, archers, enemies) with a solution.
/// Colours are the arrows' finish indices: 1 red, 2 blue, 3 green, 4 yellow.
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
            ["components"] = new JsonArray(new JsonObject { ["type"] = "SceneTemplateBase" }, new JsonObject { ["type"] = "LevelManager" }, m_solution),
            ["children"] = m_children,
        };
        m_children.Add(JsonNode.Parse("""{"name": "Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -10]}, "components": [{"type": "Camera", "Orthographic": true, "OrthographicSize": 9.6}, {"type": "GameCamera"}]}"""));
        m_children.Add(JsonNode.Parse("""{"name": "Input", "components": [{"type": "GameInputHandler", "m_carResetterLayerMask": 1048576, "m_finishLayerMask": 2097152}]}"""));
        m_children.Add(JsonNode.Parse("""{"name": "DrawingSurface", "transform": {"position": [0, 0, 0.5]}, "components": [{"type": "BoxCollider", "Size": [60, 60, 0.1]}]}"""));
        Ground("Floor", 0f, FloorTop - 1.2f, 12f, 2.4f);
    }

    /// <summary>A ground block centred at (x, y).</summary>
    public FixtureLevel Ground(string name, float x, float y, float width, float height)
    {
        m_children.Add(new JsonObject
        {
            ["name"] = name,
            ["tag"] = "Ground",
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
            ["template"] = "templates/gameplay/arrow",
            ["transform"] = Transform(x, y),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Car", ["m_finishIndex"] = colour }),
        });
        return this;
    }

    /// <summary>An enemy of a colour standing on ground whose top is at <paramref name="groundTop"/>.</summary>
    public FixtureLevel Enemy(string name, int colour, float x, float groundTop)
    {
        m_children.Add(new JsonObject
        {
            ["name"] = name,
            ["template"] = "templates/gameplay/enemy",
            ["transform"] = Transform(x, groundTop + 0.95f),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "FinishTrigger", ["m_carIndex"] = colour }),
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

    public string ToJson() => m_root.ToJsonString();

    public override string ToString() => ToJson();

    private static JsonObject Transform(float x, float y) => new() { ["position"] = new JsonArray(Round(x), Round(y), 0) };

    private static double Round(float value) => Math.Round(value, 3, MidpointRounding.AwayFromZero);

    public static string Id(string name) => string.Create(CultureInfo.InvariantCulture, $"levels/fixtures/{name}");
}
