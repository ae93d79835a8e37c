using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Engine;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels verify": replays the reference solution of every level of a bucket folder headlessly and prints
/// one line per level; the exit code is 1 when any level is not verified (not won, problems in its content, or other
/// coins or keys than its solution promises).
/// </summary>
public static class LevelsVerifyCommand
{
    public const string DefaultBucket = "levels/normal";

    public static int Run(string bucket, string? contentDirectory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string content = ContentLocator.Resolve(contentDirectory);
        // The replays run whole games; their log lines would drown the report.
        var player = new LevelSolutionPlayer(content) { LogSink = static (_, _) => { } };
        try
        {
            IReadOnlyList<string> levels = player.ListLevels(bucket);
            if (levels.Count == 0)
            {
                error.WriteLine($"levels verify: no levels in '{bucket}' ({content})");
                return ExitCodes.Failure;
            }

            int failed = 0;
            foreach (string level in levels)
            {
                LevelReplayResult result = player.Play(level);
                bool verified = result.Verified(player.LastSolution);
                failed += verified ? 0 : 1;
                output.WriteLine($"{(verified ? "ok  " : "FAIL")} {result}");
            }

            output.WriteLine($"{levels.Count - failed} of {levels.Count} levels verified");
            return failed == 0 ? ExitCodes.Success : ExitCodes.Failure;
        }
        finally
        {
            Log.Reset();
        }
    }
}
