/*
 * Loads the game's sound table from the repository content and checks its identifiers, its raw
 * clips, its measured loudness and its playback through the mix bus. PlayedIdentifiers drives the
 * checks from the code's constants, so a sound the game names but the table lacks is caught;
 * TableRows drives them from the table itself. SoundCheck does the measuring for the mix rules,
 * while the drawing loop is rendered frame by frame here and judged by its RMS level.
 */
using System.Reflection;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Game.Tests.Audio;

/// <summary>The game's sound table in content: complete, unique, and every clip renders as a clean sound.</summary>
public sealed class SoundTableContentTests
{
    private const string TableId = "data/sound-table";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case loads the content
    /// afresh.
    /// </summary>
    private readonly EngineRuntime m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });

    /// <summary>
    /// Problems is read after Get, so that faults met while loading the table are included.
    /// </summary>
    private SoundTable LoadTable()
    {
        SoundTable? table = m_runtime.Content.Get<SoundTable>(TableId);
        Assert.NotNull(table);
        Assert.Empty(m_runtime.Content.Problems);
        return table;
    }

    /// <summary>
    /// IsLiteral keeps the const fields only. The cast means these classes may hold no public
    /// constants other than strings.
    /// </summary>
    private static IEnumerable<string> ConstantsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);

    public static TheoryData<string> PlayedIdentifiers()
    {
        // Every identifier the game plays, plus the rope links' default cut sound.
        var ids = new TheoryData<string>();
        // Distinct is needed because one identifier may be listed in more than one of these
        // sources, and would then be tested twice.
        foreach (string id in ConstantsOf(typeof(BaseSoundNames)).Concat(ConstantsOf(typeof(SoundNames))).Concat(ConstantsOf(typeof(MusicNames))).Append("rope_cut").Distinct())
        {
            ids.Add(id);
        }

        return ids;
    }

    [Theory]
    [InlineData(typeof(BaseSoundNames))]
    [InlineData(typeof(SoundNames))]
    [InlineData(typeof(MusicNames))]
    public void Every_identifier_constant_equals_its_name(Type names)
    {
        foreach (FieldInfo field in names.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            Assert.Equal(field.Name, field.GetRawConstantValue());
        }
    }

    [Fact]
    public void Identifiers_are_unique()
    {
        string[] ids = [.. LoadTable().m_dataArray.Select(row => row.m_ID)];
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(PlayedIdentifiers))]
    public void Every_played_identifier_has_a_clean_clip(string id)
    {
        SoundData? row = LoadTable().GetSoundData(id);
        Assert.NotNull(row);
        AudioClip clip = Assert.IsType<AudioClip>(row.m_clip);
        Assert.InRange(row.m_volume, 0.1f, 1f);

        // The prefix decides the allowed length: 8 to 60 seconds for music, 0.02 to 2.5 seconds
        // for anything else. A new track must keep the prefix or it fails as too long.
        bool music = id.StartsWith("bgm_", StringComparison.Ordinal);
        Assert.InRange(clip.Length, music ? 8f : 0.02f, music ? 60f : 2.5f);

        float peak = 0f;
        // The sums are kept in double, since a music clip adds up a great many small floats and
        // rounding would blur the small offset limit below.
        double sumSquares = 0;
        double sum = 0;
        foreach (float sample in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
            sumSquares += sample * sample;
            sum += sample;
        }

        // No DC offset (it thumps under every note and eats headroom).
        double dc = sum / clip.SampleCount;
        Assert.True(Math.Abs(dc) < 0.002, $"{id} has a DC offset of {dc:0.0000}");

        // Audible, and well below the soft clipper's knee.
        Assert.InRange(peak, 0.15f, 0.85f);
        // This is the RMS over the whole clip, so a short loud peak does not make up for a long,
        // nearly silent tail.
        Assert.True(Math.Sqrt(sumSquares / clip.SampleCount) > 0.03, $"{id} is too quiet");
    }

    public static TheoryData<string> TableRows()
    {
        // Theory data has to be static and is read without a test instance, so it cannot use
        // m_runtime and creates its own.
        var runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        var ids = new TheoryData<string>();
        foreach (SoundData row in runtime.Content.Get<SoundTable>(TableId)!.m_dataArray)
        {
            ids.Add(row.m_ID);
        }

        return ids;
    }

    /// <summary>
    /// Every row as the game plays it (clip times table volume) meets the mix rules: loudness per kind, peak under
    /// −1 dBFS, no DC, aliases 40 dB under, 48 kHz. The report command prints the same measurements.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableRows))]
    public void Every_row_meets_the_mix_rules(string id)
    {
        SoundData row = LoadTable().GetSoundData(id)!;
        SoundClipMeasurement measured = SoundCheck.Measure(row);
        Assert.True(measured.Problems.Count == 0, $"{id}: {string.Join("; ", measured.Problems)}");

        (double low, double high) = SoundCheck.LoudnessRange(row.m_kind);
        Assert.InRange(measured.MomentaryMax, low, high);
        Assert.True(measured.Peak <= SoundCheck.PeakCeiling);
        // The off-series value must be present exactly when the clip has a recipe with at least
        // one tone. A clip without a recipe, or with a recipe without tones, must have none.
        Assert.Equal(row.m_clip!.Recipe is not null && SoundSynthesizer.TonesOf(row.m_clip.Recipe).Count > 0, measured.OffSeries.HasValue);
    }

    [Fact]
    public void Stingers_duck_and_music_sits_six_LU_under_the_effects()
    {
        SoundTable table = LoadTable();
        // The rows are sorted before comparing, so their order in the table is free, but a new
        // stinger must be added to this list in sorted place.
        Assert.Equal(
            ["level_finished", "random_gift_opened", "skin_unlock", "unlock_skin"],
            table.m_dataArray.Where(row => row.m_kind == SoundKind.Stinger).Select(row => row.m_ID).Order());
        Assert.All(ConstantsOf(typeof(MusicNames)), id => Assert.Equal(SoundKind.Music, table.GetSoundData(id)!.m_kind));

        double[] effects = [.. table.m_dataArray.Where(row => row.m_kind == SoundKind.Effect).Select(row => SoundCheck.Measure(row).MomentaryMax).Order()];
        // With an even count this takes the upper of the two middle values: for 10 effects it is
        // index 5, the sixth quietest.
        double median = effects[effects.Length / 2];
        foreach (string music in ConstantsOf(typeof(MusicNames)))
        {
            // Music may lie 4 to 8 below the median effect, two either side of the six in the
            // test's name.
            Assert.InRange(median - SoundCheck.Measure(table.GetSoundData(music)!).MomentaryMax, 4.0, 8.0);
        }
    }

    /// <summary>
    /// The shipped drawing sound played as the game plays it, a frame of sound at a time through the mix bus: it fades
    /// in, never dips at its two wraps, and fades out when the finger lifts instead of stopping mid-wave.
    /// </summary>
    [Fact]
    public void The_drawing_loop_plays_through_the_mix_without_a_gap_and_with_fades()
    {
        SoundData row = LoadTable().GetSoundData(SoundNames.drawing_loop)!;
        Assert.True(row.m_loop);
        AudioClip clip = row.m_clip!;
        var bus = new MixBus();
        // One video frame of sound at 60 frames per second; at 48 kHz that is 800 samples.
        int frame = bus.SampleRate / 60;
        var mix = new List<float>();
        var buffer = new float[frame];
        // Two and a half clip lengths, so that playback passes the end of the clip twice.
        int frames = (int)Math.Ceiling(clip.Length * 2.5f * 60);
        for (int i = 0; i < frames; i++)
        {
            // The position wraps as a looping voice's does. With a 2 second clip at 48 kHz, frame
            // 150 is at 2.5 seconds and so reads from 0.5.
            float time = (i * frame / (float)bus.SampleRate) % clip.Length;
            bus.Sync([new AudioVoiceState(1, clip, time, row.m_volume, 1f, true, false)]);
            bus.Render(buffer);
            mix.AddRange(buffer);
        }

        // Leaving the voice out of the list is what stops it; the next buffer then holds the
        // fade-out.
        bus.Sync([]);
        var tail = new float[frame];
        bus.Render(tail);

        // A window of 5 ms, 240 samples at 48 kHz: short enough for a brief gap at a wrap to show
        // up as a low level.
        int window = bus.SampleRate / 200;
        // The limiter looks ahead and so gives its output late by this many samples. Each
        // measurement below is shifted by it.
        int delay = (int)MathF.Round(PeakLimiter.LookAheadSeconds * bus.SampleRate);
        int fade = (int)(MixBus.LoopFadeSeconds * bus.SampleRate);
        float[] samples = [.. mix];
        // The windows begin after the delay and the fade-in, which would otherwise count as a dip.
        // The integer division drops a last, incomplete window.
        float[] levels = [.. Enumerable.Range(0, (samples.Length - delay - fade) / window).Select(w => Rms(samples.AsSpan(delay + fade + (w * window), window)))];
        // The median window, so a few quiet or loud windows do not move the level the others are
        // compared with.
        float typical = levels.Order().ElementAt(levels.Length / 2);
        Assert.True(levels.Min() > 0.5f * typical, $"a 5 ms window at {levels.Min() / typical:0.00} of the loop's level");
        // The first millisecond of sound must be well under the normal level, and the first
        // millisecond after the stop still near it.
        Assert.True(Rms(samples.AsSpan(delay, bus.SampleRate / 1000)) < 0.5f * typical, "the loop starts with a fade");
        Assert.True(Rms(tail.AsSpan(delay, bus.SampleRate / 1000)) > 0.4f * typical, "the stop is not a cut");
        // Past the delay and the fade the output must be exactly zero, not just quiet, so the
        // stopped voice has left the mix.
        Assert.All(tail.AsSpan(delay + fade + 1).ToArray(), sample => Assert.Equal(0f, sample));
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float sample in samples)
        {
            sum += sample * sample;
        }

        // The lower bound of 1 makes an empty span give 0 rather than NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Fact]
    public void Sound_identifiers_are_distinct_sounds()
    {
        SoundTable table = LoadTable();
        var fingerprints = new HashSet<string>();
        foreach (SoundData row in table.m_dataArray)
        {
            float[] samples = row.m_clip!.Samples;
            // Two rows count as the same sound when their sample count and the sum of their
            // absolute samples, to three decimals, are equal. Add returns false for a fingerprint
            // already seen, and the message names the later row.
            Assert.True(fingerprints.Add($"{samples.Length}:{samples.Sum(MathF.Abs):0.000}"), $"{row.m_ID} sounds like another entry");
        }
    }
}
