using System.Globalization;
using Assets.Scripts.Game;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels verify [--bucket N] [--level N] [--speed NAME]": replays the reference solution of every level
/// template of the game data's buckets headless, at each finger speed (slow, normal, fast), and prints one line per
/// template, then the totals as the last line ("N passed, M failed"). Before the replays the content audit checks the
/// game data (its findings for the chosen buckets print first, each counted as failed) and each level (its findings
/// print under the level's line). A template passes when it has no findings and its solution wins it with the coins
/// and keys it promises at every speed; one that wins only at some names them. Under a failed level (and under every
/// level with --explain) go what each drawing left: enemies still standing, where each arrow ended and what it hit,
/// ropes cut, obstacles moved, blown up or destroyed, coins and keys taken.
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
        Run(new LevelsVerifyOptions { Bucket = bucket, Level = level, ContentDirectory = contentDirectory, Speeds = [FingerSpeed.Normal], SkipChecks = true }, output, error);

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
        ContentAudit? audit = options.SkipChecks ? null : new ContentAudit(selection.ContentDirectory);
        try
        {
            int passed = 0;
            int failed = selection.MissingLevels;
            if (audit is not null)
            {
                foreach (ContentFinding finding in audit.AuditGameData().Where(finding => Concerns(finding, options.Bucket)))
                {
                    output.WriteLine(finding);
                    failed++;
                }
            }

            foreach (LevelsSelection.Entry entry in selection.Entries)
            {
                LevelVerdict verdict = VerifyOne(selection.ContentDirectory, entry, speeds, audit, options.Explain);
                output.WriteLine(verdict.Line);
                foreach (string line in verdict.Details)
                {
                    output.WriteLine("  " + line);
                }

                if (verdict.Passed)
                {
                    passed++;
                }
                else
                {
                    failed++;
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
    /// Verifies one level template at the given finger speeds (all three when null), after the audit's checks of the
    /// level when an audit is given: its report line as the command prints it, and the lines to print under it (the
    /// findings, then for a failed level, or always with <paramref name="explain"/>, what each drawing left, and the
    /// replays' warnings). Each replay replaces the engine's current runtime.
    /// </summary>
    public static LevelVerdict VerifyOne(string contentDirectory, LevelsSelection.Entry entry, IReadOnlyList<FingerSpeed>? speeds = null, ContentAudit? audit = null, bool explain = false)
    {
        ArgumentNullException.ThrowIfNull(entry);
        IReadOnlyList<ContentFinding> findings = audit?.AuditLevel(entry.Id) ?? [];

        // The replays run whole games; their warnings and errors are kept for failed levels, except the note of the
        // headless stand-in for the main scene, which has no ad manager by design.
        var logLines = new List<string>();
        void Sink(Engine.Diagnostics.LogLevel logLevel, string message)
        {
            if (logLevel >= Engine.Diagnostics.LogLevel.Warning && !message.Contains("no ad manager in the scene", StringComparison.Ordinal))
            {
                logLines.Add($"{logLevel}: {message}");
            }
        }

        var results = new List<SpeedResult>();
        LevelSolution? solution = null;
        foreach (FingerSpeed speed in speeds is { Count: > 0 } ? speeds : FingerSpeed.All)
        {
            var player = new LevelSolutionPlayer(contentDirectory) { LogSink = Sink, Speed = speed };
            LevelReplayResult result = player.Play(entry.Id);
            solution ??= player.LastSolution;
            results.Add(new SpeedResult(speed, result, result.Verified(player.LastSolution)));
        }

        bool ok = results.TrueForAll(static result => result.Verified) && findings.Count == 0;
        string line = Describe(entry, results, solution, ok);
        if (findings.Count > 0)
        {
            line += string.Create(CultureInfo.InvariantCulture, $"; {findings.Count} content finding{(findings.Count == 1 ? string.Empty : "s")}");
        }

        var details = new List<string>();
        details.AddRange(findings.Select(static finding => $"{(finding.Where.Length > 0 ? finding.Where + ": " : string.Empty)}{finding.Message} [{finding.Check}]"));
        foreach (SpeedResult result in results.Where(result => !result.Verified || (explain && result.Speed == MainOf(results).Speed)))
        {
            details.Add($"at {result.Speed.Name}:");
            details.AddRange(result.Result.Explain().Select(static fact => "  " + fact));
        }

        if (!ok)
        {
            details.AddRange(logLines.Distinct().Select(static entry => "log: " + entry));
        }

        return new LevelVerdict(ok, line, details, ok ? [] : logLines);
    }

    /// <summary>Whether a game data finding concerns the buckets verified (findings of no bucket always do).</summary>
    private static bool Concerns(ContentFinding finding, int? bucket) =>
        bucket is not { } only
        || !(finding.Where.StartsWith("m_sceneTemplatesBuckets[", StringComparison.Ordinal) || finding.Message.StartsWith("bucket ", StringComparison.Ordinal))
        || finding.Where == $"m_sceneTemplatesBuckets[{only}]"
        || finding.Message.StartsWith($"bucket {only} ", StringComparison.Ordinal);

    private static SpeedResult MainOf(List<SpeedResult> results) => results.Find(static result => result.Speed == FingerSpeed.Normal) ?? results[0];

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
        SpeedResult main = MainOf(results);
        string title = string.IsNullOrEmpty(solution?.m_title) ? string.Empty : $" ({solution.m_title})";
        string line = $"{entry}{title}: {(passed ? "passed" : "FAILED")}, {Figures(main.Result, solution)}";
        if (passed)
        {
            return line + ", at " + Names(results);
        }

        var winning = results.Where(static result => result.Verified).ToList();
        if (winning.Count > 0 && winning.Count < results.Count)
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

    /// <summary>
    /// What verifying one level gave: passed (no findings, won at every speed), its report line, the lines to print
    /// under it, and the replays' warnings when it failed.
    /// </summary>
    public sealed record LevelVerdict(bool Passed, string Line, IReadOnlyList<string> Details, IReadOnlyList<string> LogLines);
}
