/*
 * Builds filled player records and compares records member by member, for tests that write, read
 * or convert save data. Full makes a SaveData, while FullReference makes a ReferenceSaveData with
 * values of its own. ToBytes turns a SaveData into file bytes through NrbfWriter, and FromBytes
 * decodes bytes and hands the root record to SaveDataFormat.Read. A round trip therefore runs
 * Full, ToBytes, FromBytes and then AssertEqual, after a null check on the result. Nothing is kept
 * between calls except the two read-only dates.
 */
using System.Formats.Nrbf;
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>Player records with every member set, and conversions between records and file bytes.</summary>
internal static class SaveDataSamples
{
    /// <summary>
    /// The kind is part of the sample: ToBinary packs it together with the ticks, so the same clock
    /// time with another kind would give a different stored number.
    /// </summary>
    public static readonly DateTime Created = new(2024, 3, 1, 12, 30, 15, DateTimeKind.Utc);
    /// <summary>
    /// Differs from Created, so a reader that mixed up the two stored times would fail the
    /// comparison.
    /// </summary>
    public static readonly DateTime DailyUnlocked = new(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>A record in which every member differs from its default.</summary>
    public static SaveData Full() => new(Created)
    {
        m_settings = new Settings { sfxOn = false, musicOn = false, vibration = false, graphicsQuality = 1 },
        m_currencies = new List<long>(8) { 1234567890123, 5 },
        m_unlockedSkinIndices = [9, 3, 0, 11],
        m_equippedSkinIndex = 3,
        m_sceneIndex = 2,
        m_levelsCompletedCount = 17,
        m_tutorialCompleted = true,
        m_skinRewardProgress = 0.75f,
        m_hasSeenFirstNonRandomSkin = true,
        m_linkRewardsReceived = [1],
        m_ratingsPerLevel = [3, 0, 2, 1],
        m_timeLastDailyRewardUnlocked = DailyUnlocked.ToBinary(),
        m_dailyRewardStartIndex = 4,
        m_dailyRewardCount = 2,
        m_topLevelIndex = 6,
        m_completedTutorials = [0, 2],
        m_hasUserConsentAnalytics = false,
        m_hasUserConsentAdvertising = false,
        m_hasSeenPrivacyPolicy = true,
    };

    /// <summary>
    /// The values differ from those of Full in useful ways: music is on while sound effects and
    /// vibration are off, and advertising consent is given while analytics consent is not, so
    /// swapped neighbours show up. The currencies hold a negative amount and three entries where
    /// Full has two.
    /// </summary>
    public static ReferenceSaveData FullReference() => new()
    {
        m_settings = new ReferenceSettings { sfxOn = false, musicOn = true, vibration = false, graphicsQuality = 1 },
        m_currencies = [-20, 3, 99],
        m_unlockedSkinIndices = [9, 1],
        m_equippedSkinIndex = 1,
        m_sceneIndex = 0,
        m_levelsCompletedCount = 4,
        m_tutorialCompleted = true,
        m_timeInitialAppLaunch = Created.ToBinary(),
        m_skinRewardProgress = 0.5f,
        m_hasSeenFirstNonRandomSkin = true,
        m_linkRewardsReceived = [0, 1],
        m_ratingsPerLevel = [1, 2, 3],
        m_timeLastDailyRewardUnlocked = DailyUnlocked.ToBinary(),
        m_dailyRewardStartIndex = 6,
        m_dailyRewardCount = 1,
        m_topLevelIndex = 3,
        m_completedTutorials = [0],
        m_hasUserConsentAnalytics = false,
        m_hasUserConsentAdvertising = true,
        m_hasSeenPrivacyPolicy = true,
    };

    /// <summary>
    /// Returns a fresh array on each call, so a test may damage or cut the bytes without touching
    /// another test's copy.
    /// </summary>
    public static byte[] ToBytes(SaveData data)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the bytes are copied below, so whatever the writer puts out
        // on disposal is included. With leaveOpen the writer leaves the stream to the outer using,
        // which owns it.
        using (var writer = new NrbfWriter(stream, leaveOpen: true))
        {
            data.WriteTo(writer);
        }

        return stream.ToArray();
    }

    /// <summary>The record in the bytes, or null when they hold none; never throws for damaged bytes.</summary>
    public static SaveData? FromBytes(byte[] payload) =>
        NrbfPayloadReader.TryDecodeClassRecord(payload, out ClassRecord? root, out _) ? SaveDataFormat.Read(root) : null;

    /// <summary>
    /// Lists are compared by content and order, not by reference or capacity: the currencies of
    /// Full have room for eight entries but must come back as just 1234567890123 and 5. A member
    /// added to the record needs a line here and in the other overload, or its loss would go
    /// unnoticed.
    /// </summary>
    public static void AssertEqual(SaveData expected, SaveData actual)
    {
        AssertSettings(expected.m_settings, actual.m_settings);
        Assert.Equal(expected.m_currencies, actual.m_currencies);
        Assert.Equal(expected.m_unlockedSkinIndices, actual.m_unlockedSkinIndices);
        Assert.Equal(expected.m_equippedSkinIndex, actual.m_equippedSkinIndex);
        Assert.Equal(expected.m_sceneIndex, actual.m_sceneIndex);
        Assert.Equal(expected.m_levelsCompletedCount, actual.m_levelsCompletedCount);
        Assert.Equal(expected.m_tutorialCompleted, actual.m_tutorialCompleted);
        // Full passes this time through the constructor instead of the initialiser, so this line
        // also covers the constructor's argument after a round trip.
        Assert.Equal(expected.m_timeInitialAppLaunch, actual.m_timeInitialAppLaunch);
        // Compared without a tolerance. The samples use 0.75 and 0.5, which a float holds exactly,
        // so a correct round trip cannot fail by rounding.
        Assert.Equal(expected.m_skinRewardProgress, actual.m_skinRewardProgress);
        Assert.Equal(expected.m_hasSeenFirstNonRandomSkin, actual.m_hasSeenFirstNonRandomSkin);
        Assert.Equal(expected.m_linkRewardsReceived, actual.m_linkRewardsReceived);
        Assert.Equal(expected.m_ratingsPerLevel, actual.m_ratingsPerLevel);
        Assert.Equal(expected.m_timeLastDailyRewardUnlocked, actual.m_timeLastDailyRewardUnlocked);
        Assert.Equal(expected.m_dailyRewardStartIndex, actual.m_dailyRewardStartIndex);
        Assert.Equal(expected.m_dailyRewardCount, actual.m_dailyRewardCount);
        Assert.Equal(expected.m_topLevelIndex, actual.m_topLevelIndex);
        Assert.Equal(expected.m_completedTutorials, actual.m_completedTutorials);
        Assert.Equal(expected.m_hasUserConsentAnalytics, actual.m_hasUserConsentAnalytics);
        Assert.Equal(expected.m_hasUserConsentAdvertising, actual.m_hasUserConsentAdvertising);
        Assert.Equal(expected.m_hasSeenPrivacyPolicy, actual.m_hasSeenPrivacyPolicy);
    }

    /// <summary>
    /// Compares across two unrelated types, so each member is matched by hand and the compiler will
    /// not report one that was left out. The expected side is the reference record, which keeps
    /// failure messages the right way round.
    /// </summary>
    public static void AssertEqual(ReferenceSaveData expected, SaveData actual)
    {
        // The reference settings are copied into a Settings first so that both overloads share one
        // settings check. A new settings field must be copied here as well as compared in
        // AssertSettings; otherwise the expected side would hold its default.
        AssertSettings(
            new Settings
            {
                sfxOn = expected.m_settings.sfxOn,
                musicOn = expected.m_settings.musicOn,
                vibration = expected.m_settings.vibration,
                graphicsQuality = expected.m_settings.graphicsQuality,
            },
            actual.m_settings);
        Assert.Equal(expected.m_currencies, actual.m_currencies);
        Assert.Equal(expected.m_unlockedSkinIndices, actual.m_unlockedSkinIndices);
        Assert.Equal(expected.m_equippedSkinIndex, actual.m_equippedSkinIndex);
        Assert.Equal(expected.m_sceneIndex, actual.m_sceneIndex);
        Assert.Equal(expected.m_levelsCompletedCount, actual.m_levelsCompletedCount);
        Assert.Equal(expected.m_tutorialCompleted, actual.m_tutorialCompleted);
        Assert.Equal(expected.m_timeInitialAppLaunch, actual.m_timeInitialAppLaunch);
        Assert.Equal(expected.m_skinRewardProgress, actual.m_skinRewardProgress);
        Assert.Equal(expected.m_hasSeenFirstNonRandomSkin, actual.m_hasSeenFirstNonRandomSkin);
        Assert.Equal(expected.m_linkRewardsReceived, actual.m_linkRewardsReceived);
        Assert.Equal(expected.m_ratingsPerLevel, actual.m_ratingsPerLevel);
        Assert.Equal(expected.m_timeLastDailyRewardUnlocked, actual.m_timeLastDailyRewardUnlocked);
        Assert.Equal(expected.m_dailyRewardStartIndex, actual.m_dailyRewardStartIndex);
        Assert.Equal(expected.m_dailyRewardCount, actual.m_dailyRewardCount);
        Assert.Equal(expected.m_topLevelIndex, actual.m_topLevelIndex);
        Assert.Equal(expected.m_completedTutorials, actual.m_completedTutorials);
        Assert.Equal(expected.m_hasUserConsentAnalytics, actual.m_hasUserConsentAnalytics);
        Assert.Equal(expected.m_hasUserConsentAdvertising, actual.m_hasUserConsentAdvertising);
        Assert.Equal(expected.m_hasSeenPrivacyPolicy, actual.m_hasSeenPrivacyPolicy);
    }

    /// <summary>
    /// Checks field by field, so the result does not depend on whether Settings defines its own
    /// equality, and a failure points at the field that differs.
    /// </summary>
    private static void AssertSettings(Settings expected, Settings actual)
    {
        Assert.Equal(expected.sfxOn, actual.sfxOn);
        Assert.Equal(expected.musicOn, actual.musicOn);
        Assert.Equal(expected.vibration, actual.vibration);
        Assert.Equal(expected.graphicsQuality, actual.graphicsQuality);
    }
}
