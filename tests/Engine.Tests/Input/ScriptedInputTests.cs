/*
 * Plays scripted pointer and key input through the engine and pins the frame on which each step
 * shows up. A PointerRecorder placed in the scene before the run reads GameInput in its frame
 * callback and writes text lines, which the tests compare with whole expected lists. Scripts reach
 * the runtime through ScenarioRunner or, in the quit test, as the input source of an EngineHost
 * run.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the runtime exists before the
    /// test body adds scene objects, and frame numbers begin at 1 again.
    /// </summary>
    private readonly EngineRuntime _runtime = EngineRuntime.Create();

    [Fact]
    public void A_scripted_press_gives_pressed_held_and_released_on_the_right_frames()
    {
        var recorder = new SceneObject("Recorder").AddComponent<PointerRecorder>();
        // Down takes frame 1, Wait(2) frames 2 and 3, the Move frames 4 and 5 with its halfway
        // point (150, 150) on the first, and Up frame 6. Frame 7 is a settling frame that the
        // runner adds by default.
        var script = new ScriptedInput()
            .Down(100f, 200f)
            .Wait(2)
            .Move(200f, 100f, frames: 2)
            .Up();

        var frames = ScenarioRunner.Run(_runtime, script);

        Assert.Equal(
            [
                "1 pressed held (100, 200)",
                "2 held (100, 200)",
                "3 held (100, 200)",
                "4 held (150, 150)",
                "5 held (200, 100)",
                "6 released (200, 100)",
                "7 (200, 100)",
            ],
            recorder.Frames);
        Assert.Equal(7, frames);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void Keys_waits_in_seconds_and_actions_play_in_order()
    {
        var recorder = new SceneObject("Recorder").AddComponent<PointerRecorder>();
        var actions = new List<string>();
        // Press uses frames 1 and 2 and the 0.05 s wait frames 3 to 5. The screenshot and the
        // action take no frame of their own, so they share frame 6 with the Escape press.
        var script = new ScriptedInput()
            .Press(Key.Space)
            .WaitSeconds(0.05)
            .Screenshot("after-wait.png")
            .Action("assert", "window open")
            .KeyDown(Key.Escape);
        script.ActionHandler = step => actions.Add($"{Time.FrameCount}:{step}");

        ScenarioRunner.Run(_runtime, script);

        Assert.Equal(["1 key Space down", "2 key Space up", "6 key Escape down"], recorder.KeyEvents);
        Assert.Equal(
            ["6:ScreenshotStep { File = after-wait.png }", "6:ActionStep { Name = assert, Argument = window open }"],
            actions);
    }

    [Fact]
    public void A_script_can_ask_the_runtime_to_quit_when_it_is_done()
    {
        var script = new ScriptedInput().Down(1f, 1f).Up();
        script.QuitWhenFinished = true;
        _runtime.Input.Source = script;

        // The limit of 100 is a backstop: Down and Up need two frames, so a larger count would
        // mean the quit request was missed.
        var frames = EngineHost.Run(_runtime, new HeadlessBackend(), maxFrames: 100, CancellationToken.None);

        Assert.Equal(2, frames);
    }

    [Fact]
    public void A_drag_path_goes_down_at_the_first_point_and_up_after_the_last()
    {
        var recorder = new SceneObject("Recorder").AddComponent<PointerRecorder>();
        var script = new ScriptedInput().Drag([new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(10f, 10f)]);

        ScenarioRunner.Run(_runtime, script, settleFrames: 0);

        Assert.Equal(["1 pressed held (0, 0)", "2 held (10, 0)", "3 held (10, 10)", "4 released (10, 10)"], recorder.Frames);
    }

    private sealed class PointerRecorder : Component
    {
        public List<string> Frames { get; } = [];

        public List<string> KeyEvents { get; } = [];

        protected override void OnFrame()
        {
            var state = (GameInput.PointerPressed ? " pressed" : string.Empty)
                + (GameInput.PointerHeld ? " held" : string.Empty)
                + (GameInput.PointerReleased ? " released" : string.Empty);
            var position = GameInput.PointerPosition;
            Frames.Add($"{Time.FrameCount}{state} ({position.X:0}, {position.Y:0})");
            foreach (var key in new[] { Key.Space, Key.Escape })
            {
                if (GameInput.GetKeyDown(key))
                {
                    KeyEvents.Add($"{Time.FrameCount} key {key} down");
                }

                if (GameInput.GetKeyUp(key))
                {
                    KeyEvents.Add($"{Time.FrameCount} key {key} up");
                }
            }
        }
    }
}
