using System.Formats.Nrbf;
using Assets.Scripts.Game;
using Fletch.Tools.Scenarios;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Writing and reading the typical player record (<see cref="SaveRecords.Typical"/>) in memory with the game's NRBF
/// writer and reader. The reference implementation (BinaryFormatter) is not part of the app; SaveBenchmarks in
/// tests/Benchmarks measures both on the same record shape in one run and judges the goals.
/// </summary>
internal static class BenchSave
{
    private const int Batch = 200;

    /// <summary>The game's load: the exact-shape reader, the general decoder for anything else.</summary>
    public static int Read(byte[] bytes) => SaveDataFormat.Decode(bytes)?.m_topLevelIndex ?? -1;

    /// <summary>The general path alone (System.Formats.Nrbf's graph), which older and foreign records take.</summary>
    public static int ReadGeneral(byte[] bytes) =>
        NrbfPayloadReader.TryDecodeClassRecord(bytes, out ClassRecord? root, out _) ? SaveDataFormat.Read(root!)!.m_topLevelIndex : -1;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        SaveData record = SaveRecords.Typical();
        var buffer = new MemoryStream(4096);
        byte[] bytes = SaveRecords.Write(record, buffer);
        if (Read(bytes) != record.m_topLevelIndex || ReadGeneral(bytes) != record.m_topLevelIndex)
        {
            throw new InvalidOperationException("The save round trip of the bench record failed.");
        }

        BenchSample write = BenchTiming.Measure(() =>
        {
            for (int i = 0; i < Batch; i++)
            {
                SaveRecords.Write(record, buffer);
            }
        }, Batch, samples, 5);
        BenchSample read = BenchTiming.Measure(() =>
        {
            for (int i = 0; i < Batch; i++)
            {
                Read(bytes);
            }
        }, Batch, samples, 5);
        BenchSample general = BenchTiming.Measure(() =>
        {
            for (int i = 0; i < Batch; i++)
            {
                ReadGeneral(bytes);
            }
        }, Batch, samples, 5);

        const string suite = "tests/Benchmarks (SaveBenchmarks)";
        yield return new BenchFigure("save write", write.NanosecondsPerOperation / 1000, "us per record", "faster than the reference implementation", null,
            $"{bytes.Length} B file, {BenchFigure.FormatBytes(write.BytesPerOperation)} allocated", suite);
        yield return new BenchFigure("save load", read.NanosecondsPerOperation / 1000, "us per record", "<= 0.25x the reference implementation", null,
            $"{BenchFigure.FormatBytes(read.BytesPerOperation)} allocated; {read.NanosecondsPerOperation / general.NanosecondsPerOperation:0.00}x the general path", suite);
        yield return new BenchFigure("save load, general path", general.NanosecondsPerOperation / 1000, "us per record", "kept for other records", null,
            $"{BenchFigure.FormatBytes(general.BytesPerOperation)} allocated");
    }
}
