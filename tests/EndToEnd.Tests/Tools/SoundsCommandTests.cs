/*
 * Runs the sound commands through AppHarness and checks their printed report and the WAV files
 * they write. The expected number of clips is taken from the shipped table by TableRows, so adding
 * a sound does not break the tests. The failing case works on a copy made with CopyFolder, whose
 * table is changed in two rows, and the shipped content stays as it is.
 */
using System.Text.RegularExpressions;
using Fletch.Cli;

namespace Fletch.EndToEnd.Tests.Tools;

/// <summary>"fletch sounds report" and "fletch sounds render" on the shipped sound table and on a broken copy of it.</summary>
public sealed class SoundsCommandTests
{
    /// <summary>
    /// Counts the "m_ID" keys in the raw text, one for each row, without going through the loader
    /// that the commands use.
    /// </summary>
    private static int TableRows() => Regex.Matches(File.ReadAllText(Path.Combine(RepositoryFolders.Content, "data", "sound-table.json")), "\"m_ID\"").Count;

    [Fact]
    public void The_shipped_sounds_pass_the_report_and_render_as_48_kHz_wav_files()
    {
        using var app = new AppHarness();
        Assert.True(app.Run("sounds", "report", "--content", RepositoryFolders.Content) == ExitCodes.Success, app.Out + app.Error);
        Assert.Contains($"{TableRows()} clips, 0 flagged", app.Out, StringComparison.Ordinal);
        // The sum has to reach at least 1.00, over full scale, for the limiter to have work to do;
        // after it the peak must lie between 0.80 and 0.89.
        Assert.Matches(@"mix: every effect at once peaks at [1-9]\.\d\d summed, 0\.8\d\d after the limiter", app.Out);
        Assert.DoesNotContain("  ! ", app.Out, StringComparison.Ordinal);

        string folder = Path.Combine(app.Directory, "wav");
        Assert.Equal(ExitCodes.Success, app.Run("sounds", "render", folder, "--content", RepositoryFolders.Content));
        string[] files = Directory.GetFiles(folder, "*.wav");
        Assert.Equal(TableRows(), files.Length);
        byte[] fanfare = File.ReadAllBytes(Path.Combine(folder, "level_finished.wav"));
        // In a plain WAV header the sample rate is the 32-bit number at byte 24.
        Assert.Equal(48000, BitConverter.ToInt32(fanfare, 24));
        // Less the 44 header bytes, at 2 bytes a sample and one channel, 2 s come to 96000 samples
        // or 192000 bytes.
        Assert.Equal(2.0, (fanfare.Length - 44) / 2 / 48000.0, 2);
    }

    [Fact]
    public void A_table_louder_than_the_rules_is_flagged_and_fails_the_report()
    {
        using var app = new AppHarness();
        string content = Path.Combine(app.Directory, "content");
        CopyFolder(Path.Combine(RepositoryFolders.Content, "sounds"), Path.Combine(content, "sounds"));
        Directory.CreateDirectory(Path.Combine(content, "data"));
        string table = File.ReadAllText(Path.Combine(RepositoryFolders.Content, "data", "sound-table.json"));

        // Back to the old volumes of two rows: the explosion 4.7 LU too loud, the menu music over the effects' level.
        table = Regex.Replace(table, "(\"m_ID\": \"explosion\"[^\\n]*\"m_volume\": )[0-9.]+", "${1}0.9");
        // The pattern may not cross a line break, so it relies on a row being one line with m_ID
        // before m_volume. The braces in ${1} are needed: $11.0 would be read as group 11.
        table = Regex.Replace(table, "(\"m_ID\": \"bgm_main_menu\"[^\\n]*\"m_volume\": )[0-9.]+", "${1}1.0");
        File.WriteAllText(Path.Combine(content, "data", "sound-table.json"), table);

        Assert.Equal(1, app.Run("sounds", "report", "--content", content));
        Assert.Contains("  ! explosion: loudness -13.", app.Out, StringComparison.Ordinal);
        Assert.Contains("  ! bgm_main_menu: loudness -", app.Out, StringComparison.Ordinal);
        // Exactly the two changed rows may be flagged. The edits touch volumes and not rows, so
        // the count of the shipped table still fits the copy.
        Assert.Contains($"{TableRows()} clips, 2 flagged", app.Out, StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        // GetFiles gives the files of all subfolders, and the relative path rebuilds the same tree
        // under the target. Empty folders are not copied, and File.Copy throws if a target is
        // already there.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
