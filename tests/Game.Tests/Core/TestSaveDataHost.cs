/*
 * Gives the save data manager a host whose clock, skin flags and preferences a test can set, and
 * whose sounds and analytics events land in lists for checking. The constructor fills the data
 * asset, and disposing the host disposes its temporary folder.
 */
using Assets.Scripts.Game;

namespace Fletch.Game.Tests.Core;

/// <summary>The game around the save data manager: a real data asset, a temporary data folder, recorded side effects.</summary>
internal sealed class TestSaveDataHost : ISaveDataHost, IDisposable
{
    private readonly TempFolder m_folder = new("save-tests");

    public TestSaveDataHost()
    {
        // One bucket with 23 templates, named levels/test/0 to levels/test/22.
        Data.m_sceneTemplatesBuckets = [new SceneTemplatesBucket { m_sceneTemplates = [.. Enumerable.Range(0, 23).Select(i => $"levels/test/{i}")] }];
        Data.m_subLevelCounts = [1, 1, 2];
        // The three rewards cover coins alone, a skin alone, and both together.
        Data.m_dailyRewardItems =
        [
            new RewardDefinition { numCoins = 50 },
            new RewardDefinition { skinIndex = 4 },
            new RewardDefinition { numCoins = 100, skinIndex = 7 },
        ];
    }

    public GameManagerData Data { get; } = new();

    public int CurrentSceneTemplateIndex { get; set; }

    /// <summary>Flags per skin of the table; twelve skins by default, skin 9 being the starter skin.</summary>
    public int[] SkinFlags { get; set; } = [1, 1, 4, 4, 8, 8, 1, 4, 8, 0, 1, 9];

    public int SkinCount => SkinFlags.Length;

    public string PersistentDataFolder => m_folder.Path;

    /// <summary>
    /// By default 2 days and 23 hours after SaveDataSamples.DailyUnlocked, one hour short of three
    /// full days; tests move it by assignment.
    /// </summary>
    public DateTime UtcNow { get; set; } = new(2026, 12, 23, 7, 0, 0, DateTimeKind.Utc);

    public Dictionary<string, int> Preferences { get; } = [];

    public List<string> Sounds { get; } = [];

    public List<string> AnalyticsEvents { get; } = [];

    public string SaveFilePath => Path.Combine(PersistentDataFolder, "savedata.dat");

    /// <summary>
    /// An index outside the table throws instead of returning a default.
    /// </summary>
    public int GetSkinFlags(int skinIndex) => SkinFlags[skinIndex];

    /// <summary>
    /// A key that was not set yields the caller's default, not zero.
    /// </summary>
    public int GetPreferenceInt(string key, int defaultValue) => Preferences.GetValueOrDefault(key, defaultValue);

    public void SetPreferenceInt(string key, int value) => Preferences[key] = value;

    public void PlaySound(string soundId) => Sounds.Add(soundId);

    public void LogAnalyticsEvent(string eventName) => AnalyticsEvents.Add(eventName);

    public void Dispose() => m_folder.Dispose();
}
