/*
 * Calls SaveShowCommand.Run directly with two string writers, so output, error text and exit code
 * can be checked apart. The constructor makes a folder for the test and Dispose deletes it; xUnit
 * creates a new instance for each test case, so the writers start empty and no file is left from
 * another case. The tests write a record with the game's own Save, run the command and compare
 * what it printed.
 */
using System.Text.Json;
using Assets.Scripts.Game;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Tools;

public sealed class SaveShowCommandTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test cases and runs that overlap out of each other's
    /// folder.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-save-show-" + Guid.NewGuid().ToString("N"));
    private readonly string m_file;
    private readonly StringWriter m_output = new();
    private readonly StringWriter m_error = new();

    /// <summary>
    /// This sets the path but creates no file, which is what the "missing" case relies on.
    /// </summary>
    public SaveShowCommandTests()
    {
        Directory.CreateDirectory(m_folder);
        m_file = Path.Combine(m_folder, "savedata.dat");
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Prints_every_member_with_dates_also_in_utc()
    {
        var created = new DateTime(2025, 6, 1, 9, 15, 30, DateTimeKind.Utc);
        // The members are given telling values, among them a null array, to show that a null is
        // printed as such and not left out.
        var record = new SaveData(created)
        {
            m_currencies = [250, 3],
            m_unlockedSkinIndices = [9, 4],
            m_equippedSkinIndex = 4,
            m_topLevelIndex = 7,
            m_linkRewardsReceived = null,
            m_ratingsPerLevel = [0, 2],
            m_hasSeenPrivacyPolicy = true,
        };
        record.m_settings.musicOn = false;
        Assert.True(SaveDataFunctions.Save(record, m_folder, m_file));

        Assert.Equal(SaveShowCommand.ExitOk, SaveShowCommand.Run(m_file, m_output, m_error));

        Assert.Empty(m_error.ToString());
        using JsonDocument document = JsonDocument.Parse(m_output.ToString());
        JsonElement root = document.RootElement;
        // The sequence is compared in order, so this list also fixes the order of printing: a date
        // member is followed at once by its twin with the ending Utc. A member added to the record
        // must be added here too, at its place.
        string[] expectedMembers =
        [
            "m_settings", "m_currencies", "m_unlockedSkinIndices", "m_equippedSkinIndex", "m_sceneIndex",
            "m_levelsCompletedCount", "m_tutorialCompleted", "m_timeInitialAppLaunch", "m_timeInitialAppLaunchUtc",
            "m_skinRewardProgress", "m_hasSeenFirstNonRandomSkin", "m_linkRewardsReceived", "m_ratingsPerLevel",
            "m_timeLastDailyRewardUnlocked", "m_timeLastDailyRewardUnlockedUtc", "m_dailyRewardStartIndex",
            "m_dailyRewardCount", "m_topLevelIndex", "m_completedTutorials", "m_hasUserConsentAnalytics",
            "m_hasUserConsentAdvertising", "m_hasSeenPrivacyPolicy",
        ];
        Assert.Equal(expectedMembers, root.EnumerateObject().Select(property => property.Name));
        Assert.False(root.GetProperty("m_settings").GetProperty("musicOn").GetBoolean());
        Assert.Equal([250L, 3L], root.GetProperty("m_currencies").EnumerateArray().Select(value => value.GetInt64()));
        Assert.Equal(4, root.GetProperty("m_equippedSkinIndex").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("m_linkRewardsReceived").ValueKind);
        // The date is printed twice: as the stored 64-bit number from ToBinary, and below as
        // readable UTC text with seven decimals.
        Assert.Equal(created.ToBinary(), root.GetProperty("m_timeInitialAppLaunch").GetInt64());
        Assert.Equal("2025-06-01T09:15:30.0000000Z", root.GetProperty("m_timeInitialAppLaunchUtc").GetString());
        Assert.True(root.GetProperty("m_hasSeenPrivacyPolicy").GetBoolean());
        // The line break and two spaces show that the JSON is indented. Line endings are made the
        // same first, so that the check holds on Windows too.
        Assert.Contains("\n  \"m_currencies\"", m_output.ToString().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("text")]
    public void An_unreadable_file_exits_with_2_and_one_line(string kind)
    {
        if (kind != "missing")
        {
            Assert.True(SaveDataFunctions.Save(new SaveData(), m_folder, m_file));
            byte[] bytes = File.ReadAllBytes(m_file);
            // A truncated file is the first half of a good one. The text case has a line break in
            // it, so a message that quoted the content would no longer be one line.
            File.WriteAllBytes(m_file, kind == "truncated" ? bytes[..(bytes.Length / 2)] : "not a save\nfile"u8.ToArray());
        }

        // Null stands for a missing file. The comparison at the end then shows that the command
        // neither changed the file nor created one.
        byte[]? before = File.Exists(m_file) ? File.ReadAllBytes(m_file) : null;

        Assert.Equal(SaveShowCommand.ExitUnreadable, SaveShowCommand.Run(m_file, m_output, m_error));

        Assert.Empty(m_output.ToString());
        string message = m_error.ToString();
        // Empty parts are dropped, so the line break at the end of the message does not count as a
        // second line.
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(m_file, message);
        Assert.Equal(before, File.Exists(m_file) ? File.ReadAllBytes(m_file) : null);
    }
}
