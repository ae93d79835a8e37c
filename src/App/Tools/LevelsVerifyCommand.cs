using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Engine.Content;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels verify [--bucket N] [--level N]": replays the reference solution of every level template of the
/// game data's buckets headless and prints one line per template, then the totals as the last line
/// ("N passed, M failed"). A template passes when its solution wins it with the coins and keys it promises.
/// </summary>
internal static class LevelsVerifyCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <param name="bucket">Only this bucket (0-based, as the remote key "hard_bucket" counts); all when null.</param>
    /// <param name="level">Only this template of each bucket (1-based, as --level counts); all when null.</param>
    /// <param name="contentDirectory">The game's content folder; the one next to the app when null.</param>
    public static int Run(int? bucket, int? level, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string content = ContentLocator.Resolve(contentDirectory);
        string dataPath = Path.Combine(content, GameManagerDataLoader.AssetPath);
        if (!File.Exists(dataPath))
        {
            error.WriteLine($"levels verify: no game data at '{dataPath}'");
            return ExitUsage;
        }

        GameManagerData data = GameManagerDataLoader.Load(dataPath, out IReadOnlyList<string> problems, out bool usedDefaults);
        if (usedDefaults)
        {
            foreach (string problem in problems)
            {
                error.WriteLine($"levels verify: {problem}");
            }

            return ExitUsage;
        }

        SceneTemplatesBucket[] buckets = data.m_sceneTemplatesBuckets;
        if (bucket is { } only && (only < 0 || only >= buckets.Length))
        {
            error.WriteLine($"levels verify: there is no bucket {only}; the game data has {buckets.Length} (0 to {buckets.Length - 1})");
            return ExitUsage;
        }

        // The replays run whole games; their log lines are kept and shown for failed levels only (the headless main
        // scene has no ad manager, which the game manager reports every time).
        var logLines = new List<string>();
        var player = new LevelSolutionPlayer(content) { LogSink = (logLevel, message) => logLines.Add($"{logLevel}: {message}") };
        try
        {
            return VerifyBuckets(buckets, bucket, level, player, logLines, output, error);
        }
        finally
        {
            Engine.Log.Reset();
        }
    }

    private static int VerifyBuckets(
        SceneTemplatesBucket[] buckets, int? bucket, int? level, LevelSolutionPlayer player, List<string> logLines, TextWriter output, TextWriter error)
    {
        int passed = 0;
        int failed = 0;
        for (int index = 0; index < buckets.Length; index++)
        {
            if (bucket is { } wanted && wanted != index)
            {
                continue;
            }

            string[] templates = buckets[index]?.m_sceneTemplates ?? [];
            if (level is { } number && number > templates.Length)
            {
                error.WriteLine($"levels verify: bucket {index} has {templates.Length} templates, no level {number}");
                failed++;
                continue;
            }

            for (int position = 0; position < templates.Length; position++)
            {
                if (level is not null && level != position + 1)
                {
                    continue;
                }

                logLines.Clear();
                LevelReplayResult result = player.Play(templates[position]);
                bool ok = result.Verified(player.LastSolution);
                output.WriteLine(Describe(index, position + 1, result, player.LastSolution, ok));
                if (ok)
                {
                    passed++;
                    continue;
                }

                failed++;
                foreach (string line in logLines)
                {
                    error.WriteLine($"  {result.LevelId}: {line}");
                }
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{passed} passed, {failed} failed"));
        return failed > 0 ? ExitFailed : ExitOk;
    }

    /// <summary>One report line: "bucket 1 level 3 levels/hard/level_003 (title): passed, won after 412 frames, coins 2/2, keys 1/1".</summary>
    public static string Describe(int bucket, int level, LevelReplayResult result, LevelSolution? solution, bool passed)
    {
        string title = string.IsNullOrEmpty(solution?.m_title) ? string.Empty : $" ({solution.m_title})";
        string coins = solution is null ? $"{result.Coins}" : $"{result.Coins}/{solution.m_expectedCoins}";
        string keys = solution is null ? $"{result.Keys}" : $"{result.Keys}/{solution.m_expectedKeys}";
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"bucket {bucket} level {level} {result.LevelId}{title}: {(passed ? "passed" : "FAILED")}, {(result.Won ? "won" : "not won")} after {result.Frames} frames, coins {coins}, keys {keys}");
        return result.Problems.Count == 0 ? line : line + "; " + string.Join("; ", result.Problems).ReplaceLineEndings(" ");
    }
}
