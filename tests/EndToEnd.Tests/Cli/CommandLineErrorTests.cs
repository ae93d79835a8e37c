/*
 * Runs the command line with arguments it must refuse, with --help, and with displays that cannot
 * open a window. These tests build a fresh AppHarness, set variables before Run where they need
 * any, and then check the returned exit code and the text collected in Out or Error. The display
 * number itself is checked by calling DisplayCheck directly, without a run.
 */
using Fletch.Cli;
using Fletch.Hosting;

namespace Fletch.EndToEnd.Tests.Cli;

public sealed class CommandLineErrorTests
{
    /// <summary>
    /// Expected texts are fragments matched ordinally, so rewording a message breaks its row. A
    /// size that parses but is too small (10x10) gets a different message from one that does not
    /// parse (-5x960). The shot.jpg row leaves out --headless because --screenshot is refused with
    /// it, as the shot.png row shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--headless", "--frames", "many" }, "many")]
    [InlineData(new[] { "--headless", "--window", "540" }, "not a window size")]
    [InlineData(new[] { "--headless", "--window", "10x10" }, "out of range")]
    [InlineData(new[] { "--headless", "--window", "-5x960" }, "not a window size")]
    [InlineData(new[] { "--headless", "--level", "0" }, "--level must be at least 1")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "there is no scene 'nowhere'; known scenes: game, ")]
    [InlineData(new[] { "--headless", "--script", "/no/such/script.json" }, "does not exist")]
    [InlineData(new[] { "--headless", "--remote-config", "/no/such/config.json" }, "does not exist")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.jpg" }, "does not end in .png")]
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

    /// <summary>
    /// The last two rows rely on no X server answering on displays 4242 and 4243 of the machine
    /// that runs the tests.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "wayland-0", "DISPLAY is not")]
    [InlineData(":4242", null, "no X server answers on DISPLAY=:4242")]
    [InlineData("unix:4243.0", null, "no X server answers")]
    public void Without_a_usable_display_a_window_run_names_both_ways_to_run(string? display, string? wayland, string expected)
    {
        using var app = new AppHarness();
        app.WithVariable("DISPLAY", display).WithVariable("WAYLAND_DISPLAY", wayland);

        var code = app.Run("--frames", "10");

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains(expected, app.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", app.Error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", app.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The screen suffix is dropped, so ":12.1" gives 12. A refused display also yields 0, so only
    /// the return value tells "remote.example:0" from ":0".
    /// </summary>
    [Theory]
    [InlineData(":0", true, 0)]
    [InlineData(":12.1", true, 12)]
    [InlineData("unix:3", true, 3)]
    [InlineData("remote.example:0", false, 0)]
    [InlineData(":x", false, 0)]
    public void Local_displays_are_recognised_for_probing(string display, bool local, int number)
    {
        Assert.Equal(local, DisplayCheck.TryLocalDisplayNumber(display, out var parsed));
        Assert.Equal(number, parsed);
    }
}
