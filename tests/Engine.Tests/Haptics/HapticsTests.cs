/*
 * Checks that haptic pulses are recorded with type and frame, that the history keeps only the
 * newest entries while the total goes on counting, and that disabling stops the recording.
 */
using Fletch.Engine.Haptics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Haptics;

public sealed class HapticsTests
{
    public HapticsTests() => EngineRuntime.Create();

    [Fact]
    public void Pulses_are_recorded_with_their_frame_and_the_history_is_bounded()
    {
        var logged = new List<string>();
        Log.Verbose = true;
        Log.Sink = (_, message) => logged.Add(message);

        EngineRuntime.Current.RunFrames(2);
        Fletch.Engine.Haptics.Haptics.Play(5);
        // A pulse of type None is not counted. The total is therefore the one pulse of type 5 plus
        // HistoryLength + 5 from the loop.
        Fletch.Engine.Haptics.Haptics.Play(HapticsSystem.None);
        for (var i = 0; i < HapticsSystem.HistoryLength + 5; i++)
        {
            HapticsSystem.Current.Play(4);
        }

        var pulses = Fletch.Engine.Haptics.Haptics.LastPulses;
        Assert.Equal(HapticsSystem.HistoryLength, pulses.Count);
        Assert.Equal(HapticsSystem.HistoryLength + 6, HapticsSystem.Current.TotalPulses);
        // The pulse of type 5 was the oldest and has been pushed out of the history.
        Assert.All(pulses, p => Assert.Equal(4, p.Type));
        Assert.Equal(2, pulses[0].Frame);
        Assert.Contains(logged, m => m.Contains("MediumImpact", StringComparison.Ordinal));

        HapticsSystem.Current.Enabled = false;
        HapticsSystem.Current.Play(1);
        Assert.Equal(HapticsSystem.HistoryLength + 6, HapticsSystem.Current.TotalPulses);
    }
}
