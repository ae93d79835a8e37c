/*
 * Feeds damaged save files to the reader and to the save manager. Damage comes from three sources:
 * systematic cuts and bit flips of one valid sample, seeded random bytes, and a table of
 * hand-built hostile files. The reader tests expect null or a record but no exception. The manager
 * test puts each hostile file on disk and expects a fresh record or the backup, with the damaged
 * bytes kept in a copy.
 */
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>Damaged files of every kind: reading never throws or runs away, loading yields a fresh record or the backup.</summary>
public sealed class SaveDataCorruptionTests
{
    /// <summary>
    /// Must stay above the Hostile table: static initialisers run in textual order, and several
    /// entries there are made from these bytes.
    /// </summary>
    private static readonly byte[] s_valid = SaveDataSamples.ToBytes(SaveDataSamples.Full());

    [Fact]
    public void Every_truncation_is_refused_without_throwing()
    {
        for (int length = 0; length < s_valid.Length; length++)
        {
            // Only a prefix that still ends with the message end could decode; none of ours does.
            Assert.Null(SaveDataSamples.FromBytes(s_valid[..length]));
        }
    }

    /// <summary>
    /// Bit n lies in byte n / 8 under the mask 1 &lt;&lt; (n % 8); bit 19, for example, flips the
    /// value 8 in byte 2. Each round starts from a new clone, so damage does not add up.
    /// </summary>
    [Fact]
    public void Every_single_bit_flip_reads_without_throwing()
    {
        int decoded = 0;
        for (int bit = 0; bit < s_valid.Length * 8; bit++)
        {
            byte[] damaged = (byte[])s_valid.Clone();
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));

            // Flips inside values give another valid record; flips in the structure give none. Neither may throw.
            if (SaveDataSamples.FromBytes(damaged) is not null)
            {
                decoded++;
            }
        }

        // At least one flip must decode and at least one must be refused, so a reader that gives
        // the same answer to everything fails here.
        Assert.InRange(decoded, 1, (s_valid.Length * 8) - 1);
    }

    [Fact]
    public void Random_payloads_behind_a_valid_header_read_without_throwing()
    {
        // The fixed seed repeats the same payloads on each run, so a failure can be reproduced.
        var random = new Random(1234);
        // The stream header takes 17 bytes: one record type byte and four 32-bit integers.
        byte[] header = s_valid[..17];
        for (int i = 0; i < 2000; i++)
        {
            byte[] payload = new byte[random.Next(0, 600)];
            random.NextBytes(payload);
            if (i % 2 == 0)
            {
                // Half of them also keep the library and the start of the root record.
                payload = [.. s_valid[..Math.Min(s_valid.Length, 17 + random.Next(0, 200))], .. payload];
            }

            Assert.Null(SaveDataSamples.FromBytes([.. header, .. payload]));
        }
    }

    /// <summary>
    /// Only the names go to the test runner; each test looks its bytes up in the table.
    /// </summary>
    public static TheoryData<string> HostileFiles => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Oversized_lengths_are_refused_without_allocating_them(string kind)
    {
        Assert.Null(SaveDataSamples.FromBytes(Hostile[kind]));
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_damaged_file_loads_a_fresh_record_or_the_backup(string kind)
    {
        // A new host for each pass keeps the first pass's files and corrupt copies out of the
        // second.
        foreach (bool withBackup in new[] { false, true })
        {
            using var host = new TestSaveDataHost();
            Directory.CreateDirectory(host.PersistentDataFolder);
            if (withBackup)
            {
                File.WriteAllBytes(SaveDataFunctions.BackupPath(host.SaveFilePath), s_valid);
            }

            File.WriteAllBytes(host.SaveFilePath, Hostile[kind]);
            var manager = new SaveDataManager(host);
            manager.Init();
            try
            {
                manager.Load();

                // The backup holds the full sample, with 17 completed levels and two currency
                // amounts; a fresh record has zeros in their place.
                Assert.Equal(withBackup ? 17 : 0, manager.Data.m_levelsCompletedCount);
                Assert.Equal(withBackup ? [1234567890123L, 5L] : [0L, 0L], manager.Data.m_currencies);
                // Exactly one copy must exist, and it must equal the damaged input byte for byte,
                // so loading may not discard or alter what it could not read.
                Assert.Equal(Hostile[kind], File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(host.SaveFilePath))));
            }
            finally
            {
                manager.Shutdown();
            }
        }
    }

    /// <summary>
    /// Each entry breaks one rule of the format. The first two patch a length inside the valid
    /// sample, the raw records stop or loop right after the bad value, and the last three lack a
    /// proper end or are no such stream at all.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Hostile = new()
    {
        ["array length 2^31-1"] = PatchFirstArrayLength(int.MaxValue),
        ["negative array length"] = PatchFirstArrayLength(-5),
        ["list count above its array"] = new CustomSaveGraph { ListSizeOverride = int.MaxValue }
            .With("m_settings", new ReferenceSettings())
            .With("m_currencies", new List<long> { 1, 2 })
            .With("m_unlockedSkinIndices", new List<int> { 9 })
            .ToBytes(),
        ["string length 2^31-1"] = RawRecord(writer =>
        {
            writer.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
            writer.Write(1);
            // The string prefix announces 2^31-1 bytes but a single one follows, so a reader that
            // allocates by the prefix would ask for about 2 GB.
            writer.Write7BitEncodedInt(int.MaxValue);
            writer.Write((byte)'A');
        }),
        ["member count 2^31-1"] = RawRecord(writer =>
        {
            writer.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
            writer.Write(1);
            writer.Write("Assets.Scripts.Game.SaveData");
            // Only one member name follows this count, so the count cannot be used to size arrays.
            writer.Write(int.MaxValue);
            writer.Write("m_settings");
        }),
        ["reference to itself"] = RawRecord(writer =>
        {
            writer.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
            writer.Write(1);
            writer.Write("Assets.Scripts.Game.SaveData");
            writer.Write(1);
            writer.Write("m_settings");
            writer.Write((byte)NrbfBinaryType.Object);
            // The library id, matching the one RawRecord declares.
            writer.Write(2);
            writer.Write((byte)NrbfRecordType.MemberReference);
            // Object 1 is the root itself, so m_settings points back at its owner; following
            // references without a check would not end.
            writer.Write(1);
            writer.Write((byte)NrbfRecordType.MessageEnd);
        }),
        ["no message end"] = s_valid[..^1],
        ["not a save file"] = "{\"m_settings\": {}}"u8.ToArray(),
        ["empty"] = [],
    };

    /// <summary>
    /// Writes the parts that come before a root record: the header, naming object 1 as the root,
    /// and a library with id 2. The callback must use those two ids for its record to fit.
    /// </summary>
    private static byte[] RawRecord(Action<BinaryWriter> writeRoot)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write((byte)NrbfRecordType.SerializedStreamHeader);
            writer.Write(1);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            writer.Write((byte)NrbfRecordType.BinaryLibrary);
            writer.Write(2);
            writer.Write("Fletch.Game");
            writeRoot(writer);
        }

        // Disposing the writer has closed the stream, but MemoryStream.ToArray still works after
        // that.
        return stream.ToArray();
    }

    /// <summary>The first primitive array record: record type, object id, then the length to patch.</summary>
    private static byte[] PatchFirstArrayLength(int length)
    {
        byte[] bytes = (byte[])s_valid.Clone();
        int at = FindArrayRecord(bytes);
        // The length follows one type byte and a four-byte object id, hence offset 5.
        BitConverter.TryWriteBytes(bytes.AsSpan(at + 5, 4), length);
        return bytes;
    }

    /// <summary>
    /// Searches backwards and returns the match nearest the end. The primitive type code sits 9
    /// bytes after the record type (1 + 4 + 4), so the search starts at Length - 10 to keep i + 9
    /// in range.
    /// </summary>
    private static int FindArrayRecord(byte[] bytes)
    {
        // The arrays come after the last list record; find the record type byte followed by an id and the Int64 code.
        for (int i = bytes.Length - 10; i > 0; i--)
        {
            if (bytes[i] == (byte)NrbfRecordType.ArraySinglePrimitive && bytes[i + 9] == (byte)NrbfPrimitiveType.Int64)
            {
                return i;
            }
        }

        // This runs while the static table is built, so it would surface as a type initialisation
        // failure in the tests of this class.
        throw new InvalidOperationException("no Int64 array in the sample");
    }
}
