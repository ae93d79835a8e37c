/*
 * Checks how the mixer limits repeated starts of one clip through a VoiceRule, made of a minimum
 * interval in seconds and a cap on simultaneous voices. Sources ask for voices with Play or
 * PlayOneShot, and the mixer grants the start, drops it or stops an older voice, counting the last
 * two in DroppedStarts and StolenVoices. Frames of 0.05 s move the clock between starts.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Audio;

public sealed class VoiceRuleTests
{
    /// <summary>
    /// The clip lasts 1 s, longer than the frames run in these tests, so no voice disappears by
    /// reaching its end.
    /// </summary>
    private readonly AudioClip _hit = AudioClip.Create("hit", new float[1000], 1000);

    public VoiceRuleTests() => EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.05 });

    private static AudioSource MakeSource(AudioClip clip, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // Switched off so that the starts the mixer counts come from the calls in the test.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Keys grow with the order of starting, so the smallest is the oldest voice.
    /// </summary>
    private long[] VoiceKeys() => [.. AudioMixer.Current.Voices.Where(v => ReferenceEquals(v.Clip, _hit)).Select(v => v.Key)];

    [Fact]
    public void Starts_inside_the_interval_are_dropped_and_the_oldest_voice_makes_room_over_the_cap()
    {
        var mixer = AudioMixer.Current;
        mixer.SetVoiceRule(_hit, new VoiceRule(0.1f, 2));
        var sources = Enumerable.Range(0, 4).Select(_ => MakeSource(_hit)).ToArray();

        sources[0].Play();
        sources[1].Play();
        // Three starts fall on the same moment. The first is granted, the other two are dropped,
        // and the one-shot is held to the same rule as Play.
        sources[2].PlayOneShot(_hit);
        Assert.True(sources[0].IsPlaying);
        Assert.False(sources[1].IsPlaying);
        Assert.False(sources[2].IsPlaying);
        Assert.Equal(2, mixer.DroppedStarts);

        // 0.1 s later (two frames) the next start is let through; a third voice stops the first one.
        EngineRuntime.Current.RunFrames(2);
        sources[1].Play();
        EngineRuntime.Current.RunFrames(2);
        long[] beforeThird = VoiceKeys();
        Assert.Equal(2, beforeThird.Length);
        sources[2].PlayOneShot(_hit);
        // A frame passes before the checks so that the sources and the voice list reflect the
        // stolen voice.
        EngineRuntime.Current.RunFrames(1);

        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying);
        Assert.True(sources[2].IsPlaying);
        long[] afterThird = VoiceKeys();
        Assert.Equal(2, afterThird.Length);
        Assert.DoesNotContain(beforeThird.Min(), afterThird);
        Assert.Contains(beforeThird.Max(), afterThird);
        Assert.Equal(1, mixer.StolenVoices);
    }

    [Fact]
    public void Loops_and_clips_without_a_rule_are_not_limited()
    {
        var free = AudioClip.Create("free", new float[1000], 1000);
        // One start per second and one voice at a time: applied to loops, this rule would refuse
        // the second one.
        AudioMixer.Current.SetVoiceRule(_hit, new VoiceRule(1f, 1));
        var loop = MakeSource(_hit, loop: true);
        var other = MakeSource(_hit, loop: true);
        var plain = MakeSource(free);

        loop.Play();
        other.Play();
        plain.Play();
        plain.PlayOneShot(free);
        plain.PlayOneShot(free);
        EngineRuntime.Current.RunFrames(1);

        // Two loops, one played clip and two one-shots make five voices.
        Assert.Equal(5, AudioMixer.Current.Voices.Count);
        Assert.Equal(0, AudioMixer.Current.DroppedStarts);
    }
}
