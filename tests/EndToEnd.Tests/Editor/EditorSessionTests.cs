using System.Text.Json.Nodes;
using Fletch.Tools;
using Fletch.Tools.Editor;

namespace Fletch.EndToEnd.Tests.Editor;

/// <summary>
/// The editor driven headless through scripted pointer and keys, as a designer would use it, on shipped levels; the
/// saved template is compared with what the edits should have made of it.
/// </summary>
public sealed class EditorSessionTests
{
    [Fact]
    public void Placing_nudging_moving_undoing_deleting_choosing_probe_allows_and_saving_changes_the_shipped_template_by_exactly_those_edits()
    {
        using var copy = new ContentCopy();
        using var app = new AppHarness();
        const string level = "levels/normal/level_003";
        var script = new EditorScript()
            .Place("Crate", 1f, 2f)
            .Place("Coin", -2f, 0.5f)
            .Key("Right")
            .Key("Right")
            .Drag(EditorScript.Field(1f, 2f), EditorScript.Field(2.5f, 2.6f))
            .Control("Z")
            .Place("Key", -4.1f, -6.6f)
            .Key("Backspace")
            .Key("Escape")
            .Click(EditorLayout.RowButton(2, 1))
            .Control("S");

        var code = app.Run("edit", level, "--headless", "--content", copy.Content, "--script", app.WriteFile("edit.json", script.ToJson()));

        Assert.True(code == 0, app.Out + app.Error);
        Assert.Contains("edit: Move Crate", app.Out, StringComparison.Ordinal);
        Assert.Contains("edit: Undo: Move Crate", app.Out, StringComparison.Ordinal);

        // A key dropped onto the undo button's place is flagged (and deleted again).
        Assert.Contains("edit: Place key; Key lies under the HUD (Undo)", app.Out, StringComparison.Ordinal);
        var expected = LevelJsonFormat.ParseObject(File.ReadAllText(ContentCopy.ShippedPathOf(level)));
        var children = (JsonArray)expected["children"]!;

        // The level is meant to fall to a straight shot with a combination of archers; one step on is only the combination.
        LevelObjectJson.FindComponent(expected, "LevelSolution")!["m_probeAllows"] = new JsonArray("Combination");
        children.Add(LevelJsonFormat.Parse("""{"name": "Crate", "template": "templates/gameplay/crate", "transform": {"position": [1, 2, 0]}}"""));
        children.Add(LevelJsonFormat.Parse("""{"name": "Coin", "template": "templates/gameplay/coin", "transform": {"position": [-1.8, 0.5, 0]}}"""));
        var saved = LevelJsonFormat.Parse(File.ReadAllText(copy.PathOf(level)));
        Assert.True(JsonNode.DeepEquals(expected, saved), "saved:\n" + saved.ToJsonString());
    }

    [Theory]
    [InlineData("99", "edit: bucket 0 has no level 99")]
    [InlineData("levels/elsewhere/level_100", "edit: a new level of bucket 0 is named levels/normal/<name>, not 'levels/elsewhere/level_100'")]
    public void Levels_the_editor_cannot_open_are_refused_with_a_reason(string level, string message)
    {
        using var app = new AppHarness();

        var code = app.Run("edit", level, "--headless", "--frames", "2");

        Assert.Equal(2, code);
        Assert.Contains(message, app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Rotating_and_scaling_with_the_handles_then_duplicating_deleting_undoing_and_redoing_are_all_kept_exactly()
    {
        using var copy = new ContentCopy();
        using var app = new AppHarness();
        const string level = "levels/hard/hard_007";

        // The shipped crate stands at (0.2, 3.75), a 1 x 1 box: the rotation knob is 60 reference pixels above its top.
        var centre = EditorScript.Field(0.2f, 3.75f);
        var knob = EditorScript.Field(0.2f, 4.25f) + new System.Numerics.Vector2(0, 60);
        var script = new EditorScript()
            .Click(centre)
            .Drag(knob, centre + new System.Numerics.Vector2(-160, 0), 6, centre + new System.Numerics.Vector2(-120, 110))
            .Drag(EditorScript.Field(0.7f, 4.25f), EditorScript.Field(1.2f, 4.75f))
            .Control("D")
            .Key("Backspace")
            .Control("Z")
            .Control("Y")
            .Control("Z")
            .Control("S");

        var code = app.Run("edit", level, "--headless", "--content", copy.Content, "--script", app.WriteFile("edit.json", script.ToJson()));

        Assert.True(code == 0, app.Out + app.Error);
        var expected = LevelJsonFormat.ParseObject(File.ReadAllText(ContentCopy.ShippedPathOf(level)));
        var children = (JsonArray)expected["children"]!;
        var crate = children.OfType<JsonObject>().Single(o => LevelObjectJson.Name(o) == "Crate");
        var transform = (JsonObject)crate["transform"]!;
        transform["rotation"] = 90;
        transform["scale"] = new JsonArray(2, 2, 1);
        var twin = (JsonObject)crate.DeepClone();
        twin["name"] = "Crate2";
        twin["transform"]!["position"] = new JsonArray(0.7, 3.25, 0);
        children.Add(twin);
        var saved = LevelJsonFormat.Parse(File.ReadAllText(copy.PathOf(level)));
        Assert.True(JsonNode.DeepEquals(expected, saved), "saved:\n" + saved.ToJsonString());
    }

    [Fact]
    public void Triggers_bring_their_trapdoor_head_zones_go_onto_enemies_edges_snap_and_play_returns_to_the_same_edit()
    {
        using var copy = new ContentCopy();
        using var app = new AppHarness();
        const string level = "levels/normal/level_003";

        // level_003: the red enemy stands at (3.4, -1.75) on a ledge whose top is at y -2.7 (x 1.7..4.7).
        var script = new EditorScript()
            .Place("Trigger", -1f, 4f)
            .Place("Crate", 2f, -1.6f)
            .Drag(EditorScript.Field(2f, -1.6f), EditorScript.Field(2f, -2.1f))
            .Click(EditorLayout.ActionButton(0))
            .Wait(30)
            .Click(EditorLayout.ActionButton(0))
            .Wait(3)
            .Control("Z")
            .Control("Y")
            .Key("Right")
            .Place("Head zone", 3.4f, -1.2f)
            .Key("G")
            .Place("Coin", -2.03f, -0.57f)
            .Key("G")
            .Control("S");

        var code = app.Run("edit", level, "--headless", "--content", copy.Content, "--script", app.WriteFile("edit.json", script.ToJson()));

        Assert.True(code == 0, app.Out + app.Error);
        Assert.Contains("edit: Playing the level as it is", app.Out, StringComparison.Ordinal);
        Assert.Contains("edit: Redo: Move Crate", app.Out, StringComparison.Ordinal);
        var expected = LevelJsonFormat.ParseObject(File.ReadAllText(ContentCopy.ShippedPathOf(level)));
        var children = (JsonArray)expected["children"]!;
        children.OfType<JsonObject>().Single(o => LevelObjectJson.Name(o) == "EnemyRed")["overrides"] =
            LevelJsonFormat.Parse("""{"Head": {"transform": {"position": [0, 0.55, 0]}}}""");
        foreach (var added in new[]
        {
            """{"name": "Trapdoor", "template": "templates/gameplay/trapdoor", "transform": {"position": [-1, 2.5, 0]}, "components": [{"type": "Obstacle", "m_index": 1}]}""",
            """{"name": "TriggerZone", "template": "templates/gameplay/trigger_zone", "transform": {"position": [-1, 4, 0]}, "components": [{"type": "MoveObstacleTrigger", "m_obstacleIndex": 1}]}""",
            // Dropped at y -1.6, dragged to -2.1 and pulled onto the ledge (its bottom on y -2.7), then nudged right.
            """{"name": "Crate", "template": "templates/gameplay/crate", "transform": {"position": [2.1, -2.2, 0]}}""",
            // Without the grid the drop point stays as it is.
            """{"name": "Coin", "template": "templates/gameplay/coin", "transform": {"position": [-2.03, -0.57, 0]}}""",
        })
        {
            children.Add(LevelJsonFormat.Parse(added));
        }

        var saved = LevelJsonFormat.Parse(File.ReadAllText(copy.PathOf(level)));
        Assert.True(JsonNode.DeepEquals(expected, saved), app.Out + "\nsaved:\n" + saved.ToJsonString());
    }

    [Fact]
    public void The_properties_panel_recolours_an_archer_lengthens_a_rope_weighs_its_load_and_links_it_to_a_trigger()
    {
        using var copy = new ContentCopy();
        using var app = new AppHarness();
        const string level = "levels/normal/level_009";

        // level_009: a green archer at (-3.6, -4.0), a crate on a rope from (3.0, 4.4) hanging at y 2.0, a trigger zone at (3.0, 3.3).
        var script = new EditorScript()
            .Click(EditorScript.Field(-3.3f, -3.2f))
            .Click(EditorLayout.RowButton(3, 1))
            .Click(EditorScript.Field(3.0f, 1.8f))
            .Click(EditorLayout.RowButton(3, 1))
            .Click(EditorLayout.RowButton(4, 1))
            .Click(EditorScript.Field(3.0f, 3.3f))
            .Click(EditorLayout.RowButton(3, 1))
            .Click(EditorLayout.RowButton(4, 1))
            .Click(EditorScript.Field(3.0f, 1.8f))
            .Control("S");

        var code = app.Run("edit", level, "--headless", "--content", copy.Content, "--script", app.WriteFile("edit.json", script.ToJson()));

        Assert.True(code == 0, app.Out + app.Error);
        var expected = LevelJsonFormat.ParseObject(File.ReadAllText(ContentCopy.ShippedPathOf(level)));
        var children = ((JsonArray)expected["children"]!).OfType<JsonObject>().ToList();
        var archer = children.Single(o => LevelObjectJson.Name(o) == "ArrowGreen");
        archer["name"] = "ArrowYellow";
        archer["template"] = "templates/gameplay/arrow_yellow";
        var stroke = (JsonObject)((JsonArray)LevelObjectJson.FindComponent(expected, "LevelSolution")!["m_strokes"]!)[0]!;
        stroke["m_arrow"] = "ArrowYellow";
        var rope = (JsonObject)children.Single(o => LevelObjectJson.Name(o) == "RopeCrate")["overrides"]!;
        rope["Line"]!["components"]![0]!["Length"] = 2;
        rope["Crate"]!["components"] = LevelJsonFormat.Parse("""[{"type": "Rigidbody2D", "Mass": 2.25}, {"type": "Obstacle", "m_index": 2}]""");
        var trigger = children.Single(o => LevelObjectJson.Name(o) == "RopeTrigger");
        ((JsonArray)trigger["components"]!).Add(LevelJsonFormat.Parse("""{"type": "MoveObstacleTrigger", "m_obstacleIndex": 2}"""));
        var saved = LevelJsonFormat.Parse(File.ReadAllText(copy.PathOf(level)));
        Assert.True(JsonNode.DeepEquals(expected, saved), app.Out + "\nsaved:\n" + saved.ToJsonString());
    }

    [Fact]
    public void A_new_level_built_placed_recorded_verified_and_saved_in_the_editor_is_entered_in_its_bucket_and_verifies()
    {
        using var copy = new ContentCopy();
        using var app = new AppHarness();
        var before = GameDataBuckets.Read(copy.Content).Buckets[0];

        // Level 1's layout: two ledges, a red archer on the left one, a red enemy on the right one (5 cm into it),
        // and a wall between them that rules out the straight shot (the probe would beat the level with it).
        var script = new EditorScript()
            .Place("Ground", -3.2f, -3.9f)
            .Place("Ground", 3.0f, -3.9f)
            .Place("Wall", 0f, -3.1f)
            .Place("Archer red", -3.6f, -3.5f)
            .Place("Enemy red", 3.0f, -2.55f)
            .Key("Escape")
            .Click(EditorLayout.RowButton(0, 1))
            .Type("Wall hop 2")
            .Key("Enter")
            .Click(EditorLayout.ActionButton(2))
            .Wait(3)
            .Click(EditorLayout.ActionButton(1))
            .Wait(20)
            // The press lands on the archer's bow (the bow holds the arrow 0.62 right of and 1.4 above the archer's feet).
            .Drag(EditorScript.Field(-2.98f, -2.1f), EditorScript.Field(3.0f, -2.5f), 8, EditorScript.Field(-1.5f, -0.5f), EditorScript.Field(0.5f, 0.5f), EditorScript.Field(2.4f, -0.8f))
            .Wait(240)
            .Click(EditorLayout.ActionButton(2))
            .Wait(5)
            .Click(EditorLayout.ActionButton(3))
            .Wait(2);

        var code = app.Run("edit", "--bucket", "0", "--at", "2", "--headless", "--content", copy.Content, "--script", app.WriteFile("edit.json", script.ToJson()));

        Assert.True(code == 0, app.Out + app.Error);
        var id = "levels/normal/level_" + (before.Count + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(app.Out.Contains($"edit: new level {id} for bucket 0, place 2", StringComparison.Ordinal), app.Out);
        Assert.True(app.Out.Contains("edit: Recorded 1 drawing(s): replayed, won", StringComparison.Ordinal), app.Out);
        // Verify before recording fails (no solution yet); after it the replays win at every finger speed and the
        // probe finds no easy win.
        var verifies = app.Out.Split('\n').Where(line => line.StartsWith("edit: Verify", StringComparison.Ordinal)).ToList();
        Assert.Equal(["edit: Verify FAILED", "edit: Verify passed"], verifies);
        Assert.Contains("edit: verify: probe: bucket 0 level 2 " + id, app.Out, StringComparison.Ordinal);
        Assert.Contains("holds against", app.Out, StringComparison.Ordinal);
        Assert.Contains("edit: verify: audit: nothing to mend", app.Out, StringComparison.Ordinal);

        // One more level leaves bucket 0's last top level short of its five; the editor says so.
        Assert.Contains($"edit: note: bucket 0 now has {before.Count + 1} levels: its last top level", app.Out, StringComparison.Ordinal);

        var after = GameDataBuckets.Read(copy.Content).Buckets[0];
        Assert.Equal([before[0], id, .. before.Skip(1)], after);
        var saved = LevelJsonFormat.ParseObject(File.ReadAllText(copy.PathOf(id)));
        var solution = LevelObjectJson.FindComponent(saved, "LevelSolution")!;
        Assert.Equal("Wall hop 2", LevelObjectJson.ReadString(solution["m_title"]));
        var stroke = Assert.Single((JsonArray)solution["m_strokes"]!);
        Assert.Equal("ArrowRed", LevelObjectJson.ReadString(stroke!["m_arrow"]));

        // The finger passed a point every 0.3 units along four straight legs; the stored path keeps their corners.
        var path = ((JsonArray)stroke["m_path"]!).OfType<JsonArray>().Select(p => new System.Numerics.Vector2(LevelObjectJson.ReadFloat(p[0]), LevelObjectJson.ReadFloat(p[1]))).ToList();
        Assert.InRange(path.Count, 4, 6);
        Assert.True(System.Numerics.Vector2.Distance(path[^1], new System.Numerics.Vector2(3.0f, -2.5f)) < 0.05f, $"the path ends where the finger lifted, not at {path[^1]}");

        // The saved level, now the second of bucket 0, passes `fletch levels verify` in the copy.
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.True(LevelsVerifyCommand.Run(0, 2, output, error, copy.Content) == 0, output + error.ToString());
        Assert.EndsWith("1 passed, 0 failed", output.ToString().TrimEnd(), StringComparison.Ordinal);
    }
}
