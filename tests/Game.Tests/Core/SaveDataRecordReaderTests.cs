using Assets.Scripts.Game;

namespace Fletch.Game.Tests.Core;

/// <summary>
/// The exact-shape reader against the general decoder: it reads every record this version writes to the same values,
/// refuses (so that the general path reads them) records of the reference implementation and of other versions, and
/// never accepts damaged bytes the general path would read differently.
/// </summary>
public sealed class SaveDataRecordReaderTests
{
    public static TheoryData<string> Shapes() => ["full", "new player", "absent lists", "empty lists", "long lists", "padded lists", "extreme values"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_record_this_version_writes_reads_the_same_on_both_paths(string shape)
    {
        SaveData original = Record(shape);
        byte[] bytes = SaveDataSamples.ToBytes(original);

        SaveData? exact = SaveDataRecordReader.TryRead(bytes);
        SaveData? general = SaveDataSamples.FromBytes(bytes);

        Assert.NotNull(exact);
        Assert.NotNull(general);
        SaveDataSamples.AssertEqual(original, exact);
        SaveDataSamples.AssertEqual(general, exact);
        Assert.Equal(BitConverter.SingleToInt32Bits(original.m_skinRewardProgress), BitConverter.SingleToInt32Bits(exact.m_skinRewardProgress));

        // Bytes after the message end (a shorter record written over a longer one) are ignored by both.
        byte[] trailing = [.. bytes, .. new byte[] { 0x0C, 0xFF, 0x00, 0x13 }];
        SaveDataSamples.AssertEqual(original, SaveDataRecordReader.TryRead(trailing)!);
        SaveDataSamples.AssertEqual(original, SaveDataFormat.Decode(trailing)!);
    }

    [Theory]
    [InlineData("reference implementation")]
    [InlineData("reference implementation, empty lists")]
    [InlineData("another library and list class")]
    [InlineData("an older version")]
    [InlineData("members in another order")]
    public void Records_of_other_writers_are_left_to_the_general_path_which_loads_them(string writer)
    {
        byte[] bytes;
        ReferenceSaveData? reference = null;
        switch (writer)
        {
            case "reference implementation":
            case "reference implementation, empty lists":
                reference = SaveDataSamples.FullReference();
                if (writer.EndsWith("empty lists", StringComparison.Ordinal))
                {
                    reference.m_unlockedSkinIndices = [];
                    reference.m_linkRewardsReceived = [];
                    reference.m_completedTutorials = [];
                }

                bytes = reference.Serialize();
                break;
            case "another library and list class":
                bytes = new CustomSaveGraph { LibraryName = "Fletch.Game, Version=9.0.0.0, Culture=neutral, PublicKeyToken=null", ListClassName = "Vendor.IntList" }
                    .With("m_settings", new ReferenceSettings())
                    .With("m_currencies", new List<long> { 10, 2 })
                    .With("m_unlockedSkinIndices", new List<int> { 9 })
                    .ToBytes();
                break;
            case "an older version":
                bytes = CustomSaveGraph.OldVersion(equippedSkin: 2).ToBytes();
                break;
            default:
                bytes = new CustomSaveGraph()
                    .With("m_currencies", new List<long> { 10, 2 })
                    .With("m_settings", new ReferenceSettings())
                    .With("m_unlockedSkinIndices", new List<int> { 9 })
                    .ToBytes();
                break;
        }

        Assert.Null(SaveDataRecordReader.TryRead(bytes));
        SaveData? loaded = SaveDataFormat.Decode(bytes);
        SaveData general = SaveDataSamples.FromBytes(bytes)!;
        Assert.NotNull(loaded);
        if (reference is null)
        {
            // These records carry no dates: each read starts them at its own "now".
            Assert.InRange(DateTime.FromBinary(loaded.m_timeInitialAppLaunch) - DateTime.FromBinary(general.m_timeInitialAppLaunch), TimeSpan.FromSeconds(-5), TimeSpan.FromSeconds(5));
            (general.m_timeInitialAppLaunch, general.m_timeLastDailyRewardUnlocked) = (loaded.m_timeInitialAppLaunch, loaded.m_timeLastDailyRewardUnlocked);
        }

        SaveDataSamples.AssertEqual(general, loaded);
        if (reference is not null)
        {
            SaveDataSamples.AssertEqual(reference, loaded);
        }
    }

    [Fact]
    public void A_record_with_another_library_name_of_the_same_shape_goes_the_general_path()
    {
        // An update changes the assembly's version: the first load after it takes the general path, then the next save
        // writes this version's name.
        byte[] bytes = SaveDataSamples.ToBytes(SaveDataSamples.Full());
        string library = typeof(SaveData).Assembly.FullName!;
        int at = IndexOf(bytes, System.Text.Encoding.UTF8.GetBytes(library));
        Assert.True(at > 0);
        bytes[at + library.IndexOf("Version=", StringComparison.Ordinal) + 8] ^= 0x01;

        Assert.Null(SaveDataRecordReader.TryRead(bytes));
        SaveDataSamples.AssertEqual(SaveDataSamples.Full(), SaveDataFormat.Decode(bytes)!);
    }

    [Fact]
    public void Every_truncation_and_every_single_byte_change_is_refused_or_read_as_the_general_path_reads_it()
    {
        byte[] original = SaveDataSamples.ToBytes(Record("full"));
        int end = original.Length;

        // Nothing short of the message end is a record.
        for (int length = 0; length < end; length++)
        {
            Assert.Null(SaveDataRecordReader.TryRead(original.AsSpan(0, length)));
        }

        int accepted = 0;
        int refused = 0;
        foreach (byte mask in new byte[] { 0x01, 0x02, 0x10, 0x80, 0xFF })
        {
            for (int at = 0; at < original.Length; at++)
            {
                byte[] damaged = [.. original];
                damaged[at] ^= mask;
                SaveData? exact = SaveDataRecordReader.TryRead(damaged);
                if (exact is null)
                {
                    refused++;
                    continue;
                }

                // Only the values themselves may change; the general path must read the same record from the bytes.
                accepted++;
                SaveData? general = SaveDataSamples.FromBytes(damaged);
                Assert.True(general is not null, $"byte {at} ^ 0x{mask:X2}: read by the exact reader only");
                SaveDataSamples.AssertEqual(general, exact);
                Assert.Equal(SaveDataFormat.Decode(damaged)!.m_topLevelIndex, exact.m_topLevelIndex);
            }
        }

        // Both outcomes occur: value bytes change values, structure bytes are refused.
        Assert.True(accepted > 100 && refused > 1000, $"{accepted} accepted, {refused} refused");
    }

    [Theory]
    [InlineData("list count above its array")]
    [InlineData("negative list count")]
    [InlineData("array longer than the file")]
    [InlineData("boolean of 2")]
    [InlineData("reference to another id")]
    public void Lengths_counts_booleans_and_references_that_are_not_the_writers_are_refused(string fault)
    {
        byte[] bytes = SaveDataSamples.ToBytes(Record("full"));
        switch (fault)
        {
            case "list count above its array":
                // The currencies hold 2 in an array of 8.
                Write(bytes, ListCountOffset(bytes, 0), 9);
                break;
            case "negative list count":
                Write(bytes, ListCountOffset(bytes, 0), -1);
                break;
            case "array longer than the file":
                Write(bytes, FirstArrayOffset(bytes) + 1 + 4, int.MaxValue / 8);
                break;
            case "boolean of 2":
                // The settings' first value (sfxOn): after the member names, four member types, four primitive types and the library id.
                bytes[IndexOf(bytes, "graphicsQuality"u8) + "graphicsQuality"u8.Length + 4 + 4 + 4] = 2;
                break;
            default:
                // The root's first value references the settings (3); make it name the currencies list (4).
                Write(bytes, IndexOf(bytes, [0x09, 3, 0, 0, 0, 0x09, 4, 0, 0, 0, 0x09, 5, 0, 0, 0]) + 1, 4);
                break;
        }

        Assert.Null(SaveDataRecordReader.TryRead(bytes));
    }

    /// <summary>The count (_size) of the n-th list record: after "_version", three member types, three primitive types and the items reference.</summary>
    private static int ListCountOffset(byte[] bytes, int list)
    {
        int at = -1;
        for (int i = 0; i <= list; i++)
        {
            at = IndexOf(bytes, "_version"u8, at + 1);
        }

        return at + "_version"u8.Length + 3 + 3 + 5;
    }

    /// <summary>The first item array: after the last list record's count and version.</summary>
    private static int FirstArrayOffset(byte[] bytes)
    {
        int last = IndexOf(bytes, "_version"u8);
        for (int next; (next = IndexOf(bytes, "_version"u8, last + 1)) >= 0;)
        {
            last = next;
        }

        int array = last + "_version"u8.Length + 3 + 3 + 5 + 4 + 4;
        Assert.Equal(0x0F, bytes[array]);
        return array;
    }

    private static void Write(byte[] bytes, int at, int value) => BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), value);

    private static SaveData Record(string shape)
    {
        SaveData record = SaveDataSamples.Full();
        switch (shape)
        {
            case "new player":
                return new SaveData(SaveDataSamples.Created);
            case "absent lists":
                record.m_linkRewardsReceived = null;
                record.m_ratingsPerLevel = null;
                record.m_completedTutorials = null;
                break;
            case "empty lists":
                record.m_currencies = [];
                record.m_unlockedSkinIndices = [];
                record.m_linkRewardsReceived = [];
                record.m_ratingsPerLevel = [];
                record.m_completedTutorials = [];
                break;
            case "long lists":
                record.m_ratingsPerLevel = [.. Enumerable.Range(0, 5000).Select(static i => i % 4)];
                record.m_unlockedSkinIndices = [.. Enumerable.Range(0, 300)];
                break;
            case "padded lists":
                // The item arrays are as long as the lists' capacity; the padding is not part of the list.
                record.m_currencies = new List<long>(100) { 7 };
                record.m_ratingsPerLevel = new List<int>(33) { 1, 2 };
                break;
            case "extreme values":
                record.m_skinRewardProgress = float.NaN;
                record.m_topLevelIndex = int.MaxValue;
                record.m_equippedSkinIndex = int.MinValue;
                record.m_timeInitialAppLaunch = long.MinValue;
                record.m_currencies = [long.MaxValue, long.MinValue];
                break;
        }

        return record;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> part, int from = 0)
    {
        int at = bytes.AsSpan(from).IndexOf(part);
        return at < 0 ? -1 : from + at;
    }
}
