/*
 * Boots the game headless on the repository's real content and checks its state at three points of
 * simulated time. One runtime is stepped frame by frame: no game manager may exist after 240
 * frames, the main scene and its manager must stand by frame 360, and the ad SDK and the game UI
 * must be ready by frame 540. Log, services and scene manager are static, so the test sets them up
 * before it loads the boot scene, and disposal resets the log.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

public sealed class GameScenesTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-scenes-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_problems = [];

    public void Dispose()
    {
        // The sink is static and captures this test's problem list, so it is dropped before the
        // next test can log into it.
        Log.Reset();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void The_boot_scene_hands_over_to_the_main_scene_whose_game_manager_is_built_from_the_real_content()
    {
        string content = RepositoryFolders.Content;
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = content, DataDirectory = Path.Combine(m_folder, "data") });
        // Every level but Info is kept, so the searches further down see problems and not routine
        // lines.
        Log.Sink = (level, line) =>
        {
            if (level != Fletch.Engine.Diagnostics.LogLevel.Info)
            {
                m_problems.Add(line);
            }
        };
        ServiceSettingsLoadResult settings = ServiceSettingsLoader.Load(Path.Combine(content, "services.json"));
        // No simulated ad load fails at this rate, which keeps the ad state within the three
        // accepted at the end.
        settings.Settings.Ads.LoadFailureRate = 0;
        PlatformServices.Install(new ServicesHub(settings.Settings, Path.Combine(m_folder, "data"), Path.GetDirectoryName(content)));

        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.BootSceneIndex);
        Assert.NotNull(SceneManager.ActiveScene.RootObjects.Single().GetComponent<BootUp>());
        runtime.RunFrames(4 * 60);
        Assert.Null(GameManager.Instance);

        runtime.RunFrames(2 * 60);
        GameManager game = GameManager.Instance!;
        Assert.NotNull(game);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.NotNull(game.SceneObject.GetComponentInChildren<ABTest>());
        Assert.NotNull(game.SceneObject.GetComponentInChildren<FlytrackObject>());
        Assert.NotNull(AudioManager2D.Instance);
        Assert.IsType<GameCurrencyDisplayManager>(GameManager.CurrencyDisplayManager);
        // A problem line that mentions content is tolerated only when it also names something
        // under levels/.
        Assert.DoesNotContain(m_problems, line => line.Contains("content", StringComparison.Ordinal) && !line.Contains("levels/", StringComparison.Ordinal));
        Assert.Same(game.GetComponent<AdmaxManager>(), GameManager.AdmaxManager);

        // The feedback pools are filled when the game manager starts.
        Assert.True(game.m_headshotObjectPool!.Initialized);
        Assert.Equal(4, game.m_comboObjectPools.Length);
        Assert.All(game.m_comboObjectPools, pool => Assert.True(pool.Initialized));
        Assert.Equal(4, game.m_comboObjectPools[3].Transform.ChildCount);
        Assert.True(game.m_crashParticleObjectPool!.Initialized);
        Assert.True(GameManager.Data.GetSceneTemplates().Length > 0);

        // The ad SDK of the settings initialises, so the game UI manager is built and the HUD opens.
        runtime.RunFrames(3 * 60);
        // How far loading has got by this frame is left open, so any of these three states passes.
        Assert.Contains(GameManager.AdmaxManager!.State, new[] { AdmaxState.Initialized, AdmaxState.AdLoading, AdmaxState.AdLoaded });
        Assert.True(PlatformServices.Hub!.Ads.IsInitialized);
        Assert.IsType<GameUIManager>(game.UIManager);
        Assert.IsType<HUD>(game.UIManager!.GetUIElement(HUD.ElementName));
        Assert.DoesNotContain(m_problems, line => line.Contains("ADMAX SDK KEY", StringComparison.Ordinal));
        Assert.DoesNotContain(m_problems, line => line.Contains("Exception", StringComparison.Ordinal));
    }
}
