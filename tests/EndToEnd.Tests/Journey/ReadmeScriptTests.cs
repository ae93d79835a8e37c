/*
 * Cuts the first JSON block out of the README's scenario section and runs it against the game
 * scene, so the documented example must keep working as written.
 */
using Fletch.Cli;
using Fletch.Testing;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>The scenario script the README shows plays through the real game as it says.</summary>
public sealed class ReadmeScriptTests
{
    [Fact]
    public void The_example_script_of_the_readme_wins_the_first_level_from_a_fresh_start()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryFolders.Root, "README.md"));
        int section = readme.IndexOf("## Scenario scripts", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has its scenario section");
        // Searching from the heading passes over earlier JSON blocks; adding the fence's length
        // puts the start on the script's first character.
        int start = readme.IndexOf("```json\n", section, StringComparison.Ordinal) + "```json\n".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        using var app = new AppHarness();

        int code = app.RunScript(readme[start..end], "--scene", "game");

        Assert.True(code == ExitCodes.Success, app.Error);
        // A skipped screenshot still counts as success, but must be reported.
        Assert.Contains("after-shot.png skipped", app.Out, StringComparison.Ordinal);
    }
}
