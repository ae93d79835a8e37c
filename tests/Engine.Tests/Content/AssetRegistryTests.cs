/*
 * Writes small JSON files into a temporary content folder and reads them back through the static
 * Resources class, as game code would. The tests cover how templates and data assets are found by
 * id, linked to each other, cached and instantiated. They also cover how failures show up:
 * requests yield null and the cause goes to the log or to the runtime's Problems list. Mover is
 * the component whose fields receive the references and overrides under test.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

public sealed class AssetRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes a new instance for each test, so the files one test writes are
    /// not seen by the next.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Templates_reference_data_assets_and_other_templates_by_id_and_share_them()
    {
        // The two colours use the two accepted notations, a hex string and a list of numbers.
        // Without a fourth number the alpha is 1, since the result must equal Color.Blue.
        _content.Write("data/game-data.json", """
            { "m_coins": 250, "m_colors": ["#FF0000", [0, 0, 1]],
              "m_skins": [{ "m_name": "red", "m_price": 0 }, { "m_name": "ninja", "m_price": 500 }] }
            """);
        _content.Write("templates/Coin.json", """{ "name": "Coin", "tag": "Coin" }""");
        _content.Write("templates/Spawner.json", """
            { "components": [{ "type": "Mover", "m_data": { "asset": "data/game-data" }, "m_spawn": { "asset": "templates/Coin" } }] }
            """);

        var spawner = Resources.GetTemplate("templates/Spawner")!.Instantiate().GetComponent<Mover>()!;

        var data = Resources.Get<GameData>("data/game-data")!;
        // The component holds the very instance that Resources returns, not a copy, so a change to
        // the data is visible to everyone who refers to it.
        Assert.Same(data, spawner.Data);
        Assert.Equal("data/game-data", data.AssetId);
        Assert.Equal(250, data.Coins);
        Assert.Equal([Color.Red, Color.Blue], data.Colors);
        Assert.Equal("ninja", data.Skins[1].m_name);
        // A template reference stays a template: nothing is created until Instantiate is called on
        // it.
        Assert.Same(Resources.GetTemplate("templates/Coin"), spawner.Spawn);
        Assert.Equal("Coin", spawner.Spawn!.Instantiate().Tag);
        Assert.Empty(_content.Runtime.Content.Problems);
    }

    [Fact]
    public void An_included_template_is_copied_with_overrides_and_can_be_referenced_into()
    {
        _content.Write("templates/Archer.json", """
            { "name": "Archer", "components": [{ "type": "Mover", "m_speed": 1, "m_count": 3, "m_target": { "ref": "Bow" } }],
              "children": [{ "name": "Bow" }] }
            """);
        // The template is included twice, once with its own name and once renamed with changes.
        // The root's reference goes by the new name, Archer2/Bow, and so reaches inside the second
        // copy.
        _content.Write("levels/bucket0/level_001.json", """
            { "name": "Level",
              "components": [{ "type": "Mover", "m_target": { "ref": "Archer2/Bow" } }],
              "children": [
                { "template": "templates/Archer", "transform": { "position": [2, 0, 0] } },
                { "template": "templates/Archer", "name": "Archer2", "components": [{ "type": "Mover", "m_speed": 9 }],
                  "children": [{ "name": "Quiver" }] }
              ] }
            """);

        var level = Resources.GetTemplate("levels/bucket0/level_001")!.Instantiate();

        var first = level.Transform.Find("Archer")!;
        var second = level.Transform.Find("Archer2")!;
        Assert.Equal(2f, first.LocalPosition.X);
        // A reference written inside the template resolves within its own copy, so each archer
        // targets its own bow.
        Assert.Same(first.Find("Bow")!.SceneObject, first.SceneObject.GetComponent<Mover>()!.Target);
        // A component entry of a type the template already has is merged into the existing one; a
        // second Mover would fail here.
        var secondMover = Assert.Single(Movers(second.SceneObject));
        // The speed 9 comes from the level, while the count 3, which the level does not mention,
        // is kept from the template.
        Assert.Equal((9f, 3), (secondMover.Speed, secondMover.Count));
        Assert.Same(second.Find("Bow")!.SceneObject, secondMover.Target);
        Assert.NotNull(second.Find("Quiver"));
        Assert.Same(second.Find("Bow")!.SceneObject, level.GetComponent<Mover>()!.Target);
        Assert.Empty(_content.Runtime.Content.Problems);
    }

    [Fact]
    public void Overrides_change_objects_inside_an_included_template()
    {
        _content.Write("templates/Archer.json", """
            { "name": "Archer", "children": [{ "name": "Bow", "components": [{ "type": "Mover", "m_speed": 1, "m_count": 3 }],
                                              "children": [{ "name": "String" }] }] }
            """);
        // Override keys are paths relative to the included object. Quiver is not in the template
        // but is added by the same entry, so the added children must be in place before the
        // overrides are applied.
        _content.Write("levels/bucket0/level_002.json", """
            { "children": [{
                "template": "templates/Archer",
                "overrides": {
                  "Bow": { "components": [{ "type": "Mover", "m_speed": 7 }, { "type": "ClickCounter" }] },
                  "Bow/String": { "active": false },
                  "Quiver": { "tag": "Key" },
                  "Nowhere": { "active": false }
                },
                "children": [{ "name": "Quiver" }] }] }
            """);

        var level = Resources.GetTemplate("levels/bucket0/level_002")!.Instantiate();

        var bow = level.Transform.Find("Archer/Bow")!.SceneObject;
        var mover = Assert.Single(Movers(bow));
        Assert.Equal((7f, 3), (mover.Speed, mover.Count));
        // Bow has no ClickCounter in the template, so this component is added, where the Mover
        // beside it is merged.
        Assert.NotNull(bow.GetComponent<ClickCounter>());
        Assert.False(level.Transform.Find("Archer/Bow/String")!.SceneObject.ActiveSelf);
        Assert.Equal("Key", level.Transform.Find("Archer/Quiver")!.SceneObject.Tag);
        // The path that matches nothing is reported with its place in the JSON, and the other
        // overrides still take effect.
        var problem = Assert.Single(_content.Runtime.Content.Problems);
        Assert.Equal("$.children[0].overrides.Nowhere", problem.JsonPath);

        // Overrides change the included copy and leave the template as it was, so a fresh instance
        // still has speed 1.
        var plain = Resources.GetTemplate("templates/Archer")!.Instantiate();
        Assert.Equal(1f, plain.Transform.Find("Bow")!.SceneObject.GetComponent<Mover>()!.Speed);
    }

    /// <summary>
    /// Collects the full list so that Assert.Single can detect a duplicate, which GetComponent
    /// would hide.
    /// </summary>
    private static List<Mover> Movers(SceneObject obj)
    {
        var movers = new List<Mover>();
        obj.GetComponents(movers);
        return movers;
    }

    [Fact]
    public void A_missing_asset_is_reported_once_with_the_file_it_looked_for_and_TryGet_stays_quiet()
    {
        Assert.False(Resources.TryGet<Template>("templates/Nowhere", out _));
        Assert.Empty(_content.LogLines);

        Assert.Null(Resources.Get<GameData>("data/absent"));
        // The second request gives null again without a second log line, so an asset asked for on
        // each frame does not flood the log.
        Assert.Null(Resources.Get<GameData>("data/absent"));

        var line = Assert.Single(_content.LogLines);
        Assert.Contains("content/data/absent.json", line);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("templates/../../x")]
    [InlineData("")]
    public void Ids_that_leave_the_content_folder_are_refused(string id)
    {
        // Puts a real file where the first id points, so the null below comes from refusing the id
        // and not from a file that is missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Root)!, "secrets.json"), "{}");

        Assert.Null(Resources.Get<Template>(id));
        Assert.Contains(_content.LogLines, l => l.Contains("invalid asset id", StringComparison.Ordinal));
    }

    [Fact]
    public void Registered_loaders_serve_their_kind_lazily_and_from_the_cache()
    {
        _content.Write("sprites/arrow.sprite.json", """{ "points": 3 }""");
        var loads = 0;
        // The suffix is the whole of .sprite.json, and the id sprites/arrow leaves it out. The
        // parsed document is disposed when the loader returns, so the number is read out first.
        Resources.RegisterLoader(".sprite.json", source =>
        {
            loads++;
            using var document = source.ParseJson();
            return document is null ? null : new FakeSprite(document.RootElement.GetProperty("points").GetInt32());
        });
        // Registering a loader does not run it; the first Get does, and the second is served from
        // the cache.
        Assert.Equal(0, loads);

        var first = Resources.Get<FakeSprite>("sprites/arrow");
        var second = Resources.Get<FakeSprite>("sprites/arrow");

        Assert.Equal(3, first!.Points);
        Assert.Same(first, second);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void An_untyped_request_for_a_json_file_gives_the_template_even_with_other_json_kinds_registered()
    {
        _content.Write("templates/Coin.json", """{ "name": "Coin" }""");
        Resources.RegisterLoader<FakeSprite>(".json", _ => new FakeSprite(1));

        // Both the template loader and the new one fit this file. The requested type decides:
        // object falls back to the template, while FakeSprite picks the registered loader even
        // though the same id has already been loaded as a template.
        Assert.IsType<Template>(Resources.Get<object>("templates/Coin"));
        Assert.NotNull(Resources.Get<FakeSprite>("templates/Coin"));
    }

    [Fact]
    public void A_loader_that_throws_is_reported_with_its_file_and_yields_null()
    {
        _content.Write("sounds/click.sound.json", "{}");
        // The exception does not reach the caller of Get. It becomes a log line that begins with
        // the file's path and carries the exception's message.
        Resources.RegisterLoader<FakeSprite>(".sound.json", _ => throw new InvalidDataException("no oscillator"));

        Assert.Null(Resources.Get<FakeSprite>("sounds/click"));
        Assert.Contains(_content.LogLines, l => l.StartsWith("content/sounds/click.sound.json: ", StringComparison.Ordinal) && l.Contains("no oscillator", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_templates_are_listed_by_bucket_in_order()
    {
        // Level 2 is written before level 1, so the expected order cannot come from the order of
        // creation.
        _content.Write("levels/bucket0/level_002.json", "{}");
        _content.Write("levels/bucket0/level_001.json", "{}");
        _content.Write("levels/bucket1/level_001.json", "{}");

        Assert.Equal(["levels/bucket0/level_001", "levels/bucket0/level_002"], Resources.Registry.ListIds("levels/bucket0"));
        // Listing the parent folder includes the levels in its subfolders, two and one here, and a
        // folder that does not exist gives an empty list.
        Assert.Equal(3, Resources.Registry.ListIds("levels").Count);
        Assert.Empty(Resources.Registry.ListIds("levels/bucket9"));
    }

    private sealed class FakeSprite(int points)
    {
        public int Points { get; } = points;
    }
}
