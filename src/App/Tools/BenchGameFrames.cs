using System.Diagnostics;
using Assets.Scripts.Game;
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Frames of the real game, booted headless: the main menu, then every level of both buckets played with its
/// reference solution (drawing and flight) up to the win screen. Each frame is timed and its allocation read;
/// the whole frame counts (simulation, physics, UI and the draw list, which the headless run builds as the window
/// run does). Frames right after a phase begins are left out of the allocation figures: opening a screen or
/// starting a flight builds objects once, steady play should then allocate nothing.
/// </summary>
internal sealed class BenchGameFrames
{
    /// <summary>The 1/60 s frame budget in nanoseconds.</summary>
    public const double FrameBudgetNanoseconds = 1e9 / 60;

    private const int SettleFramesAfterPhaseStart = 10;
    private const int SettleFramesAfterScreenOpens = 60;
    private const int MenuFrames = 240;
    /// <summary>The level's camera slides it in first; drawing starts once it has settled.</summary>
    private const int LevelIntroFrames = 240;
    private const int WinScreenWaitLimit = 60 * 8;
    private const int WinScreenFrames = 240;
    private const string WinScreenName = "Wnd_WinScreen";

    /// <summary>Names the phase whose allocations are sampled by type (FLETCH_BENCH_ALLOC_TRACE=Flight, say).</summary>
    public const string AllocationTraceVariable = "FLETCH_BENCH_ALLOC_TRACE";

    private AllocationTrace? m_trace;
    private BenchPhase m_tracePhase;

    private readonly Dictionary<BenchPhase, (long Bytes, int Frames)> m_allocation = [];
    private readonly List<double> m_levelFrameTimes = [];
    private HeadlessGame m_game = null!;
    private BenchPhase m_phase = BenchPhase.Other;
    private int m_framesInPhase;

    /// <summary>Per level: median and 95th percentile frame time in nanoseconds, and frames measured.</summary>
    public List<(string Level, double Median, double P95, int Frames)> Levels { get; } = [];

    public IEnumerable<BenchFigure> Run(string dataDirectory, TextWriter log)
    {
        m_game = HeadlessGame.Create(dataDirectory, seed: 7);
        if (!m_game.RunToInteractive())
        {
            yield return new BenchFigure("frame cost", double.NaN, "of the budget", "< 0.05", false, "the game never reached its first interactive frame");
            yield break;
        }

        GameManager game = HeadlessGame.Game!;
        GameManagerData data = GameManager.Data;

        // The bonus coins pop-up comes over a level at a random moment and pauses it; the figures are of play.
        data.m_randomBonusCoinsEnabled = 0;

        // One unmeasured play first, so that the figures are of a warm process rather than of the JIT compiler.
        if (data.GetSceneTemplates().Length > 0)
        {
            PlayLevel(game, 0, data.GetSceneTemplates()[0], TextWriter.Null);
            Levels.Clear();
            m_allocation.Clear();
        }

        // Back to the main menu, as the win screen's home button does.
        HeadlessGame.CloseScreens();
        HeadlessGame.Hud?.SetStartElementsActive(true);
        m_game.RunFrames(60);
        if (Enum.TryParse(Environment.GetEnvironmentVariable(AllocationTraceVariable), ignoreCase: true, out m_tracePhase))
        {
            m_trace = new AllocationTrace();
        }

        // Allocation ticks come every ~100 KB, so a traced menu runs long enough to collect some.
        int menuFrames = m_trace is null ? MenuFrames : 6000;
        for (int i = 0; i < menuFrames; i++)
        {
            Frame(BenchPhase.Menu);
        }

        var played = new HashSet<string>(StringComparer.Ordinal);
        for (int bucket = 0; bucket < data.m_sceneTemplatesBuckets.Length; bucket++)
        {
            data.difficulty_bucket = bucket;
            string[] templates = data.GetSceneTemplates();
            for (int index = 0; index < templates.Length; index++)
            {
                if (played.Add(templates[index]))
                {
                    PlayLevel(game, index, templates[index], log);
                }
            }
        }

        data.difficulty_bucket = 0;
        if (m_trace is not null)
        {
            m_trace.Dispose();
            m_trace.Write(log, $"bench: allocation samples during {Describe(m_tracePhase)}");
        }

        if (Levels.Count > 0)
        {
            var heaviest = Levels.MaxBy(static level => level.Median);
            double fraction = heaviest.Median / FrameBudgetNanoseconds;
            yield return new BenchFigure("frame cost, heaviest level", fraction, "of the 1/60 s budget", "< 0.05", fraction < 0.05,
                $"{heaviest.Level}: median {heaviest.Median / 1e6:0.000} ms, 95th percentile {heaviest.P95 / 1e6:0.000} ms over {heaviest.Frames} frames; {Levels.Count} levels played");
        }
        else
        {
            yield return new BenchFigure("frame cost, heaviest level", double.NaN, "of the 1/60 s budget", "< 0.05", false, "no level could be played");
        }

        foreach (BenchPhase phase in new[] { BenchPhase.Menu, BenchPhase.Drawing, BenchPhase.Flight, BenchPhase.WinScreen })
        {
            if (m_allocation.TryGetValue(phase, out var total) && total.Frames > 0)
            {
                double perFrame = (double)total.Bytes / total.Frames;
                yield return new BenchFigure($"allocation per frame, {Describe(phase)}", perFrame, "B", "0 B", total.Bytes == 0, $"{total.Frames} steady frames");
            }
            else
            {
                yield return new BenchFigure($"allocation per frame, {Describe(phase)}", double.NaN, "B", "0 B", false, "no steady frames of this kind were played");
            }
        }
    }

    private static string Describe(BenchPhase phase) => phase switch
    {
        BenchPhase.Menu => "main menu",
        BenchPhase.Drawing => "drawing",
        BenchPhase.Flight => "flight",
        BenchPhase.WinScreen => "win screen",
        _ => "other",
    };

    private void PlayLevel(GameManager game, int index, string id, TextWriter log)
    {
        m_game.ResetInput();
        game.LoadSceneTemplate(index);
        HeadlessGame.Hud?.SetStartElementsActive(false);
        m_game.RunFrames(LevelIntroFrames);
        if (game.CurrentSceneTemplate is not { } level || level.GetComponent<LevelSolution>() is not { } solution)
        {
            log.WriteLine($"bench: {id} has no reference solution; not played");
            return;
        }

        m_levelFrameTimes.Clear();
        foreach (LevelSolutionStroke stroke in solution.m_strokes)
        {
            if (level.GetComponent<LevelManager>() is { FinishConditionDone: true })
            {
                break;
            }

            // Reward windows that open over a new level (bonus coins) wait for a tap; the player closes them.
            if (HeadlessGame.CloseScreens() > 0)
            {
                m_game.RunFrames(30);
            }

            if (!LevelStrokes.Queue(m_game.Input, level, stroke))
            {
                log.WriteLine($"bench: {id}: cannot draw the stroke of '{stroke.m_arrow}'");
                break;
            }

            int limit = 60 * 20;
            while (!m_game.Input.IsFinished && limit-- > 0)
            {
                ClosePopups();
                m_levelFrameTimes.Add(Frame(BenchPhase.Drawing));
            }

            while (LevelStrokes.AnyArrowFlying(level) && limit-- > 0)
            {
                ClosePopups();
                m_levelFrameTimes.Add(Frame(BenchPhase.Flight));
            }
        }

        for (int wait = 0; wait < WinScreenWaitLimit && !IsWinScreenOpen(); wait++)
        {
            m_levelFrameTimes.Add(Frame(BenchPhase.Other));
        }

        if (IsWinScreenOpen())
        {
            for (int i = 0; i < (m_trace is null ? WinScreenFrames : 1500); i++)
            {
                Frame(BenchPhase.WinScreen);
            }
        }

        double[] times = [.. m_levelFrameTimes];
        Array.Sort(times);
        if (times.Length > 0)
        {
            Levels.Add((id, BenchTiming.Median(times), times[(int)(times.Length * 0.95)], times.Length));
        }
    }

    /// <summary>A pop-up that opens over the level (bonus coins) pauses the game until the player closes it.</summary>
    private void ClosePopups()
    {
        if (UIManager.InstanceBase is { PopupWindowCount: > 0 } && HeadlessGame.CloseScreens(WinScreenName) > 0)
        {
            m_game.RunFrames(30);
        }
    }

    private static bool IsWinScreenOpen() =>
        UIManager.InstanceBase?.GetUIElement(WinScreenName) is { } screen && screen.SceneObject.ActiveInHierarchy && !screen.IsClosing;

    /// <summary>Runs and measures one frame; returns its time in nanoseconds.</summary>
    private double Frame(BenchPhase phase)
    {
        if (phase != m_phase)
        {
            m_phase = phase;
            m_framesInPhase = 0;
        }

        if (m_trace is not null)
        {
            m_trace.On = phase == m_tracePhase && m_framesInPhase > SettleFramesAfterPhaseStart;
        }

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        m_game.Runtime.RunFrame(m_game.Runtime.Options.HeadlessFrameDelta);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        m_framesInPhase++;
        int settle = phase is BenchPhase.Menu or BenchPhase.WinScreen ? SettleFramesAfterScreenOpens : SettleFramesAfterPhaseStart;
        if (phase != BenchPhase.Other && m_framesInPhase > settle)
        {
            m_allocation.TryGetValue(phase, out var total);
            m_allocation[phase] = (total.Bytes + bytes, total.Frames + 1);
        }

        return elapsed * (1e9 / Stopwatch.Frequency);
    }
}
