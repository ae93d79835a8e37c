/*
 * Checks how the save manager reports saves that fail and how it repairs level numbers that are
 * out of range. Each test gets its own host and an initialised manager, with log lines captured
 * through the static sink. Failures are provoked on the real file system by placing a folder or a
 * file where the save needs the other kind.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>Failed saves and records whose level position lies far outside the level list.</summary>
public sealed class SaveDataFailureTests : IDisposable
{
    private readonly TestSaveDataHost m_host = new();
    private readonly List<(LogLevel Level, string Line)> m_lines = [];
    private readonly SaveDataManager m_manager;

    public SaveDataFailureTests()
    {
        // Static event and log state is prepared before the manager starts, so nothing from an
        // earlier test leaks in.
        EventManager.Reset();
        Log.Sink = (level, line) => m_lines.Add((level, line));
        m_manager = new SaveDataManager(m_host);
        m_manager.Init();
    }

    public void Dispose()
    {
        // The manager shuts down while its host still exists; the host goes last.
        m_manager.Shutdown();
        Log.Reset();
        EventManager.Reset();
        m_host.Dispose();
    }

    /// <summary>
    /// Two failures with one cause give one line but two SaveFailed calls. A second cause adds one
    /// of each, so the totals end at two lines and three calls.
    /// </summary>
    [Fact]
    public void A_failed_save_is_reported_once_per_cause_even_with_the_log_off_and_raised_every_time()
    {
        m_manager.Load();
        var reasons = new List<string>();
        m_manager.SaveFailed += reasons.Add;
        Log.Enabled = false; // as the game runs
        Directory.CreateDirectory(m_host.SaveFilePath + ".tmp"); // the temporary file cannot be created

        Assert.False(m_manager.Save());
        Assert.False(m_manager.Save());

        (LogLevel level, string line) = Assert.Single(m_lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(m_host.SaveFilePath, line, StringComparison.Ordinal);
        Assert.Equal(2, reasons.Count);
        Assert.Equal(2, m_manager.FailedSaveCount);

        // Another cause is another line; a save that works again changes nothing.
        Directory.Delete(m_host.SaveFilePath + ".tmp");
        // With a plain file in the folder's place, the folder cannot be created, which is a
        // different cause from the blocked temporary file.
        Directory.Delete(m_host.PersistentDataFolder, recursive: true);
        File.WriteAllText(m_host.PersistentDataFolder, "a file where the data folder should be");
        try
        {
            Assert.False(m_manager.Save());
            Assert.Equal(2, m_lines.Count);
            Assert.NotEqual(m_lines[0].Line, m_lines[1].Line);
        }
        finally
        {
            // Clears the way for the last save, which has to create the data folder again by
            // itself.
            File.Delete(m_host.PersistentDataFolder);
        }

        Assert.True(m_manager.Save());
        Assert.Equal(2, m_lines.Count);
        Assert.Equal(3, reasons.Count);
    }

    /// <summary>
    /// Six top levels make 0 to 5 the valid range: 6 is the first value past it and becomes 5,
    /// while negative values become 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 6 - 1)]
    [InlineData(6, 6 - 1)]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 0)]
    public void A_level_position_outside_the_level_list_is_pulled_back_at_load_with_one_warning(int saved, int repaired)
    {
        // 23 templates in groups [1, 1, 2] then fives: six top levels.
        Assert.Equal(6, m_host.Data.GetTopLevelCount());
        var record = new SaveData(m_host.UtcNow) { m_topLevelIndex = saved, m_levelsCompletedCount = -5 };
        Directory.CreateDirectory(m_host.PersistentDataFolder);
        // The static function writes the bad values as given, so the repair seen afterwards comes
        // from Load.
        Assert.True(SaveDataFunctions.Save(record, m_host.PersistentDataFolder, m_host.SaveFilePath));

        m_manager.Load();

        Assert.Equal(repaired, m_manager.Data.m_topLevelIndex);
        Assert.Equal(0, m_manager.Data.m_levelsCompletedCount);
        // The text filter counts only the warning about the top level, so a line about the
        // negative level count would not disturb it.
        Assert.Single(m_lines, l => l.Level == LogLevel.Warning && l.Line.Contains($"saved top level {saved}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_template_of_any_top_level_is_computed_without_walking_to_it()
    {
        GameManagerData data = m_host.Data;

        // [1, 1, 2] then groups of five; far beyond the list the sum is clamped rather than overflowing.
        Assert.Equal(4 + (5L * 1000), data.GetRealLevelIndex(1003));
        // The exact sum, 4 + 5 * (2^31 - 4), is far above the int range, so the result stops at
        // int.MaxValue; a negative level gives 0.
        Assert.Equal(int.MaxValue, data.GetRealLevelIndex(int.MaxValue));
        Assert.Equal(0, data.GetRealLevelIndex(-7));
    }
}
