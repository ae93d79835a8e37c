/*
 * Runs "levels verify" over the shipped buckets and over scratch content made to fail in known
 * ways, then compares the exit code and the report line by line. Expected ids and counts are read
 * from the game data through BucketTemplates, so they follow the shipped content. Lines cuts the
 * captured text into trimmed, non-empty lines before it is compared. Tests that need altered
 * levels or game data write them into a scratch folder, which is deleted when the test ends.
 */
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

    /// <summary>
    /// Supplies the bucket indexes for the theories below from the game data, so a bucket added
    /// there gets its own test cases without a change here.
    /// </summary>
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

        // The content checks run over the shipped content in the content audit's own test.
        int code = app.Run("levels", "verify", "--bucket", bucket.ToString(System.Globalization.CultureInfo.InvariantCulture), "--speed", "normal", "--skip-checks");

        string[] lines = Lines(app.Out);
        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
        Assert.Equal($"{templates} passed, 0 failed", lines[^1]);
        // One line for each level and one for the totals; an extra line, such as details under a
        // level, would fail this.
        Assert.Equal(templates + 1, lines.Length);
        for (int level = 1; level <= templates; level++)
        {
            Assert.StartsWith($"bucket {bucket} level {level} {BucketTemplates(bucket)[level - 1]}", lines[level - 1], StringComparison.Ordinal);
            Assert.Contains(": passed, won after ", lines[level - 1], StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(Buckets))]
    public void Every_level_of_the_bucket_is_won_at_slow_normal_and_fast_finger_speeds(int bucket)
    {
        using var app = new AppHarness();

        app.Run("levels", "verify", "--bucket", bucket.ToString(System.Globalization.CultureInfo.InvariantCulture), "--skip-checks");

        // Keeps the level lines and the totals and drops other lines, so each level's line can be
        // found by its index.
        string[] lines = Lines(app.Out).Where(static line => line.StartsWith("bucket ", StringComparison.Ordinal) || line.Contains(" passed, ", StringComparison.Ordinal)).ToArray();
        string[] templates = BucketTemplates(bucket);
        Assert.Equal(templates.Length + 1, lines.Length);
        for (int level = 1; level <= templates.Length; level++)
        {
            Assert.EndsWith(", at slow, normal and fast", lines[level - 1], StringComparison.Ordinal);
            Assert.Contains(": passed, won after ", lines[level - 1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void One_level_of_one_bucket_is_verified_alone_with_its_coins_and_keys()
    {
        using var app = new AppHarness();
        // Bucket 1 is the hard one; its level 2 is hard[1] in the pattern below.
        string[] hard = BucketTemplates(1);

        int code = app.Run("levels", "verify", "--bucket", "1", "--level", "2", "--skip-checks");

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
        // Components are a plain list in the level's JSON, so the solution is found by its type
        // name and not by position.
        JsonObject solution = level["components"]!.AsArray().Select(node => node!.AsObject()).First(component => (string?)component["type"] == nameof(LevelSolution));
        solution["m_strokes"]![0]!["m_path"] = new JsonArray(new JsonArray(-3.0, 4.0), new JsonArray(-3.0, 7.0)); // straight up into the sky
        content.Write("levels/scratch/misses.json", level.ToJsonString());
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        // Nothing is written for "absent", so the second level tests an id without a template
        // file.
        data["m_sceneTemplatesBuckets"] = JsonNode.Parse("""[ { "m_sceneTemplates": [ "levels/scratch/misses", "levels/scratch/absent" ] } ]""");
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Called directly and not through AppHarness, so the report goes to the two writers made
        // here.
        int code = LevelsVerifyCommand.Run(null, null, output, error, content.Root);

        string[] all = Lines(output.ToString());
        // Drops the detail lines printed under a failed level; two levels and the totals leave
        // three lines. The details stay in the unfiltered array.
        string[] lines = [.. all.Where(static line => line.StartsWith("bucket ", StringComparison.Ordinal) || line.Contains(" passed, ", StringComparison.Ordinal))];
        Assert.Equal(LevelsVerifyCommand.ExitFailed, code);
        Assert.Equal(3, lines.Length);
        Assert.Contains("still standing: EnemyRed", all); // what the missed drawing left, under its line
        Assert.True(lines[0].Contains("levels/scratch/misses (First shot): FAILED, not won after", StringComparison.Ordinal), lines[0]);
        // The miss has to come from the drawing, not from a level that ended before the first
        // stroke.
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
        // Ground takes a centre and a size: Ledge at y -2.75 and 0.5 high has its top at -2.5,
        // where the archer stands. Wall therefore covers y -1.8 to 0.8 and x -0.25 to 0.25, and
        // the stroke passes it at (0, -2.3). Moving either changes which finger speeds win, which
        // the assertions below depend on.
        var level = new Fletch.Testing.LevelFixtures.FixtureLevel("Skimming the wall")
            .Ground("Ledge", -3.9f, -2.75f, 3f, 0.5f).Archer("ArrowBlue", 2, -4f, -2.5f)
            .Ground("EnemyLedge", 2.6f, -2.25f, 2f, 0.5f).Ground("Wall", 0f, -0.5f, 0.5f, 2.6f).Enemy("EnemyBlue", 2, 2.6f, -2f)
            .Stroke("ArrowBlue", (-1.8f, -1.8f), (0f, -2.3f), (1.4f, -1.8f), (2.5f, -1.2f));
        string id = content.WriteLevel("levels/fixtures/skim", level);
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray(id) });
        // One top level with one sub-level, to match the single template in the bucket.
        data["m_subLevelCounts"] = new JsonArray(1);
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var app = new AppHarness();

        int every = app.Run("levels", "verify", "--content", content.Root);
        string[] lines = Lines(app.Out);
        // The error text is kept before the second run replaces it; the output was already split
        // into lines above.
        string errors = app.Error;
        int normal = app.Run("levels", "verify", "--content", content.Root, "--speed", "normal");

        Assert.Equal(ExitCodes.Failure, every);
        Assert.Contains($"{id} (Skimming the wall): FAILED, won after ", lines[0], StringComparison.Ordinal);
        Assert.Contains("; wins only at normal and fast; slow: not won after ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("content finding", lines[0], StringComparison.Ordinal);

        // Under the line, what the failing replay left, and nothing unrelated.
        Assert.Equal(["at slow:", "drawing 1 (ArrowBlue):"], lines[1..3]);
        // Either ending counts as a miss, so the test does not depend on whether the slow arrow
        // hits the wall or stops.
        Assert.Matches(@"^ArrowBlue (crashed into Wall at|stopped at) \(", lines[3]);
        Assert.Equal("still standing: EnemyBlue", lines[4]);
        Assert.Equal("0 passed, 1 failed", lines[^1]);
        Assert.DoesNotContain("ad manager", app.Out + errors, StringComparison.Ordinal);
        // The same content passes at normal speed alone, which shows that the failure above comes
        // from the slow finger.
        Assert.Equal(ExitCodes.Success, normal);
        Assert.Matches(@": passed, won after \d+ frames, coins 0/0, keys 0/0, at normal$", Lines(app.Out)[0]);
    }

    [Fact]
    public void Content_findings_print_before_the_replays_and_fail_the_level_and_explain_shows_every_drawing()
    {
        // The full name is needed because the nested ScratchContent below would be chosen
        // otherwise, and it has no WriteLevel.
        using var content = new Fletch.Testing.LevelFixtures.ScratchContent(s_content);
        // A clean level and one whose enemy floats; the game data has a misspelt key. They follow a shipped level in
        // one top level: the first sub-level of a top level is also checked against the main menu it waits behind.
        string clean = content.WriteLevel("levels/fixtures/clean", new Fletch.Testing.LevelFixtures.FixtureLevel("Clean")
            .Archer("ArrowRed", 1, -2.4f, -7.4f).Enemy("EnemyRed", 1, 2f, -7.4f).Stroke("ArrowRed", (-1f, -4f), (2f, -6.4f)));
        // The enemy is placed at y -4, while the clean level's enemy stands at -7.4, so this one
        // hangs more than 3 units above the ground.
        var floating = new Fletch.Testing.LevelFixtures.FixtureLevel("Floating")
            .Archer("ArrowRed", 1, -2.4f, -7.4f).Enemy("EnemyRed", 1, 2f, -4f).Stroke("ArrowRed", (2f, -3f));
        string floats = content.WriteLevel("levels/fixtures/floats", floating);
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray("levels/normal/level_001", clean, floats) });
        // All three templates form one top level, so the two fixtures are its second and third
        // sub-levels.
        data["m_subLevelCounts"] = new JsonArray(3);
        // The misspelt key is added beside the correct one, so the levels still load and only the
        // key check has something to report.
        data["m_subLevelCount"] = new JsonArray(1, 1);
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var app = new AppHarness();

        int code = app.Run("levels", "verify", "--content", content.Root, "--speed", "normal", "--explain");

        string[] lines = Lines(app.Out);
        Assert.Equal(ExitCodes.Failure, code);
        // Findings about the game data belong to no level and come before the first level's line.
        Assert.Equal("data/game-data.json: m_subLevelCount: the game data has no field 'm_subLevelCount', so the game ignores it; did you mean 'm_subLevelCounts'? [GameDataKeys]", lines[0]);
        Assert.StartsWith("bucket 0 level 1 levels/normal/level_001 ", lines[1], StringComparison.Ordinal);
        // With --explain a level prints a varying number of detail lines, so the later levels are
        // searched for and not indexed.
        int first = Array.FindIndex(lines, static line => line.StartsWith("bucket 0 level 2 ", StringComparison.Ordinal));
        Assert.Matches($@"^bucket 0 level 2 {clean} \(Clean\): passed, won after \d+ frames, coins 0/0, keys 0/0, at normal$", lines[first]);
        Assert.Equal(["at normal:", "drawing 1 (ArrowRed):"], lines[(first + 1)..(first + 3)]);
        Assert.Contains("still standing: none (won)", lines);
        int second = Array.FindIndex(lines, static line => line.StartsWith("bucket 0 level 3 ", StringComparison.Ordinal));
        Assert.EndsWith("; 1 content finding", lines[second], StringComparison.Ordinal);
        Assert.True(lines[second + 1].StartsWith("EnemyRed: the enemy floats (its feet at y -4.1, the ground below is at y -7.4)", StringComparison.Ordinal), lines[second + 1]);
        Assert.EndsWith("[EnemyFooting]", lines[second + 1], StringComparison.Ordinal);
        // Three levels give four results: the shipped and clean levels pass, the floating one
        // fails, and the finding in the game data counts as the second failure.
        Assert.Equal("2 passed, 2 failed", lines[^1]);
    }

    [Theory]
    [InlineData("--bucket", "9", "there is no bucket 9")]
    [InlineData("--level", "99", "no level 99")]
    public void A_bucket_or_level_that_does_not_exist_is_reported(string option, string value, string message)
    {
        using var app = new AppHarness();

        // The bucket case gives no level and the level case gives no bucket, so each message comes
        // from a single wrong choice.
        int code = app.Run("levels", "verify", option, value);

        Assert.NotEqual(ExitCodes.Success, code);
        Assert.Contains(message, app.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the game data again on each call; an index without a bucket throws.
    /// </summary>
    private static string[] BucketTemplates(int bucket) =>
        GameManagerDataLoader.Load(Path.Combine(s_content, GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[bucket].m_sceneTemplates;

    /// <summary>
    /// Trimming removes the indentation of detail lines and any carriage return, so expected texts
    /// can be written bare.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A content folder that links the shipped content's folders and replaces single files.</summary>
    private sealed class ScratchContent : IDisposable
    {
        public ScratchContent(string source)
        {
            // A new GUID gives each instance its own folder, so tests running at the same time do
            // not share files.
            Root = Path.Combine(Path.GetTempPath(), "fletch-verify-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
            foreach (string folder in Directory.EnumerateDirectories(source))
            {
                string name = Path.GetFileName(folder);
                // These two folders are copied because the tests write into them; through a link,
                // a write would change the source content.
                if (name is "data" or "levels")
                {
                    CopyFolder(folder, Path.Combine(Root, name));
                }
                else
                {
                    // The other folders are only read, so a link is enough and saves copying them.
                    Directory.CreateSymbolicLink(Path.Combine(Root, name), folder);
                }
            }
        }

        public string Root { get; }

        /// <summary>
        /// Creates missing parent folders, such as levels/scratch, and replaces a file that is
        /// already there. The path must lie under data or levels, since the other folders lead back
        /// to the source.
        /// </summary>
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
                // Links are removed one by one first, so the recursive delete below meets only the
                // copied folders and not the content the links point to.
                foreach (string entry in Directory.EnumerateFileSystemEntries(Root))
                {
                    // LinkTarget is null for an ordinary file or folder, so only links are deleted
                    // here.
                    if (new FileInfo(entry).LinkTarget is not null)
                    {
                        Directory.Delete(entry);
                    }
                }

                // An I/O error during the clean-up is swallowed, so a folder left in the temp
                // directory does not fail a test that passed.
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            // Walks the files of all subfolders and rebuilds each one's relative path, so
            // levels/normal/level_001.json keeps its place. Subfolders without files are not
            // created.
            foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }
}
