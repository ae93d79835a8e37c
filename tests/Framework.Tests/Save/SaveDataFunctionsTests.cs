/*
 * Runs SaveDataFunctions against real files in a temporary folder, covering normal saves, failed
 * saves, interrupted saves and recovery. A save passes through a temporary file, then becomes the
 * main file while the previous main file becomes the backup. Recovery tries the main file first
 * and the backup second, and moves damaged files aside as corrupt copies. The tests simulate
 * crashes and damage by writing, cutting or moving these files themselves between calls.
 */
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Save;

public sealed class SaveDataFunctionsTests : IDisposable
{
    private readonly TemporaryFolder m_folder = new();
    private readonly string m_filePath;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with its own folder and
    /// without a save file.
    /// </summary>
    public SaveDataFunctionsTests()
    {
        SaveDataFunctions.MakePaths("savedata", m_folder.Path, out string folderPath, out m_filePath);
        Assert.Equal(m_folder.Path, folderPath);
    }

    public void Dispose() => m_folder.Dispose();

    private string Backup => SaveDataFunctions.BackupPath(m_filePath);

    /// <summary>
    /// Reading this property is itself a check: it fails unless exactly one corrupt copy of the
    /// main file exists.
    /// </summary>
    private string Corrupt => Assert.Single(SaveDataFunctions.CorruptCopies(m_filePath));

    private bool Save(SampleRecord record) => SaveDataFunctions.Save(record, m_folder.Path, m_filePath);

    private SaveLoadResult<SampleRecord> LoadWithRecovery() => SaveDataFunctions.LoadWithRecovery(m_filePath, SampleRecord.Read);

    [Fact]
    public void File_name_is_the_save_name_with_the_dat_extension()
    {
        Assert.Equal(Path.Combine(m_folder.Path, "savedata.dat"), m_filePath);
    }

    [Fact]
    public void Default_paths_are_in_the_engine_data_folder()
    {
        // The overload without a folder takes it from the engine's data directory, so the runtime
        // has to be created first.
        EngineRuntime.Create(new EngineOptions { DataDirectory = m_folder.File("data") });

        SaveDataFunctions.MakePaths("savedata", out string folderPath, out string filePath);

        Assert.Equal(m_folder.File("data"), folderPath);
        Assert.Equal(Path.Combine(m_folder.File("data"), "savedata.dat"), filePath);
    }

    [Fact]
    public void Save_creates_the_folder_and_the_record_reads_back()
    {
        // Neither level of this path exists yet, so the save has to create both.
        string folder = m_folder.File("nested/deeper");
        string file = Path.Combine(folder, "savedata.dat");

        Assert.True(SaveDataFunctions.Save(new SampleRecord { Level = 7, Scores = [3] }, folder, file));

        SampleRecord? loaded = SaveDataFunctions.Load(file, SampleRecord.Read);
        Assert.NotNull(loaded);
        Assert.Equal(7, loaded.Level);
        Assert.Equal([3L], loaded.Scores);
        // The temporary file must be gone after a successful save, since it took the place of the
        // real one.
        Assert.False(File.Exists(SaveDataFunctions.TemporaryPath(file)));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));
        // The first save has no earlier file to keep. After the third, the main file holds level 3
        // and the backup level 2, while level 1 is gone.
        Assert.False(File.Exists(Backup));
        Assert.True(Save(new SampleRecord { Level = 2 }));
        Assert.True(Save(new SampleRecord { Level = 3 }));

        Assert.Equal(3, SaveDataFunctions.Load(m_filePath, SampleRecord.Read)!.Level);
        Assert.Equal(2, SaveDataFunctions.Load(Backup, SampleRecord.Read)!.Level);
    }

    [Fact]
    public void A_save_that_fails_while_writing_leaves_the_old_file_untouched()
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));
        byte[] before = File.ReadAllBytes(m_filePath);

        // The record writes its level before it throws, so the temporary file is already begun.
        // The exception must come back as false plus a message, with the partial file removed and
        // no backup rotation.
        Assert.False(SaveDataFunctions.Save(new SampleRecord { Level = 2, FailWhileWriting = true }, m_folder.Path, m_filePath, out string? error));

        Assert.Contains("disk full", error);
        Assert.Equal(before, File.ReadAllBytes(m_filePath));
        Assert.False(File.Exists(SaveDataFunctions.TemporaryPath(m_filePath)));
        Assert.False(File.Exists(Backup));
    }

    [Fact]
    public void A_save_into_an_unusable_folder_returns_false()
    {
        // A regular file at the folder's path makes it impossible to create the folder; the save
        // has to report that as false instead of throwing.
        string blocker = m_folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");

        Assert.False(SaveDataFunctions.Save(new SampleRecord(), blocker, Path.Combine(blocker, "savedata.dat")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_after_writing_the_temporary_file_loses_nothing(bool temporaryFileComplete)
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));
        Assert.True(Save(new SampleRecord { Level = 2 }));

        // The process died after writing (all or part of) the next save's temporary file, before the rename.
        byte[] next = new SampleRecord { Level = 3 }.ToBytes();
        File.WriteAllBytes(SaveDataFunctions.TemporaryPath(m_filePath), temporaryFileComplete ? next : next[..(next.Length / 2)]);

        SaveLoadResult<SampleRecord> result = LoadWithRecovery();
        // Even a complete temporary file is not picked up by recovery: level 2 from the main file
        // wins over the level 3 that was never renamed.
        Assert.Equal(SaveFileSource.Main, result.Source);
        Assert.Equal(2, result.Data!.Level);

        // The next save goes through and still rotates the backup.
        Assert.True(Save(new SampleRecord { Level = 4 }));
        // The leftover temporary file did not get in the way: level 4 is now the main file, and
        // level 2 moved from main to backup.
        Assert.Equal(4, SaveDataFunctions.Load(m_filePath, SampleRecord.Read)!.Level);
        Assert.Equal(2, SaveDataFunctions.Load(Backup, SampleRecord.Read)!.Level);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_loaded()
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));
        Assert.True(Save(new SampleRecord { Level = 2 }));
        // An NRBF header takes 17 bytes, so a cut at 20 keeps the header and ends inside the
        // library record.
        byte[] damaged = File.ReadAllBytes(m_filePath)[..20];
        File.WriteAllBytes(m_filePath, damaged);

        SaveLoadResult<SampleRecord> result = LoadWithRecovery();

        Assert.Equal(SaveFileSource.Backup, result.Source);
        Assert.Equal(1, result.Data!.Level);
        Assert.False(File.Exists(m_filePath));
        // The damaged bytes are preserved unchanged in the copy, and the main path is left empty.
        Assert.Equal(damaged, File.ReadAllBytes(Corrupt));
        Assert.Single(result.Problems);

        // The next save does not overwrite the backup with the damaged file.
        Assert.True(Save(new SampleRecord { Level = 3 }));
        // Recovery left no main file, so this save had nothing to rotate and the good backup with
        // level 1 survived.
        Assert.Equal(1, SaveDataFunctions.Load(Backup, SampleRecord.Read)!.Level);
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_backup_without_moving_anything()
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));
        // Leaves a backup but no main file, which recovery must treat as absence and not as
        // damage: no problem is reported and no corrupt copy appears.
        File.Move(m_filePath, Backup);

        SaveLoadResult<SampleRecord> result = LoadWithRecovery();

        Assert.Equal(SaveFileSource.Backup, result.Source);
        Assert.Equal(1, result.Data!.Level);
        Assert.Empty(result.Problems);
        Assert.Empty(SaveDataFunctions.CorruptCopies(m_filePath));
    }

    [Fact]
    public void Nothing_loads_when_neither_file_exists()
    {
        SaveLoadResult<SampleRecord> result = LoadWithRecovery();

        Assert.Null(result.Data);
        Assert.Equal(SaveFileSource.None, result.Source);
        Assert.Empty(result.Problems);
        Assert.Null(SaveDataFunctions.Load(m_filePath, SampleRecord.Read));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_are_both_moved_aside()
    {
        // Both files are shorter than an NRBF header, so neither can be decoded. Each one yields a
        // problem entry and a corrupt copy under its own name.
        File.WriteAllBytes(m_filePath, [0, 1, 2]);
        File.WriteAllBytes(Backup, [0, 1, 2, 3]);

        SaveLoadResult<SampleRecord> result = LoadWithRecovery();

        Assert.Null(result.Data);
        Assert.Equal(2, result.Problems.Count);
        Assert.True(File.Exists(Corrupt));
        Assert.Single(SaveDataFunctions.CorruptCopies(Backup));
    }

    [Fact]
    public void A_record_the_reader_rejects_counts_as_damaged()
    {
        Assert.True(Save(new SampleRecord { Level = 1 }));

        // The file itself is intact; a reader that returns null is enough for recovery to move it
        // aside.
        SaveLoadResult<SampleRecord> result = SaveDataFunctions.LoadWithRecovery<SampleRecord>(m_filePath, _ => null);

        Assert.Null(result.Data);
        Assert.True(File.Exists(Corrupt));
    }

    [Fact]
    public void Bytes_after_the_message_end_are_ignored()
    {
        byte[] record = new SampleRecord { Level = 5 }.ToBytes();
        // The long name and the 50 scores make this record longer than the first one, which the
        // slice below needs in order to have a tail to copy.
        byte[] older = new SampleRecord { Level = 6, Name = new string('x', 300), Scores = [.. Enumerable.Range(0, 50).Select(i => (long)i)] }.ToBytes();
        // Mimics a short record written over a longer one without truncation: level 5 in full,
        // then the old tail. Decoding must stop at the first message end.
        byte[] combined = [.. record, .. older[record.Length..]];
        File.WriteAllBytes(m_filePath, combined);

        Assert.Equal(5, SaveDataFunctions.Load(m_filePath, SampleRecord.Read)!.Level);
    }

    [Fact]
    public void A_file_above_the_size_limit_is_refused()
    {
        byte[] record = new SampleRecord().ToBytes();
        // One byte above the limit, with a valid record at the front. As trailing bytes are
        // otherwise ignored, only the size can cause the refusal.
        byte[] huge = new byte[NrbfPayloadReader.MaxPayloadBytes + 1];
        record.CopyTo(huge, 0);
        File.WriteAllBytes(m_filePath, huge);

        Assert.False(SaveDataFunctions.TryRead(m_filePath, SampleRecord.Read, out _, out string? error));
        Assert.Contains("limit", error);
    }
}
