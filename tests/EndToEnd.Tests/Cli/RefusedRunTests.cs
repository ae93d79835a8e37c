/*
 * Checks refusals by exit code, by error text and by the absence of files the game would have
 * written. A data folder derived from the environment is refused under a temporary folder, while
 * the same kind of place is accepted when --data-dir names it. The path and home rules are also
 * called directly, with a lookup function standing in for the environment.
 */
using Fletch.Cli;
using Fletch.Engine.Device;

namespace Fletch.EndToEnd.Tests.Cli;

/// <summary>Runs that must not start: wrong --set values and data folders the system would empty.</summary>
public sealed class RefusedRunTests
{
    /// <summary>
    /// NaN and 1e308 are valid number text in .NET, so those rows are refused for their value, not
    /// their syntax. With no equals sign, the whole argument is named in the error.
    /// </summary>
    [Theory]
    [InlineData("ads.loadFailureRate=NaN", "ads.loadFailureRate")]
    [InlineData("ads.loadFailureRate=1e308", "ads.loadFailureRate")]
    [InlineData("ads.loadDelaySeconds=1e308", "ads.loadDelaySeconds")]
    [InlineData("ads.noSuchSetting=1", "ads.noSuchSetting")]
    [InlineData("no-equals-sign", "no-equals-sign")]
    public void A_set_the_settings_refuse_is_a_wrong_argument_and_nothing_runs(string assignment, string named)
    {
        using var app = new AppHarness();

        int code = app.Run("--headless", "--frames", "30", "--data-dir", app.DataDirectory, "--set", assignment);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"fletch: --set '{named}'", app.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.DataDirectory, "app-events.jsonl")), "the game did not run");
    }

    [Fact]
    public void A_data_folder_under_the_temporary_folder_is_refused_unless_data_dir_names_it()
    {
        using var app = new AppHarness(); // HOME is a scratch folder under the temporary folder

        Assert.Equal(ExitCodes.BadDataFolder, app.Run("--headless", "--frames", "1"));
        Assert.Contains("--data-dir", app.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(app.Directory, ".local")), "nothing was written there");

        // XDG_DATA_HOME now points below the same scratch folder, so the refusal must hold for
        // this source as well as for HOME.
        app.WithVariable("XDG_DATA_HOME", Path.Combine(app.Directory, "xdg"));
        Assert.Equal(ExitCodes.BadDataFolder, app.Run("--headless", "--frames", "1"));

        Assert.Equal(ExitCodes.Success, app.Run("--headless", "--frames", "1", "--data-dir", app.DataDirectory));
    }

    /// <summary>
    /// "/tmpfoo" shares only leading letters with "/tmp", so whole folder names must be compared;
    /// "/tmp" itself counts as temporary.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x/fletch", true)]
    [InlineData("/var/tmp/fletch", true)]
    [InlineData("/tmp", true)]
    [InlineData("/tmpfoo/fletch", false)]
    [InlineData("/home/p/.local/share/fletch", false)]
    public void Temporary_folders_are_recognised(string folder, bool temporary) =>
        Assert.Equal(temporary, DataFolder.IsUnderTemporaryFolder(folder, _ => null));

    [Fact]
    public void An_empty_home_counts_as_unset_and_the_account_home_is_used()
    {
        string accountHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without an account home the comparison below would prove nothing.
        Assert.False(string.IsNullOrEmpty(accountHome));

        string resolved = Fletch.Hosting.GameRun.ResolveHome(_ => string.Empty);

        Assert.Equal(accountHome, resolved);
        Assert.Equal("/home/p", Fletch.Hosting.GameRun.ResolveHome(name => name == "HOME" ? "/home/p" : null));
    }
}
