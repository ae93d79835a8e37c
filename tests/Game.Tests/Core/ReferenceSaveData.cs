/*
 * Gives the tests an independent reader and writer for the save format, built on the runtime's
 * BinaryFormatter. Serialize and Deserialize first switch the formatter on, then run it with a
 * binder that swaps type names in both directions. The formatter stores fields under their own
 * names, so the names and types here are part of the file format and must match the game's record.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Fletch.Game.Tests.Core;

/// <summary>
/// The player record shaped as the reference implementation (BinaryFormatter) sees it. The classes are written and
/// read under the names "Assets.Scripts.Game.SaveData" and "Assets.Scripts.Game.Settings" through a binder, because
/// those names belong to the game's own classes inside this test assembly.
/// </summary>
[Serializable]
internal sealed class ReferenceSaveData
{
    public ReferenceSettings m_settings = new();
    public List<long> m_currencies = [];
    public List<int> m_unlockedSkinIndices = [9];
    public int m_equippedSkinIndex = 9;
    public int m_sceneIndex;
    public int m_levelsCompletedCount;
    public bool m_tutorialCompleted;
    public long m_timeInitialAppLaunch;
    public float m_skinRewardProgress;
    public bool m_hasSeenFirstNonRandomSkin;
    /// <summary>
    /// Without an initialiser this list is written as null, unlike m_completedTutorials, which
    /// starts as an empty list.
    /// </summary>
    public List<int>? m_linkRewardsReceived;
    public List<int>? m_ratingsPerLevel;
    public long m_timeLastDailyRewardUnlocked;
    public int m_dailyRewardStartIndex;
    public int m_dailyRewardCount;
    public int m_topLevelIndex;
    public List<int>? m_completedTutorials = [];
    public bool m_hasUserConsentAnalytics = true;
    public bool m_hasUserConsentAdvertising = true;
    public bool m_hasSeenPrivacyPolicy;

#pragma warning disable SYSLIB0011 // The reference implementation is used on purpose, in tests and benchmarks only.
    /// <summary>
    /// The result is the complete stream, from its header to the message end, ready for the game's
    /// own reader.
    /// </summary>
    public byte[] Serialize()
    {
        EnableReferenceImplementation();
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new GameNamesBinder() }.Serialize(stream, this);
        return stream.ToArray();
    }

    public static ReferenceSaveData Deserialize(byte[] payload)
    {
        EnableReferenceImplementation();
        using var stream = new MemoryStream(payload);
        return (ReferenceSaveData)new BinaryFormatter { Binder = new GameNamesBinder() }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Must run before a formatter is used, because runtimes that disable BinaryFormatter by
    /// default throw otherwise. The switch holds for the whole process.
    /// </summary>
    private static void EnableReferenceImplementation() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    /// <summary>Maps the reference classes to the game's class names in both directions; everything else stays as is.</summary>
    private sealed class GameNamesBinder : SerializationBinder
    {
        private const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

        /// <summary>
        /// A pair of nulls makes the formatter write the type's real names, which is what lists and
        /// their items need.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            (assemblyName, typeName) = serializedType == typeof(ReferenceSaveData) ? (GameLibrary, "Assets.Scripts.Game.SaveData")
                : serializedType == typeof(ReferenceSettings) ? (GameLibrary, "Assets.Scripts.Game.Settings")
                : (null, null);
        }

        /// <summary>
        /// The library name is ignored, so a file from any assembly maps to these classes. Null
        /// hands the lookup back to the formatter's default resolution.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "Assets.Scripts.Game.SaveData" => typeof(ReferenceSaveData),
            "Assets.Scripts.Game.Settings" => typeof(ReferenceSettings),
            _ => null,
        };
    }
}
