using System.Diagnostics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Frames of the real game, booted headless: every level of both buckets played with its reference solution
/// (drawing and flight) up to the win screen, then each reward window opened over the main menu. Everything is
/// played once unmeasured first, so the figures are of a warm process (optimised code, screens and pools built), and
/// then measured: each frame is timed and its allocation read. The whole frame counts (simulation, physics, UI and
/// the draw list, which the headless run builds as the window run does). Frames right after a phase begins are left
/// out of the allocation figures: opening a screen or starting a flight builds objects once; steady play should then
/// allocate nothing.
/// </summary>
internal sealed class BenchGameFrames : IDisposable
{
    /// <summary>The 1/60 s frame budget in nanoseconds.</summary>
    public const double FrameBudgetNanoseconds = 1e9 / 60;

    /// <summary>The heaviest level's median frame, as a fraction of the budget (0.1 ms).</summary>
    public const double FrameGoal = 0.006;

    private const int SettleFramesAfterPhaseStart = 10;
    private const int SettleFramesAfterScreenOpens = 60;
    private const int MenuFrames = 240;
    /// <summary>The level's camera slides it in first; drawing starts once it has settled.</summary>
    private const int LevelIntroFrames = 240;
    private const int WinScreenWaitLimit = 60 * 8;
    private const int WinScreenFrames = 240;
    private const int RewardWindowFrames = 240;
    private const string WinScreenName = "Wnd_WinScreen";

    /// <summary>The reward windows whose open state is measured, as the game opens them.</summary>
    public static readonly string[] RewardWindows = ["Wnd_RandomChests", "Wnd_RandomGift", "Wnd_RandomBonusCoins", "Wnd_RandomSkinReward"];

    /// <summary>Names the phase whose allocations are sampled by type (FLETCH_BENCH_ALLOC_TRACE=Flight, or a window's name).</summary>
    public const string AllocationTraceVariable = "FLETCH_BENCH_ALLOC_TRACE";

    /// <summary>When set (to anything), every steady frame that allocates is printed with its level, phase and bytes.</summary>
    public const string AllocationFramesVariable = "FLETCH_BENCH_ALLOC_FRAMES";

    private AllocationTrace? m_trace;
    private TextWriter? m_frameLog;
    private string m_level = string.Empty;
    private string? m_tracePhase;

    private readonly Dictionary<string, (long Bytes, int Frames)> m_allocation = new(StringComparer.Ordinal);
    private (long Bytes, int Frames) m_events;
    private string m_savePath = string.Empty;
    private DateTime m_saveWritten;
    private readonly List<string> m_phaseOrder = [];
    private readonly List<double> m_levelFrameTimes = [];
    private HeadlessGame m_game = null!;
    private string m_phase = string.Empty;
    private int m_framesInPhase;
    private bool m_measuring;

    /// <summary>Per level of the measured pass: median and 95th percentile frame time in nanoseconds, and frames measured.</summary>
    public List<(string Level, double Median, double P95, int Frames)> Levels { get; } = [];

    /// <summary>Stops an allocation trace that a run left on (one that ended early).</summary>
    public void Dispose() => m_trace?.Dispose();

    public IEnumerable<BenchFigure> Run(string dataDirectory, TextWriter log)
    {
        m_game = HeadlessGame.Create(dataDirectory, seed: 7);
        m_savePath = Path.Combine(dataDirectory, "savedata.dat");
        if (!m_game.RunToInteractive())
        {
            yield return new BenchFigure("frame cost, heaviest level", double.NaN, "of the budget", $"<= {FrameGoal}", false, "the game never reached its first interactive frame");
            yield break;
        }

        GameManager game = HeadlessGame.Game!;
        GameManagerData data = GameManager.Data;

        // The bonus coins pop-up comes over a level at a random moment and pauses it; the figures are of play.
        data.m_randomBonusCoinsEnabled = 0;
        m_tracePhase = Environment.GetEnvironmentVariable(AllocationTraceVariable);

        // The first pass is unmeasured: the JIT compiler's optimising tier, pools and screens are ready afterwards.
        PlayEverything(game, data, TextWriter.Null);
        Levels.Clear();
        m_allocation.Clear();
        m_events = default;
        SaveWritten();
        m_phaseOrder.Clear();

        m_measuring = true;
        m_frameLog = Environment.GetEnvironmentVariable(AllocationFramesVariable) is { Length: > 0 } ? log : null;
        if (!string.IsNullOrEmpty(m_tracePhase))
        {
            m_trace = new AllocationTrace();
        }

        PlayEverything(game, data, log);
        if (m_trace is not null)
        {
            m_trace.Dispose();
            m_trace.Write(log, $"bench: allocation samples during {m_tracePhase}");
        }

        if (Levels.Count > 0)
        {
            var heaviest = Levels.MaxBy(static level => level.Median);
            double fraction = heaviest.Median / FrameBudgetNanoseconds;
            var lightest = Levels.MinBy(static level => level.Median);
            yield return new BenchFigure("frame cost, heaviest level", fraction, "of the 1/60 s budget", $"<= {FrameGoal} (0.1 ms)", fraction <= FrameGoal,
                $"{heaviest.Level}: median {heaviest.Median / 1e6:0.000} ms, 95th percentile {heaviest.P95 / 1e6:0.000} ms over {heaviest.Frames} frames; "
                + $"lightest {lightest.Level} {lightest.Median / 1e6:0.000} ms; {Levels.Count} levels played warm");
        }
        else
        {
            yield return new BenchFigure("frame cost, heaviest level", double.NaN, "of the 1/60 s budget", $"<= {FrameGoal} (0.1 ms)", false, "no level could be played");
        }

        yield return new BenchFigure("allocation in frames that create objects or save", m_events.Frames > 0 ? (double)m_events.Bytes / m_events.Frames : 0, "B",
            "none (not a steady state)", null, $"{m_events.Frames} such frames among the steady phases below, left out of them: hits building ragdolls, effects and pop-ups, the save after a win");
        foreach (string phase in m_phaseOrder)
        {
            var total = m_allocation[phase];
            double perFrame = total.Frames > 0 ? (double)total.Bytes / total.Frames : double.NaN;
            yield return new BenchFigure($"allocation per frame, {phase}", perFrame, "B", "0 B", total.Frames > 0 && total.Bytes == 0,
                total.Frames > 0 ? $"{total.Frames} steady frames" : "no steady frames of this kind were played");
        }
    }

    private void PlayEverything(GameManager game, GameManagerData data, TextWriter log)
    {
        BackToMenu();
        int menuFrames = m_trace is not null && Traced("main menu") ? 6000 : MenuFrames;
        for (int i = 0; i < menuFrames; i++)
        {
            Frame("main menu");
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
        foreach (string window in RewardWindows)
        {
            OpenRewardWindow(window, log);
        }

        BackToMenu();
    }

    /// <summary>Back to the main menu, as the win screen's home button does.</summary>
    private void BackToMenu()
    {
        HeadlessGame.CloseScreens();
        HeadlessGame.Hud?.SetStartElementsActive(true);
        m_game.RunFrames(60);
    }

    private bool Traced(string phase) =>
        string.Equals(m_tracePhase, phase, StringComparison.OrdinalIgnoreCase)
        || string.Equals(m_tracePhase?.Replace(" ", string.Empty, StringComparison.Ordinal), phase.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

    private void PlayLevel(GameManager game, int index, string id, TextWriter log)
    {
        m_level = id;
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
                m_levelFrameTimes.Add(Frame("drawing"));
            }

            while (LevelStrokes.AnyArrowFlying(level) && limit-- > 0)
            {
                ClosePopups();
                m_levelFrameTimes.Add(Frame("flight"));
            }
        }

        for (int wait = 0; wait < WinScreenWaitLimit && !IsWinScreenOpen(); wait++)
        {
            m_levelFrameTimes.Add(Frame(string.Empty));
        }

        if (IsWinScreenOpen())
        {
            int frames = m_trace is not null && Traced("win screen") ? 1500 : WinScreenFrames;
            for (int i = 0; i < frames; i++)
            {
                Frame("win screen");
            }
        }

        double[] times = [.. m_levelFrameTimes];
        if (m_measuring && times.Length > 0)
        {
            Levels.Add((id, BenchTiming.Median(times), BenchTiming.Percentile(times, 0.95), times.Length));
        }
    }

    /// <summary>Opens a reward window over the main menu as the game's openers do, and lets it run.</summary>
    private void OpenRewardWindow(string name, TextWriter log)
    {
        BackToMenu();
        if (GameUIManager.Instance is not { Hud: not null } ui || Resources.GetTemplate("templates/ui/" + name) is not { } template)
        {
            log.WriteLine($"bench: the window {name} cannot be opened");
            return;
        }

        UIElement? window = ui.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, (int)UILayer.Default);
        if (window is IRandomSkinRewardWindow skinReward)
        {
            List<int> locked = GameManager.SaveDataManager.GetLockedSkinIndices(0);
            skinReward.Create(locked.Count > 0 ? locked[0] : 0);
        }

        int frames = m_trace is not null && Traced(name) ? 3000 : RewardWindowFrames;
        string phase = name + " window";
        m_level = name;
        for (int i = 0; i < frames; i++)
        {
            Frame(phase);
        }
    }

    /// <summary>Whether the save file was written since the last call.</summary>
    private bool SaveWritten()
    {
        DateTime written = File.Exists(m_savePath) ? File.GetLastWriteTimeUtc(m_savePath) : default;
        bool changed = written != m_saveWritten;
        m_saveWritten = written;
        return changed;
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

    /// <summary>Runs and measures one frame of a phase (empty: counted in no allocation figure); returns its time in nanoseconds.</summary>
    private double Frame(string phase)
    {
        if (!ReferenceEquals(phase, m_phase) && phase != m_phase)
        {
            m_phase = phase;
            m_framesInPhase = 0;
        }

        if (m_trace is not null)
        {
            m_trace.On = Traced(phase) && m_framesInPhase > SettleFramesAfterPhaseStart;
        }

        int createdBefore = EngineObject.CreatedCount;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        m_game.Runtime.RunFrame(m_game.Runtime.Options.HeadlessFrameDelta);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        bool created = EngineObject.CreatedCount != createdBefore;
        m_framesInPhase++;
        int settle = phase is "drawing" or "flight" ? SettleFramesAfterPhaseStart : SettleFramesAfterScreenOpens;
        if (phase.Length > 0 && m_framesInPhase > settle && bytes > 0 && (created || SaveWritten()))
        {
            // Not a steady frame: a hit built a ragdoll, an effect or pop-up was made, or the game saved.
            m_events = (m_events.Bytes + bytes, m_events.Frames + 1);
            m_frameLog?.WriteLine($"bench: {bytes} B in {phase} frame {m_framesInPhase} of {m_level}, which {(created ? "created objects" : "saved the game")}");
        }
        else if (phase.Length > 0 && m_framesInPhase > settle)
        {
            if (!m_allocation.TryGetValue(phase, out var total))
            {
                m_phaseOrder.Add(phase);
            }

            m_allocation[phase] = (total.Bytes + bytes, total.Frames + 1);
            if (bytes > 0)
            {
                m_frameLog?.WriteLine($"bench: {bytes} B in {phase} frame {m_framesInPhase} of {m_level}");
            }
        }

        return elapsed * (1e9 / Stopwatch.Frequency);
    }
}
