/*
 * Covers save paths that hold repeated damage, a named pipe or a folder instead of a usable file.
 * Damaged regular files are moved to numbered-off copies up to a limit, whereas things that are
 * not regular files stay where they are and are only reported. Calls that could block on the pipe
 * run on another thread under CaseLimit, so a hang shows up as a failed test.
 */
using System.Diagnostics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Save;

/// <summary>Save files that are not what they should be: repeated damage, and things that are not regular files.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// WaitAsync throws a TimeoutException after this time, but it does not stop the blocked call
    /// itself.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    private readonly TemporaryFolder m_folder = new();
    private readonly string m_filePath;

    public SaveFileFaultTests() => SaveDataFunctions.MakePaths("savedata", m_folder.Path, out _, out m_filePath);

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Every_damaged_file_gets_its_own_copy_and_only_the_newest_few_are_kept()
    {
        var damaged = new List<byte[]>();
        // Two rounds more than the limit, so the copies from rounds 0 and 1 have to be dropped by
        // the end.
        for (int i = 0; i < SaveDataFunctions.MaxCorruptCopies + 2; i++)
        {
            // The round number in the sixth byte makes each file distinct, which lets the final
            // check tell which copies survived.
            byte[] bytes = [0, 1, 0, 0, 0, (byte)i, 0xFF, 0xFF];
            damaged.Add(bytes);
            File.WriteAllBytes(m_filePath, bytes);

            SaveLoadResult<SampleRecord> result = SaveDataFunctions.LoadWithRecovery(m_filePath, SampleRecord.Read);

            Assert.Null(result.Data);
            Assert.Contains(result.Problems, p => p.Contains("moved to", StringComparison.Ordinal));
        }

        IReadOnlyList<string> copies = SaveDataFunctions.CorruptCopies(m_filePath);
        Assert.Equal(SaveDataFunctions.MaxCorruptCopies, copies.Count);
        // Compares content and order: the copies must be listed from oldest to newest, matching
        // the last entries of the damaged list.
        Assert.Equal(damaged.TakeLast(SaveDataFunctions.MaxCorruptCopies), copies.Select(File.ReadAllBytes));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_save_is_unreadable_the_backup_loads_and_nothing_blocks()
    {
        Assert.True(SaveDataFunctions.Save(new SampleRecord { Level = 4 }, m_folder.Path, m_filePath));
        // Turns the only save into the backup and frees the main path for the pipe.
        File.Move(m_filePath, SaveDataFunctions.BackupPath(m_filePath));
        MakeFifo(m_filePath);

        // A blocking open would never return: the time limit turns that into a failure.
        SaveLoadResult<SampleRecord> loaded = await Task.Run(() => SaveDataFunctions.LoadWithRecovery(m_filePath, SampleRecord.Read)).WaitAsync(CaseLimit);
        Assert.Equal(SaveFileSource.Backup, loaded.Source);
        Assert.Equal(4, loaded.Data!.Level);
        Assert.Contains(loaded.Problems, p => p.Contains("not a regular file", StringComparison.Ordinal));
        // A pipe is not damaged data, so recovery must not move it aside.
        Assert.Empty(SaveDataFunctions.CorruptCopies(m_filePath));

        // The lambda yields null if the read succeeds, which makes the check on the message below
        // fail as well.
        string? error = await Task.Run(() => SaveDataFunctions.TryRead(m_filePath, SampleRecord.Read, out _, out string? reason) ? null : reason).WaitAsync(CaseLimit);
        Assert.Contains("not a regular file", error, StringComparison.Ordinal);

        // The next save replaces the pipe with a real file.
        Assert.True(SaveDataFunctions.Save(new SampleRecord { Level = 5 }, m_folder.Path, m_filePath));
        Assert.Equal(5, SaveDataFunctions.Load(m_filePath, SampleRecord.Read)!.Level);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_is_unreadable_and_left_alone()
    {
        Directory.CreateDirectory(m_filePath);

        Assert.False(SaveDataFunctions.TryRead(m_filePath, SampleRecord.Read, out _, out string? error));
        Assert.Contains("is a folder", error, StringComparison.Ordinal);
        // The refused read must leave the folder in place, neither deleted nor moved.
        Assert.True(Directory.Exists(m_filePath));
    }

    /// <summary>
    /// Depends on the mkfifo command, so it needs a Unix-like system. A non-zero exit code fails
    /// the test here, before a missing pipe could confuse the later checks.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
