using System.Formats.Nrbf;
using System.Runtime.InteropServices;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The player record as an MS-NRBF object graph: the root <see cref="SaveData"/> class record with its members in
/// declaration order, then the <see cref="Settings"/> object, the lists (as the runtime's generic lists) and their item
/// arrays, then the message end. Reading is tolerant: members are taken by name, unknown members are skipped, missing
/// ones keep their defaults, library and list class names are not checked.
/// </summary>
public static class SaveDataFormat
{
    public const string SaveDataClassName = "Assets.Scripts.Game.SaveData";
    public const string SettingsClassName = "Assets.Scripts.Game.Settings";

    /// <summary>Entries accepted per list; far above any real record (one rating per level template).</summary>
    public const int MaxListEntries = 1 << 16;

    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>The id of the first object the root references (the settings); the others follow in member order.</summary>
    public const int FirstObjectId = LibraryId + 1;

    private static readonly string s_libraryName = typeof(SaveData).Assembly.FullName ?? "Fletch.Game";

    private static readonly NrbfClassLayout s_settingsLayout = new(
        SettingsClassName,
        NrbfMember.Primitive(nameof(Settings.sfxOn), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(Settings.musicOn), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(Settings.vibration), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(Settings.graphicsQuality), NrbfPrimitiveType.Int32));

    private static readonly string s_int64List = NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int64);
    private static readonly string s_int32List = NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int32);

    private static readonly NrbfClassLayout s_saveDataLayout = new(
        SaveDataClassName,
        NrbfMember.Class(nameof(SaveData.m_settings), SettingsClassName, LibraryId),
        NrbfMember.SystemClass(nameof(SaveData.m_currencies), s_int64List),
        NrbfMember.SystemClass(nameof(SaveData.m_unlockedSkinIndices), s_int32List),
        NrbfMember.Primitive(nameof(SaveData.m_equippedSkinIndex), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.m_sceneIndex), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.m_levelsCompletedCount), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.m_tutorialCompleted), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(SaveData.m_timeInitialAppLaunch), NrbfPrimitiveType.Int64),
        NrbfMember.Primitive(nameof(SaveData.m_skinRewardProgress), NrbfPrimitiveType.Single),
        NrbfMember.Primitive(nameof(SaveData.m_hasSeenFirstNonRandomSkin), NrbfPrimitiveType.Boolean),
        NrbfMember.SystemClass(nameof(SaveData.m_linkRewardsReceived), s_int32List),
        NrbfMember.SystemClass(nameof(SaveData.m_ratingsPerLevel), s_int32List),
        NrbfMember.Primitive(nameof(SaveData.m_timeLastDailyRewardUnlocked), NrbfPrimitiveType.Int64),
        NrbfMember.Primitive(nameof(SaveData.m_dailyRewardStartIndex), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.m_dailyRewardCount), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.m_topLevelIndex), NrbfPrimitiveType.Int32),
        NrbfMember.SystemClass(nameof(SaveData.m_completedTutorials), s_int32List),
        NrbfMember.Primitive(nameof(SaveData.m_hasUserConsentAnalytics), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(SaveData.m_hasUserConsentAdvertising), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(SaveData.m_hasSeenPrivacyPolicy), NrbfPrimitiveType.Boolean));

    /// <summary>Binary date of a time in UTC (kind bits 01), the form the record stores.</summary>
    public static long ToBinaryDate(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time.ToBinary(),
        DateTimeKind.Local => time.ToUniversalTime().ToBinary(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc).ToBinary(),
    };

    /// <summary>The UTC time of a binary date of any kind; false for values that are no valid date.</summary>
    public static bool TryFromBinaryDate(long value, out DateTime utc)
    {
        try
        {
            utc = DateTime.FromBinary(value).ToUniversalTime();
            return true;
        }
        catch (ArgumentException)
        {
            utc = default;
            return false;
        }
    }

    public static void Write(SaveData data, NrbfWriter writer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(writer);

        // Object ids: root 1, library 2, then the referenced objects in member order, then their item arrays.
        int nextId = FirstObjectId;
        int settingsId = nextId++;
        int currenciesId = nextId++;
        int unlockedId = nextId++;
        int linkRewardsId = data.m_linkRewardsReceived is null ? 0 : nextId++;
        int ratingsId = data.m_ratingsPerLevel is null ? 0 : nextId++;
        int tutorialsId = data.m_completedTutorials is null ? 0 : nextId++;

        writer.WriteHeader(RootId);
        writer.WriteLibrary(LibraryId, s_libraryName);
        writer.WriteClassWithMembersAndTypes(RootId, s_saveDataLayout, LibraryId);
        writer.WriteMemberReference(settingsId);
        writer.WriteMemberReference(currenciesId);
        writer.WriteMemberReference(unlockedId);
        writer.WriteInt32(data.m_equippedSkinIndex);
        writer.WriteInt32(data.m_sceneIndex);
        writer.WriteInt32(data.m_levelsCompletedCount);
        writer.WriteBoolean(data.m_tutorialCompleted);
        writer.WriteInt64(data.m_timeInitialAppLaunch);
        writer.WriteSingle(data.m_skinRewardProgress);
        writer.WriteBoolean(data.m_hasSeenFirstNonRandomSkin);
        WriteReferenceOrNull(writer, linkRewardsId);
        WriteReferenceOrNull(writer, ratingsId);
        writer.WriteInt64(data.m_timeLastDailyRewardUnlocked);
        writer.WriteInt32(data.m_dailyRewardStartIndex);
        writer.WriteInt32(data.m_dailyRewardCount);
        writer.WriteInt32(data.m_topLevelIndex);
        WriteReferenceOrNull(writer, tutorialsId);
        writer.WriteBoolean(data.m_hasUserConsentAnalytics);
        writer.WriteBoolean(data.m_hasUserConsentAdvertising);
        writer.WriteBoolean(data.m_hasSeenPrivacyPolicy);

        Settings settings = data.m_settings ?? new Settings();
        writer.WriteClassWithMembersAndTypes(settingsId, s_settingsLayout, LibraryId);
        writer.WriteBoolean(settings.sfxOn);
        writer.WriteBoolean(settings.musicOn);
        writer.WriteBoolean(settings.vibration);
        writer.WriteInt32(settings.graphicsQuality);

        List<long> currencies = data.m_currencies ?? [];
        List<int> unlocked = data.m_unlockedSkinIndices ?? [];
        int currenciesItemsId = nextId++;
        int unlockedItemsId = nextId++;
        int linkRewardsItemsId = linkRewardsId == 0 ? 0 : nextId++;
        int ratingsItemsId = ratingsId == 0 ? 0 : nextId++;
        int tutorialsItemsId = tutorialsId == 0 ? 0 : nextId;

        writer.WriteGenericList(currenciesId, NrbfPrimitiveType.Int64, currencies.Count, 0, currenciesItemsId);
        writer.WriteGenericList(unlockedId, NrbfPrimitiveType.Int32, unlocked.Count, 0, unlockedItemsId);
        WriteInt32ListIfPresent(writer, data.m_linkRewardsReceived, linkRewardsId, linkRewardsItemsId);
        WriteInt32ListIfPresent(writer, data.m_ratingsPerLevel, ratingsId, ratingsItemsId);
        WriteInt32ListIfPresent(writer, data.m_completedTutorials, tutorialsId, tutorialsItemsId);

        writer.WriteArraySinglePrimitive(currenciesItemsId, CollectionsMarshal.AsSpan(currencies), currencies.Capacity);
        writer.WriteArraySinglePrimitive(unlockedItemsId, CollectionsMarshal.AsSpan(unlocked), unlocked.Capacity);
        WriteInt32ItemsIfPresent(writer, data.m_linkRewardsReceived, linkRewardsItemsId);
        WriteInt32ItemsIfPresent(writer, data.m_ratingsPerLevel, ratingsItemsId);
        WriteInt32ItemsIfPresent(writer, data.m_completedTutorials, tutorialsItemsId);
        writer.WriteMessageEnd();
    }

    /// <summary>
    /// Reads a record from the file's bytes: in the exact shape this version writes with <see cref="SaveDataRecordReader"/>,
    /// anything else through the general decoder and <see cref="Read(ClassRecord)"/>. None when neither gives a record.
    /// </summary>
    public static SaveData? Decode(byte[] payload) => SaveDataFunctions.Decode(payload, Read, SaveDataRecordReader.TryRead, out _);

    /// <summary>The bytes every record starts with: the stream header, the library and the root's class record up to its first value.</summary>
    internal static byte[] EncodePrefix() => Encode(static writer =>
    {
        writer.WriteHeader(RootId);
        writer.WriteLibrary(LibraryId, s_libraryName);
        writer.WriteClassWithMembersAndTypes(RootId, s_saveDataLayout, LibraryId);
    });

    /// <summary>The settings' class record up to its first value.</summary>
    internal static byte[] EncodeSettingsRecord() => Encode(static writer => writer.WriteClassWithMembersAndTypes(FirstObjectId, s_settingsLayout, LibraryId));

    /// <summary>A generic list's class record after its record type and object id, up to its first value.</summary>
    internal static byte[] EncodeListRecord(NrbfPrimitiveType elementType) =>
        Encode(writer => writer.WriteSystemClassWithMembersAndTypes(0, NrbfWriter.GenericListLayout(elementType)))[(1 + sizeof(int))..];

    private static byte[] Encode(Action<NrbfWriter> write)
    {
        using var memory = new MemoryStream();
        using (var writer = new NrbfWriter(memory, leaveOpen: true))
        {
            write(writer);
            writer.Flush();
        }

        return memory.ToArray();
    }

    /// <summary>
    /// The record held by a decoded root, or none when the root is not a player record or lacks one of the members
    /// without which a record is useless (settings, currencies, owned skins).
    /// </summary>
    public static SaveData? Read(ClassRecord root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.TypeName.FullName != SaveDataClassName
            || !root.TryGetClassRecord(nameof(SaveData.m_settings), out ClassRecord? settingsRecord)
            || !root.TryGetPrimitiveList(nameof(SaveData.m_currencies), MaxListEntries, out List<long>? currencies)
            || !root.TryGetPrimitiveList(nameof(SaveData.m_unlockedSkinIndices), MaxListEntries, out List<int>? unlocked))
        {
            return null;
        }

        var data = new SaveData
        {
            m_settings = ReadSettings(settingsRecord),
            m_currencies = currencies,
            m_unlockedSkinIndices = unlocked,
            m_linkRewardsReceived = ReadOptionalList(root, nameof(SaveData.m_linkRewardsReceived)),
            m_ratingsPerLevel = ReadOptionalList(root, nameof(SaveData.m_ratingsPerLevel)),
            m_completedTutorials = ReadOptionalList(root, nameof(SaveData.m_completedTutorials)),
        };

        // Each member read replaces the default only when present with the right type.
        ReadInt32(root, nameof(SaveData.m_equippedSkinIndex), ref data.m_equippedSkinIndex);
        ReadInt32(root, nameof(SaveData.m_sceneIndex), ref data.m_sceneIndex);
        ReadInt32(root, nameof(SaveData.m_levelsCompletedCount), ref data.m_levelsCompletedCount);
        ReadBoolean(root, nameof(SaveData.m_tutorialCompleted), ref data.m_tutorialCompleted);
        ReadInt64(root, nameof(SaveData.m_timeInitialAppLaunch), ref data.m_timeInitialAppLaunch);
        if (root.TryGetSingle(nameof(SaveData.m_skinRewardProgress), out float progress))
        {
            data.m_skinRewardProgress = progress;
        }

        ReadBoolean(root, nameof(SaveData.m_hasSeenFirstNonRandomSkin), ref data.m_hasSeenFirstNonRandomSkin);
        ReadInt64(root, nameof(SaveData.m_timeLastDailyRewardUnlocked), ref data.m_timeLastDailyRewardUnlocked);
        ReadInt32(root, nameof(SaveData.m_dailyRewardStartIndex), ref data.m_dailyRewardStartIndex);
        ReadInt32(root, nameof(SaveData.m_dailyRewardCount), ref data.m_dailyRewardCount);
        ReadInt32(root, nameof(SaveData.m_topLevelIndex), ref data.m_topLevelIndex);
        ReadBoolean(root, nameof(SaveData.m_hasUserConsentAnalytics), ref data.m_hasUserConsentAnalytics);
        ReadBoolean(root, nameof(SaveData.m_hasUserConsentAdvertising), ref data.m_hasUserConsentAdvertising);
        ReadBoolean(root, nameof(SaveData.m_hasSeenPrivacyPolicy), ref data.m_hasSeenPrivacyPolicy);
        return data;
    }

    private static Settings ReadSettings(ClassRecord record)
    {
        var settings = new Settings();
        ReadBoolean(record, nameof(Settings.sfxOn), ref settings.sfxOn);
        ReadBoolean(record, nameof(Settings.musicOn), ref settings.musicOn);
        ReadBoolean(record, nameof(Settings.vibration), ref settings.vibration);
        ReadInt32(record, nameof(Settings.graphicsQuality), ref settings.graphicsQuality);
        return settings;
    }

    private static List<int>? ReadOptionalList(ClassRecord root, string memberName) =>
        root.TryGetPrimitiveList(memberName, MaxListEntries, out List<int>? list) ? list : null;

    private static void ReadInt32(ClassRecord record, string memberName, ref int target)
    {
        if (record.TryGetInt32(memberName, out int value))
        {
            target = value;
        }
    }

    private static void ReadInt64(ClassRecord record, string memberName, ref long target)
    {
        if (record.TryGetInt64(memberName, out long value))
        {
            target = value;
        }
    }

    private static void ReadBoolean(ClassRecord record, string memberName, ref bool target)
    {
        if (record.TryGetBoolean(memberName, out bool value))
        {
            target = value;
        }
    }

    private static void WriteReferenceOrNull(NrbfWriter writer, int id)
    {
        if (id == 0)
        {
            writer.WriteNull();
        }
        else
        {
            writer.WriteMemberReference(id);
        }
    }

    private static void WriteInt32ListIfPresent(NrbfWriter writer, List<int>? list, int id, int itemsId)
    {
        if (list is not null)
        {
            writer.WriteGenericList(id, NrbfPrimitiveType.Int32, list.Count, 0, itemsId);
        }
    }

    private static void WriteInt32ItemsIfPresent(NrbfWriter writer, List<int>? list, int itemsId)
    {
        if (list is not null)
        {
            writer.WriteArraySinglePrimitive(itemsId, CollectionsMarshal.AsSpan(list), list.Capacity);
        }
    }
}
