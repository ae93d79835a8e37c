/*
 * Pins down the binary save format from both sides. Records go through the game's writer and
 * reader, through the reference implementation and through a general NRBF decoder, so an error
 * shared by the game's writer and reader still shows. Hand-built graphs then cover files the game
 * would not write itself: unknown, missing or mistyped members, other library names and another
 * root class. The last tests deal with leftover bytes after a record and with the encoding of
 * dates.
 */
using System.Formats.Nrbf;
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

public sealed class SaveDataFormatTests
{
    /// <summary>
    /// Compared as a whole sequence, so a member that is added, renamed or moved in the file fails
    /// the layout test.
    /// </summary>
    private static readonly string[] s_memberOrder =
    [
        "m_settings", "m_currencies", "m_unlockedSkinIndices", "m_equippedSkinIndex", "m_sceneIndex",
        "m_levelsCompletedCount", "m_tutorialCompleted", "m_timeInitialAppLaunch", "m_skinRewardProgress",
        "m_hasSeenFirstNonRandomSkin", "m_linkRewardsReceived", "m_ratingsPerLevel", "m_timeLastDailyRewardUnlocked",
        "m_dailyRewardStartIndex", "m_dailyRewardCount", "m_topLevelIndex", "m_completedTutorials",
        "m_hasUserConsentAnalytics", "m_hasUserConsentAdvertising", "m_hasSeenPrivacyPolicy",
    ];

    [Fact]
    public void Every_member_round_trips()
    {
        SaveData original = SaveDataSamples.Full();

        SaveData? loaded = SaveDataSamples.FromBytes(SaveDataSamples.ToBytes(original));

        Assert.NotNull(loaded);
        SaveDataSamples.AssertEqual(original, loaded);
    }

    /// <summary>
    /// Null and empty are different values in a record, so the writer may not turn one into the
    /// other.
    /// </summary>
    [Fact]
    public void Absent_and_empty_lists_stay_apart()
    {
        SaveData original = SaveDataSamples.Full();
        original.m_linkRewardsReceived = null;
        original.m_ratingsPerLevel = [];
        original.m_completedTutorials = null;
        original.m_unlockedSkinIndices = [];

        SaveData loaded = SaveDataSamples.FromBytes(SaveDataSamples.ToBytes(original))!;

        Assert.Null(loaded.m_linkRewardsReceived);
        Assert.Equal([], loaded.m_ratingsPerLevel);
        Assert.Null(loaded.m_completedTutorials);
        Assert.Equal([], loaded.m_unlockedSkinIndices);
    }

    /// <summary>
    /// Uses an independent decoder instead of the game's reader, so the names, record types and
    /// order in the file itself are checked.
    /// </summary>
    [Fact]
    public void File_has_the_published_layout()
    {
        SaveData original = SaveDataSamples.Full();
        byte[] bytes = SaveDataSamples.ToBytes(original);

        // The decoder's error text becomes the assertion message when decoding fails.
        Assert.True(NrbfPayloadReader.TryDecodeClassRecord(bytes, out ClassRecord? root, out string? error), error);

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("Assets.Scripts.Game.SaveData", root.TypeName.FullName);
        Assert.Equal(s_memberOrder, root.MemberNames);
        ClassRecord settings = root.GetClassRecord("m_settings")!;
        Assert.Equal("Assets.Scripts.Game.Settings", settings.TypeName.FullName);
        Assert.Equal(["sfxOn", "musicOn", "vibration", "graphicsQuality"], settings.MemberNames);
        Assert.Equal(original.m_timeInitialAppLaunch, root.GetInt64("m_timeInitialAppLaunch"));
        Assert.Equal(0.75f, root.GetSingle("m_skinRewardProgress"));

        // Lists are the runtime's generic lists: the item array is as long as the capacity, padded with zeros.
        ClassRecord currencies = root.GetClassRecord("m_currencies")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, currencies.RecordType);
        Assert.True(currencies.TypeNameMatches(typeof(List<long>)));
        Assert.Equal(["_items", "_size", "_version"], currencies.MemberNames);
        Assert.Equal(2, currencies.GetInt32("_size"));
        // Two items in an array of eight: a reader must stop at _size, or six zero currencies
        // would be added.
        Assert.Equal([1234567890123L, 5L, 0, 0, 0, 0, 0, 0], ((SZArrayRecord<long>)currencies.GetArrayRecord("_items")!).GetArray());
        // The int list must carry the runtime's own generic type name as well, or BinaryFormatter
        // could not rebuild it.
        Assert.True(root.GetClassRecord("m_unlockedSkinIndices")!.TypeNameMatches(typeof(List<int>)));

        // The binary dates are UTC (kind bits 01).
        Assert.Equal(1, (int)((ulong)root.GetInt64("m_timeLastDailyRewardUnlocked") >> 62));
    }

    /// <summary>
    /// Proves that the output can be read by BinaryFormatter, not just by the game's own reader.
    /// Lists, dates, flags and numbers are compared one by one because the two records are
    /// different classes.
    /// </summary>
    [Fact]
    public void Our_file_is_read_by_the_reference_implementation()
    {
        SaveData original = SaveDataSamples.Full();

        ReferenceSaveData read = ReferenceSaveData.Deserialize(SaveDataSamples.ToBytes(original));

        Assert.Equal(original.m_settings.graphicsQuality, read.m_settings.graphicsQuality);
        // The sample has sound effects off while the class default is on, so a value that was not
        // read would show.
        Assert.False(read.m_settings.sfxOn);
        Assert.Equal(original.m_currencies, read.m_currencies);
        Assert.Equal(original.m_unlockedSkinIndices, read.m_unlockedSkinIndices);
        Assert.Equal(original.m_linkRewardsReceived, read.m_linkRewardsReceived);
        Assert.Equal(original.m_ratingsPerLevel, read.m_ratingsPerLevel);
        Assert.Equal(original.m_completedTutorials, read.m_completedTutorials);
        Assert.Equal(original.m_timeInitialAppLaunch, read.m_timeInitialAppLaunch);
        Assert.Equal(original.m_timeLastDailyRewardUnlocked, read.m_timeLastDailyRewardUnlocked);
        Assert.Equal(original.m_skinRewardProgress, read.m_skinRewardProgress);
        Assert.Equal(original.m_topLevelIndex, read.m_topLevelIndex);
        Assert.Equal(original.m_equippedSkinIndex, read.m_equippedSkinIndex);
        Assert.Equal(original.m_hasSeenPrivacyPolicy, read.m_hasSeenPrivacyPolicy);
        Assert.Equal(original.m_hasUserConsentAnalytics, read.m_hasUserConsentAnalytics);
    }

    /// <summary>
    /// The first case has the lists as the sample fills them; the second mixes empty lists with a
    /// null one, so the reader must resolve shared references and still keep null apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_written_by_the_reference_implementation_loads(bool emptyLists)
    {
        ReferenceSaveData reference = SaveDataSamples.FullReference();
        if (emptyLists)
        {
            // The runtime shares one empty item array between empty lists: the file references it twice.
            reference.m_unlockedSkinIndices = [];
            reference.m_linkRewardsReceived = [];
            reference.m_ratingsPerLevel = null;
            reference.m_completedTutorials = [];
        }

        SaveData? loaded = SaveDataSamples.FromBytes(reference.Serialize());

        Assert.NotNull(loaded);
        SaveDataSamples.AssertEqual(reference, loaded);
    }

    /// <summary>
    /// Members come in a different order, between two that the game does not know, with foreign
    /// library and list class names. Only the member names and value types may decide what is read.
    /// </summary>
    [Fact]
    public void Members_are_taken_by_name_whatever_the_order_library_and_list_names()
    {
        byte[] bytes = new CustomSaveGraph { LibraryName = "SomeOtherGame, Version=3.1.0.0", ListClassName = "Vendor.Collections.IntList" }
            .With("m_topLevelIndex", 5)
            .With("m_futureFeature", "unknown to this version")
            .With("m_unlockedSkinIndices", new List<int> { 9, 4 })
            .With("m_newCounter", 12L)
            .With("m_currencies", new List<long> { 10, 2 })
            .With("m_settings", new ReferenceSettings { musicOn = false })
            .With("m_completedTutorials", new List<int> { 1 })
            .ToBytes();

        SaveData loaded = SaveDataSamples.FromBytes(bytes)!;

        Assert.Equal(5, loaded.m_topLevelIndex);
        Assert.Equal([9, 4], loaded.m_unlockedSkinIndices);
        Assert.Equal([10L, 2L], loaded.m_currencies);
        Assert.False(loaded.m_settings.musicOn);
        Assert.Equal([1], loaded.m_completedTutorials);
        // Members absent from the file keep the value of a new record: null for this list and the
        // default index for the equipped skin.
        Assert.Null(loaded.m_linkRewardsReceived);
        Assert.Equal(SaveData.DefaultSkinIndex, loaded.m_equippedSkinIndex);
    }

    /// <summary>
    /// The file stores a long for an int, an int for a bool and a list of longs for a list of ints.
    /// None is converted: the members stay at 0, false and null.
    /// </summary>
    [Fact]
    public void A_member_of_another_type_keeps_its_default()
    {
        byte[] bytes = CustomSaveGraph.OldVersion(equippedSkin: 2)
            .With("m_dailyRewardCount", 3L)
            .With("m_hasSeenPrivacyPolicy", 1)
            .With("m_ratingsPerLevel", new List<long> { 1 })
            .ToBytes();

        SaveData loaded = SaveDataSamples.FromBytes(bytes)!;

        Assert.Equal(0, loaded.m_dailyRewardCount);
        Assert.False(loaded.m_hasSeenPrivacyPolicy);
        Assert.Null(loaded.m_ratingsPerLevel);
        // The well-typed member of the same file is still read, so one mismatch does not reject
        // the record.
        Assert.Equal(2, loaded.m_equippedSkinIndex);
    }

    /// <summary>
    /// Each case leaves out one of the three required members and supplies the other two, so the
    /// missing one alone causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("m_settings")]
    [InlineData("m_currencies")]
    [InlineData("m_unlockedSkinIndices")]
    public void A_record_without_settings_currencies_or_skins_is_no_record(string missingMember)
    {
        var graph = new CustomSaveGraph();
        if (missingMember != "m_settings")
        {
            graph.With("m_settings", new ReferenceSettings());
        }

        if (missingMember != "m_currencies")
        {
            graph.With("m_currencies", new List<long> { 1, 2 });
        }

        if (missingMember != "m_unlockedSkinIndices")
        {
            graph.With("m_unlockedSkinIndices", new List<int> { 9 });
        }

        Assert.Null(SaveDataSamples.FromBytes(graph.ToBytes()));
    }

    /// <summary>
    /// All three required members are present, so only the class name of the root can be the reason
    /// for null.
    /// </summary>
    [Fact]
    public void A_root_of_another_class_is_no_record()
    {
        var graph = new CustomSaveGraph { ClassName = "Assets.Scripts.Game.Settings" }
            .With("m_settings", new ReferenceSettings())
            .With("m_currencies", new List<long> { 1, 2 })
            .With("m_unlockedSkinIndices", new List<int> { 9 });

        Assert.Null(SaveDataSamples.FromBytes(graph.ToBytes()));
    }

    /// <summary>
    /// Imitates a write that does not shorten the file: the new record is followed by the tail of
    /// the old one. The reader must stop at the first message end and ignore the rest.
    /// </summary>
    [Fact]
    public void A_shorter_record_over_a_longer_old_file_still_reads()
    {
        SaveData longer = SaveDataSamples.Full();
        // 500 ratings make the old file longer than the new one, which the slice from next.Length
        // relies on.
        longer.m_ratingsPerLevel = [.. Enumerable.Repeat(3, 500)];
        SaveData shorter = SaveDataSamples.Full();
        shorter.m_unlockedSkinIndices = [9];
        byte[] old = SaveDataSamples.ToBytes(longer);
        byte[] next = SaveDataSamples.ToBytes(shorter);
        byte[] overwritten = [.. next, .. old[next.Length..]];

        SaveData loaded = SaveDataSamples.FromBytes(overwritten)!;

        SaveDataSamples.AssertEqual(shorter, loaded);
    }

    /// <summary>
    /// Both texts name the same clock time, and both must come back as 12:30:15 UTC. A time of
    /// unspecified kind is therefore taken as UTC and not shifted by the local zone.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T12:30:15.0000000Z", DateTimeKind.Utc)]
    [InlineData("2024-03-01T12:30:15.0000000", DateTimeKind.Unspecified)]
    public void Binary_dates_are_stored_as_utc(string text, DateTimeKind kind)
    {
        DateTime time = DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind), kind);

        long binary = SaveDataFormat.ToBinaryDate(time);

        // The top two bits of a binary date hold its kind, and 01 means UTC.
        Assert.Equal(1L, (long)((ulong)binary >> 62));
        Assert.True(SaveDataFormat.TryFromBinaryDate(binary, out DateTime utc));
        Assert.Equal(new DateTime(2024, 3, 1, 12, 30, 15, DateTimeKind.Utc), utc);
        // This value has 00 as its kind bits and 2^62 - 1 ticks, which is beyond
        // DateTime.MaxValue, so it must be refused without an exception.
        Assert.False(SaveDataFormat.TryFromBinaryDate(long.MaxValue >> 1, out _));
    }
}
