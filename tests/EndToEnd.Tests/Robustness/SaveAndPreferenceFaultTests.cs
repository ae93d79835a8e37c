/*
 * Writes damaged or extreme player files into the scratch data folder before the game starts,
 * boots it, and checks both what was loaded and what was left on disk. The save is tried first,
 * then its backup, then a fresh record; unreadable files are moved to copies under another name
 * with their bytes unchanged. Files must be in place before Start, because the record and
 * preferences are read during the boot.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Diagnostics;
using Fletch.Tools;
using Fletch.Tools.Scenarios;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>Damaged player records, backups and preference files at start-up: the game starts, nothing is destroyed.</summary>
public sealed class SaveAndPreferenceFaultTests : IDisposable
{
    /// <summary>
    /// Content the record reader rejects; the tests compare the kept copy with it byte for byte.
    /// </summary>
    private static readonly byte[] Garbage = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x42, 0x42, 0x42];

    private readonly BootedGame m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Usable before Start, since the data folder is created when BootedGame is constructed.
    /// </summary>
    private string SaveFile => Path.Combine(m_game.DataDirectory, SaveDataManager.SaveFileName + ".dat");

    private static byte[] GoodRecord() => SaveRecords.Write(SaveRecords.Typical(), new MemoryStream());

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_backup_is_loaded()
    {
        File.WriteAllBytes(SaveFile, Garbage);
        File.WriteAllBytes(SaveDataFunctions.BackupPath(SaveFile), GoodRecord());

        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());

        // 1840 is the coin count of the typical record written to the backup, so it can only have
        // come from there.
        Assert.Equal(1840, GameManager.SaveDataManager.GetCoins());
        // Assert.Single returns the one element, so this line checks both that exactly one copy
        // was kept and that its content is untouched.
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(SaveFile))));
        Assert.True(m_game.Logged("loaded the backup"));
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_damaged_save_and_a_damaged_backup_start_a_fresh_record_and_both_files_are_kept()
    {
        // The first 40 bytes of a valid record make a truncated file, a different kind of damage
        // from the garbage in the main save.
        byte[] damagedBackup = [.. GoodRecord().Take(40)];
        File.WriteAllBytes(SaveFile, Garbage);
        File.WriteAllBytes(SaveDataFunctions.BackupPath(SaveFile), damagedBackup);

        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());
        // Zero coins, not 1840, shows that nothing was taken from the cut-off backup.
        Assert.Equal(0, GameManager.SaveDataManager.GetCoins());
        Assert.NotNull(GameManager.Instance!.CurrentSceneTemplate);
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(SaveFile))));
        // Copies of the backup are looked up under the backup's own path, apart from those of the
        // main save.
        Assert.Equal(damagedBackup, File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(SaveDataFunctions.BackupPath(SaveFile)))));

        // Quitting writes a readable record again.
        GameManager.SaveDataManager.AddCurrency((int)CurrencyType.Coin, 25, 0f);
        // Quitting triggers the save; the fresh record had 0 coins, so the file must then hold
        // exactly the 25 just added.
        m_game.Game.Runtime.NotifyQuit();
        Assert.True(SaveDataFunctions.TryRead(SaveFile, SaveDataFormat.Read, out SaveData? saved, out string? reason), reason);
        Assert.Equal(25, saved!.m_currencies[0]);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_with_a_message_naming_it_and_the_game_starts()
    {
        string preferences = Path.Combine(m_game.DataDirectory, "preferences.json");
        File.WriteAllText(preferences, "{ \"graphics_set\": ");

        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());
        m_game.RunSeconds(1);
        // Fresh preferences, which the first load of the record marks for the one-time graphics reset.
        Assert.Equal(1, m_game.Game.Runtime.Preferences.GetInt("graphics_set", 0));

        // The kept copy has a varying suffix after "damaged-", hence the wildcard.
        string aside = Assert.Single(Directory.GetFiles(m_game.DataDirectory, "preferences.json.damaged-*"));
        Assert.Equal("{ \"graphics_set\": ", File.ReadAllText(aside));
        Assert.Contains(m_game.Lines, l => l.Level == LogLevel.Error && l.Line.Contains(preferences, StringComparison.Ordinal));
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_saved_top_level_far_beyond_the_levels_starts_at_once_on_the_last_top_level()
    {
        SaveData record = SaveRecords.Typical();
        // The largest int would overflow if one were added and would take very long to reach by
        // stepping through levels one at a time.
        record.m_topLevelIndex = int.MaxValue;
        Assert.True(SaveDataFunctions.Save(record, m_game.DataDirectory, SaveFile));

        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());

        GameManagerData data = GameManager.Data;
        // Top levels are indexed from zero, so the last one is the count minus one; with 100
        // levels it would be 99.
        int last = data.GetTopLevelCount() - 1;
        Assert.Equal(last, GameManager.SaveDataManager.Data.m_topLevelIndex);
        // The top level index is not the scene index itself; GetRealLevelIndex maps one to the
        // other.
        Assert.Equal(data.GetRealLevelIndex(last), GameManager.Instance!.CurrentSceneTemplateIndex);
        Assert.True(m_game.Logged($"saved top level {int.MaxValue}"));
        Assert.Empty(m_game.Exceptions);
    }
}
