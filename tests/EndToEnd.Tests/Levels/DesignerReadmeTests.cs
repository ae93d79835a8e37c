/*
 * Cuts the JSON script out of the README's scripting paragraph and runs it on the clone's source
 * content, so the documented example fails here when it no longer wins the level.
 */
using Fletch.Cli;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>The README's designer section: its window-run script plays level 1 through the real game to the win screen.</summary>
public sealed class DesignerReadmeTests
{
    [Fact]
    public void The_scripted_level_run_of_the_readme_wins_level_1_and_reaches_the_win_screen()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryFolders.Root, "README.md"));
        int section = readme.IndexOf("**Scripting a level for a window run.**", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has its designer scripting paragraph");
        // The search starts at the paragraph's heading, so an earlier JSON block is not taken;
        // adding the marker's length puts start on the script's first character.
        int start = readme.IndexOf("```json\n", section, StringComparison.Ordinal) + "```json\n".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        using var app = new AppHarness();

        int code = app.RunScript(readme[start..end], "--scene", "game", "--level", "1", "--set", "ads.consentDialogApplies=false", "--content", RepositoryFolders.Content);

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
    }
}
