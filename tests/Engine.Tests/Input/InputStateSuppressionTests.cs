/*
 * Plays a two-press script against the runtime and checks that suppressing the first press hides
 * its held and released states, while the second press comes through whole.
 */
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Engine.Tests.Input;

public sealed class InputStateSuppressionTests
{
    [Fact]
    public void A_suppressed_gesture_is_hidden_up_to_its_release_and_the_next_press_is_seen()
    {
        var runtime = EngineRuntime.Create();
        var script = new ScriptedInput().Down(10, 10).Wait(1).Up().Wait(1).Down(20, 20);
        runtime.Input.Source = script;

        runtime.RunFrames(1);
        Assert.True(runtime.Input.PointerPressed);
        runtime.Input.SuppressPointerUntilReleased();
        Assert.False(runtime.Input.PointerPressed);

        var seen = new List<(bool Held, bool Pressed, bool Released)>();
        // Frame 1 has used up the first Down, so these four frames play Wait(1), Up, Wait(1) and
        // the second Down.
        for (var i = 0; i < 4; i++)
        {
            runtime.RunFrames(1);
            seen.Add((runtime.Input.PointerHeld, runtime.Input.PointerPressed, runtime.Input.PointerReleased));
        }

        // Held (hidden), released (hidden), idle, then the new press.
        Assert.Equal([(false, false, false), (false, false, false), (false, false, false), (true, true, false)], seen);
    }
}
