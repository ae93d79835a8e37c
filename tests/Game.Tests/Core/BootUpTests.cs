/*
 * Checks how long the BootUp component waits before it loads the main scene, with and without
 * async loading, and how its loading bar fills. The constructor only registers the scenes; loading
 * scene 0 runs the factory that sets m_bootUp, so a test loads it before touching that field and
 * then steps m_runtime by frames.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;

namespace Fletch.Game.Tests.Core;

public sealed class BootUpTests : IDisposable
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private BootUp? m_bootUp;

    public BootUpTests()
    {
        SceneManager.RegisterScene(0, "Boot", _ => m_bootUp = new SceneObject("BootUp").AddComponent<BootUp>());
        SceneManager.RegisterScene(1, "Main", _ => new SceneObject("Main"));
    }

    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_scene_is_loaded_once_the_delay_of_real_time_has_passed(bool loadAsync)
    {
        SceneManager.LoadScene(0);
        m_bootUp!.m_loadAsync = loadAsync;

        // Game time stopping does not hold the boot delay.
        Time.TimeScale = 0f;
        // At 60 frames a second this is 294 frames, or 4.9 s; the 12 frames further down reach 5.1
        // s, so the two runs bracket a five-second delay.
        m_runtime.RunFrames((int)(4.9 * 60));
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        Assert.Equal(0f, m_bootUp.LoadingFill);

        m_runtime.RunFrames((int)(0.2 * 60));
        if (loadAsync)
        {
            // The async load needs a few more frames after it starts before the main scene becomes
            // active.
            Assert.NotNull(m_bootUp.AsyncOperation);
            m_runtime.RunFrames(5);
        }

        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.True(m_bootUp.IsDestroyed);
    }

    [Fact]
    public void The_loading_bar_follows_the_load_progress_scaled_by_the_smoothing_time()
    {
        SceneManager.LoadScene(0);
        Image bar = new SceneObject("Bar").AddComponent<Image>();
        bar.FillAmount = 0.7f;
        m_bootUp!.m_loadingBar = bar;
        m_bootUp.m_delayLoadScene = 0.5f;
        // One frame is enough for BootUp to overwrite the bar's 0.7 with its own fill of 0.
        m_runtime.RunFrames(1);
        Assert.Equal(0f, bar.FillAmount);

        // Together with the first frame this makes 33, just past the 30 frames of the 0.5 s delay,
        // so the load has started.
        m_runtime.RunFrames(32);
        SceneLoadOperation operation = m_bootUp.AsyncOperation!;
        Assert.NotNull(operation);
        Assert.True(bar.FillAmount > 0f);
        Assert.Equal(m_bootUp.LoadingFill, bar.FillAmount);
        Assert.True(bar.FillAmount < operation.Progress * 0.1f, "the bar is held back by the smoothing time");
    }
}
