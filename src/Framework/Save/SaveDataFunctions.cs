using System.Formats.Nrbf;
using Fletch.Engine;
using Fletch.Engine.Device;

namespace TesselHelpers;

/// <summary>
/// Reads and writes save files holding one MS-NRBF object graph.
/// </summary>
/// <remarks>
/// A save never touches the current file until the new content is complete on disk: the graph is written to
/// "name.tmp" in the same folder and flushed, then renamed over the file while the previous file is kept as
/// "name.bak". A crash at any point therefore leaves either the old or the new file in place. Loading falls back to the
/// backup when the file is missing or unreadable, and moves a damaged file aside ("name.corrupt-&lt;UTC time&gt;") so that
/// the next save cannot overwrite the player's progress with a fresh record before anybody can look at it. Each damaged
/// file gets its own copy; the newest <see cref="MaxCorruptCopies"/> are kept, older ones are dropped.
/// </remarks>
public static class SaveDataFunctions
{
    public const string FileExtension = ".dat";
    public const string TemporarySuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Damaged copies kept per file; a damaged file beyond these drops the oldest.</summary>
    public const int MaxCorruptCopies = 3;

    private const string CorruptTimeFormat = "yyyyMMdd'T'HHmmssfffffff'Z'";

    /// <summary>Paths of a save file in the app's persistent data folder (that of the current engine runtime).</summary>
    public static void MakePaths(string saveFileName, out string folderPath, out string filePath) =>
        MakePaths(saveFileName, Application.PersistentDataPath, out folderPath, out filePath);

    public static void MakePaths(string saveFileName, string persistentDataFolder, out string folderPath, out string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(saveFileName);
        ArgumentException.ThrowIfNullOrEmpty(persistentDataFolder);
        folderPath = persistentDataFolder;
        filePath = Path.Combine(persistentDataFolder, saveFileName + FileExtension);
    }

    /// <summary>The data folder the engine resolves when none is configured ($XDG_DATA_HOME/fletch, else ~/.local/share/fletch).</summary>
    public static string DefaultPersistentDataFolder() => DataFolder.Resolve(null);

    public static string BackupPath(string filePath) => filePath + BackupSuffix;

    public static string TemporaryPath(string filePath) => filePath + TemporarySuffix;

    /// <summary>Where a damaged file found at <paramref name="utc"/> is kept: "name.corrupt-20260101T120000…Z".</summary>
    public static string CorruptPath(string filePath, DateTime utc) =>
        filePath + CorruptSuffix + "-" + utc.ToUniversalTime().ToString(CorruptTimeFormat, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The damaged copies kept of a file, oldest first (their names sort by time).</summary>
    public static IReadOnlyList<string> CorruptCopies(string filePath)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (folder is null || !Directory.Exists(folder))
        {
            return [];
        }

        string prefix = Path.GetFileName(filePath) + CorruptSuffix + "-";
        var copies = new List<string>();
        foreach (string candidate in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            if (Path.GetFileName(candidate).StartsWith(prefix, StringComparison.Ordinal))
            {
                copies.Add(candidate);
            }
        }

        copies.Sort(StringComparer.Ordinal);
        return copies;
    }

    /// <summary>Writes the object to the file; false when anything failed, in which case the old file is untouched.</summary>
    public static bool Save(INrbfWritable saveData, string folderPath, string filePath) =>
        Save(saveData, folderPath, filePath, out _);

    public static bool Save(INrbfWritable saveData, string folderPath, string filePath, out string? error)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        string temporaryPath = TemporaryPath(filePath);
        if (Directory.Exists(filePath))
        {
            error = $"cannot save '{filePath}': it is a folder, not a file";
            return false;
        }

        byte[]? traced = SaveTrace.Enabled ? TracedPayload(saveData) : null;
        try
        {
            Directory.CreateDirectory(folderPath);
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new NrbfWriter(stream, leaveOpen: true))
                {
                    saveData.WriteTo(writer);
                    writer.Flush();
                }

                stream.Flush(flushToDisk: true);
            }

            SaveTrace.Pause();
            if (File.Exists(filePath))
            {
                // Renames the new file over the old one (the file is never missing) and keeps the old one as backup.
                File.Replace(temporaryPath, filePath, BackupPath(filePath), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporaryPath, filePath);
            }

            SaveTrace.Pause();
            if (traced is not null)
            {
                SaveTrace.Write("done", traced);
            }

            error = null;
            return true;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            error = $"cannot save '{filePath}': {exception.Message}";
            TryDelete(temporaryPath);
            return false;
        }
    }

    /// <summary>Reads one file; none when it is missing, unreadable or does not hold a record <paramref name="read"/> accepts.</summary>
    public static T? Load<T>(string filePath, Func<ClassRecord, T?> read)
        where T : class =>
        TryReadFile(filePath, read, null, out T? data, out _) == ReadOutcome.Loaded ? data : null;

    /// <summary>
    /// Loads the file, else its backup. A file that exists but is damaged is renamed to "name.corrupt" (a damaged
    /// backup to "name.bak.corrupt"); a file that cannot be opened at all is left in place.
    /// </summary>
    /// <remarks>
    /// <paramref name="exactShape"/>, when given, reads the payload first; what it does not recognise goes to
    /// System.Formats.Nrbf and <paramref name="read"/>.
    /// </remarks>
    public static SaveLoadResult<T> LoadWithRecovery<T>(string filePath, Func<ClassRecord, T?> read, NrbfShapeReader<T>? exactShape = null)
        where T : class
    {
        var problems = new List<string>();
        if (TryLoadOne(filePath, read, exactShape, problems, out T? data))
        {
            return new SaveLoadResult<T>(data, SaveFileSource.Main, problems);
        }

        if (TryLoadOne(BackupPath(filePath), read, exactShape, problems, out data))
        {
            return new SaveLoadResult<T>(data, SaveFileSource.Backup, problems);
        }

        return new SaveLoadResult<T>(null, SaveFileSource.None, problems);
    }

    /// <summary>Reads one file without side effects and says why it could not be used.</summary>
    public static bool TryRead<T>(string filePath, Func<ClassRecord, T?> read, out T? data, out string? error)
        where T : class =>
        TryReadFile(filePath, read, null, out data, out error) == ReadOutcome.Loaded;

    /// <summary>As <see cref="TryRead{T}(string, Func{ClassRecord, T}, out T, out string)"/>, the exact shape tried first.</summary>
    public static bool TryRead<T>(string filePath, Func<ClassRecord, T?> read, NrbfShapeReader<T>? exactShape, out T? data, out string? error)
        where T : class =>
        TryReadFile(filePath, read, exactShape, out data, out error) == ReadOutcome.Loaded;

    /// <summary>
    /// Reads a payload in memory: <paramref name="exactShape"/> first, then the general decoder and <paramref name="read"/>;
    /// none when neither gives a record.
    /// </summary>
    public static T? Decode<T>(byte[] payload, Func<ClassRecord, T?> read, NrbfShapeReader<T>? exactShape, out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(read);
        if (payload.Length <= NrbfPayloadReader.MaxPayloadBytes && exactShape?.Invoke(payload) is { } exact)
        {
            error = null;
            return exact;
        }

        if (!NrbfPayloadReader.TryDecodeClassRecord(payload, out ClassRecord? root, out error))
        {
            return null;
        }

        T? data;
        try
        {
            data = read(root);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            error = $"unreadable record: {exception.Message}";
            return null;
        }

        error = data is null ? $"the file does not hold a usable record of class '{root.TypeName.FullName}'" : null;
        return data;
    }

    private static bool TryLoadOne<T>(string path, Func<ClassRecord, T?> read, NrbfShapeReader<T>? exactShape, List<string> problems, out T? data)
        where T : class
    {
        switch (TryReadFile(path, read, exactShape, out data, out string? error))
        {
            case ReadOutcome.Loaded:
                return true;
            case ReadOutcome.Missing:
                return false;
            case ReadOutcome.Damaged:
                string corruptPath = UnusedCorruptPath(path);
                try
                {
                    File.Move(path, corruptPath, overwrite: false);
                    problems.Add($"{error}; moved to '{corruptPath}'");
                    DropOldCorruptCopies(path, problems);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    problems.Add($"{error}; cannot move it aside: {exception.Message}");
                }

                return false;
            default:
                problems.Add(error!);
                return false;
        }
    }

    private static ReadOutcome TryReadFile<T>(string path, Func<ClassRecord, T?> read, NrbfShapeReader<T>? exactShape, out T? data, out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        data = null;
        byte[]? payload;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                error = $"'{path}' does not exist";
                return ReadOutcome.Missing;
            }

            // Only regular files are opened: a pipe in place of the save would block the start for ever.
            if (!RegularFile.TryOpenRead(path, out FileStream? opened, out error))
            {
                return ReadOutcome.Unreadable;
            }

            using FileStream stream = opened!;
            payload = NrbfPayloadReader.ReadBounded(stream, NrbfPayloadReader.MaxPayloadBytes, out error);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot read '{path}': {exception.Message}";
            return ReadOutcome.Unreadable;
        }

        data = payload is null ? null : Decode(payload, read, exactShape, out error);
        if (data is null)
        {
            error = $"'{path}': {error}";
            return ReadOutcome.Damaged;
        }

        error = null;
        return ReadOutcome.Loaded;
    }

    /// <summary>The bytes a save writes, for the trace (only when the trace is on); "begin" is written here.</summary>
    private static byte[] TracedPayload(INrbfWritable saveData)
    {
        using var memory = new MemoryStream();
        using (var writer = new NrbfWriter(memory, leaveOpen: true))
        {
            saveData.WriteTo(writer);
            writer.Flush();
        }

        byte[] payload = memory.ToArray();
        SaveTrace.Write("begin", payload);
        return payload;
    }

    private static string UnusedCorruptPath(string path)
    {
        DateTime now = DateTime.UtcNow;
        string candidate = CorruptPath(path, now);
        for (int step = 1; File.Exists(candidate); step++)
        {
            candidate = CorruptPath(path, now.AddTicks(step));
        }

        return candidate;
    }

    private static void DropOldCorruptCopies(string path, List<string> problems)
    {
        IReadOnlyList<string> copies = CorruptCopies(path);
        for (int i = 0; i < copies.Count - MaxCorruptCopies; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                problems.Add($"cannot drop the old damaged copy '{copies[i]}': {exception.Message}");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save recreates it.
        }
    }

    private enum ReadOutcome
    {
        Loaded,
        Missing,
        Unreadable,
        Damaged,
    }
}
