using System.Formats.Nrbf;
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Writing and reading a typical player record in memory with the game's NRBF writer and reader. The reference
/// implementation (BinaryFormatter) is not part of the app; the BenchmarkDotNet suite (SaveBenchmarks and
/// SaveReferenceBenchmarks in tests/Benchmarks) measures both on the same record shape in one run.
/// </summary>
internal static class BenchSave
{
    private const int Batch = 200;

    public static SaveData TypicalRecord() => new(new DateTime(2026, 11, 2, 18, 4, 0, DateTimeKind.Utc))
    {
        m_currencies = [1840, 2],
        m_unlockedSkinIndices = [9, 3, 0, 5, 11, 7, 2, 14],
        m_equippedSkinIndex = 5,
        m_levelsCompletedCount = 23,
        m_tutorialCompleted = true,
        m_linkRewardsReceived = [0, 1],
        m_ratingsPerLevel = [.. Enumerable.Repeat(0, 120)],
        m_dailyRewardStartIndex = 3,
        m_dailyRewardCount = 1,
        m_topLevelIndex = 23,
        m_completedTutorials = [0],
        m_hasSeenPrivacyPolicy = true,
    };

    public static byte[] Write(SaveData record, MemoryStream buffer)
    {
        buffer.SetLength(0);
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
        {
            record.WriteTo(writer);
        }

        return buffer.ToArray();
    }

    public static int Read(byte[] bytes) =>
        NrbfPayloadReader.TryDecodeClassRecord(bytes, out ClassRecord? root, out _) ? SaveDataFormat.Read(root!)!.m_topLevelIndex : -1;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        SaveData record = TypicalRecord();
        var buffer = new MemoryStream(4096);
        byte[] bytes = Write(record, buffer);
        if (Read(bytes) != record.m_topLevelIndex)
        {
            throw new InvalidOperationException("The save round trip of the bench record failed.");
        }

        BenchSample write = BenchTiming.Measure(() =>
        {
            for (int i = 0; i < Batch; i++)
            {
                Write(record, buffer);
            }
        }, Batch, samples, 5);
        BenchSample read = BenchTiming.Measure(() =>
        {
            for (int i = 0; i < Batch; i++)
            {
                Read(bytes);
            }
        }, Batch, samples, 5);

        const string reference = "faster than BinaryFormatter: compared in tests/Benchmarks (SaveBenchmarks)";
        yield return new BenchFigure("save write", write.NanosecondsPerOperation / 1000, "us per record", reference, null,
            $"{bytes.Length} B file, {write.BytesPerOperation:0} B allocated");
        yield return new BenchFigure("save load", read.NanosecondsPerOperation / 1000, "us per record", reference, null,
            $"{read.BytesPerOperation:0} B allocated");
    }
}
