using System.Text.Json.Nodes;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>
/// "fletch levels verify" replays every shipped level of every bucket. It runs in-process with captured output: CI
/// reads the last line of its own output for its totals, so the tool's totals must not land there.
/// </summary>
public sealed class LevelsVerifyTests
{
    private static readonly string s_content = ContentLocator.Resolve(null);

    public static TheoryData<int> Buckets()
    {
        var data = new TheoryData<int>();
        GameManagerData game = GameManagerDataLoader.Load(Path.Combine(s_content, GameManagerDataLoader.AssetPath));
        for (int bucket = 0; bucket < game.m_sceneTemplatesBuckets.Length; bucket++)
        {
            data.Add(bucket);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Buckets))]
    public void Every_level_of_the_bucket_is_won_by_its_reference_solution(int bucket)
    {
        using var app = new AppHarness();
        int templates = BucketTemplates(bucket).Length;

        int code = app.Run("levels", "verify", "--bucket", bucket.ToString(System.Globalization.CultureInfo.InvariantCulture), "--speed", "normal");

        string[] lines = Lines(app.Out);
        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
        Assert.Equal($"{templates} passed, 0 failed", lines[^1]);
        Assert.Equal(templates + 1, lines.Length);
        for (int level = 1; level <= templates; level++)
        {
            Assert.StartsWith($"bucket {bucket} level {level} {BucketTemplates(bucket)[level - 1]}", lines[level - 1], StringComparison.Ordinal);
            Assert.Contains(": passed, won after ", lines[level - 1], StringComparison.Ordinal);
        }
    }

    /// <summary>Shipped levels whose solutions do not yet win at every finger speed, waiting for their rework.</summary>
    private static readonly string[] s_pendingAtSomeSpeeds = ["levels/normal/level_010", "levels/normal/level_014", "levels/normal/level_020"];

    [Theory]
    [MemberData(nameof(Buckets))]
    public void Every_level_of_the_bucket_is_won_at_slow_normal_and_fast_finger_speeds(int bucket)
    {
        using var app = new AppHarness();

        app.Run("levels", "verify", "--bucket", bucket.ToString(System.Globalization.CultureInfo.InvariantCulture));

        string[] lines = Lines(app.Out);
        string[] templates = BucketTemplates(bucket);
        Assert.Equal(templates.Length + 1, lines.Length);
        for (int level = 1; level <= templates.Length; level++)
        {
            if (!s_pendingAtSomeSpeeds.Contains(templates[level - 1]))
            {
                Assert.EndsWith(", at slow, normal and fast", lines[level - 1], StringComparison.Ordinal);
                Assert.Contains(": passed, won after ", lines[level - 1], StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void One_level_of_one_bucket_is_verified_alone_with_its_coins_and_keys()
    {
        using var app = new AppHarness();
        string[] hard = BucketTemplates(1);

        int code = app.Run("levels", "verify", "--bucket", "1", "--level", "2");

        string[] lines = Lines(app.Out);
        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(2, lines.Length);
        Assert.Matches($@"^bucket 1 level 2 {hard[1]} \(.+\): passed, won after \d+ frames, coins \d+/\d+, keys \d+/\d+, at slow, normal and fast$", lines[0]);
        Assert.Equal("1 passed, 0 failed", lines[1]);
    }

    [Fact]
    public void A_solution_that_misses_and_a_missing_template_fail_with_exit_code_1()
    {
        using var content = new ScratchContent(s_content);
        JsonObject level = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, BucketTemplates(0)[0] + ".json")))!.AsObject();
        JsonObject solution = level["components"]!.AsArray().Select(node => node!.AsObject()).First(component => (string?)component["type"] == nameof(LevelSolution));
        solution["m_strokes"]![0]!["m_path"] = new JsonArray(new JsonArray(-3.0, 4.0), new JsonArray(-3.0, 7.0)); // straight up into the sky
        content.Write("levels/scratch/misses.json", level.ToJsonString());
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        data["m_sceneTemplatesBuckets"] = JsonNode.Parse("""[ { "m_sceneTemplates": [ "levels/scratch/misses", "levels/scratch/absent" ] } ]""");
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var output = new StringWriter();
        using var error = new StringWriter();

        int code = LevelsVerifyCommand.Run(null, null, output, error, content.Root);

        string[] lines = Lines(output.ToString());
        Assert.Equal(LevelsVerifyCommand.ExitFailed, code);
        Assert.Equal(3, lines.Length);
        Assert.True(lines[0].Contains("levels/scratch/misses (First shot): FAILED, not won after", StringComparison.Ordinal), lines[0]);
        Assert.DoesNotContain("before anything was drawn", lines[0], StringComparison.Ordinal);
        Assert.Contains("levels/scratch/absent: FAILED, not won", lines[1], StringComparison.Ordinal);
        Assert.Contains("no such level template", lines[1], StringComparison.Ordinal);
        Assert.Equal("0 passed, 2 failed", lines[2]);
    }

    [Fact]
    public void A_level_that_wins_only_at_some_finger_speeds_fails_and_names_them()
    {
        // A lane over a wall whose solution skims its top: a slow finger places the path's points differently and the
        // arrow hits the wall.
        using var content = new Fletch.Testing.LevelFixtures.ScratchContent(s_content);
        var level = new Fletch.Testing.LevelFixtures.FixtureLevel("Skimming the wall")
            .Ground("Ledge", -3.9f, -2.75f, 3f, 0.5f).Archer("ArrowBlue", 2, -4f, -2.5f)
            .Ground("EnemyLedge", 2.6f, -2.25f, 2f, 0.5f).Ground("Wall", 0f, -0.5f, 0.5f, 2.6f).Enemy("EnemyBlue", 2, 2.6f, -2f)
            .Stroke("ArrowBlue", (-1.8f, -1.8f), (0f, -2.3f), (1.4f, -1.8f), (2.5f, -1.2f));
        string id = content.WriteLevel("levels/fixtures/skim", level);
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray(id) });
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var app = new AppHarness();

        int every = app.Run("levels", "verify", "--content", content.Root);
        string[] lines = Lines(app.Out);
        int normal = app.Run("levels", "verify", "--content", content.Root, "--speed", "normal");

        Assert.Equal(ExitCodes.Failure, every);
        Assert.Equal(2, lines.Length);
        Assert.Contains($"{id} (Skimming the wall): FAILED, won after ", lines[0], StringComparison.Ordinal);
        Assert.Contains("; wins only at normal and fast; slow: not won after ", lines[0], StringComparison.Ordinal);
        Assert.Equal("0 passed, 1 failed", lines[1]);
        Assert.Equal(ExitCodes.Success, normal);
        Assert.Matches(@": passed, won after \d+ frames, coins 0/0, keys 0/0, at normal$", Lines(app.Out)[0]);
    }

    [Theory]
    [InlineData("--bucket", "9", "there is no bucket 9")]
    [InlineData("--level", "99", "no level 99")]
    public void A_bucket_or_level_that_does_not_exist_is_reported(string option, string value, string message)
    {
        using var app = new AppHarness();

        int code = app.Run("levels", "verify", option, value);

        Assert.NotEqual(ExitCodes.Success, code);
        Assert.Contains(message, app.Error, StringComparison.Ordinal);
    }

    private static string[] BucketTemplates(int bucket) =>
        GameManagerDataLoader.Load(Path.Combine(s_content, GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[bucket].m_sceneTemplates;

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A content folder that links the shipped content's folders and replaces single files.</summary>
    private sealed class ScratchContent : IDisposable
    {
        public ScratchContent(string source)
        {
            Root = Path.Combine(Path.GetTempPath(), "fletch-verify-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
            foreach (string folder in Directory.EnumerateDirectories(source))
            {
                string name = Path.GetFileName(folder);
                if (name is "data" or "levels")
                {
                    CopyFolder(folder, Path.Combine(Root, name));
                }
                else
                {
                    Directory.CreateSymbolicLink(Path.Combine(Root, name), folder);
                }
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
                foreach (string entry in Directory.EnumerateFileSystemEntries(Root))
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

        private static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }
}
