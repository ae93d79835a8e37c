/*
 * Runs "save show" through the command line on files made for each test in the harness folder.
 * Good records are written with SaveDataFunctions.Save, the game's own writer, and the JSON is
 * read back from the captured output. The other tests give it text and a named pipe, and expect an
 * exit code and a message instead.
 */
using Assets.Scripts.Game;
using Fletch.Cli;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Tools;

public sealed class SaveShowCommandLineTests
{
    [Fact]
    public void Save_show_prints_a_written_record_as_json()
    {
        using var app = new AppHarness();
        var path = Path.Combine(app.Directory, "savedata.dat");
        Assert.True(SaveDataFunctions.Save(new SaveData { m_levelsCompletedCount = 17 }, app.Directory, path));

        var code = app.Run("save", "show", path);

        Assert.True(code == ExitCodes.Success, app.Error);
        Assert.Contains("\"m_levelsCompletedCount\": 17", app.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Save_show_of_a_file_that_is_no_save_fails_with_a_message()
    {
        using var app = new AppHarness();
        var path = app.WriteFile("savedata.dat", "not a save");

        // Which failure code it is does not matter here; the message must start with the command's
        // name.
        Assert.NotEqual(ExitCodes.Success, app.Run("save", "show", path));
        Assert.StartsWith("save show:", app.Error, StringComparison.Ordinal);
    }

    /// <summary>Records the game itself loads, whose float member is not a finite number (as a fuzz run found them).</summary>
    [Theory]
    [InlineData(0x7FC00000u, "NaN")]
    [InlineData(0xFFC00001u, "NaN")]
    [InlineData(0x7F800000u, "Infinity")]
    [InlineData(0xFF800000u, "-Infinity")]
    public void Save_show_prints_non_finite_floats_as_strings(uint bits, string shown)
    {
        using var app = new AppHarness();
        var path = Path.Combine(app.Directory, "savedata.dat");
        // The floats are built from their bits because a NaN with a sign or payload, like the
        // second row's, has no literal of its own.
        var record = new SaveData { m_levelsCompletedCount = 3, m_skinRewardProgress = BitConverter.UInt32BitsToSingle(bits) };
        Assert.True(SaveDataFunctions.Save(record, app.Directory, path));
        // The game's loader must accept the record first, or the test would be about a broken file
        // and not about printing.
        Assert.NotNull(SaveDataFunctions.Load(path, SaveDataFormat.Read));

        var code = app.Run("save", "show", path);

        Assert.True(code == ExitCodes.Success, app.Error);
        using var json = System.Text.Json.JsonDocument.Parse(app.Out);
        // JSON has no number for NaN or the infinities. GetString throws on a number token, so
        // this also proves that the value was written as a string.
        Assert.Equal(shown, json.RootElement.GetProperty("m_skinRewardProgress").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("m_levelsCompletedCount").GetInt32());
    }

    [Fact]
    public async Task Save_show_of_a_named_pipe_fails_at_once_instead_of_waiting_for_a_writer()
    {
        using var app = new AppHarness();
        var path = Path.Combine(app.Directory, "savedata.dat");
        // This starts the mkfifo program, so the test needs a system that has it. Opening a pipe
        // for reading normally blocks until someone opens it for writing, and nobody does here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            mkfifo.WaitForExit();
        }

        // A blocking open would never return: the time limit turns that into a failure.
        int code = await Task.Run(() => app.Run("save", "show", path)).WaitAsync(TimeSpan.FromSeconds(10));

        // A pipe is turned down as a wrong argument, with the usage code, before anything is read
        // from it.
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("not a regular file", app.Error, StringComparison.Ordinal);
    }
}
