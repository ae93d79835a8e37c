/*
 * Drives a MixBus the way a frame loop would: Sync hands over the complete list of voice states,
 * then Render fills a block of samples. A voice left out of the next Sync is stopped, and one with
 * a known key carries on unless its clip has changed. In an AudioVoiceState the key and clip are
 * followed by the position in seconds, the volume, the pitch and the loop flag. Tests that compare
 * exact samples either switch the limiter off or shift their indexes by its look-ahead delay.
 */
using Fletch.Engine.Audio;

namespace Fletch.Engine.Tests.Audio;

/// <summary>The game's own mix: the limiter on the sum, gapless loops with short fades, voices that stop without a click.</summary>
public sealed class MixBusTests
{
    private const int Rate = MixBus.DefaultSampleRate;

    /// <summary>
    /// The sine starts at phase zero, so a tone joins its own start smoothly only when its length
    /// holds a whole number of cycles.
    /// </summary>
    private static AudioClip Tone(string name, float frequency, float amplitude, float seconds) =>
        AudioClip.Create(name, [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * MathF.Sin(MathF.Tau * frequency * i / Rate))], Rate);

    /// <summary>
    /// Each call moves the bus on by the rendered length, so consecutive calls return consecutive
    /// pieces of the mix.
    /// </summary>
    private static float[] Render(MixBus bus, float seconds)
    {
        var output = new float[(int)(seconds * Rate)];
        bus.Render(output);
        return output;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }

    /// <summary>
    /// The sum is kept in double so that many small squares do not lose precision. An empty span
    /// gives 0 instead of a division by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var sample in samples)
        {
            sum += sample * sample;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_of_loud_voices_never_exceeds_the_ceiling(bool limited)
    {
        var bus = new MixBus { LimiterEnabled = limited };
        var voices = new List<AudioVoiceState>();
        for (var i = 0; i < 12; i++)
        {
            // The keys differ, so the twelve voices sound side by side. Their frequencies are
            // multiples of 110 Hz starting at phase zero, so they rise together and pile up early;
            // the sum could reach at most 12 * 0.8 = 9.6.
            voices.Add(new AudioVoiceState(i + 1, Tone("hit" + i, 110f * (i + 1), 0.8f, 0.5f), 0f, 1f, 1f, false, false));
        }

        bus.Sync(voices);
        var mix = Render(bus, 0.5f);
        if (limited)
        {
            Assert.True(Peak(mix) <= bus.Ceiling, $"peak {Peak(mix):0.000} over the ceiling {bus.Ceiling}");
            Assert.True(Peak(mix) > 0.8f * bus.Ceiling, "the limiter only brings peaks down to the ceiling");
        }
        else
        {
            // What the limiter holds back: the same burst summed plainly goes far over full scale.
            Assert.True(Peak(mix) > 3f, $"unlimited peak {Peak(mix):0.000}");
        }
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched_apart_from_its_look_ahead()
    {
        var bus = new MixBus();
        var clip = Tone("soft", 440f, 0.3f, 0.2f);
        bus.Sync([new AudioVoiceState(1, clip, 0f, 1f, 1f, false, false)]);
        var mix = Render(bus, 0.25f);
        // The limiter holds samples back to see peaks coming, so output sample i + delay belongs
        // to clip sample i.
        var delay = (int)MathF.Round(PeakLimiter.LookAheadSeconds * Rate);
        // A stride of 97 spot-checks different phases of the tone. Stopping at SampleCount - delay
        // keeps i + delay inside the rendered 0.25 s.
        for (var i = 0; i < clip.SampleCount - delay; i += 97)
        {
            Assert.Equal(clip.Samples[i], mix[i + delay], 4);
        }
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_fades_in_and_out()
    {
        // 0.1 s of a 440 Hz tone (44 whole cycles) played as a loop: after its fade-in the level never dips at a wrap.
        var bus = new MixBus();
        var clip = Tone("loop", 440f, 0.5f, 0.1f);
        var loop = new AudioVoiceState(7, clip, 0f, 1f, 1f, true, false);
        var frame = (int)(Rate / 60f);
        var mix = new List<float>();
        var buffer = new float[frame];
        // Thirty blocks of a sixtieth of a second give 0.5 s, five passes of the 0.1 s clip and so
        // four wraps.
        for (var i = 0; i < 30; i++)
        {
            bus.Sync([loop]);
            bus.Render(buffer);
            mix.AddRange(buffer);
        }

        var samples = mix.ToArray().AsSpan();
        var delay = (int)MathF.Round(PeakLimiter.LookAheadSeconds * Rate);
        var fade = (int)(MixBus.LoopFadeSeconds * Rate);
        // The window is 0.1 s, 44 whole cycles, so its level does not depend on the phase it
        // starts at: 0.5 / sqrt(2) = 0.354.
        var steady = Rms(samples.Slice(delay + fade, Rate / 10));
        Assert.Equal(0.5f / MathF.Sqrt(2f), steady, 2);

        // Fade-in: the first millisecond is far under the level reached at the end of the fade.
        Assert.True(Rms(samples.Slice(delay, Rate / 1000)) < 0.25f * steady);
        Assert.True(Rms(samples.Slice(delay + fade - (Rate / 1000), Rate / 1000)) > 0.8f * steady);

        // Every 2 ms window after the fade-in sounds at the loop's level: no dropout at the four wraps.
        for (var start = delay + fade; start + (Rate / 500) < samples.Length; start += Rate / 500)
        {
            // A 2 ms window holds just 0.88 of a 440 Hz cycle, so its level swings by about 6
            // percent with the phase. The 10 percent margin allows for that while still catching a
            // gap.
            Assert.InRange(Rms(samples.Slice(start, Rate / 500)), 0.9f * steady, 1.1f * steady);
        }

        // Stop: the loop fades out over its fade time instead of stopping mid-wave.
        bus.Sync([]);
        // The block must be longer than the delay plus the fade, or the slices below would run
        // past its end. Its first delay samples still come from before the stop, which is why the
        // fade is measured from delay on.
        var tail = Render(bus, 0.03f);
        Assert.True(Rms(tail.AsSpan(delay, Rate / 1000)) > 0.5f * steady, "the stop is not a cut");
        Assert.True(Rms(tail.AsSpan(delay + fade - (Rate / 1000), Rate / 1000)) < 0.2f * steady, "faded by the end of the fade");
        Assert.Equal(0f, Peak(tail.AsSpan(delay + fade + 1)));
        // The voice outlives its removal from the list until the fade is done; after that the bus
        // must let go of it.
        Assert.Equal(0, bus.VoiceCount);
    }

    [Fact]
    public void A_key_that_comes_back_with_another_clip_plays_the_new_clip()
    {
        // A new runtime's mixer numbers its voices from 1 again.
        var bus = new MixBus { LimiterEnabled = false };
        // The two clips hold constants of opposite sign, so a single output sample tells which one
        // is playing.
        bus.Sync([new AudioVoiceState(1, AudioClip.Create("old", [.. Enumerable.Repeat(0.25f, Rate)], Rate), 0f, 1f, 1f, false, false)]);
        Render(bus, 0.01f);
        bus.Sync([new AudioVoiceState(1, AudioClip.Create("new", [.. Enumerable.Repeat(-0.5f, Rate)], Rate), 0f, 1f, 1f, false, false)]);
        // Reading the last sample instead of the first leaves room for a short transition at the
        // swap.
        Assert.Equal(-0.5f, Render(bus, 0.01f)[^1], 4);
    }

    [Fact]
    public void Volume_changes_ramp_over_the_block()
    {
        var bus = new MixBus { LimiterEnabled = false };
        // With a constant clip the output is the volume times 0.5, so the block shows the gain
        // curve directly.
        var clip = AudioClip.Create("dc", [.. Enumerable.Repeat(0.5f, Rate)], Rate);
        bus.Sync([new AudioVoiceState(1, clip, 0f, 1f, 1f, false, false)]);
        // This block settles the voice at full volume. The next Sync passes position 0.01, where
        // the voice has got to, so that only the volume changes.
        Render(bus, 0.01f);
        bus.Sync([new AudioVoiceState(1, clip, 0.01f, 0.5f, 1f, false, false)]);
        var block = Render(bus, 0.01f);
        // The volume goes from 1 to 0.5, so the output falls from about 0.5 to about 0.25 by the
        // end of the same block.
        Assert.True(block[0] > 0.49f && block[^1] < 0.26f && block[^1] > 0.24f);
        for (var i = 1; i < block.Length; i++)
        {
            Assert.True(block[i] <= block[i - 1] + 1e-6f, "a ramp, no jump");
        }
    }

    [Fact]
    public void A_long_clip_renders_off_the_frame_and_joins_the_mix_where_the_engine_has_got_to()
    {
        using var release = new ManualResetEventSlim();
        // The value rises steadily from 0 to 0.5 over three seconds, so a sample's value reveals
        // its position in the clip.
        var ramp = Enumerable.Range(0, 3 * Rate).Select(i => i / (3f * Rate) * 0.5f).ToArray();
        var clip = AudioClip.Deferred("music", ramp.Length, Rate, () =>
        {
            // The generator blocks until the test lets it go, which makes the state with no
            // samples observable. The time limit keeps a failed test from hanging.
            release.Wait(TimeSpan.FromSeconds(10));
            return ramp;
        });
        var bus = new MixBus { LimiterEnabled = false };

        // The frame goes on while the clip renders: no voice yet, and Sync did not wait for the generator.
        bus.Sync([new AudioVoiceState(1, clip, 0f, 1f, 1f, false, false)]);
        Assert.False(clip.HasSamples);
        Assert.Equal(0f, Peak(Render(bus, 0.02f)));

        release.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.HasSamples, TimeSpan.FromSeconds(10)));
        // By now the engine's position is 1 s, so the voice must enter there and not at the clip's
        // beginning.
        bus.Sync([new AudioVoiceState(1, clip, 1f, 1f, 1f, false, false)]);
        var mix = Render(bus, 0.01f);
        // At 1 s the ramp stands at 0.5 / 3 = 0.1667 and climbs by that much per second, so three
        // decimals pin the position to a few milliseconds. The full value in the first sample also
        // shows that a one-shot enters without a fade-in.
        Assert.Equal(ramp[Rate], mix[0], 3);
    }

    [Fact]
    public void A_mixer_that_prepares_clips_synthesises_every_ruled_clip_off_the_frame()
    {
        var early = AudioClip.Deferred("early", Rate, Rate, () => new float[Rate]);
        var late = AudioClip.Deferred("late", Rate, Rate, () => new float[Rate]);
        var unruled = AudioClip.Deferred("unruled", Rate, Rate, () => new float[Rate]);
        var mixer = new AudioMixer();
        mixer.SetVoiceRule(early, VoiceRule.Default);
        Assert.False(early.HasSamples);

        // One clip got its rule before this switch and one gets it after. Turning the switch on
        // must therefore catch up on clips already ruled, not just affect later SetVoiceRule
        // calls.
        mixer.PrepareClipsInBackground = true;
        mixer.SetVoiceRule(late, VoiceRule.Default);
        Assert.True(SpinWait.SpinUntil(() => early.HasSamples && late.HasSamples, TimeSpan.FromSeconds(10)));
        Assert.False(unruled.HasSamples);
    }
}
