using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// What one start of the real game leaves for the next, each start a fresh runtime on the same data folder: the
/// cached remote configuration, the graphics switch, and nothing at all from a designer's run in a chosen level.
/// </summary>
public sealed class RestartTests : IDisposable
{
    private readonly AppHarness m_app = new();

    private string SaveFile => Path.Combine(m_app.DataDirectory, SaveDataManager.SaveFileName + ".dat");

    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    [Fact]
    public void A_hard_bucket_player_starts_the_next_run_in_the_hard_bucket_and_the_servers_values_still_apply()
    {
        string hard = m_app.WriteFile("hard.json", """{ "hard_bucket": "1", "ranChesMinLv": "2", "ranChesMaxLv": "2", "inter_timer": "45" }""");
        string silent = m_app.WriteFile("silent.json", "{}");
        string normal = m_app.WriteFile("normal.json", """{ "hard_bucket": "0" }""");
        string[] hardLevels = Bucket(1);

        var first = new GameSession(m_app.DataDirectory, remoteConfig: hard);
        first.AcceptAllConsents();
        first.RunUntil(() => first.RemoteValuesApplied, GameSession.Seconds(10), "the remote values arrived");
        first.Quit();

        // The server says nothing this time: the cached bucket holds from the very first level on.
        var second = new GameSession(m_app.DataDirectory, remoteConfig: silent);
        second.RunToFirstLevel();
        Assert.False(second.RemoteValuesApplied, "the first level loads before the server answers");
        Assert.Equal(1, GameManager.Data.difficulty_bucket);
        Assert.Equal(Path.GetFileName(hardLevels[0]) + "(Clone)", second.Game.CurrentSceneTemplate!.Name);
        Assert.Equal(45, GameManager.Data.interstitial_timer);
        Assert.Equal(2, GameManager.RandomChestsLevelTargetCount); // drawn at start-up from the cached range
        second.RunUntil(() => second.RemoteValuesApplied, GameSession.Seconds(10), "the remote values arrived");
        Assert.Equal(1, GameManager.Data.difficulty_bucket);
        second.Quit();

        // The server moves the player back: its value applies once it arrives.
        var third = new GameSession(m_app.DataDirectory, remoteConfig: normal);
        third.RunToFirstLevel();
        Assert.Equal(Path.GetFileName(hardLevels[0]) + "(Clone)", third.Game.CurrentSceneTemplate!.Name);
        third.RunUntil(() => third.RemoteValuesApplied, GameSession.Seconds(10), "the remote values arrived");
        Assert.Equal(0, GameManager.Data.difficulty_bucket);
        Assert.Equal(Bucket(0), GameManager.Data.GetSceneTemplates());
        third.Quit();
    }

    [Fact]
    public void The_high_graphics_switch_survives_restarts()
    {
        var first = new GameSession(m_app.DataDirectory);
        first.AcceptAllConsents();
        UISettings settings = OpenSettings(first);
        Assert.False(settings.m_toggleGraphics!.IsOn);
        first.Tap(settings.m_toggleGraphics);
        first.Tap(GameSession.ButtonAt(settings, "Close"));
        first.RunUntil(() => !settings.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the settings closed");
        Assert.Equal(1, first.Save.Data.m_settings.graphicsQuality);
        first.Quit();

        for (var start = 2; start <= 3; start++)
        {
            var next = new GameSession(m_app.DataDirectory);
            next.RunToFirstLevel();
            Assert.Equal(1, next.Save.Data.m_settings.graphicsQuality);
            next.Frames(5);
            Assert.Equal(1, QualitySettings.GetQualityLevel());
            Assert.True(OpenSettings(next).m_toggleGraphics!.IsOn, $"the switch is on at start {start}");
            next.Quit();
        }
    }

    [Fact]
    public void A_designer_run_in_a_chosen_level_writes_no_player_record()
    {
        // A fresh folder: the run wins its level and quits without leaving a record behind.
        PlayDesignerRun(level: 2);
        Assert.False(File.Exists(SaveFile), "no record was written");

        // A player's record: the designer run neither moves its level nor adds its coins.
        var player = new GameSession(m_app.DataDirectory);
        player.AcceptAllConsents();
        player.Quit();
        byte[] record = File.ReadAllBytes(SaveFile);
        string backup = SaveDataFunctions.BackupPath(SaveFile);
        byte[]? backupBytes = File.Exists(backup) ? File.ReadAllBytes(backup) : null;

        long coins = PlayDesignerRun(level: 2);
        Assert.True(coins > 0, "the designer run's win paid coins in the running game");
        Assert.Equal(record, File.ReadAllBytes(SaveFile));
        Assert.Equal(backupBytes, File.Exists(backup) ? File.ReadAllBytes(backup) : null);
    }

    /// <summary>Runs `--level N`, wins the level with its solution, continues from the win screen and quits; returns the coins won.</summary>
    private long PlayDesignerRun(int level)
    {
        var session = new GameSession(m_app.DataDirectory, level: level);
        if (File.Exists(SaveFile))
        {
            session.RunToFirstLevel();
        }
        else
        {
            // Nothing remembers a consent given in a designer run: it is asked for again in a fresh folder.
            session.AcceptAllConsents();
        }

        Assert.Equal(level - 1, session.Game.CurrentSceneTemplateIndex);
        Assert.False(session.Hud.IsMenuOpen);
        long before = session.Save.GetCoins();
        session.Frames(GameSession.Seconds(4));
        session.PlaySolution(GameSession.Seconds(20));
        session.RunUntil(() => session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(3), "the win screen opened");
        var win = (UIWinScreen)session.UI.WinScreen!;
        for (var i = 0; i < 10 && win.State != UIWinScreenState.Continue; i++)
        {
            // A reward window due first is left through its own way out.
            session.Frames(GameSession.Seconds(1));
            if (win.CurrentOpenWindow is { SceneObject.ActiveInHierarchy: true } reward)
            {
                session.Tap(GameSession.DecliningButton(reward));
            }
        }

        session.RunUntil(() => win.m_buttonContinue!.SceneObject.ActiveInHierarchy, GameSession.Seconds(3), "the win screen offers to continue");
        session.Tap(win.m_buttonContinue!);
        session.Frames(GameSession.Seconds(5));
        long won = session.Save.GetCoins() - before;
        session.Quit();
        return won;
    }

    private static UISettings OpenSettings(GameSession session)
    {
        session.Tap(session.Hud.m_buttonSettings!);
        session.Frames(20);
        var settings = session.UI.GetUIElement("Wnd_Settings") as UISettings;
        Assert.True(settings is { SceneObject.ActiveInHierarchy: true }, "the settings window is open");
        return settings;
    }

    private static string[] Bucket(int bucket) =>
        GameManagerDataLoader.Load(Path.Combine(Fletch.Engine.Content.ContentLocator.Resolve(null), GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[bucket].m_sceneTemplates;
}
