using Fletch.Cli;

namespace Fletch.EndToEnd.Tests.Cli;

public sealed class CommandLineErrorTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--headless", "--frames", "many" }, "many")]
    [InlineData(new[] { "--headless", "--window", "540" }, "not a window size")]
    [InlineData(new[] { "--headless", "--window", "10x10" }, "out of range")]
    [InlineData(new[] { "--headless", "--window", "-5x960" }, "not a window size")]
    [InlineData(new[] { "--headless", "--level", "0" }, "--level must be at least 1")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "there is no scene 'nowhere'; known scenes: sample")]
    [InlineData(new[] { "--headless", "--script", "/no/such/script.json" }, "does not exist")]
    [InlineData(new[] { "--headless", "--remote-config", "/no/such/config.json" }, "does not exist")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--headless", "--no-such-option" }, "--no-such-option")]
    public void Wrong_arguments_exit_with_the_usage_code_and_say_what_is_wrong(string[] args, string expected)
    {
        using var app = new AppHarness();

        var code = app.Run(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(expected, app.Error, StringComparison.Ordinal);
        Assert.Contains("fletch --help", app.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", "--headless")]
    [InlineData("--help", "--script <FILE>")]
    public void Help_prints_the_options_to_standard_output(string option, string expected)
    {
        using var app = new AppHarness();

        Assert.Equal(ExitCodes.Success, app.Run(option));
        Assert.Contains(expected, app.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_a_window_run_names_both_ways_to_run()
    {
        using var app = new AppHarness();
        app.WithVariable("DISPLAY", null).WithVariable("WAYLAND_DISPLAY", "");

        var code = app.Run("--frames", "10");

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains("DISPLAY", app.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", app.Error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", app.Error, StringComparison.Ordinal);
    }
}
