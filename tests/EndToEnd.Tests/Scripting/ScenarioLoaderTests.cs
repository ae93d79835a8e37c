using Fletch.Cli;
using Fletch.Scripting;

namespace Fletch.EndToEnd.Tests.Scripting;

public sealed class ScenarioLoaderTests
{
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ \"steps\": 3 }", "needs a \"steps\" array")]
    [InlineData("{ \"steps\": [ { \"waitFrames\": 1 }, { \"pointerDwn\": [1, 2] } ] }", "step 2: no step kind")]
    [InlineData("{ \"steps\": [ { \"pointerDown\": [1, 2], \"pointerUp\": true } ] }", "step 1: a step has one kind")]
    [InlineData("{ \"steps\": [ { \"pointerDown\": [1] } ] }", "needs a position [x, y]")]
    [InlineData("{ \"steps\": [ { \"pointerMove\": [1, 2], \"frames\": 0 } ] }", "\"frames\" needs a whole number of at least 1")]
    [InlineData("{ \"steps\": [ { \"waitFrames\": -1 } ] }", "at least 0")]
    [InlineData("{ \"steps\": [ { \"waitSeconds\": 0 } ] }", "greater than 0")]
    [InlineData("{ \"steps\": [ { \"keyPress\": \"Hyper\" } ] }", "\"Hyper\" is not a key")]
    [InlineData("{ \"steps\": [ { \"keyPress\": \"3\" } ] }", "is not a key")]
    [InlineData("{ \"steps\": [ { \"assert\": \"shiny\", \"object\": \"A\" } ] }", "unknown assertion \"shiny\"")]
    [InlineData("{ \"steps\": [ { \"assert\": \"active\" } ] }", "assert \"active\" needs \"object\"")]
    [InlineData("{ \"steps\": [ { \"assert\": \"value\", \"object\": \"A\", \"component\": \"B\", \"member\": \"C\" } ] }", "needs \"equals\"")]
    [InlineData("{ \"coordinates\": \"inches\", \"steps\": [] }", "\"coordinates\" must be")]
    [InlineData("{ \"steps\": [ ", "not valid JSON")]
    public void A_broken_script_is_a_usage_error_that_names_the_file_and_step(string json, string expected)
    {
        using var app = new AppHarness();

        var code = app.RunScript(json);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("scenario.json", app.Error, StringComparison.Ordinal);
        Assert.Contains(expected, app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Steps_keep_their_place_and_label()
    {
        var scenario = ScenarioLoader.Parse("""
            { "steps": [ { "waitFrames": 2 }, { "screenshot": "a.png", "label": "first look" } ] }
            """, "s.json");

        var screenshot = Assert.IsType<ScreenshotStep>(scenario.Steps[1]);
        Assert.Equal(2, screenshot.Index);
        Assert.Equal("step 2 'first look' (screenshot a.png)", screenshot.Describe());
        Assert.Equal(ScenarioCoordinates.Reference, scenario.Coordinates);
    }
}
