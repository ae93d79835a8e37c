/*
 * Checks headless runs for their frame count, scene, draw list, random seed, screen size and
 * default data folder. Each test drives a run through AppHarness and then reads the state that
 * outlives it, mostly EngineRuntime.Current and in the seed test GameRandom. With several runs in
 * one test, that state has to be read before the next Run.
 */
using Fletch.Cli;
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Scripting;

namespace Fletch.EndToEnd.Tests.Cli;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_300_frames_starts_the_game_by_default()
    {
        using var app = new AppHarness();

        var code = app.Run("--headless", "--frames", "300", "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        Assert.Equal(300, EngineRuntime.Current.Time.FrameCount);
        // No --scene is given, so either name shows that the game was chosen; which of the two is
        // active after 300 frames is left open.
        Assert.Contains(EngineRuntime.Current.Scenes.ActiveScene.Name, new[] { "Boot", "Main" });
    }

    [Fact]
    public void A_headless_run_of_the_sample_scene_exits_cleanly_with_its_draw_list()
    {
        using var app = new AppHarness();

        var code = app.Run("--headless", "--scene", "sample", "--frames", "300", "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        var runtime = EngineRuntime.Current;
        Assert.Equal(300, runtime.Time.FrameCount);
        Assert.Equal("sample", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneQueries.FindObject(runtime, "Sample/Orbiter"));

        // Headless runs still build the frame's draw list: the camera's clear, the sprites and the texts.
        var drawList = RenderSystem.For(runtime)!.DrawList;
        // A set drops repeats, so the check below ignores how many commands of a kind there are
        // and in which order they come.
        var kinds = new HashSet<DrawCommandKind>();
        foreach (var command in drawList.Commands)
        {
            kinds.Add(command.Kind);
        }

        // Superset takes the required kinds first: the frame may hold others, but must hold these
        // three.
        Assert.Superset(new HashSet<DrawCommandKind> { DrawCommandKind.Clear, DrawCommandKind.Triangles, DrawCommandKind.Text }, kinds);
        // Without --window the headless screen is 1080 x 1920.
        Assert.Equal((1080, 1920), (drawList.ScreenWidth, drawList.ScreenHeight));
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_sequence()
    {
        using var app = new AppHarness();

        app.Run("--headless", "--frames", "1", "--seed", "42", "--data-dir", app.DataDirectory);
        // The number is drawn after the run ends, so it also depends on how many the run itself
        // used. All three runs therefore share their scene and frame count and differ only in the
        // seed.
        var first = Engine.GameRandom.Range(0, 1_000_000);
        app.Run("--headless", "--frames", "1", "--seed", "42", "--data-dir", app.DataDirectory);
        var second = Engine.GameRandom.Range(0, 1_000_000);
        app.Run("--headless", "--frames", "1", "--seed", "43", "--data-dir", app.DataDirectory);
        var other = Engine.GameRandom.Range(0, 1_000_000);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_headless_screen_takes_the_window_size_when_one_is_given()
    {
        using var app = new AppHarness();

        Assert.Equal(ExitCodes.Success, app.Run("--headless", "--frames", "2", "--window", "540x960", "--data-dir", app.DataDirectory));

        Assert.Equal(540, EngineRuntime.Current.ScreenWidth);
        Assert.Equal(960, EngineRuntime.Current.ScreenHeight);
    }

    [Fact]
    public void Without_data_dir_the_run_uses_the_xdg_data_home_of_its_environment()
    {
        // Outside the temporary folder, which a run only uses when --data-dir names it.
        using var app = new AppHarness();
        // The unique name means the recursive delete at the end can only remove what this test
        // made.
        var dataHome = Path.Combine(AppContext.BaseDirectory, "xdg-" + Guid.NewGuid().ToString("N"));
        app.WithVariable("XDG_DATA_HOME", dataHome);
        try
        {
            // A checkout inside the temporary folder (as some CI machines clone) puts this data home there too; then
            // the rule for folders the system empties applies instead, and the run stops before it starts.
            if (DataFolder.IsUnderTemporaryFolder(dataHome, Environment.GetEnvironmentVariable))
            {
                Assert.Equal(ExitCodes.BadDataFolder, app.Run("--headless", "--frames", "1"));
                Assert.False(Directory.Exists(Path.Combine(dataHome, "fletch")));
                return;
            }

            Assert.Equal(ExitCodes.Success, app.Run("--headless", "--frames", "1"));

            // The run appends its own "fletch" folder to XDG_DATA_HOME instead of writing straight
            // into it.
            Assert.Equal(Path.Combine(dataHome, "fletch"), EngineRuntime.Current.Options.DataDirectory);
        }
        finally
        {
            // A refused run may leave no folder, and Directory.Delete throws on a missing one,
            // which would hide the real outcome of the test.
            if (Directory.Exists(dataHome))
            {
                Directory.Delete(dataHome, recursive: true);
            }
        }
    }
}
