/*
 * Boots the game headless through the command line and inspects what the run leaves behind: the
 * active scene, GameManager.Instance, PlatformServices.Hub, the error text and the files in the
 * data folder. The scene, manager and hub are static state read after Run returns, so they must be
 * checked before another run replaces them. Every run names the harness's own data folder, which
 * keeps saves and logs apart from those of other tests.
 */
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Scenes;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Cli;

public sealed class GameRunTests
{
    [Fact]
    public void The_game_boots_into_its_main_scene_with_the_services_of_the_content()
    {
        using var app = new AppHarness();

        var code = app.Run("--headless", "--scene", "game", "--frames", "400", "--data-dir", app.DataDirectory);

        // Passing app.Error as the message makes a failed run show its own error text, which
        // comparing two exit codes would not.
        Assert.True(code == ExitCodes.Success, app.Error);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameManager.Instance);
        var hub = PlatformServices.Hub!;
        Assert.Equal(app.DataDirectory, hub.DataFolder);
        Assert.True(hub.Network.IsReachable);
        Assert.True(File.Exists(Path.Combine(app.DataDirectory, "savedata.dat")), "the game saves at quit");
    }

    [Fact]
    public void Offline_and_remote_config_reach_the_services()
    {
        using var app = new AppHarness();
        var remote = app.WriteFile("remote.json", "{}");

        var code = app.Run("--headless", "--scene", "game", "--frames", "2", "--offline", "--remote-config", remote, "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        var hub = PlatformServices.Hub!;
        // Reachability is read both from the hub and from the static property, so --offline has to
        // reach both.
        Assert.False(hub.Network.IsReachable);
        Assert.False(PlatformServices.IsInternetReachable);
        Assert.Equal(remote, hub.Analytics.RemoteConfigPath);
    }

    [Fact]
    public void A_damaged_remote_configuration_is_named_in_one_line_without_verbose_and_the_run_goes_on()
    {
        using var app = new AppHarness();
        // The file exists but its JSON never closes, so the run starts and fails only at parsing;
        // a missing path would be refused as a wrong argument.
        var remote = app.WriteFile("remote.json", "{broken");

        var code = app.Run("--headless", "--frames", "900", "--remote-config", remote, "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        var lines = app.Error.Split('\n').Where(line => line.Contains("remote configuration not applied", StringComparison.Ordinal)).ToList();
        // No match would mean the damage went unreported, two that it was reported twice.
        Assert.True(lines.Count == 1, app.Error);
        Assert.Contains(remote, lines[0], StringComparison.Ordinal);
        Assert.NotNull(GameManager.Instance!.CurrentSceneTemplate);
    }

    [Fact]
    public void Service_settings_can_be_overridden_and_without_an_sdk_key_no_level_loads_and_the_run_says_why()
    {
        using var app = new AppHarness();

        // The frame count equals that of the default-settings test below, where a level does load,
        // so the null template here comes from the emptied key and not from stopping too early.
        var code = app.Run("--headless", "--frames", "900", "--set", "ads.sdkKey=", "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.Null(GameManager.Instance!.CurrentSceneTemplate);
        Assert.Contains("ADMAX SDK KEY NOT SET!", app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_default_settings_the_first_level_loads_and_both_logs_record_its_start()
    {
        using var app = new AppHarness();

        var code = app.Run("--headless", "--frames", "900", "--data-dir", app.DataDirectory);

        Assert.True(code == ExitCodes.Success, app.Error);
        Assert.NotNull(GameManager.Instance!.CurrentSceneTemplate);
        // The logs are matched as raw text, so a space after a colon in the written JSON would
        // already break the "status" check.
        Assert.Contains("\"level_start\"", File.ReadAllText(Path.Combine(app.DataDirectory, "app-events.jsonl")), StringComparison.Ordinal);
        Assert.Contains("\"status\":\"Start\"", File.ReadAllText(Path.Combine(app.DataDirectory, "analytics.jsonl")), StringComparison.Ordinal);
    }
}
