using Assets.Scripts.Game;
using BenchmarkDotNet.Attributes;
using Fletch.Tools;

namespace Fletch.Benchmarks;

/// <summary>
/// Frames of the real game booted headless (the path `fletch bench` measures with its own loops): the main menu, and
/// a level at rest after its camera settled (simulation, physics, canvas and draw list). The level is the one the
/// bench found heaviest. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const int FramesPerInvoke = 60;

    private string m_folder = string.Empty;
    private HeadlessGame? m_game;

    [Params("levels/normal/level_002")]
    public string Level { get; set; } = string.Empty;

    [GlobalSetup(Target = nameof(MainMenuFrame))]
    public void SetupMenu()
    {
        Boot();
        m_game!.RunFrames(5 * 60);
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetupLevel()
    {
        Boot();
        GameManagerData data = GameManager.Data;
        int index = Array.IndexOf(data.GetSceneTemplates(), Level);
        if (index < 0)
        {
            throw new InvalidOperationException($"{Level} is not in the active bucket");
        }

        HeadlessGame.Game!.LoadSceneTemplate(index);
        HeadlessGame.Hud?.SetStartElementsActive(false);
        m_game!.RunFrames(5 * 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void MainMenuFrame() => m_game!.RunFrames(FramesPerInvoke);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void LevelFrame() => m_game!.RunFrames(FramesPerInvoke);

    private void Boot()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "fletch-level-bench-" + Guid.NewGuid().ToString("N"));
        m_game = HeadlessGame.Create(m_folder, seed: 7);
        if (!m_game.RunToInteractive())
        {
            throw new InvalidOperationException("the game never reached its first interactive frame");
        }

        // The bonus coins pop-up would pause the level at a random moment.
        GameManager.Data.m_randomBonusCoinsEnabled = 0;
    }
}
