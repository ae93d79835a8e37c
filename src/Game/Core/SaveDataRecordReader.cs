using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Reads the player record in the exact shape <see cref="SaveDataFormat.Write"/> gives it, straight from the bytes,
/// without building the general object graph. It is strict: the header, the library, both class records and every list
/// record must match what the writer writes byte for byte (record types, ids, class and member names, member types),
/// references must point at the ids the writer gives, booleans are 0 or 1, and every length and count is checked
/// against the bytes left before anything is read or allocated. Anything else (another version's record, the
/// reference implementation's graph, a damaged file) returns null, and the caller falls back to the general decoder,
/// which is tolerant. Bytes after the message end are ignored, as the general decoder does.
/// </summary>
public static class SaveDataRecordReader
{
    private const byte MemberReference = (byte)NrbfRecordType.MemberReference;
    private const byte ObjectNull = (byte)NrbfRecordType.ObjectNull;
    private const byte ArraySinglePrimitive = (byte)NrbfRecordType.ArraySinglePrimitive;
    private const byte MessageEnd = (byte)NrbfRecordType.MessageEnd;
    private const byte SystemClassWithMembersAndTypes = (byte)NrbfRecordType.SystemClassWithMembersAndTypes;

    /// <summary>The stream header, the library and the root's class record up to its first member value.</summary>
    private static readonly byte[] s_prefix = SaveDataFormat.EncodePrefix();

    /// <summary>The settings' class record up to its first member value (its id is always the same).</summary>
    private static readonly byte[] s_settingsRecord = SaveDataFormat.EncodeSettingsRecord();

    /// <summary>A list's class record after its record type and id, up to its first member value.</summary>
    private static readonly byte[] s_int64ListRecord = SaveDataFormat.EncodeListRecord(NrbfPrimitiveType.Int64);

    private static readonly byte[] s_int32ListRecord = SaveDataFormat.EncodeListRecord(NrbfPrimitiveType.Int32);

    /// <summary>The record, or null when the bytes are not exactly the writer's shape.</summary>
    public static SaveData? TryRead(ReadOnlySpan<byte> payload)
    {
        var cursor = new Cursor(payload);
        if (!cursor.Expect(s_prefix))
        {
            return null;
        }

        // Root members in declaration order. The writer numbers the objects it references in member order: the
        // settings, the two lists every record has, then each optional list present.
        const int settingsId = SaveDataFormat.FirstObjectId;
        const int currenciesId = settingsId + 1;
        const int unlockedId = settingsId + 2;
        int nextId = unlockedId + 1;
        var data = new SaveData(default);
        if (!cursor.Reference(settingsId) || !cursor.Reference(currenciesId) || !cursor.Reference(unlockedId)
            || !cursor.Int32(out data.m_equippedSkinIndex)
            || !cursor.Int32(out data.m_sceneIndex)
            || !cursor.Int32(out data.m_levelsCompletedCount)
            || !cursor.Boolean(out data.m_tutorialCompleted)
            || !cursor.Int64(out data.m_timeInitialAppLaunch)
            || !cursor.Single(out data.m_skinRewardProgress)
            || !cursor.Boolean(out data.m_hasSeenFirstNonRandomSkin)
            || !cursor.OptionalReference(ref nextId, out int linkRewardsId)
            || !cursor.OptionalReference(ref nextId, out int ratingsId)
            || !cursor.Int64(out data.m_timeLastDailyRewardUnlocked)
            || !cursor.Int32(out data.m_dailyRewardStartIndex)
            || !cursor.Int32(out data.m_dailyRewardCount)
            || !cursor.Int32(out data.m_topLevelIndex)
            || !cursor.OptionalReference(ref nextId, out int tutorialsId)
            || !cursor.Boolean(out data.m_hasUserConsentAnalytics)
            || !cursor.Boolean(out data.m_hasUserConsentAdvertising)
            || !cursor.Boolean(out data.m_hasSeenPrivacyPolicy))
        {
            return null;
        }

        Settings settings = data.m_settings;
        if (!cursor.Expect(s_settingsRecord)
            || !cursor.Boolean(out settings.sfxOn)
            || !cursor.Boolean(out settings.musicOn)
            || !cursor.Boolean(out settings.vibration)
            || !cursor.Int32(out settings.graphicsQuality))
        {
            return null;
        }

        // The list records, then their item arrays, each in member order with the ids following on.
        int listItemsId = nextId;
        if (!cursor.ListRecord(currenciesId, s_int64ListRecord, listItemsId++, out int currenciesCount)
            || !cursor.ListRecord(unlockedId, s_int32ListRecord, listItemsId++, out int unlockedCount)
            || !cursor.OptionalListRecord(linkRewardsId, ref listItemsId, out int linkRewardsCount)
            || !cursor.OptionalListRecord(ratingsId, ref listItemsId, out int ratingsCount)
            || !cursor.OptionalListRecord(tutorialsId, ref listItemsId, out int tutorialsCount))
        {
            return null;
        }

        int itemsId = nextId;
        if (!cursor.Int64Items(itemsId++, currenciesCount, out List<long>? currencies)
            || !cursor.Int32Items(itemsId++, unlockedCount, out List<int>? unlocked)
            || !cursor.OptionalInt32Items(linkRewardsId, ref itemsId, linkRewardsCount, out List<int>? linkRewards)
            || !cursor.OptionalInt32Items(ratingsId, ref itemsId, ratingsCount, out List<int>? ratings)
            || !cursor.OptionalInt32Items(tutorialsId, ref itemsId, tutorialsCount, out List<int>? tutorials)
            || !cursor.Byte(MessageEnd))
        {
            return null;
        }

        data.m_currencies = currencies;
        data.m_unlockedSkinIndices = unlocked;
        data.m_linkRewardsReceived = linkRewards;
        data.m_ratingsPerLevel = ratings;
        data.m_completedTutorials = tutorials;
        return data;
    }

    /// <summary>Reads forward through the payload; every read first checks that its bytes are there.</summary>
    private ref struct Cursor(ReadOnlySpan<byte> bytes)
    {
        private ReadOnlySpan<byte> m_rest = bytes;

        public bool Expect(ReadOnlySpan<byte> expected)
        {
            if (!m_rest.StartsWith(expected))
            {
                return false;
            }

            m_rest = m_rest[expected.Length..];
            return true;
        }

        public bool Byte(byte expected)
        {
            if (m_rest.IsEmpty || m_rest[0] != expected)
            {
                return false;
            }

            m_rest = m_rest[1..];
            return true;
        }

        public bool Int32(out int value)
        {
            if (!BinaryPrimitives.TryReadInt32LittleEndian(m_rest, out value))
            {
                return false;
            }

            m_rest = m_rest[sizeof(int)..];
            return true;
        }

        public bool Int64(out long value)
        {
            if (!BinaryPrimitives.TryReadInt64LittleEndian(m_rest, out value))
            {
                return false;
            }

            m_rest = m_rest[sizeof(long)..];
            return true;
        }

        public bool Single(out float value)
        {
            if (!BinaryPrimitives.TryReadInt32LittleEndian(m_rest, out int bits))
            {
                value = 0;
                return false;
            }

            value = BitConverter.Int32BitsToSingle(bits);
            m_rest = m_rest[sizeof(float)..];
            return true;
        }

        /// <summary>0 or 1; any other byte is not the writer's.</summary>
        public bool Boolean(out bool value)
        {
            value = false;
            if (m_rest.IsEmpty || m_rest[0] > 1)
            {
                return false;
            }

            value = m_rest[0] == 1;
            m_rest = m_rest[1..];
            return true;
        }

        /// <summary>A member reference to exactly <paramref name="id"/>.</summary>
        public bool Reference(int id) => Byte(MemberReference) && Int32(out int read) && read == id;

        /// <summary>A null (id 0), or a reference to the next id, which it takes.</summary>
        public bool OptionalReference(ref int nextId, out int id)
        {
            id = 0;
            if (Byte(ObjectNull))
            {
                return true;
            }

            if (!Reference(nextId))
            {
                return false;
            }

            id = nextId++;
            return true;
        }

        /// <summary>A generic list's class record: its id, the fixed class information, the item array's id, a count in range and a version.</summary>
        public bool ListRecord(int id, ReadOnlySpan<byte> classRecord, int itemsId, out int count)
        {
            count = 0;
            return Byte(SystemClassWithMembersAndTypes) && Int32(out int readId) && readId == id && Expect(classRecord)
                && Reference(itemsId) && Int32(out count) && count >= 0 && count <= SaveDataFormat.MaxListEntries && Int32(out _);
        }

        public bool OptionalListRecord(int id, ref int nextId, out int count)
        {
            count = 0;
            return id == 0 || ListRecord(id, s_int32ListRecord, nextId++, out count);
        }

        /// <summary>An item array's header: the record type, its id, a length of at least the count that fits in the bytes left, and the element type.</summary>
        private bool ArrayHeader(int id, int count, NrbfPrimitiveType element, int elementSize, out int length)
        {
            length = 0;
            return Byte(ArraySinglePrimitive) && Int32(out int readId) && readId == id && Int32(out length)
                && length >= count && length <= m_rest.Length / elementSize && Byte((byte)element) && m_rest.Length >= length * elementSize;
        }

        public bool Int32Items(int id, int count, [NotNullWhen(true)] out List<int>? list)
        {
            list = null;
            if (!ArrayHeader(id, count, NrbfPrimitiveType.Int32, sizeof(int), out int length))
            {
                return false;
            }

            list = new List<int>(count);
            ReadOnlySpan<byte> items = m_rest[..(count * sizeof(int))];
            if (BitConverter.IsLittleEndian)
            {
                list.AddRange(MemoryMarshal.Cast<byte, int>(items));
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    list.Add(BinaryPrimitives.ReadInt32LittleEndian(items[(i * sizeof(int))..]));
                }
            }

            m_rest = m_rest[(length * sizeof(int))..];
            return true;
        }

        public bool Int64Items(int id, int count, [NotNullWhen(true)] out List<long>? list)
        {
            list = null;
            if (!ArrayHeader(id, count, NrbfPrimitiveType.Int64, sizeof(long), out int length))
            {
                return false;
            }

            list = new List<long>(count);
            ReadOnlySpan<byte> items = m_rest[..(count * sizeof(long))];
            if (BitConverter.IsLittleEndian)
            {
                list.AddRange(MemoryMarshal.Cast<byte, long>(items));
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    list.Add(BinaryPrimitives.ReadInt64LittleEndian(items[(i * sizeof(long))..]));
                }
            }

            m_rest = m_rest[(length * sizeof(long))..];
            return true;
        }

        public bool OptionalInt32Items(int listId, ref int itemsId, int count, out List<int>? list)
        {
            list = null;
            return listId == 0 || Int32Items(itemsId++, count, out list);
        }
    }
}
