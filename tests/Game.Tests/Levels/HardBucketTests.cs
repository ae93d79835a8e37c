using System.Text.Json.Nodes;
using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// The hard bucket (bucket 1, chosen by the remote key "hard_bucket"): its templates are won by their reference
/// solutions, none is won by straight shots from the bows, they use the mechanics that make them hard, and nothing of
/// the play lies under the HUD.
/// </summary>
public sealed class HardBucketTests
{
    private const int HardBucket = 1;

    /// <summary>The portrait screen through the levels' camera (orthographic size 9.6, 9:16).</summary>
    private const float HalfWidth = 9.6f * 9f / 16f;

    /// <summary>The HUD covers the top 12 % and the bottom 15 % of the screen.</summary>
    private const float PlayTop = 9.6f - (0.12f * 19.2f);
    private const float PlayBottom = -9.6f + (0.15f * 19.2f);

    /// <summary>Below the top bar, the middle of the screen holds the HUD's sub-level progress (archers stand clear at the side).</summary>
    private const float ProgressBottom = 5.5f;
    private const float ProgressHalfWidth = 3.2f;

    private static readonly string[] s_templates = LoadHardTemplates();

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (string id in s_templates)
        {
            data.Add(id);
        }

        return data;
    }

    [Fact]
    public void The_hard_bucket_holds_at_least_nine_templates_of_its_own()
    {
        GameManagerData data = GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

        Assert.True(s_templates.Length >= 9, $"{s_templates.Length} templates");
        Assert.All(s_templates, id => Assert.StartsWith("levels/hard/", id, StringComparison.Ordinal));
        Assert.Equal(s_templates.Length, s_templates.Distinct().Count());
        Assert.Empty(s_templates.Intersect(data.m_sceneTemplatesBuckets[0].m_sceneTemplates));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_reference_solution_wins_with_its_coins_and_keys(string levelId)
    {
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        LevelReplayResult result = player.Play(levelId);

        Assert.True(result.Verified(player.LastSolution), result.ToString());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Straight_shots_from_the_bows_do_not_win(string levelId)
    {
        JsonObject level = ReadLevel(levelId);
        var arrows = Children(level).Where(static node => Tag(node) == "Car").ToList();
        var targets = Children(level).Where(static node => Tag(node) == "Finish").ToList();
        Assert.NotEmpty(arrows);

        // Every arrow aims straight at one target of its colour (an arrow without one, at any target or obstacle);
        // every combination of aims is tried.
        var others = Children(level).Where(static node => Tag(node) is "Finish" or "Obstacle").ToList();
        List<List<JsonObject>> choices = [.. arrows.Select(arrow => targets.Where(target => Index(target, "FinishTrigger", "m_carIndex") == Index(arrow, "Car", "m_finishIndex")).ToList())
            .Select(own => own.Count > 0 ? own : others)];
        using var content = new ScratchContent(ShotRig.ContentFolder);
        var player = new LevelSolutionPlayer(content.Root);
        int combination = 0;
        foreach (IReadOnlyList<JsonObject> aims in Combinations(choices))
        {
            var strokes = new JsonArray();
            for (int i = 0; i < arrows.Count; i++)
            {
                (float x, float y) = Position(aims[i]);
                strokes.Add(new JsonObject { ["m_arrow"] = (string?)arrows[i]["name"], ["m_path"] = new JsonArray(new JsonArray(x, y)) });
            }

            JsonObject copy = level.DeepClone().AsObject();
            Component(copy, nameof(LevelSolution))!["m_strokes"] = strokes;
            string id = $"levels/straight/shot_{combination++}";
            content.Write(id + ".json", copy.ToJsonString());

            LevelReplayResult result = player.Play(id);

            Assert.Empty(result.Problems);
            Assert.False(result.Won, $"{levelId} is won by straight shots at {string.Join(", ", aims.Select(static aim => (string?)aim["name"]))}");
        }
    }

    [Fact]
    public void The_bucket_uses_ropes_barrels_pushers_moving_walls_walls_several_colours_coins_and_keys()
    {
        var levels = s_templates.Select(ReadLevel).ToList();
        var everything = levels.SelectMany(Descendants).ToList();
        int ArrowColours(JsonObject level) => Children(level).Where(static node => Tag(node) == "Car").Select(static node => Index(node, "Car", "m_finishIndex")).Distinct().Count();

        Assert.True(levels.Count(level => ArrowColours(level) >= 2) >= 4, "several archers of different colours");
        Assert.Contains(levels, level => ArrowColours(level) >= 3);
        Assert.Contains(everything, static node => Component(node, "RopeHolder") is not null);
        Assert.Contains(everything, static node => Component(node, "Obstacle")?["m_isExplosive"]?.GetValue<bool>() == true);
        Assert.Contains(everything, static node => Component(node, "Car")?["m_ableToMoveObstacles"]?.GetValue<bool>() == true);
        Assert.Contains(everything, static node => Component(node, "BasicTranslator") is not null);
        Assert.Contains(everything, static node => Component(node, "HeadShotTrigger") is not null);
        Assert.True(everything.Count(static node => (string?)node["name"] is { } name && name.Contains("Wall", StringComparison.Ordinal)) >= 6, "walls that force curves");
        Assert.True(levels.Count(static level => Component(level, nameof(LevelSolution))!["m_expectedKeys"]!.GetValue<int>() > 0) >= 3, "keys");
        Assert.All(levels, static level => Assert.True(Component(level, nameof(LevelSolution))!["m_expectedCoins"]!.GetValue<int>() > 0, "every hard level has coins"));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Archers_targets_and_collectables_stay_clear_of_the_hud(string levelId)
    {
        foreach (JsonObject node in Children(ReadLevel(levelId)))
        {
            string? tag = Tag(node);
            (float below, float above, float half) = tag switch
            {
                "Car" => (0f, 2.6f, 1f), // the archer stands on the arrow's point, about 2.5 tall
                "Finish" => (0f, 1f, 0.7f),
                "Coin" or "Key" => (0.35f, 0.35f, 0.35f),
                _ => (float.NaN, 0f, 0f),
            };
            if (float.IsNaN(below))
            {
                continue;
            }

            (float x, float y) = Position(node);
            string name = (string?)node["name"] ?? "?";
            Assert.True(y + above <= PlayTop, $"{levelId}: {name} reaches under the top HUD ({y + above})");
            Assert.True(tag == "Car" || Math.Abs(x) - (half * 0.7f) > ProgressHalfWidth || y + above <= ProgressBottom, $"{levelId}: {name} lies under the HUD's sub-level progress ({x}, {y + above})");
            Assert.True(y - below >= PlayBottom, $"{levelId}: {name} reaches under the bottom HUD ({y - below})");
            Assert.True(Math.Abs(x) + half <= HalfWidth, $"{levelId}: {name} leaves the screen sideways ({x})");
        }
    }

    private static string[] LoadHardTemplates() =>
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[HardBucket].m_sceneTemplates;

    private static JsonObject ReadLevel(string id) => JsonNode.Parse(File.ReadAllText(Path.Combine(ShotRig.ContentFolder, id + ".json")))!.AsObject();

    private static IEnumerable<JsonObject> Children(JsonObject node) =>
        node["children"] is JsonArray children ? children.Select(static child => child!.AsObject()) : [];

    private static IEnumerable<JsonObject> Descendants(JsonObject node) => Children(node).SelectMany(child => Descendants(child).Prepend(child));

    private static string? Tag(JsonObject node) => (string?)node["tag"];

    private static JsonObject? Component(JsonObject node, string type) =>
        node["components"] is JsonArray components
            ? components.Select(static component => component!.AsObject()).FirstOrDefault(component => (string?)component["type"] == type)
            : null;

    private static int Index(JsonObject node, string type, string field) => Component(node, type)?[field]?.GetValue<int>() ?? 0;

    private static (float X, float Y) Position(JsonObject node)
    {
        JsonArray position = node["transform"]!["position"]!.AsArray();
        return (position[0]!.GetValue<float>(), position[1]!.GetValue<float>());
    }

    private static IEnumerable<IReadOnlyList<JsonObject>> Combinations(List<List<JsonObject>> choices, int from = 0)
    {
        if (from == choices.Count)
        {
            yield return [];
            yield break;
        }

        foreach (JsonObject choice in choices[from])
        {
            foreach (IReadOnlyList<JsonObject> rest in Combinations(choices, from + 1))
            {
                yield return [choice, .. rest];
            }
        }
    }

    /// <summary>A content folder that links the shipped content's folders, with room for extra level files.</summary>
    private sealed class ScratchContent : IDisposable
    {
        public ScratchContent(string source)
        {
            Root = Path.Combine(Path.GetTempPath(), "fletch-straight-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Root, "levels"));
            foreach (string folder in Directory.EnumerateDirectories(source))
            {
                if (Path.GetFileName(folder) != "levels")
                {
                    Directory.CreateSymbolicLink(Path.Combine(Root, Path.GetFileName(folder)), folder);
                }
            }

            foreach (string folder in Directory.EnumerateDirectories(Path.Combine(source, "levels")))
            {
                Directory.CreateSymbolicLink(Path.Combine(Root, "levels", Path.GetFileName(folder)), folder);
            }
        }

        public string Root { get; }

        public void Write(string relativePath, string text)
        {
            string path = Path.Combine(Root, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        public void Dispose()
        {
            try
            {
                // Links first, so that the recursive delete never walks into the shipped content.
                foreach (string entry in Directory.EnumerateFileSystemEntries(Root).Concat(Directory.EnumerateFileSystemEntries(Path.Combine(Root, "levels"))))
                {
                    if (new FileInfo(entry).LinkTarget is not null)
                    {
                        Directory.Delete(entry);
                    }
                }

                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
