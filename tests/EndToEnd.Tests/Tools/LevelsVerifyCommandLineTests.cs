/*
 * Runs "levels verify" through the command line, once on the shipped levels and once on a bucket
 * without any, where finding nothing must count as a failure.
 */
using Fletch.Cli;

namespace Fletch.EndToEnd.Tests.Tools;

public sealed class LevelsVerifyCommandLineTests
{
    [Fact]
    public void Levels_verify_replays_every_shipped_level_and_reports_each()
    {
        using var app = new AppHarness();

        int code = app.Run("levels", "verify");

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
        Assert.Contains("ok   levels/normal/level_001: won", app.Out, StringComparison.Ordinal);
        // The \1 repeats the first number, so the verified count must equal the total without the
        // number of levels being written here.
        Assert.Matches(@"(\d+) of \1 levels verified", app.Out);
    }

    [Fact]
    public void Levels_verify_of_an_empty_folder_fails_with_a_message()
    {
        using var app = new AppHarness();

        Assert.Equal(ExitCodes.Failure, app.Run("levels", "verify", "--bucket", "levels/nothing"));
        Assert.StartsWith("levels verify: no levels in 'levels/nothing'", app.Error, StringComparison.Ordinal);
    }
}
