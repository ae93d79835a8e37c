using Assets.Scripts.Game;
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// Each content file the game reads at start-up damaged in each of the usual ways, on a copy of the shipped content:
/// the run either refuses to start with one line naming the file (exit code 2 on the command line) or plays on; in
/// both cases every problem is one line naming the file, and no stack trace is written.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>Frames played after the start: the boot, the main scene, the first level and a few seconds of it.</summary>
    private const int FramesPlayed = 8 * 60;

    private static readonly string[] s_files =
    [
        "data/game-data.json",
        "data/physics-layers.json",
        "data/skin-table.json",
        "levels/normal/level_001.json",
        "templates/scenes/main.json",
        "templates/ui/HUD.json",
        "templates/gameplay/arrow.json",
    ];

    private readonly BootedGame m_game = new();
    private readonly string m_content;

    public ContentFuzzTests()
    {
        m_content = Path.Combine(m_game.DataDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(RepositoryFolders.Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(m_content, Path.GetRelativePath(RepositoryFolders.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string file in s_files)
        {
            string original = File.ReadAllText(Path.Combine(RepositoryFolders.Content, file));
            foreach (string kind in ContentDamage.Kinds)
            {
                // A damage that changes nothing (no numbers to make huge) is no case.
                if (ContentDamage.Apply(kind, original) != original)
                {
                    cases.Add(file, kind);
                }
            }
        }

        return cases;
    }

    public void Dispose() => m_game.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_is_named_in_one_line_per_problem_and_never_crashes(string file, string kind)
    {
        string path = Path.Combine(m_content, file);
        string damaged = ContentDamage.Apply(kind, File.ReadAllText(path));
        File.WriteAllText(path, damaged);

        bool refused = false;
        try
        {
            m_game.Start(contentDirectory: m_content);
            m_game.Game.RunFrames(FramesPlayed);
        }
        catch (GameCannotStartException exception)
        {
            refused = true;
            Assert.Contains(file, exception.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', exception.Message);
        }

        string all = string.Join("\n", m_game.Lines.Select(l => l.Line));
        Assert.DoesNotContain("   at ", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", all, StringComparison.Ordinal);
        Assert.True(refused || m_game.Lines.Exists(l => l.Line.Contains(file, StringComparison.Ordinal)), $"no line names {file}:\n{all}");
        if (!refused)
        {
            Assert.NotNull(GameManager.Instance);
        }
    }
}
