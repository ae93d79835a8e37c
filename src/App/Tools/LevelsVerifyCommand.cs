using System.Globalization;
using Assets.Scripts.Game;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels verify [--bucket N] [--level N] [--speed NAME]": replays the reference solution of every level
/// template of the game data's buckets headless, at each finger speed (slow, normal, fast), and prints one line per
/// template, then the totals as the last line ("N passed, M failed"). A template passes when its solution wins it
/// with the coins and keys it promises at every speed; one that wins only at some names them.
/// </summary>
internal static class LevelsVerifyCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <param name="bucket">Only this bucket (0-based, as the remote key "hard_bucket" counts); all when null.</param>
    /// <param name="level">Only this template of each bucket (1-based, as --level counts); all when null.</param>
    /// <param name="contentDirectory">The game's content folder; the one next to the app when null.</param>
    /// <remarks>Replays at the usual finger speed only; <see cref="LevelsVerifyOptions.Speeds"/> chooses others.</remarks>
    public static int Run(int? bucket, int? level, TextWriter output, TextWriter error, string? contentDirectory = null) =>
        Run(new LevelsVerifyOptions { Bucket = bucket, Level = level, ContentDirectory = contentDirectory, Speeds = [FingerSpeed.Normal] }, output, error);

    public static int Run(LevelsVerifyOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (LevelsSelection.Resolve("levels verify", options.ContentDirectory, options.Bucket, options.Level, error) is not { } selection)
        {
            return ExitUsage;
        }

        IReadOnlyList<FingerSpeed> speeds = options.Speeds.Count > 0 ? options.Speeds : FingerSpeed.All;
        try
        {
            int passed = 0;
            int failed = selection.MissingLevels;
            foreach (LevelsSelection.Entry entry in selection.Entries)
            {
                LevelVerdict verdict = VerifyOne(selection.ContentDirectory, entry, speeds);
                output.WriteLine(verdict.Line);
                if (verdict.Passed)
                {
                    passed++;
                    continue;
                }

                failed++;
                foreach (string line in verdict.LogLines)
                {
                    error.WriteLine($"  {entry.Id}: {line}");
                }
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{passed} passed, {failed} failed"));
            return failed > 0 ? ExitFailed : ExitOk;
        }
        finally
        {
            Engine.Log.Reset();
        }
    }

    /// <summary>
    /// Verifies one level template at the given finger speeds (all three when null): its report line as the command
    /// prints it, and the replays' log lines. Each replay replaces the engine's current runtime.
    /// </summary>
    public static LevelVerdict VerifyOne(string contentDirectory, LevelsSelection.Entry entry, IReadOnlyList<FingerSpeed>? speeds = null)
    {
        ArgumentNullException.ThrowIfNull(entry);

        // The replays run whole games; their log lines are kept for failed levels only (the headless main scene has
        // no ad manager, which the game manager reports every time).
        var logLines = new List<string>();
        void Sink(Engine.Diagnostics.LogLevel logLevel, string message) => logLines.Add($"{logLevel}: {message}");
        var results = new List<SpeedResult>();
        LevelSolution? solution = null;
        foreach (FingerSpeed speed in speeds is { Count: > 0 } ? speeds : FingerSpeed.All)
        {
            var player = new LevelSolutionPlayer(contentDirectory) { LogSink = Sink, Speed = speed };
            LevelReplayResult result = player.Play(entry.Id);
            solution ??= player.LastSolution;
            results.Add(new SpeedResult(speed, result, result.Verified(player.LastSolution)));
        }

        bool ok = results.TrueForAll(static result => result.Verified);
        return new LevelVerdict(ok, Describe(entry, results, solution, ok), ok ? [] : logLines);
    }

    /// <summary>
    /// One line for a single replay, without the speeds: "bucket 1 level 3 levels/hard/level_003 (title): passed, won
    /// after 412 frames, coins 2/2, keys 1/1".
    /// </summary>
    public static string Describe(int bucket, int level, LevelReplayResult result, LevelSolution? solution, bool passed)
    {
        ArgumentNullException.ThrowIfNull(result);
        string title = string.IsNullOrEmpty(solution?.m_title) ? string.Empty : $" ({solution.m_title})";
        string line = string.Create(CultureInfo.InvariantCulture, $"bucket {bucket} level {level} {result.LevelId}{title}: {(passed ? "passed" : "FAILED")}, {Figures(result, solution)}");
        return result.Problems.Count == 0 ? line : line + "; " + string.Join("; ", result.Problems).ReplaceLineEndings(" ");
    }

    /// <summary>
    /// One report line: "bucket 1 level 3 levels/hard/level_003 (title): passed, won after 412 frames, coins 2/2,
    /// keys 1/1, at slow, normal and fast". The figures are those of the usual speed (else the first replayed); a
    /// level that wins at some speeds only says which, and what the others gave.
    /// </summary>
    private static string Describe(LevelsSelection.Entry entry, List<SpeedResult> results, LevelSolution? solution, bool passed)
    {
        SpeedResult main = results.Find(static result => result.Speed == FingerSpeed.Normal) ?? results[0];
        string title = string.IsNullOrEmpty(solution?.m_title) ? string.Empty : $" ({solution.m_title})";
        string line = $"{entry}{title}: {(passed ? "passed" : "FAILED")}, {Figures(main.Result, solution)}";
        if (passed)
        {
            return line + ", at " + Names(results);
        }

        var winning = results.Where(static result => result.Verified).ToList();
        if (winning.Count > 0)
        {
            line += $"; wins only at {Names(winning)}";
        }

        foreach (SpeedResult other in results.Where(result => !result.Verified && result != main))
        {
            line += $"; {other.Speed.Name}: {Figures(other.Result, solution)}";
        }

        var problems = results.SelectMany(static result => result.Result.Problems).Distinct().ToList();
        return problems.Count == 0 ? line : line + "; " + string.Join("; ", problems).ReplaceLineEndings(" ");
    }

    private static string Figures(LevelReplayResult result, LevelSolution? solution)
    {
        string coins = solution is null ? $"{result.Coins}" : $"{result.Coins}/{solution.m_expectedCoins}";
        string keys = solution is null ? $"{result.Keys}" : $"{result.Keys}/{solution.m_expectedKeys}";
        return string.Create(CultureInfo.InvariantCulture, $"{(result.Won ? "won" : "not won")} after {result.Frames} frames, coins {coins}, keys {keys}");
    }

    private static string Names(IReadOnlyList<SpeedResult> results) => results.Count switch
    {
        1 => results[0].Speed.Name,
        _ => string.Join(", ", results.Take(results.Count - 1).Select(static result => result.Speed.Name)) + " and " + results[^1].Speed.Name,
    };

    private sealed record SpeedResult(FingerSpeed Speed, LevelReplayResult Result, bool Verified);

    /// <summary>What verifying one level gave: passed at every speed, its report line, the replays' log lines when it failed.</summary>
    public sealed record LevelVerdict(bool Passed, string Line, IReadOnlyList<string> LogLines);
}
