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

        Assert.NotEqual(ExitCodes.Success, app.Run("save", "show", path));
        Assert.StartsWith("save show:", app.Error, StringComparison.Ordinal);
    }
}
