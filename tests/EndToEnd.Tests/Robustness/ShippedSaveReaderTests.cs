using Assets.Scripts.Game;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>The saves the shipped game writes while it is played take the exact-shape reader, and it reads them as the general decoder does.</summary>
public sealed class ShippedSaveReaderTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-save-reader-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void The_file_the_played_game_saved_is_read_by_the_exact_reader_as_the_general_path_reads_it()
    {
        // Random play on the shipped levels: wins, rewards and settings each save the record.
        SoakReport report = new SoakRun(new SoakOptions { Frames = 3000, Seed = 2, FramesPerLevel = 100 }).Run(m_folder);
        Assert.True(report.ReachedInteractive);
        string file = Path.Combine(m_folder, "savedata.dat");
        Assert.True(File.Exists(file));

        foreach (string path in new[] { file, SaveDataFunctions.BackupPath(file) }.Where(File.Exists))
        {
            byte[] bytes = File.ReadAllBytes(path);
            SaveData? exact = SaveDataRecordReader.TryRead(bytes);
            SaveData? general = SaveDataFunctions.Decode(bytes, SaveDataFormat.Read, null, out string? error);

            Assert.True(exact is not null, $"{path}: not read by the exact reader");
            Assert.True(general is not null, error);
            Assert.Equal(SaveShowCommand.ToJson(general), SaveShowCommand.ToJson(exact));
        }
    }
}
