/*
 * Checks how a JSON script is turned into a scenario, at two levels. Broken scripts go through the
 * whole command line by way of AppHarness and are judged by exit code and error text. Good scripts
 * are parsed with ScenarioLoader.Parse, turned into scripted input for an EngineRuntime and polled
 * into a RawInput by hand. The good cases run no engine frame, so one Poll stands for the input of
 * one frame.
 */
using System.Numerics;
using Fletch.Cli;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Scripting;

namespace Fletch.EndToEnd.Tests.Scripting;

public sealed class ScenarioLoaderTests
{
    /// <summary>
    /// Steps in messages count from 1: in the row with "dwn" the first step is good, so the error
    /// must say step 2. A number written as text, such as "3", has to be refused as a key just like
    /// an unknown name.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ \"steps\": 3 }", "needs a \"steps\" array")]
    [InlineData("{ \"steps\": [ { \"wait\": 1 }, { \"dwn\": [1, 2] } ] }", "step 2: no step kind")]
    [InlineData("{ \"steps\": [ { \"down\": [1, 2], \"up\": true } ] }", "step 1: a step has one kind")]
    [InlineData("{ \"steps\": [ { \"down\": [1] } ] }", "needs a position [x, y]")]
    [InlineData("{ \"steps\": [ { \"move\": [1, 2], \"frames\": 0 } ] }", "\"frames\" needs a whole number of at least 1")]
    [InlineData("{ \"steps\": [ { \"wait\": -1 } ] }", "at least 0")]
    [InlineData("{ \"steps\": [ { \"waitSeconds\": 0 } ] }", "greater than 0")]
    [InlineData("{ \"steps\": [ { \"keyPress\": \"Hyper\" } ] }", "\"Hyper\" is not a key")]
    [InlineData("{ \"steps\": [ { \"keyPress\": \"3\" } ] }", "is not a key")]
    [InlineData("{ \"steps\": [ { \"assert\": \"shiny\", \"object\": \"A\" } ] }", "unknown assertion \"shiny\"")]
    [InlineData("{ \"steps\": [ { \"assert\": \"active\" } ] }", "assert \"active\" needs \"object\"")]
    [InlineData("{ \"steps\": [ { \"assert\": \"value\", \"object\": \"A\", \"component\": \"B\", \"member\": \"C\" } ] }", "needs \"equals\"")]
    [InlineData("{ \"steps\": [ { \"up\": [3, 4] } ] }", "\"up\" takes true")]
    [InlineData("{ \"coordinates\": \"inches\", \"steps\": [] }", "\"coordinates\" must be")]
    [InlineData("{ \"steps\": [ ", "not valid JSON")]
    [InlineData("{ \"steps\": [ { \"screenshot\": \"a.bmp\" } ] }", "does not end in .png")]
    public void A_broken_script_is_a_usage_error_that_names_the_file_and_step(string json, string expected)
    {
        using var app = new AppHarness();

        var code = app.RunScript(json);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("scenario.json", app.Error, StringComparison.Ordinal);
        Assert.Contains(expected, app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Reference_positions_are_scaled_and_a_key_press_is_a_down_and_an_up_of_one_file_step()
    {
        var scenario = ScenarioLoader.Parse("""
            { "steps": [ { "down": [1080, 960] }, { "move": [540, 1920], "frames": 3 }, { "keyPress": "Escape" }, { "assert": "scene", "name": "x", "label": "named" } ] }
            """, "s.json");

        var runtime = EngineRuntime.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var input = scenario.ToScriptedInput(runtime);
        var raw = new RawInput();

        input.Poll(raw);
        // The reference screen is 1080 x 1920, so on 540 x 960 both axes are halved: (1080, 960)
        // becomes (540, 480).
        Assert.Equal(new Vector2(540, 480), raw.PointerPosition);

        // The window shrinks after the start (as when it is fitted to a small monitor): later taps follow it.
        runtime.ScreenWidth = 270;
        runtime.ScreenHeight = 480;
        // The move is spread over 3 frames and so needs 3 polls to arrive. The scale is now 270 /
        // 1080 = 0.25, which puts (540, 1920) at (135, 480).
        for (var frame = 0; frame < 3; frame++)
        {
            input.Poll(raw);
        }

        Assert.Equal(new Vector2(135, 480), raw.PointerPosition);
        Assert.Equal([new KeyDownStep(Key.Escape), new KeyUpStep(Key.Escape)], input.Steps.Skip(2).Take(2));
        // Four file steps become five input steps because the key press is split in two, and both
        // halves keep file step number 3.
        Assert.Equal([1, 2, 3, 3, 4], scenario.FileStepNumbers);
        Assert.Equal("step 4 'named' (assert scene x)", scenario.DescribeStep(4));
        // Index 3 is the key-up half of file step 3, so file steps 3 and 4 remain and the
        // half-done one still counts.
        Assert.Equal(2, scenario.FileStepsFrom(3));
    }

    [Fact]
    public void Screen_coordinates_are_used_as_they_are()
    {
        var scenario = ScenarioLoader.Parse("""{ "coordinates": "screen", "steps": [ { "down": [10, 20] } ] }""", "s.json");

        var raw = new RawInput();
        scenario.ToScriptedInput(EngineRuntime.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 })).Poll(raw);

        // With reference scaling this screen would give (5, 10), so the unchanged values show that
        // none was applied.
        Assert.Equal(new Vector2(10, 20), raw.PointerPosition);
    }
}
