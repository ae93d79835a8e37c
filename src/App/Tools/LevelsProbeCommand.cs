using System.Globalization;
using Assets.Scripts.Game;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels probe [--bucket N] [--level N] [--all]": tries what a player tries first on every level template
/// (<see cref="LevelProbe"/>) and prints one line per template, "holds" or "FALLS" with the winning attempt as
/// drawings to paste into the level's solution, then the totals as the last line ("N hold, M fall"). Exit code 1 when
/// any level falls or could not be probed.
/// </summary>
internal static class LevelsProbeCommand
{
    public const int ExitOk = 0;
    public const int ExitFalls = 1;
    public const int ExitUsage = 2;

    /// <param name="allWins">List every winning attempt, not only the first.</param>
    public static int Run(int? bucket, int? level, bool allWins, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (LevelsSelection.Resolve("levels probe", contentDirectory, bucket, level, error) is not { } selection)
        {
            return ExitUsage;
        }

        var probe = new LevelProbe(selection.ContentDirectory) { StopAtFirstWin = !allWins, LogSink = static (_, _) => { } };
        int holding = 0;
        int falling = selection.MissingLevels;
        try
        {
            foreach (LevelsSelection.Entry entry in selection.Entries)
            {
                LevelProbeReport report = probe.Probe(entry.Id);
                output.WriteLine(Describe(entry, report));
                foreach (LevelProbeAttempt win in report.Wins)
                {
                    output.WriteLine($"  wins: {win}");
                }

                if (report.Holds)
                {
                    holding++;
                }
                else
                {
                    falling++;
                }
            }
        }
        finally
        {
            Engine.Log.Reset();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{holding} hold, {falling} fall"));
        return falling > 0 ? ExitFalls : ExitOk;
    }

    /// <summary>"bucket 0 level 5 levels/normal/level_005 (Push and boom): FALLS to a straight shot ... after 3 of 12 attempts".</summary>
    public static string Describe(LevelsSelection.Entry entry, LevelProbeReport report)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(report);
        string title = string.IsNullOrEmpty(report.Title) ? string.Empty : $" ({report.Title})";
        string allowed = report.Allowed == LevelProbeAttemptKind.None ? string.Empty : $" (meant to fall to: {report.Allowed})";
        string truncated = report.Truncated ? " (attempt limit reached)" : string.Empty;
        string verdict = report.Problems.Count > 0
            ? "NOT PROBED: " + string.Join("; ", report.Problems)
            : report.Falls
                ? string.Create(CultureInfo.InvariantCulture, $"FALLS to {report.Wins[0].Description} ({report.AttemptsTried} attempts tried)")
                : string.Create(CultureInfo.InvariantCulture, $"holds against {report.AttemptsTried} easy attempts{truncated}");
        return $"{entry}{title}: {verdict}{allowed}";
    }
}
