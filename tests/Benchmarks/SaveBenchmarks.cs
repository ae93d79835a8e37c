/*
 * Times saving and loading one player record, with BinaryFormatter as the baseline in both the
 * Write and the Read category. Setup builds the record, copies it into a ReferenceRecord and
 * encodes each once, so the Read benchmarks decode ready-made bytes and pay nothing for writing.
 * The Write benchmarks encode the same two records again on each call, through one shared memory
 * stream, so they must not run concurrently. Each benchmark returns a length or a decoded field,
 * which keeps its work from being optimised away.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Assets.Scripts.Game;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Fletch.Tools.Scenarios;
using TesselHelpers;

namespace Fletch.Benchmarks;

/// <summary>
/// Writing and reading the shared typical player record (<see cref="SaveRecords.Typical"/>) with our NRBF writer and
/// reader, against the reference implementation (BinaryFormatter) on a class of the same shape. Ratios are per
/// category.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBenchmarks
{
    private readonly MemoryStream m_buffer = new(4096);
    private SaveData m_record = null!;
    private ReferenceRecord m_referenceRecord = null!;
    private byte[] m_ourBytes = null!;
    private byte[] m_referenceBytes = null!;

#pragma warning disable SYSLIB0011 // The reference implementation is used on purpose, in benchmarks and tests only.
    private readonly BinaryFormatter m_formatter = new();

    [GlobalSetup]
    public void Setup()
    {
        // BinaryFormatter checks this switch when it is used, so it has to be on before
        // WriteReference makes the first Serialize call at the end of this method.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        m_record = SaveRecords.Typical();
        // The spreads copy the list elements, so the two records share no list. Members not set
        // here, such as m_sceneIndex and the settings, keep the initialisers of ReferenceRecord.
        // Several values are literals rather than copies, so a change to the typical record has to
        // be repeated here for the payloads to stay comparable.
        m_referenceRecord = new ReferenceRecord
        {
            m_currencies = [.. m_record.m_currencies],
            m_unlockedSkinIndices = [.. m_record.m_unlockedSkinIndices],
            m_equippedSkinIndex = m_record.m_equippedSkinIndex,
            m_levelsCompletedCount = m_record.m_levelsCompletedCount,
            m_tutorialCompleted = true,
            m_timeInitialAppLaunch = m_record.m_timeInitialAppLaunch,
            m_linkRewardsReceived = [.. m_record.m_linkRewardsReceived!],
            m_ratingsPerLevel = [.. m_record.m_ratingsPerLevel!],
            m_timeLastDailyRewardUnlocked = m_record.m_timeLastDailyRewardUnlocked,
            m_dailyRewardStartIndex = 3,
            m_dailyRewardCount = 1,
            m_topLevelIndex = 23,
            m_completedTutorials = [0],
            m_hasSeenPrivacyPolicy = true,
        };
        m_ourBytes = WriteOurs();
        m_referenceBytes = WriteReference();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public long WriteReference_BinaryFormatter() => WriteReference().Length;

    [Benchmark]
    [BenchmarkCategory("Write")]
    public long WriteOurs_NrbfWriter() => WriteOurs().Length;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public int ReadReference_BinaryFormatter()
    {
        // A new stream starts at position 0 on each call and wraps the array without copying it,
        // so little beyond deserialisation is timed.
        using var stream = new MemoryStream(m_referenceBytes, writable: false);
        return ((ReferenceRecord)m_formatter.Deserialize(stream)).m_topLevelIndex;
    }

    /// <summary>The game's load: the exact-shape reader (the general path only for what it does not recognise).</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int ReadOurs_ExactShape() => SaveDataFormat.Decode(m_ourBytes)!.m_topLevelIndex;

    /// <summary>The general path, which records of other versions and of the reference implementation take.</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int ReadOurs_SystemFormatsNrbf() =>
        NrbfPayloadReader.TryDecodeClassRecord(m_ourBytes, out ClassRecord? root, out _) ? SaveDataFormat.Read(root)!.m_topLevelIndex : -1;

    private byte[] WriteReference()
    {
        // Setting the length to zero also brings the position back to 0 but keeps the capacity, so
        // repeated writes reuse the grown buffer. ToArray then returns a copy, which later writes
        // to the stream cannot change.
        m_buffer.SetLength(0);
        m_formatter.Serialize(m_buffer, m_referenceRecord);
        return m_buffer.ToArray();
    }
#pragma warning restore SYSLIB0011

    private byte[] WriteOurs() => SaveRecords.Write(m_record, m_buffer);

    /// <summary>The player record shaped for the reference implementation.</summary>
    [Serializable]
    public sealed class ReferenceRecord
    {
        /// <summary>
        /// BinaryFormatter stores fields together with their names, so renaming, adding or removing
        /// one changes the payload being measured. Deserialising does not run these initialisers.
        /// </summary>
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
    }

    /// <summary>
    /// Needs its own Serializable attribute: the record holds an instance, and BinaryFormatter
    /// throws on reaching an object whose type is not marked.
    /// </summary>
    [Serializable]
    public sealed class ReferenceSettings
    {
        public bool sfxOn = true;
        public bool musicOn = true;
        public bool vibration = true;
        public int graphicsQuality;
    }
}
