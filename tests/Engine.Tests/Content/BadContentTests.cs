/*
 * Feeds deliberately broken JSON to the content loader and checks what gets reported and what
 * survives. xUnit builds a new instance of the class per test, so the `ContentFolder` field gives
 * each one a fresh runtime and content folder, and `Dispose` tears it down. Content goes in either
 * as a file through `_content.Write` and `Resources`, or as a string through `Template.FromJson`.
 * Problems are then read from the runtime's `Content.Problems` or from the template's own
 * `ProblemCount`. The two nested `Twin` components exist to make a short type name ambiguous.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

/// <summary>Broken content is reported with the file and the JSON path, and everything else still loads.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each row supplies the first component of the object "Bad", which is the second child of the
    /// root, so the expected paths begin with `$.children[1].components[0]`. The rest of the path
    /// goes as deep as the fault: "two" is the second entry of `m_steps`, hence `m_steps[1]`.
    /// `m_runtimeCounter` does exist on `Mover`, but as a private field without `[SerializeField]`,
    /// so it counts as unknown just like the misspelt `m_sped`.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchComponent" }""", "$.children[1].components[0].type", "unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "type": "Twin" }""", "$.children[1].components[0].type", "component type name 'Twin' is ambiguous")]
    [InlineData("""{ "type": "Mover", "m_speed": "fast" }""", "$.children[1].components[0].m_speed", "expected number")]
    [InlineData("""{ "type": "Mover", "m_count": 1.5 }""", "$.children[1].components[0].m_count", "expected a whole number")]
    [InlineData("""{ "type": "Mover", "m_sped": 3 }""", "$.children[1].components[0].m_sped", "unknown field 'm_sped' on Mover")]
    [InlineData("""{ "type": "Mover", "m_runtimeCounter": 3 }""", "$.children[1].components[0].m_runtimeCounter", "unknown field 'm_runtimeCounter' on Mover")]
    [InlineData("""{ "type": "Mover", "m_target": { "ref": "Nowhere/Child" } }""", "$.children[1].components[0].m_target.ref", "no object 'Nowhere/Child'")]
    [InlineData("""{ "type": "Mover", "m_partner": { "ref": "AfterBad" } }""", "$.children[1].components[0].m_partner", "'AfterBad' has no Mover component")]
    [InlineData("""{ "type": "Mover", "m_mood": "Sleepy" }""", "$.children[1].components[0].m_mood", "unknown Mood value 'Sleepy'")]
    [InlineData("""{ "type": "Mover", "m_tint": "#12" }""", "$.children[1].components[0].m_tint", "expected a colour")]
    [InlineData("""{ "type": "Mover", "m_steps": [1, "two", 3] }""", "$.children[1].components[0].m_steps[1]", "expected number")]
    [InlineData("""{ "type": "Mover", "m_speed": -999999999 }""", "$.children[1].components[0].m_speed", "outside -1000000 to 1000000")]
    [InlineData("""{ "type": "Mover", "m_speed": 1e999 }""", "$.children[1].components[0].m_speed", "Infinity is outside")]
    [InlineData("""{ "type": "Mover", "m_offset": [0, 2e6, 0] }""", "$.children[1].components[0].m_offset[1]", "outside -1000000 to 1000000")]
    [InlineData("""{ "type": "Mover", "m_spawn": { "asset": "templates/Missing" } }""", "$.children[1].components[0].m_spawn", "asset 'templates/Missing' not found")]
    [InlineData("""{ "type": "Mover", "m_rows": [{ "m_price": true }] }""", "$.children[1].components[0].m_rows[0].m_price", "expected number")]
    [InlineData("""{ "type": "Clicker", "m_onClick": [{ "ref": "Good", "component": "ClickCounter", "method": "Nope" }] }""", "$.children[1].components[0].m_onClick[0].method", "ClickCounter has no method 'Nope'")]
    public void A_bad_component_entry_is_reported_at_its_path_and_the_rest_loads(string badComponent, string jsonPath, string message)
    {
        // With `$$` a single brace is plain JSON text and only the doubled braces around
        // `badComponent` interpolate. "Good" comes before the broken entry, while the second
        // `Mover` of "Bad" and the object "AfterBad" come after it, so the checks below cover
        // neighbours on both sides.
        _content.Write("templates/Wnd_Hud.json", $$"""
            {
              "name": "Wnd_Hud",
              "children": [
                { "name": "Good", "components": [{ "type": "Mover", "m_speed": 3 }, { "type": "ClickCounter" }] },
                { "name": "Bad", "components": [{{badComponent}}, { "type": "Mover", "m_count": 2 }] },
                { "name": "AfterBad" }
              ]
            }
            """);

        var hud = Resources.GetTemplate("templates/Wnd_Hud")!.Instantiate();

        // `Assert.Single` also proves that the healthy neighbours add no problem of their own and
        // that one fault is not reported twice.
        var problem = Assert.Single(_content.Runtime.Content.Problems);
        Assert.Equal("content/templates/Wnd_Hud.json", problem.File);
        Assert.Equal(jsonPath, problem.JsonPath);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        Assert.Contains(_content.LogLines, l => l.StartsWith($"content/templates/Wnd_Hud.json: {jsonPath}: ", StringComparison.Ordinal));

        Assert.Equal(3f, hud.Transform.Find("Good")!.SceneObject.GetComponent<Mover>()!.Speed);
        var bad = hud.Transform.Find("Bad")!.SceneObject;
        // Many rows are themselves a `Mover` with one bad field, so "Bad" may carry two of them.
        // The whole list is searched for the count of 2 instead of trusting the first match.
        var movers = new List<Mover>();
        bad.GetComponents(movers);
        Assert.Contains(movers, m => m.Count == 2);
        Assert.NotNull(hud.Transform.Find("AfterBad"));
    }

    [Fact]
    public void A_file_that_is_not_JSON_is_reported_with_its_line_and_instantiates_as_an_empty_object()
    {
        _content.Write("levels/bucket0/level_003.json", "{\n  \"name\": \"Level\",\n  \"children\": [ oops ]\n}");

        var level = Resources.GetTemplate("levels/bucket0/level_003")!.Instantiate();

        // The "name" key is lost with the rest of the file, so the name comes from the last
        // segment of the asset path, plus the usual "(Clone)" suffix.
        Assert.Equal("level_003(Clone)", level.Name);
        var problem = Assert.Single(_content.Runtime.Content.Problems);
        Assert.Equal("content/levels/bucket0/level_003.json", problem.File);
        Assert.StartsWith("line 3", problem.JsonPath, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_object_keys_and_bad_layers_are_reported_but_the_object_is_built()
    {
        // Holds three separate faults: a layer of 40, an unknown key on the root and an unknown
        // key inside a child's transform. None of them may prevent the root or child "B" from
        // being built.
        var template = Template.FromJson("""{ "name": "A", "layer": 40, "colour": "red", "children": [{ "name": "B", "transform": { "size": 1 } }] }""", "content/templates/A.json");

        var obj = template.Instantiate();

        Assert.Equal(3, template.ProblemCount);
        // The rejected layer leaves the object on layer 0; 40 is neither kept nor clamped to a
        // nearby value.
        Assert.Equal(0, obj.Layer);
        Assert.NotNull(obj.Transform.Find("B"));
        Assert.Contains(_content.Runtime.Content.Problems, p => p.JsonPath == "$.layer");
        Assert.Contains(_content.Runtime.Content.Problems, p => p.JsonPath == "$.colour");
        Assert.Contains(_content.Runtime.Content.Problems, p => p.JsonPath == "$.children[0].transform.size");
    }

    [Fact]
    public void A_template_that_includes_itself_is_reported_instead_of_recursing()
    {
        // The file has no "name", and its one child names the same file as its template, so
        // following the reference blindly would never end.
        _content.Write("templates/Loop.json", """{ "children": [{ "template": "templates/Loop" }] }""");

        var loop = Resources.GetTemplate("templates/Loop")!.Instantiate();

        Assert.Contains(_content.Runtime.Content.Problems, p => p.JsonPath == "$.children[0].template" && p.Message.Contains("includes itself", StringComparison.Ordinal));
        // The child that holds the reference still becomes an object, so the root has one child
        // even though the inclusion was refused.
        Assert.Equal(1, loop.Transform.ChildCount);
    }

    [Fact]
    public void An_ambiguous_short_name_is_resolved_by_the_full_name()
    {
        // The nested class is addressed with a dot after `BadContentTests`, not with the `+` that
        // .NET reflection puts between an outer and a nested type. The short name "Twin" would
        // match two components here.
        var template = Template.FromJson("""{ "components": [{ "type": "Fletch.Engine.Tests.Content.BadContentTests.Twin" }] }""");

        Assert.NotNull(template.Instantiate().GetComponent<Twin>());
        Assert.Equal(0, template.ProblemCount);
    }

    [Fact]
    public void A_data_asset_with_a_wrong_field_keeps_its_other_values()
    {
        // `m_coins` gets text where an `int` is needed, while `m_skins` is valid and comes after
        // it, so reading has to carry on past the fault.
        _content.Write("data/game-data.json", """{ "m_coins": "many", "m_skins": [{ "m_name": "red" }] }""");

        var data = Resources.Get<GameData>("data/game-data")!;

        // Zero is the field's own default, left in place because the bad value was not applied.
        Assert.Equal(0, data.Coins);
        Assert.Equal("red", data.Skins[0].m_name);
        var problem = Assert.Single(_content.Runtime.Content.Problems);
        Assert.Equal(("content/data/game-data.json", "$.m_coins"), (problem.File, problem.JsonPath));
    }

    /// <summary>
    /// Shares its short name with `OtherTwins.Twin`. Renaming or removing either one breaks both
    /// the ambiguity row and the full-name test.
    /// </summary>
    internal sealed class Twin : Component
    {
    }

    internal sealed class OtherTwins
    {
        internal sealed class Twin : Component
        {
        }
    }
}
