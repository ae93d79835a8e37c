/*
 * Plays short scripts against a headless engine and looks at the input state after each frame.
 * Start parses the script and makes the ScenarioRunner the input source of a new runtime; Frame
 * then advances both by one frame. The tests count frames exactly, so a change in how many frames
 * a step takes shows up as a key or position seen too early or too late.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Scripting;

namespace Fletch.EndToEnd.Tests.Scripting;

public sealed class ScenarioRunnerTests
{
    [Fact]
    public void A_key_press_holds_the_key_for_one_frame_and_down_up_hold_it_between()
    {
        var (runtime, runner) = Start("""
            { "steps": [ { "keyPress": "Space" }, { "keyDown": "A" }, { "waitFrames": 2 }, { "keyUp": "A" } ] }
            """);
        var input = runtime.Input;

        // Frame 1 presses Space, frame 2 releases it and presses A, frames 3 and 4 are the wait,
        // and frame 5 releases A. A key release therefore shares its frame with the step after it.
        Frame(runtime, runner);
        Assert.True(input.GetKeyDown(Key.Space));
        Frame(runtime, runner);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.True(input.GetKeyDown(Key.A));
        Frame(runtime, runner);
        Frame(runtime, runner);
        Assert.True(input.GetKey(Key.A));
        Frame(runtime, runner);
        Assert.True(input.GetKeyUp(Key.A));
        Assert.True(runner.IsFinished);
    }

    [Fact]
    public void A_move_over_frames_goes_in_a_straight_line_while_held()
    {
        var (runtime, runner) = Start("""
            { "coordinates": "screen", "steps": [ { "pointerDown": [0, 0] }, { "pointerMove": [40, 80], "frames": 4 }, { "pointerUp": [10, 10] } ] }
            """);
        var positions = new List<Vector2>();

        // One frame for the press, four for the move at (10, 20) a frame, and one for the release,
        // which also takes the pointer to its own position. The pointer is held in the first five.
        for (var i = 0; i < 6; i++)
        {
            Frame(runtime, runner);
            positions.Add(runtime.Input.PointerPosition);
            Assert.Equal(i < 5, runtime.Input.PointerHeld);
        }

        Assert.Equal([new(0, 0), new(10, 20), new(20, 40), new(30, 60), new(40, 80), new(10, 10)], positions);
        Assert.True(runtime.Input.PointerReleased);
    }

    [Fact]
    public void Empty_waits_take_no_frame()
    {
        // If a wait of 0 used up a frame, the press would not be seen until the second one.
        var (runtime, runner) = Start("""{ "steps": [ { "waitFrames": 0 }, { "pointerDown": [0, 0] } ] }""");

        Frame(runtime, runner);

        Assert.True(runtime.Input.PointerPressed);
    }

    private static (EngineRuntime Runtime, ScenarioRunner Runner) Start(string json)
    {
        var runtime = EngineRuntime.Create();
        var runner = new ScenarioRunner(ScenarioLoader.Parse(json, "test.json"), runtime, null, Path.GetTempPath(), TextWriter.Null);
        // The runner has to be the input source before the first frame runs, or that frame would
        // pass without the script.
        runtime.Input.Source = runner;
        return (runtime, runner);
    }

    private static void Frame(EngineRuntime runtime, ScenarioRunner runner)
    {
        // AfterFrame has to follow the frame, so that the runner sees the state which that frame
        // left behind.
        runtime.RunFrames(1);
        runner.AfterFrame();
    }
}
